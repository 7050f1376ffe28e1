/*
 * Checks LocalizeManager, the static source of texts: how it picks a language, reads the table,
 * answers lookups and tells observers about a switch. The first lookup settles the language and
 * loads the table, so tests set stored preferences or swap the setting before they ask for a text.
 * Lookups by name answer a fixed error text when nothing fits, while lookups by enum value throw.
 * ChangeSetting reads the table again each time, which several tests use by rewriting the file in
 * between.
 */
using Localize;

namespace Tavrik.Tests.Localization;

public class LocalizeManagerTests
{
    /// <summary>
    /// Counts notifications, so a test can tell one call from two or none.
    /// </summary>
    private sealed class CountingObserver : ILocalizeObserver
    {
        public int Told;
        public void OnUpdateLanguageSetting() => Told++;
    }

    /// <summary>
    /// A stored value wins over the system language, and a system language other than Japanese,
    /// such as French, leads to English. Stored values outside the enum, 5 and -1, are reported
    /// back unchanged while the texts fall back to English.
    /// </summary>
    [Theory]
    // system language, stored value (0: none), expected language, expected text
    [InlineData("Japanese", 0, EnumLangaugeSetting.Japanese, "エンドレス")]
    [InlineData("English", 0, EnumLangaugeSetting.English, "Endless")]
    [InlineData("French", 0, EnumLangaugeSetting.English, "Endless")]
    [InlineData("English", 2, EnumLangaugeSetting.Japanese, "エンドレス")]
    [InlineData("Japanese", 1, EnumLangaugeSetting.English, "Endless")]
    [InlineData("Japanese", 5, (EnumLangaugeSetting)5, "Endless")]
    [InlineData("Japanese", -1, (EnumLangaugeSetting)(-1), "Endless")]
    public void The_first_lookup_follows_the_stored_language_else_the_system_language(
        string system, int stored, EnumLangaugeSetting expectedLanguage, string expectedText)
    {
        using var f = new LocalizeFixture(system);
        // Written after the host exists but before the first lookup, which is when the stored
        // language is read.
        if (stored != 0) f.Host.Runtime.Prefs.SetInt(LanguageSetting.PREFS_KEY, stored);

        Assert.Equal(expectedText, LocalizeManager.GetText(EnumLocalizeName.Menu_EndlessButton));
        Assert.Equal(expectedLanguage, LocalizeManager.GetNowSetting());
        f.Host.Tick();
        // Following the system language stores nothing; only a pick does.
        Assert.Equal(stored != 0, f.StoredLanguageExists);
    }

    /// <summary>
    /// Digits count as a name here, so "14" finds the same entry as its member name, while "99"
    /// matches no row. Null and the empty string get the error text and do not throw.
    /// </summary>
    [Theory]
    [InlineData("Menu_EndlessButton", "Endless")]
    [InlineData("menu_endlessbutton", "Endless")]
    [InlineData("MENU_ENDLESSBUTTON", "Endless")]
    [InlineData("14", "Endless")]
    [InlineData("Battle_Miss_TryAgainButton", "Too early!\nTry again")]
    [InlineData("Menu_Endless", "error: no id")]
    [InlineData("Battle_P1_Hint", "error: no id")] // a member the table lacks
    [InlineData("99", "error: no id")]
    [InlineData("", "error: no id")]
    [InlineData(null, "error: no id")]
    [InlineData("Menu_EndlessButton, Battle_Miss_TryAgainButton", "error: no id")] // not one name, though 14|4 == 14
    public void A_lookup_by_name_ignores_letter_case_and_answers_error_for_anything_else(string? name, string expected)
    {
        using var f = new LocalizeFixture("English");
        Assert.Equal(expected, LocalizeManager.GetText(name));
    }

    [Fact]
    public void A_backslash_n_in_either_column_becomes_a_line_break_and_a_missing_id_is_the_callers_error()
    {
        using var f = new LocalizeFixture("Japanese");
        Assert.Equal("早すぎ！\nもう一度", LocalizeManager.GetText(EnumLocalizeName.Battle_Miss_TryAgainButton));
        LocalizeManager.ChangeSetting(EnumLangaugeSetting.English);
        Assert.Equal("Too early!\nTry again", LocalizeManager.GetText(EnumLocalizeName.Battle_Miss_TryAgainButton));
        // Asking by enum value throws for an id the table lacks; the same id asked for by name in
        // the theory above gives the error text.
        Assert.Throws<KeyNotFoundException>(() => LocalizeManager.GetText(EnumLocalizeName.Battle_P1_Hint));
    }

    /// <summary>
    /// Japanese is the last column, so a carriage return left on a line would end up in the text,
    /// and a CR LF pair read as two breaks would add blank lines. The joined text has no final
    /// newline, while LocalizeFixture.Table writes one; both must parse.
    /// </summary>
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Every_line_ending_reads_the_same_table(string newline)
    {
        var text = string.Join(newline, [LocalizeFixture.Header, .. LocalizeFixture.Rows]);
        var map = LocalizeCsvParser.Parse(text, LocalizeCsvParser.CSV_INDEX_ID, LocalizeCsvParser.CSV_INDEX_JP);
        Assert.Equal(new Dictionary<int, string> { [14] = "エンドレス", [4] = "早すぎ！\nもう一度", [24] = "見て続ける" }, map);
    }

    /// <summary>
    /// System language and table content for each way loading can fail: no file, an id that is not
    /// a number, the same id twice, a blank line between rows, and a row that lacks the column of
    /// the language in use.
    /// </summary>
    public static TheoryData<string, string?> BrokenTables => new()
    {
        { "English", null }, // no table shipped
        { "English", LocalizeFixture.Table("x\tMenu_EndlessButton\tEndless\tエンドレス") },
        { "English", LocalizeFixture.Table(LocalizeFixture.Rows[0], LocalizeFixture.Rows[0]) },
        { "English", LocalizeFixture.Table(LocalizeFixture.Rows[0], "", LocalizeFixture.Rows[1]) },
        { "English", LocalizeFixture.Table(LocalizeFixture.Rows[0], "4\tBattle_Miss_TryAgainButton") },
        // English is all there, but the Japanese column of one line is missing.
        { "Japanese", LocalizeFixture.Table(LocalizeFixture.Rows[0], "4\tBattle_Miss_TryAgainButton\tToo early!") },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_table_that_cannot_be_read_answers_error_to_every_lookup_by_name(string system, string? table)
    {
        using var f = new LocalizeFixture(table, system);
        Assert.Equal("error: no id", LocalizeManager.GetText("Menu_EndlessButton"));
        // Asked twice because the first call meets the failed load; the second must give the same
        // answer.
        Assert.Equal("error: no id", LocalizeManager.GetText("Menu_EndlessButton"));
        // The failed load itself stays in the log. A lookup by enum value reports only the missing
        // key.
        Assert.Throws<KeyNotFoundException>(() => LocalizeManager.GetText(EnumLocalizeName.Menu_EndlessButton));
        Assert.True(f.Host.Runtime.Log.Contains("could not load the text table"));
    }

    [Fact]
    public void A_broken_table_after_a_good_one_leaves_no_stale_texts()
    {
        using var f = new LocalizeFixture("English");
        Assert.Equal("Endless", LocalizeManager.GetText("Menu_EndlessButton"));
        f.WriteTable(LocalizeFixture.Table(LocalizeFixture.Rows[0], LocalizeFixture.Rows[0]));
        // The repeated id makes the table invalid. A load on first lookup only logs such a
        // failure, but here the exception reaches the caller of ChangeSetting.
        Assert.Throws<InvalidDataException>(() => LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese));
        // The English text loaded earlier must be gone, or the game would go on showing the old
        // language after a failed switch.
        Assert.Equal("error: no id", LocalizeManager.GetText("Menu_EndlessButton"));
    }

    [Fact]
    public void Changing_the_language_stores_it_reads_the_table_again_and_tells_each_observer_once()
    {
        using var f = new LocalizeFixture("English");
        var a = new CountingObserver();
        var b = new CountingObserver();
        var gone = new CountingObserver();
        LocalizeManager.AddObserver(a);
        // Added a second time on purpose: an observer registered twice is still told once per
        // switch.
        LocalizeManager.AddObserver(a);
        LocalizeManager.AddObserver(b);
        LocalizeManager.AddObserver(gone);
        LocalizeManager.RemoveObserver(gone);

        LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese);
        Assert.Equal("エンドレス", LocalizeManager.GetText("Menu_EndlessButton"));
        // Japanese is stored as 2, the value the first theory above reads back.
        Assert.Equal(2, f.Host.Runtime.Prefs.GetInt(LanguageSetting.PREFS_KEY));
        Assert.Equal((1, 1, 0), (a.Told, b.Told, gone.Told));

        // The same language again still reloads: a changed table shows, and everyone redraws.
        f.WriteTable(LocalizeFixture.Table("14\tMenu_EndlessButton\tEndless\tエンドレス２"));
        LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese);
        Assert.Equal("エンドレス２", LocalizeManager.GetText("Menu_EndlessButton"));
        Assert.Equal((2, 2, 0), (a.Told, b.Told, gone.Told));
    }

    [Fact]
    public void A_stub_setting_switches_languages_without_storing_anything()
    {
        using var f = new LocalizeFixture("English");
        // Replaces the setting that reads and writes preferences, so both this language and the
        // later switch to English stay in memory.
        LocalizeManager.SetNowSetting(new LanguageSettingStub(EnumLangaugeSetting.Japanese));
        Assert.Equal("エンドレス", LocalizeManager.GetTextDic(14));
        LocalizeManager.ChangeSetting(EnumLangaugeSetting.English);
        Assert.Equal("Endless", LocalizeManager.GetText(EnumLocalizeName.Menu_EndlessButton));
        Assert.True(LocalizeManager.CheckIsEnglishLanguageSetting());
        f.Host.Tick();
        Assert.False(f.StoredLanguageExists);
    }
}
