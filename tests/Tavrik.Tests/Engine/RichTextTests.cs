/*
 * Holds the two readers of rich text to the same rules: the text component that draws a string,
 * and the parser calls that measure it and cut it for the typing effect. A shared table pairs each
 * source with the characters a reader should see, and malformed or unknown tags stay as text. A
 * second test splits one string into pieces under several cultures and expects the same result
 * from each.
 */
using System.Globalization;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class RichTextTests
{
    // Source, and what a reader sees of it.
    public static TheoryData<string, string> Cases => new()
    {
        { "<color=#E63946>Go</color>!!", "Go!!" },
        { "<b>Stage</b> <size=80%>1</size>", "Stage 1" },
        { "<u>under</u>", "<u>under</u>" },              // not a tag of ours
        { "<color=nope>x</color>", "<color=nope>x" },     // an unknown colour is text; the closing tag is still one
        { "<size=big>x", "<size=big>x" },
        { "<color>x", "<color>x" },
        { "1 < 2, 3 > 2", "1 < 2, 3 > 2" },
        { "a <b >c", "a c" },                           // blanks inside the brackets do not matter
        { "<b", "<b" },
        { "<<b>x</b>", "<x" },
        { "<I>i</I> <COLOR=Red>r</COLOR>", "i r" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_renderer_and_the_typing_effect_see_the_same_characters(string source, string visible)
    {
        using var host = new HeadlessHost();
        var text = Canvas.Create("c", 0).GameObject.AddComponent<Text>();
        text.Content = source;
        var theme = host.Runtime.Theme;
        Assert.Equal(visible, text.PlainText);
        Assert.Equal(visible.Length, RichTextParser.VisibleLength(source, theme));
        // Typing it out character by character shows, at every step, a prefix of what is drawn.
        for (var n = 0; n <= visible.Length; n++)
        {
            // Cutting counts visible characters only, so for the first source n = 1 must show G
            // alone, with no part of the colour tag. Both ends are tried, from nothing to the
            // whole text.
            text.Content = RichTextParser.VisiblePrefix(source, n, theme);
            Assert.Equal(visible[..n], text.PlainText);
        }
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    public void Tags_read_the_same_whatever_the_culture_of_the_machine(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        // The culture belongs to the thread, which later tests may share, so it is put back even
        // when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var theme = UiTheme.Plain;
            var pieces = RichTextParser.Split("<I>i</I><COLOR=RED>r</COLOR><SIZE=1.5>s</SIZE><size=1,5>", theme);
            Assert.Equal(
                [RichPieceKind.Italic, RichPieceKind.Text, RichPieceKind.EndItalic, RichPieceKind.Color, RichPieceKind.Text, RichPieceKind.EndColor,
                 RichPieceKind.Size, RichPieceKind.Text, RichPieceKind.EndSize, RichPieceKind.Text],
                pieces.Select(p => p.Kind));
            Assert.Equal(1.5f, pieces[6].Size);
            Assert.Equal(new Color(1, 0, 0), pieces[3].Color);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
