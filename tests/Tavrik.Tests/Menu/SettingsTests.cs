/*
 * Drives the menu and its settings popup through taps, keys and pointer positions, as a player
 * would, and checks the outcome in the scene, the preferences, the sound channels and the recorded
 * services. The menu fixture builds a headless host, swaps in recording analytics and capture,
 * lets the test prepare the host and only then loads the menu. Tests therefore put stored values,
 * a shell or a language in place through that callback. Many checks tick the host first, because
 * popups, notes and reports take effect a frame after the action.
 */
using Game.Core.Menu;
using Game.Infra.Localize;
using Game.Platform;
using Game.Scenes;
using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;
using Tavrik.Tests.Analytics;
using Tavrik.Tests.Results;

namespace Tavrik.Tests.Menu;

/// <summary>The real menu scene in a headless host with analytics, capture and the settings popup started afresh.</summary>
internal sealed class MenuFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingCapture Capture { get; } = new();

    /// <summary>
    /// The order matters: the recorders are in place before the callback, and the callback runs
    /// before the scene is loaded, so the menu's start already sees whatever the test has prepared.
    /// The fixed clock makes time-based file names predictable.
    /// </summary>
    public MenuFixture(Action<HeadlessHost>? beforeMenu = null, string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder, device: new FixedClockDevice());
        AnalyticsService.Service = Analytics;
        Host.Runtime.Capture = Capture;
        beforeMenu?.Invoke(Host);
        GameScenes.Register(Host.Runtime);
        LoadMenu();
    }

    /// <summary>
    /// The tick lets the new scene's objects start. Calling this again replaces the menu scene, and
    /// objects held from the previous one are then out of date.
    /// </summary>
    public void LoadMenu()
    {
        Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        Host.Tick();
    }

    /// <summary>
    /// Looks only in the active scene; a wrong name gives null despite the signature and fails
    /// where the result is used.
    /// </summary>
    public GameObject Find(string name) => Host.Runtime.Scenes.ActiveScene.Find(name)!;

    /// <summary>The words of the note on the screen, or null when none is up.</summary>
    public string? Note => Host.Runtime.Scenes.FindComponent<ScreenNote>()?.Text.Content;

    /// <summary>Presses the menu's settings button and lets the popup start.</summary>
    public PopUpSettings OpenSettings()
    {
        Host.Tap(Find("Settings"));
        Host.Tick();
        return Host.Runtime.Scenes.FindComponent<PopUpSettings>()!;
    }

    public GameObject InPopup(PopUpSettings popup, string name) => popup.GameObject.Find(name)!;

    /// <summary>
    /// Compares the whole recorded line, so an event logged with anything added to its name is not
    /// counted.
    /// </summary>
    public int Count(string analyticsEvent) => Analytics.Lines.Count(l => l == analyticsEvent);

    /// <summary>
    /// A running total of click sounds since the host was made; tests take it before a tap and
    /// expect one more after it.
    /// </summary>
    public int Clicks => Host.Audio.Played.Count(p => p.Path.EndsWith("SfxClickTavrik.wav", StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
    }
}

public class SettingsTests
{
    [Fact]
    public void The_settings_button_shows_one_popup_reused_until_the_menu_is_loaded_again()
    {
        using var f = new MenuFixture();
        var popup = f.OpenSettings();
        Assert.True(popup.GameObject.ActiveInHierarchy);
        Assert.Equal(1, f.Count("ShowSetting"));
        Assert.Equal(1, f.Clicks);

        // Close: hidden one frame after the press, not at once.
        f.Host.Tap(f.InPopup(popup, "Close"));
        Assert.True(popup.GameObject.ActiveSelf);
        f.Host.Tick();
        Assert.False(popup.GameObject.ActiveSelf);

        var again = f.OpenSettings();
        Assert.Same(popup, again);
        Assert.True(popup.GameObject.ActiveSelf);
        // Still one: the event belongs to the popup being made, not to its being shown again.
        Assert.Equal(1, f.Count("ShowSetting"));

        // A fresh menu scene makes a fresh popup.
        f.LoadMenu();
        var fresh = f.OpenSettings();
        Assert.NotSame(popup, fresh);
        Assert.Equal(2, f.Count("ShowSetting"));
    }

    [Fact]
    public void Sliders_start_at_the_stored_volumes_and_a_moved_slider_drives_its_channel_and_is_stored_at_once()
    {
        // Stored before the menu loads, so that the slider and the channel both start from it; the
        // music volume is left unset to exercise the default.
        using var f = new MenuFixture(host => host.Runtime.Prefs.SetFloat(SoundManager.SFX_VOLUME, 0.8f));
        var popup = f.OpenSettings();
        Assert.Equal(0.8f, popup._sfxSlider!.Value, 3);
        Assert.Equal(0.5f, popup._bgmSlider!.Value, 3); // nothing stored: the default

        var music = f.InPopup(popup, "Music Slider");
        var (tl, _, br, _) = music.Transform.WorldCorners;
        // Presses one fifth of the way along the slider at half its height. With a left edge at
        // 100 and a right edge at 600 that is x = 100 + 500 × 0.2 = 200, which should give a
        // volume of 0.2.
        f.Host.PointerDown(new Vector2(tl.X + (br.X - tl.X) * 0.2f, (tl.Y + br.Y) / 2));
        f.Host.Tick();
        var bgm = f.Host.Runtime.Scenes.FindWithTag(SoundManager.BgmTag)!.GetComponent<Tavrik.Engine.Audio.AudioSource>()!;
        var sfx = f.Host.Runtime.Scenes.FindWithTag(SoundManager.SfxTag)!.GetComponent<Tavrik.Engine.Audio.AudioSource>()!;
        Assert.Equal(0.2f, bgm.Volume, 2);
        // Read while the pointer is still down, which shows that the value is stored without
        // waiting for the release or for the popup to close.
        Assert.Equal(0.2f, f.Host.Runtime.Prefs.GetFloat(SoundManager.BGM_VOLUME, -1), 2);
        Assert.Equal(0.8f, sfx.Volume, 3);
        Assert.Equal(0.8f, f.Host.Runtime.Prefs.GetFloat(SoundManager.SFX_VOLUME, -1), 3);

        // Closed, the popup no longer touches the channel; reopened, the slider is where it was left.
        f.Host.PointerUp(Vector2.Zero);
        f.Host.Tap(f.InPopup(popup, "Close"));
        f.Host.Tick();
        // A value set from outside has to survive a tick; a hidden popup that kept writing its
        // slider to the channel would put it back to 0.2.
        bgm.Volume = 0.9f;
        f.Host.Tick();
        Assert.Equal(0.9f, bgm.Volume, 3);
        f.OpenSettings();
        Assert.Equal(0.2f, popup._bgmSlider.Value, 2);
    }

    [Fact]
    public void A_language_pick_is_reported_once_per_change_and_switches_the_looks_and_texts()
    {
        using var f = new MenuFixture();
        var popup = f.OpenSettings();
        var english = f.InPopup(popup, "Language Select").Find("English Button")!;
        var japanese = f.InPopup(popup, "Language Select").Find("Japanese Button")!;
        Sprite? Look(GameObject b) => b.GetComponent<Image>()!.Sprite;
        var inUse = Art.Get(LanguageSelectButtons.LOOK_IN_USE);

        // English is already in use: the first press still reports it, the second does not.
        f.Host.Tap(english);
        f.Host.Tap(english);
        Assert.Equal(1, f.Count("SettingEnglish"));
        Assert.Same(inUse, Look(english));

        f.Host.Tap(japanese);
        Assert.Equal(1, f.Count("SettingJapanese"));
        Assert.Equal(EnumLangaugeSetting.Japanese, popup.CurrentLanguageSetting);
        Assert.Same(inUse, Look(japanese));
        Assert.NotSame(inUse, Look(english));
        Assert.Equal("設定", f.InPopup(popup, "Ribbon").Find("Title")!.GetComponent<Text>()!.Content);
        Assert.Equal("音楽", f.InPopup(popup, "Music Label").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Rules_open_the_scroll_over_the_popup_and_Esc_closes_the_scroll_before_the_popup()
    {
        using var f = new MenuFixture();
        var popup = f.OpenSettings();
        var scroll = f.InPopup(popup, "Rules Scroll");
        Assert.False(scroll.ActiveSelf);
        f.Host.Tap(f.InPopup(popup, "How To Play"));
        Assert.True(scroll.ActiveInHierarchy);

        // Each Escape closes just the topmost layer, so the first must leave the popup open and
        // the second closes it.
        f.Host.Press(Key.Escape);
        f.Host.Tick();
        Assert.False(scroll.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);

        f.Host.Press(Key.Escape);
        f.Host.Tick();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_privacy_button_opens_the_configured_address()
    {
        using var f = new MenuFixture();
        GameSettings.Current = new GameSettings { PrivacyPageUrl = "https://example.org/tavrik-privacy" };
        var popup = f.OpenSettings();
        var clicks = f.Clicks;
        f.Host.Tap(f.InPopup(popup, "Privacy Policy"));
        Assert.Equal(["https://example.org/tavrik-privacy"], f.Host.Shell.Opened);
        Assert.Equal(clicks + 1, f.Clicks);
    }

    [Fact]
    public void The_menu_share_captures_a_dated_file_reports_it_a_frame_later_and_opens_it_once_written()
    {
        using var f = new MenuFixture();
        f.Host.Tap(f.Find("Share"));
        // The name can be written out in full because the fixture's device has a fixed clock.
        var expected = Path.Combine(f.Host.DataFolder, "3-4-2026_5-06-09_PM_ScreenShot.jpg");
        Assert.Equal([expected], f.Capture.Paths);
        Assert.Equal(0, f.Count("Share_Ranking"));
        f.Host.Tick();
        Assert.Equal(1, f.Count("Share_Ranking"));
        // The recording capture keeps the path but writes no picture, so the share goes on waiting
        // and opens nothing until the test creates the file itself.
        f.Host.Advance(0.2);
        Assert.Empty(f.Host.Shell.Opened);
        File.WriteAllText(expected, "jpeg");
        f.Host.Tick();
        Assert.Equal([expected], f.Host.Shell.Opened);
        Assert.Equal("Screenshot saved to " + expected, f.Note);
    }

    // Opens nothing, as a desktop without a browser or file manager does.
    private sealed class RefusingShell : Tavrik.Engine.Platform.IShell
    {
        /// <summary>
        /// Returning false, not throwing, is how a shell reports that nothing was opened, and the
        /// notes tested below depend on that answer.
        /// </summary>
        public bool OpenUrl(string url) => false;
        public bool OpenFile(string path) => false;
        public bool OpenFolder(string path) => false;
    }

    [Theory]
    [InlineData("privacy", false, "No browser could be opened.\nThe address: https://example.org/tavrik-privacy")]
    [InlineData("share", false, "Screenshot saved to {data}/3-4-2026_5-06-09_PM_ScreenShot.jpg\n(no program could be opened to show it)")]
    [InlineData("export", false, "Saved to {data}/history.csv\n(no program could be opened to show it)")]
    [InlineData("privacy", true, "ブラウザを開けませんでした。\nアドレス：https://example.org/tavrik-privacy")]
    [InlineData("share", true, "スクリーンショットの保存先：{data}/3-4-2026_5-06-09_PM_ScreenShot.jpg\n（表示するアプリを開けませんでした）")]
    public void When_nothing_can_be_opened_a_note_says_so_with_the_address_or_where_the_file_went(string action, bool japanese, string note)
    {
        // The shell and the language are set in the callback, so the menu starts with both already
        // in place.
        using var f = new MenuFixture(host =>
        {
            host.Runtime.Shell = new RefusingShell();
            if (japanese) LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese);
        });
        GameSettings.Current = new GameSettings { PrivacyPageUrl = "https://example.org/tavrik-privacy" };
        switch (action)
        {
            case "privacy":
                f.Host.Tap(f.InPopup(f.OpenSettings(), "Privacy Policy"));
                break;
            case "share":
                f.Host.Tap(f.Find("Share"));
                // Stands in for the capture's writing; without the file the share would keep
                // waiting and never try to open anything.
                File.WriteAllText(f.Capture.Paths[0], "jpeg");
                f.Host.Tick();
                break;
            case "export":
                f.Host.Tap(f.Find("Stats"));
                f.Host.Tick();
                f.Host.Tap(f.Host.Runtime.Scenes.FindComponent<Game.Core.Menu.PopUpStats>()!.ExportButton.GameObject);
                break;
        }
        // The data folder is known only at run time, so the expected text carries a token for it.
        // Zero-width spaces are dropped from the note, which lets the expected strings be written
        // plainly.
        Assert.Equal(note.Replace("{data}", f.Host.DataFolder), f.Note?.Replace("\u200B", ""));
    }

    [Fact]
    public void The_note_takes_no_taps_fades_out_on_its_own_even_while_paused_and_a_new_one_takes_its_place()
    {
        using var f = new MenuFixture();
        var first = ScreenNote.Show(f.Host.Runtime, "first");
        f.Host.Tick();
        var (topLeft, _, bottomRight, _) = first.Text.Transform.WorldCorners;
        // The middle of two opposite corners is the centre of the note: (100, 200) and (300, 400)
        // give (200, 300). Whatever is hit there, if anything, must not belong to the note.
        var under = f.Host.Runtime.Ui.HitTest((topLeft + bottomRight) * 0.5f);
        Assert.Null(under?.GetComponentInParent<ScreenNote>());
        var second = ScreenNote.Show(f.Host.Runtime, "second");
        f.Host.Tick();
        Assert.True(first.IsDestroyed);
        Assert.Equal("second", f.Note);
        // With the time scale at zero the note can fade only if it runs on unscaled time.
        f.Host.Runtime.Time.TimeScale = 0;
        // Stops 0.2 s short of the end of the hold, where the note must still be fully opaque; the
        // next advance covers that rest, the fade and 0.1 s to spare.
        f.Host.Advance(ScreenNote.FadeIn + second.Hold - 0.2);
        Assert.Equal(1, second.Group.Alpha);
        f.Host.Advance(0.2 + ScreenNote.FadeOut + 0.1);
        Assert.Null(f.Note);
    }

    [Fact]
    public void A_share_whose_picture_is_never_written_says_so_in_a_few_seconds()
    {
        using var f = new MenuFixture();
        f.Host.Tap(f.Find("Share"));
        // Checks half a second on either side of the timeout: no note yet before it, the failure
        // note after it.
        f.Host.Advance(ShareManager.CaptureTimeout - 0.5);
        Assert.Null(f.Note);
        f.Host.Advance(1);
        Assert.Equal("The screenshot could not be saved.", f.Note);
        Assert.Empty(f.Host.Shell.Opened);
    }
}
