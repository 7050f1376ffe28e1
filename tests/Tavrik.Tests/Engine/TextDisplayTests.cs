using Tavrik.Engine;
using Tavrik.Engine.Assets;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class TextDisplayTests
{
    private static readonly FontCoverage Shipped = FontCoverage.ForAssets(AssetLocator.Find());

    [Theory]
    [InlineData("A", true)]
    [InlineData("あ", true)]
    [InlineData("達", true)]
    [InlineData("א", true)]        // Hebrew, from the Noto fallback
    [InlineData("ب", true)]        // Arabic, from the Noto fallback
    [InlineData("😀", false)]      // no emoji font is shipped
    [InlineData("\U0001F46A", false)]
    [InlineData("\u0E01", false)]  // Thai
    public void The_shipped_fonts_draw_latin_japanese_hebrew_and_arabic_but_no_emoji(string character, bool drawn) =>
        Assert.Equal(drawn, Shipped.CanDraw(char.ConvertToUtf32(character, 0)));

    [Fact]
    public void A_file_that_is_no_font_adds_nothing_and_without_any_font_nothing_counts_as_missing()
    {
        var junk = Path.Combine(Path.GetTempPath(), $"tavrik-not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(junk, [0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2, 3]);
        try
        {
            Assert.True(FontCoverage.FromFiles([junk]).CanDraw(0x1F600));
            var real = Path.Combine(AssetLocator.Find(), "fonts", "NotoSansHebrew-Regular.ttf");
            var hebrewOnly = FontCoverage.FromFiles([junk, real]);
            Assert.True(hebrewOnly.CanDraw('ש'));
            Assert.False(hebrewOnly.CanDraw('あ'));
        }
        finally { File.Delete(junk); }
    }

    [Theory]
    [InlineData("Rizoda", "Rizoda")]
    [InlineData("居合の達人", "居合の達人")]
    [InlineData("合図の\u200B「！」", "合図の\u200B「！」")]                     // break marks stay for the wrapping
    [InlineData("😀😀", "\u25A1\u25A1")]                                       // one placeholder per emoji
    [InlineData("frog🐸", "frog\u25A1")]
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467 Kai", "\u25A1 Kai")] // a family is one placeholder, not an indent
    [InlineData("\U0001F1EF\U0001F1F5", "\u25A1")]                             // a flag is one too
    [InlineData("👍🏽", "\u25A1")]                                              // and a thumb with its skin tone
    [InlineData("クリック／キー", "クリック/キー")]                               // a full-width form the font lacks, drawn narrow
    [InlineData("\u25B6\uFE0F", "\u25B6")]                                     // a drawable arrow loses its emoji selector
    [InlineData("\u200D\uFE0F", "")]                                           // joiners and selectors alone draw nothing
    [InlineData("Z\u0301\u0302\u0303\u0304\u0305\u0306a", "Z\u0301\u0302a")]  // at most two marks on a letter
    [InlineData("\u0301\u0302\u0303", "\u0301\u0302")]                         // and on no letter
    [InlineData("שלום", "םולש")]                                               // right to left, turned to read in order
    [InlineData("Ahmed سلام", "Ahmed \uFEE1\uFEFC\uFEB3")]                      // Arabic joined: initial seen, lam-alef as one, meem alone
    [InlineData("أحمد", "\uFEAA\uFEE4\uFEA3\uFE83")]                            // final dal, medial meem, initial hah, alef alone
    [InlineData("بَب", "\uFE90\uFE91\u064E")]                                    // a mark between two letters does not part them
    [InlineData("abc שלום עולם def", "abc םלוע םולש def")]
    [InlineData("שלום 123", "123 םולש")]                                       // its number still reads 123
    [InlineData("גיל 2.5!", "2.5 ליג!")]
    [InlineData("(שלום)", "(םולש)")]                                           // its brackets outside the run stay
    [InlineData("א(ב)ג", "ג(ב)א")]                                             // inside it they are mirrored
    [InlineData("שלום\nעולם", "םולש\nםלוע")]                                   // each line on its own
    [InlineData("בְּרֵאשִׁית", "תישִׁארֵבְּ")]                                           // the points stay on their letters
    public void What_a_text_draws(string text, string drawn) => Assert.Equal(drawn, TextDisplay.Form(text, Shipped));

    [Theory]
    [InlineData("\u25A1", true)]
    [InlineData("a", true)]
    [InlineData("", false)]
    [InlineData("  \u200B\n", false)]
    public void Placeholders_show_but_blanks_and_break_marks_do_not(string formed, bool shows) =>
        Assert.Equal(shows, TextDisplay.ShowsAnything(formed));

    [Fact]
    public void A_text_element_draws_its_display_form_with_each_placeholder_as_a_box_and_keeps_what_it_holds()
    {
        using var host = new HeadlessHost();
        var layer = Canvas.Create("Layer", 0).GameObject;
        var text = UiFactory.Label(layer, "Name", new Rect(0, 0, 600, 80), "😀😀 שלום", 40, Color.Black);
        text.RichText = false;
        var drawn = host.Draw();
        Assert.Equal([" םולש"], drawn.Texts);
        // Two empty boxes of four sides each, side by side in the text's colour, before the name.
        var sides = drawn.Quads.Where(q => q.Sprite is null && q.Color == Color.Black).Select(q => q.WorldBounds).ToList();
        Assert.Equal(8, sides.Count);
        Assert.True(sides.Take(4).Max(r => r.XMax) < sides.Skip(4).Min(r => r.X));
        Assert.Equal("😀😀 שלום", text.Content);
    }
}
