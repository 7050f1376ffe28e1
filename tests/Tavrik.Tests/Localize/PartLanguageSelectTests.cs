/*
 * Tests the pair of language buttons on a small settings screen made of a localized title, the
 * buttons and optionally a sound manager. A tap runs through several parts: the click sound, the
 * callback given to SetOnLanguageSelect, the stored preference and LocalizeManager, which redraws
 * bound texts. The tests read each result separately, from the recorded sounds, the Picks list,
 * the preferences, the title and the sprite names. Cases without a table or a sound manager check
 * that the rest of the tap still works.
 */
using Game.Infra.Localize;
using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Localization;

public class PartLanguageSelectTests
{
    /// <summary>
    /// The two button labels read the same in both columns, so they do not change with the
    /// language. Their positions matter: a test below reuses them as PickerRows[3] and
    /// PickerRows[4].
    /// </summary>
    private static readonly string[] PickerRows =
    [
        .. LocalizeFixture.Rows,
        "17\tMenu_Settings_EnglishButton\tEnglish\tEnglish",
        "18\tMenu_Settings_JapaneseButton\t日本語\t日本語",
    ];

    /// <summary>
    /// Holds what a test needs after the build; Picks lists the chosen languages in tap order,
    /// repeats included.
    /// </summary>
    private sealed class Screen
    {
        public required LanguageSelectButtons Buttons;
        public required Text Title;
        public readonly List<EnumLangaugeSetting> Picks = new();
    }

    /// <summary>
    /// Binding the title already looks up a text and so settles the language. Stored preferences
    /// therefore have to be written before this is called.
    /// </summary>
    private static Screen Build(bool withSound = true)
    {
        if (withSound) SoundManager.Create();
        var canvas = Canvas.Create("Settings", 0).GameObject;
        var title = UiFactory.Text(canvas, "Endless", "", 48, Color.White);
        title.Transform.Place(540, 300, 900, 200);
        title.BindLocalized(EnumLocalizeName.Menu_EndlessButton);
        var screen = new Screen { Buttons = LanguageSelectButtons.Create(canvas, 540, 960), Title = title };
        // The callback uses screen, so it is set only after the object exists. It records the pick
        // first and then has the buttons update their looks for that language.
        screen.Buttons.SetOnLanguageSelect(lang =>
        {
            screen.Picks.Add(lang);
            screen.Buttons.CheckLanguageStatus(lang);
        });
        return screen;
    }

    /// <summary>
    /// The look is told by the name of the button's sprite, which is compared with the LOOK
    /// constants.
    /// </summary>
    private static string Look(PartLanguageSelect part) => part.GetComponent<Image>()!.Sprite!.Name;

    /// <summary>
    /// Counts click sounds since the host started, so expected numbers add up across the taps of a
    /// test.
    /// </summary>
    private static int Clicks(LocalizeFixture f) => f.Host.Audio.Played.Count(p => p.Path.EndsWith("SfxClickTavrik.wav"));

    /// <summary>
    /// The stored value outranks the system language, as in the third case. A stored 7 belongs to
    /// neither button, so both show the look of a language not in use.
    /// </summary>
    [Theory]
    [InlineData("English", 0, LanguageSelectButtons.LOOK_IN_USE, LanguageSelectButtons.LOOK_NOT_IN_USE)]
    [InlineData("Japanese", 0, LanguageSelectButtons.LOOK_NOT_IN_USE, LanguageSelectButtons.LOOK_IN_USE)]
    [InlineData("Japanese", 1, LanguageSelectButtons.LOOK_IN_USE, LanguageSelectButtons.LOOK_NOT_IN_USE)]
    [InlineData("English", 7, LanguageSelectButtons.LOOK_NOT_IN_USE, LanguageSelectButtons.LOOK_NOT_IN_USE)]
    public void Before_the_first_frame_the_button_of_the_language_in_use_is_gold(string system, int stored, string english, string japanese)
    {
        using var f = new LocalizeFixture(LocalizeFixture.Table(PickerRows), system);
        if (stored != 0) f.Host.Runtime.Prefs.SetInt(LanguageSetting.PREFS_KEY, stored);
        var screen = Build();
        f.Host.Tick();
        Assert.Equal((english, japanese), (Look(screen.Buttons.English), Look(screen.Buttons.Japanese)));
    }

    [Fact]
    public void A_tap_on_Japanese_clicks_tells_the_popup_stores_the_pick_and_redraws_every_text()
    {
        using var f = new LocalizeFixture(LocalizeFixture.Table(PickerRows), "English");
        var screen = Build();
        f.Host.Tick();
        // The title and both labels are drawn in this order, and the labels keep their own
        // languages.
        Assert.Equal(["Endless", "English", "日本語"], f.Host.Draw().Texts.Distinct()); // a label with an outline is drawn once per outline pass too

        f.Host.Tap(screen.Buttons.Japanese.GameObject);
        Assert.Equal([EnumLangaugeSetting.Japanese], screen.Picks);
        Assert.Equal(1, Clicks(f));
        Assert.Equal(2, f.Host.Runtime.Prefs.GetInt(LanguageSetting.PREFS_KEY));
        Assert.Equal("エンドレス", screen.Title.Content);
        Assert.Equal(LanguageSelectButtons.LOOK_IN_USE, Look(screen.Buttons.Japanese));
        Assert.Equal(LanguageSelectButtons.LOOK_NOT_IN_USE, Look(screen.Buttons.English));

        // The language in use again: every step still runs, and the table is read afresh.
        f.WriteTable(LocalizeFixture.Table("14\tMenu_EndlessButton\tEndless\tエンドレス！", PickerRows[3], PickerRows[4]));
        // The button already in use must not ignore the tap: the changed title can only come from
        // reading the rewritten file.
        f.Host.Tap(screen.Buttons.Japanese.GameObject);
        Assert.Equal([EnumLangaugeSetting.Japanese, EnumLangaugeSetting.Japanese], screen.Picks);
        Assert.Equal(2, Clicks(f));
        Assert.Equal("エンドレス！", screen.Title.Content);
        Assert.Equal(LanguageSelectButtons.LOOK_IN_USE, Look(screen.Buttons.Japanese));

        f.Host.Tap(screen.Buttons.English.GameObject);
        Assert.Equal(1, f.Host.Runtime.Prefs.GetInt(LanguageSetting.PREFS_KEY));
        Assert.Equal(("Endless", LanguageSelectButtons.LOOK_IN_USE, LanguageSelectButtons.LOOK_NOT_IN_USE),
            (screen.Title.Content, Look(screen.Buttons.English), Look(screen.Buttons.Japanese)));
    }

    [Fact]
    public void Without_a_text_table_a_language_tap_stores_the_pick_and_the_game_goes_on()
    {
        // The argument has to be named. A bare null would select the constructor that takes only a
        // system language, and that one writes a table.
        using var f = new LocalizeFixture(table: null);
        var screen = Build();
        f.Host.Tick();
        Assert.Equal("error: no id", screen.Title.Content);
        f.Host.Tap(screen.Buttons.Japanese.GameObject);
        f.Host.Tap(screen.Buttons.English.GameObject);
        // Both taps reach the callback although neither reload finds a table, and the preference
        // ends at 1, the last pick.
        Assert.Equal([EnumLangaugeSetting.Japanese, EnumLangaugeSetting.English], screen.Picks);
        Assert.Equal(1, f.Host.Runtime.Prefs.GetInt(LanguageSetting.PREFS_KEY));
        Assert.Equal("error: no id", screen.Title.Content);
    }

    [Fact]
    public void Without_a_sound_object_the_picker_switches_silently()
    {
        using var f = new LocalizeFixture(LocalizeFixture.Table(PickerRows), "English");
        var screen = Build(withSound: false);
        f.Host.Tick();
        f.Host.Tap(screen.Buttons.Japanese.GameObject);
        // With no sound manager in the scene the tap plays nothing, yet the title still changes
        // language.
        Assert.Equal(0, Clicks(f));
        Assert.Equal("エンドレス", screen.Title.Content);
    }
}
