/*
 * Checks how Japanese text is wrapped, stored and drawn, from the wrapping of a single string up
 * to whole screens. The first tests lay out a string in a headless host and compare the lines it
 * draws. The middle ones read the localization table, raw or through the parser's dictionary, and
 * hold its rows to the enum, to typographic rules and to the fonts' coverage. The last one runs
 * the real menu and battle scenes in Japanese and looks for leftover Latin words. Rows are matched
 * to enum members by number, so the table's ids and the enum values have to move together.
 */
using System.Text.RegularExpressions;
using Game.Scenes;
using Game.Scripts.Battle;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;
using Tavrik.Tests.BattleScreen;

namespace Tavrik.Tests.Localization;

public class JapaneseTextTests
{
    private const char Mark = Text.BreakMark;

    /// <summary>
    /// Returns the texts of the host's entire frame, not just the one added here, so each call
    /// needs a host on which nothing else has been placed. That is why the tests create a second
    /// host for their second width.
    /// </summary>
    private static List<string> Lines(HeadlessHost host, string content, float width, float size = 40)
    {
        var canvas = Canvas.Create("Layer", 0).GameObject;
        var text = UiFactory.Text(canvas, "Text", content, size, Color.White, TextAlign.TopLeft);
        text.Transform.Place(540, 960, width, 1000);
        return host.Draw().Texts;
    }

    [Fact]
    public void A_marked_text_breaks_only_between_its_phrases_and_never_draws_the_marks()
    {
        using var host = new HeadlessHost();
        // At 40 px a full-width glyph measures 40: "合図の" is 120 wide, "「！」が" 160, "出るまで" 160.
        var marked = string.Join(Mark, "合図の", "「！」が", "出るまで", "待って、");
        // Two neighbouring phrases never fit in 260: 120 + 160 is 280 and 160 + 160 is 320, so
        // each phrase gets its own line.
        Assert.Equal(["合図の", "「！」が", "出るまで", "待って、"], Lines(host, marked, 260));
        // Wide enough for two phrases, a line holds two.
        using var wide = new HeadlessHost();
        // At 330 the first two phrases (280) fit but a third would make 440, and the last two
        // (320) fit again.
        Assert.Equal(["合図の「！」が", "出るまで待って、"], Lines(wide, marked, 330));
    }

    [Fact]
    public void An_unmarked_japanese_text_still_wraps_between_characters_and_english_between_words()
    {
        using var host = new HeadlessHost();
        // A width of 200 holds five glyphs of 40, so without marks the break falls after the
        // fifth, even though that parts the quotation from its closing bracket.
        Assert.Equal(["合図の「！", "」が"], Lines(host, "合図の「！」が", 200));
        using var english = new HeadlessHost();
        Assert.Equal(["Wait for", "the signal"], Lines(english, "Wait for the signal", 240));
    }

    [Fact]
    public void The_table_has_every_id_in_both_languages_with_the_same_places_and_marks_its_long_japanese_lines()
    {
        var table = File.ReadAllText(Path.Combine(AssetLocator.Find(), "Text", "LocalizeTsv.tsv"));
        var english = LocalizeCsvParser.Parse(table, LocalizeCsvParser.CSV_INDEX_ID, LocalizeCsvParser.CSV_INDEX_EN);
        var japanese = LocalizeCsvParser.Parse(table, LocalizeCsvParser.CSV_INDEX_ID, LocalizeCsvParser.CSV_INDEX_JP);
        var names = LocalizeCsvParser.Parse(table, LocalizeCsvParser.CSV_INDEX_ID, LocalizeCsvParser.CSV_INDEX_NAME);
        // Matches a single digit in braces, such as {0}; a longer number or a format suffix would
        // not be counted as a place.
        var places = new Regex(@"\{\d\}");
        foreach (var id in Enum.GetValues<EnumLocalizeName>())
        {
            var n = (int)id;
            Assert.True(english.ContainsKey(n) && japanese.ContainsKey(n), $"{id} is missing from the table");
            // The Name column has to repeat the enum member's name, which catches a row whose
            // number was shifted onto another member.
            Assert.Equal(id.ToString(), names[n]);
            Assert.False(string.IsNullOrWhiteSpace(english[n]) || string.IsNullOrWhiteSpace(japanese[n]), $"{id} is empty");
            // Sorting lets the two languages put {0} and {1} in a different order, while a place
            // that is missing or repeated in one of them still fails.
            Assert.Equal(places.Matches(english[n]).Select(m => m.Value).Order(), places.Matches(japanese[n]).Select(m => m.Value).Order());
            // A Japanese line of more than one short phrase says where it may break.
            foreach (var line in japanese[n].Split('\n'))
            {
                // Tags and places are removed before measuring because neither is a phrase of its
                // own. A line of eight characters then passes unmarked, while one of nine needs a
                // mark unless it has no character above U+2E80.
                var plain = Regex.Replace(line, @"<[^>]+>|\{\d\}", "");
                Assert.True(plain.Length <= 8 || plain.Contains(Mark) || !plain.Any(c => c > 0x2E80), $"{id}: \"{plain}\" has no break marks");
            }
        }
        // The loop has shown that each member has a row, so equal counts mean the table has no row
        // without a member, provided no two members share a value.
        Assert.Equal(Enum.GetValues<EnumLocalizeName>().Length, english.Count);
        // The fighters' shown names are looked up by fighter value from the first one on.
        foreach (var character in Enum.GetValues<Game.Scripts.Battle.EnumCharacter>())
            Assert.Equal("Fighter_Name_" + character, (EnumLocalizeName.Fighter_Name_Frog + (int)character).ToString());
    }

    // Japanese typography: no half-width space between Japanese and a number, a unit or a value put in
    // its place, and corner quotes rather than the English curly ones.
    [Fact]
    public void The_japanese_texts_set_numbers_close_and_quote_with_corner_brackets()
    {
        using var host = new HeadlessHost();
        // Covers kana, the common ideographs, full-width forms and Japanese punctuation, so a
        // space beside a full-width bracket counts as well as one beside a letter.
        static bool IsJapanese(char c) => c is >= '\u3040' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF' or >= '\uFF01' and <= '\uFF5E' or >= '\u3000' and <= '\u303F';
        // Braces count as digits because a value will be put in their place.
        static bool IsNumberLike(char c) => char.IsAsciiDigit(c) || c is '{' or '}' or '%' or '−';
        var problems = new List<string>();
        foreach (var (id, text) in LocalizeCsvParser.GetTextDictionary(EnumLangaugeSetting.Japanese))
        {
            // A zero-width space beside a half-width one would otherwise stand between it and the
            // neighbour that the check needs to see.
            var plain = text.Replace("\u200B", "");
            // The bounds keep a character on both sides, which the three-character excerpt needs
            // too. In "あと 3" the space at index 2 has と before it and 3 after it, so "と 3" is
            // reported.
            for (var i = 1; i + 1 < plain.Length; i++)
                if (plain[i] == ' ' && (IsJapanese(plain[i - 1]) && IsNumberLike(plain[i + 1]) || IsNumberLike(plain[i - 1]) && IsJapanese(plain[i + 1])))
                    problems.Add($"{(EnumLocalizeName)id}: a space in '{plain.Substring(i - 1, 3)}'");
            if (plain.IndexOfAny(['\u201C', '\u201D']) >= 0) problems.Add($"{(EnumLocalizeName)id}: English quotes");
        }
        Assert.Empty(problems);
    }

    // A character the fonts lack would show as an empty box in the game's own words.
    [Fact]
    public void Every_text_of_the_table_draws_without_a_placeholder()
    {
        using var host = new HeadlessHost();
        var glyphs = Tavrik.Engine.Assets.FontCoverage.ForAssets(AssetLocator.Find());
        var boxed = new[] { EnumLangaugeSetting.English, EnumLangaugeSetting.Japanese }
            .SelectMany(l => LocalizeCsvParser.GetTextDictionary(l))
            .Where(t => TextDisplay.Form(t.Value, glyphs).Contains(TextDisplay.Placeholder))
            .Select(t => $"{(EnumLocalizeName)t.Key}: {t.Value}").ToList();
        Assert.Empty(boxed);
    }

    // Latin words that stay as they are on a Japanese screen: the game's name, the language button and OK.
    private static readonly HashSet<string> Untranslated = ["TAVRIK", "English", "OK"];

    /// <summary>
    /// Draws a new frame on each call and picks out runs of two or more ASCII letters, so a lone
    /// letter is ignored. The exceptions are compared by exact case.
    /// </summary>
    private static string[] EnglishWords(HeadlessHost host) =>
        host.Draw().Texts.SelectMany(t => Regex.Matches(t, "[A-Za-z]{2,}").Select(m => m.Value))
            .Where(w => !Untranslated.Contains(w)).Distinct().ToArray();

    [Fact]
    public void In_japanese_the_menu_the_settings_and_the_battle_screen_show_no_english_word()
    {
        using var f = new BattleSceneFixture();
        LocalizeManager.SetNowSetting(new LanguageSettingStub(EnumLangaugeSetting.Japanese));
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        f.Host.Advance(1);
        // Shows that the menu was really drawn in Japanese; an empty frame would pass the check
        // for English words just as well.
        Assert.Contains(f.Host.Draw().Texts, t => t.Contains("ひとりで"));
        Assert.Empty(EnglishWords(f.Host));
        f.Host.Tap(f.Host.Runtime.Scenes.ActiveScene.Find("Settings")!);
        f.Host.Advance(1);
        Assert.Empty(EnglishWords(f.Host));

        f.LoadBattle();
        f.Host.Advance(1.5);
        Assert.Equal("ステージ1", f.Host.Runtime.Scenes.ActiveScene.Find("Stage Text")!.GetComponent<Text>()!.Content);
        Assert.Empty(EnglishWords(f.Host));
    }
}
