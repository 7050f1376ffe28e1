/*
 * Checks the shipped asset folder against the names the game asks for: texts, sounds, fighter
 * pictures and the two country lists. Each test opens a headless host and reads through its asset
 * paths or the localization parser. The tests on texts, pictures and country rows collect their
 * problems in a list and assert that it is empty at the end, so one run names all the broken
 * entries and not just the first.
 */
using System.Globalization;
using System.Text;
using Localize;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Hosts;

namespace Tavrik.Tests.Assets;

/// <summary>What the game looks up by name at run time must be in the shipped asset folder.</summary>
public class ShippedAssetTests
{
    [Fact]
    public void Every_text_id_has_english_and_japanese_text_under_its_own_name()
    {
        using var host = new HeadlessHost();
        var english = LocalizeCsvParser.GetTextDictionary(EnumLangaugeSetting.English);
        var japanese = LocalizeCsvParser.GetTextDictionary(EnumLangaugeSetting.Japanese);
        var names = LocalizeCsvParser.GetNameDictionary();
        var problems = new List<string>();
        foreach (var id in Enum.GetValues<EnumLocalizeName>())
        {
            var key = (int)id;
            // The enum's number is the key into the tables, so a shifted row would show the wrong
            // text without an error; comparing the stored name with the enum's name catches that.
            if (!names.TryGetValue(key, out var name) || name != id.ToString()) problems.Add($"{key}: named '{name}', not {id}");
            if (string.IsNullOrWhiteSpace(english.GetValueOrDefault(key))) problems.Add($"{id}: no English text");
            if (string.IsNullOrWhiteSpace(japanese.GetValueOrDefault(key))) problems.Add($"{id}: no Japanese text");
            // Looks for a backslash followed by the letter n, which the parser should have turned
            // into a real line break. The == true makes a missing text count as no match, as it is
            // already listed above.
            if (japanese.GetValueOrDefault(key)?.Contains("\\n") == true || english.GetValueOrDefault(key)?.Contains("\\n") == true)
                problems.Add($"{id}: an unconverted line break");
        }
        Assert.Empty(problems);
    }

    // Every clip name the game plays, on either channel.
    public static TheoryData<string> Clips => new()
    {
        "BgmMainTavrikDraft2", "BgmBattleTavrik", "BgmResultsTavrik", "BgmFinishTavrik", "BgmSelectCharacterTavrik",
        "SfxClickTavrik", "SfxEngageTavrik", "SfxReadyTavrik", "SfxShowGoTavrik", "SfxTavrikHit", "SfxTryAgainTavrik",
        "SfxBattleWinTavrik", "SfxBattleLoseTavrik", "SfxRatLoseTavrik", "SfxBearLoseTavrik", "SfxMonkeyLoseTavrik",
        "SfxCountdownTavrik", "Sfx2PlayerLoadTavrik", "SfxRetroSoundingSelectCharactersfx", "SfxLoadOpenTavrik",
        "SfxLoadCloseTavrik",
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_the_game_plays_loads_as_a_sound(string clip)
    {
        using var host = new HeadlessHost();
        // The name is given with a backslash here and a forward slash below; the lookup has to
        // find the same folder for both.
        Assert.NotNull(host.Runtime.Assets.Clip("Audio\\" + clip));
        // The silent backend accepts any file, so read the WAV header ourselves.
        Assert.True(WavInfo.TryReadLength(host.Runtime.Assets.PathOf($"Audio/{clip}.wav"), out var seconds), $"{clip} is not a PCM WAV");
        // A valid header with next to no samples would pass the check above, so the clip must also
        // last longer than 10 ms.
        Assert.True(seconds > 0.01f, $"{clip} is {seconds} s long");
    }

    private static readonly string[] Fighters =
        ["Frog", "Turtle", "RogueRat", "BakerBear", "DelinquentDuck", "WolfKnight", "KungFuMonkey", "FrogSensei", "NinjaCat", "Sparrow", "NEETs"];

    [Fact]
    public void Every_fighter_has_all_five_pictures()
    {
        using var host = new HeadlessHost();
        // Tries 11 fighters × 5 poses, 55 pictures. A picture that loads with no width or height
        // counts as missing.
        var missing = (from fighter in Fighters
                       from pose in new[] { "Idle", "Attack", "Lose", "ShowOff", "Icon" }
                       let sprite = host.Runtime.Assets.Sprite($"Fighters/{fighter}/{pose}")
                       where sprite is null || sprite.Width == 0 || sprite.Height == 0
                       select $"{fighter}/{pose}").ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("countries.csv")]
    [InlineData("countries_ja.csv")]
    public void The_country_list_is_well_formed_and_every_code_has_a_flag(string file)
    {
        using var host = new HeadlessHost();
        var bytes = File.ReadAllBytes(host.Runtime.Assets.PathOf(file));
        var text = new UTF8Encoding(false, true).GetString(bytes); // throws on bytes that are not UTF-8
        // Windows line ends are taken out first, so a carriage return still present is a stray one
        // that would end up inside a field.
        Assert.DoesNotContain('\r', text.Replace("\r\n", "\n"));
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines[^1].Length == 0) lines = lines[..^1]; // the last record's own line end
        Assert.True(lines.Length > 1, "no countries");

        var codes = new List<string>();
        var problems = new List<string>();
        for (var row = 0; row < lines.Length - 1; row++)
        {
            var fields = lines[row + 1].Split(',');
            // Leaves the row here because the checks below index up to fields[2].
            if (fields.Length < 3) { problems.Add($"line {row + 2}: '{lines[row + 1]}'"); continue; }
            // Ids must run 0, 1, 2 and so on in file order, so a row inserted without renumbering
            // is reported from that point on.
            if (!int.TryParse(fields[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id != row)
                problems.Add($"line {row + 2}: id '{fields[0]}' where {row} belongs");
            if (fields[1].Length == 0) problems.Add($"line {row + 2}: no name");
            if (fields[2].Length == 0 || codes.Contains(fields[2])) problems.Add($"line {row + 2}: code '{fields[2]}' empty or repeated");
            else if (host.Runtime.Assets.Sprite("Countries/" + fields[2]) is null) problems.Add($"no flag for {fields[2]}");
            // Added after the check, or each code would find itself in the list and count as
            // repeated.
            codes.Add(fields[2]);
        }
        Assert.Empty(problems);
        // The picture for a code that has no flag must itself be there.
        Assert.NotNull(host.Runtime.Assets.Sprite("Countries/UnknownCode"));
        Assert.Contains("JP", codes); // the fallback code of a new player
    }

    [Fact]
    public void Both_country_lists_carry_the_same_codes()
    {
        using var host = new HeadlessHost();
        // Sorts the codes before comparing, since the two files list the countries in different
        // orders; a code repeated in just one file still shows up as a difference.
        string[] Codes(string file) => File.ReadAllLines(host.Runtime.Assets.PathOf(file)).Skip(1).Select(l => l.Split(',')[2]).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Codes("countries.csv"), Codes("countries_ja.csv"));
    }

    // A Japanese list is ordered by how its names are read, in gojūon order (kana type ignored, a voiced
    // kana after its plain one), so each name carries its reading; a name of kana reads as it is written.
    [Fact]
    public void The_japanese_country_list_is_in_gojuon_order_of_its_readings()
    {
        using var host = new HeadlessHost();
        var rows = File.ReadAllLines(host.Runtime.Assets.PathOf("countries_ja.csv")).Skip(1).Select(l => l.Split(',')).ToArray();
        var problems = new List<string>();
        foreach (var row in rows)
        {
            // Hiragana runs from U+3041 to U+3096; the long-vowel mark lies outside that range and
            // is allowed separately. Joining what follows the third field lets the message cope
            // with a row that has no reading.
            if (row.Length < 4 || !row[3].All(c => c is >= '\u3041' and <= '\u3096' or 'ー')) { problems.Add($"{row[2]}: reading '{string.Join(',', row.Skip(3))}' is not hiragana"); continue; }
            // Middle dots and full-width brackets are not spoken, so they are left out before the
            // name is compared with its reading.
            var kana = new string(row[1].Where(c => c is not ('・' or '（' or '）')).ToArray());
            // Only a name written wholly in kana can be checked against its reading; one with
            // kanji is passed over.
            if (kana.All(c => c is >= '\u30A1' and <= '\u30F6' or 'ー' or >= '\u3041' and <= '\u3096'))
            {
                // Katakana lies 0x60 above hiragana, so ア (U+30A2) becomes あ (U+3042). The
                // long-vowel mark is outside the range and stays as it is, in line with the
                // readings.
                var asRead = new string(kana.Select(c => c is >= '\u30A1' and <= '\u30F6' ? (char)(c - 0x60) : c).ToArray());
                if (asRead != row[3]) problems.Add($"{row[2]}: {row[1]} read as {row[3]}");
            }
        }
        // Has to come before the order check, which reads the fourth field of each row without
        // testing that it exists.
        Assert.Empty(problems);
        var gojuon = CultureInfo.GetCultureInfo("ja-JP").CompareInfo;
        // Comparing neighbours is enough to prove the whole order; equal readings may stand next
        // to each other.
        for (var i = 1; i < rows.Length; i++)
            Assert.True(gojuon.Compare(rows[i - 1][3], rows[i][3]) <= 0, $"{rows[i - 1][1]} ({rows[i - 1][3]}) is listed before {rows[i][1]} ({rows[i][3]})");
        Assert.Equal("中国", rows.Single(r => r[2] == "CN")[1]);
    }
}
