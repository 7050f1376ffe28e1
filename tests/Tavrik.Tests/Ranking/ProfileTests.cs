using Game.Core.Menu;
using Game.Scripts.Ranking;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Tests.Menu;

namespace Tavrik.Tests.Ranking;

[Collection(RealThreads.Name)]
public class ProfileTests
{
    private static MenuFixture Menu(string? name = null, string? code = null, bool japanese = false) => new(host =>
    {
        if (name is not null) host.Runtime.Prefs.SetString(Player.NAME, name);
        if (code is not null) host.Runtime.Prefs.SetString(Player.COUNTRY, code);
        if (japanese) LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese);
    });

    /// <summary>Opens the settings, presses the edit button and waits for the country list.</summary>
    private static PopUpPlayerUpdate OpenProfile(MenuFixture f, out PopUpSettings settings)
    {
        settings = f.OpenSettings();
        f.Host.Tap(f.InPopup(settings, "Player/Edit Player"));
        var popup = f.Host.Runtime.Scenes.FindComponent<PopUpPlayerUpdate>()!;
        Assert.NotNull(popup);
        Assert.True(Pump.Until(f.Host, () => popup.CountriesLoaded)); // read on a pool thread
        f.Host.Tick();
        return popup;
    }

    private static string Chosen(PopUpPlayerUpdate p) => p.Countries[p.dropDown!.Value].Code!;

    [Fact]
    public void The_list_holds_every_shipped_country_with_its_flag_and_starts_at_the_players_own()
    {
        using var f = Menu(code: "FR");
        var popup = OpenProfile(f, out _);
        Assert.Equal(250, popup.dropDown!.Options.Count);
        Assert.All(popup.dropDown.Options, o => Assert.NotNull(o.Image));
        Assert.Equal("FR", Chosen(popup));
        Assert.Equal("France", popup.dropDown.CaptionText!.Content);
        Assert.Equal("FR", popup.ChosenCode);
    }

    [Fact]
    public void A_code_the_list_lacks_falls_to_the_first_country_and_OK_stores_that()
    {
        using var f = Menu(name: "Rizoda", code: "ZZ");
        var popup = OpenProfile(f, out _);
        Assert.Equal(0, popup.dropDown!.Value);
        f.Host.Tap(popup.okButton!.GameObject);
        Assert.Equal("AF", f.Host.Runtime.Prefs.GetString(Player.COUNTRY, ""));
        Assert.Equal("AF", Player.CodeCountry);
    }

    [Fact]
    public void OK_needs_more_than_blanks_and_takes_Japanese_typed_through_text_events_up_to_the_limit()
    {
        using var f = Menu(code: "US");
        var popup = OpenProfile(f, out _);
        var ok = popup.okButton!;
        Assert.False(ok.Interactable); // no name yet
        f.Host.Tap(popup.inputName!.GameObject);
        (string Typed, bool Allowed)[] steps = [("   ", false), ("a", true)];
        foreach (var (typed, allowed) in steps)
        {
            f.Host.Type(typed);
            f.Host.Tick();
            Assert.Equal(allowed, ok.Interactable);
        }
        f.Host.Press(Key.Backspace);
        Assert.False(ok.Interactable); // back to blanks
        for (var i = 0; i < 3; i++) f.Host.Press(Key.Backspace);

        f.Host.Type("たろう");
        f.Host.Tick();
        f.Host.Type("・カエル侍の居合斬り名人見習い"); // past the limit: cut there
        f.Host.Tick();
        Assert.Equal("たろう・カエル侍の居合斬り名人見", popup.inputName.Content);
        Assert.True(ok.Interactable);

        // Pick Japan by typing its first letters into the open list.
        f.Host.Tap(popup.dropDown!.GameObject);
        f.Host.Type("jap");
        f.Host.Tick();
        f.Host.Press(Key.Enter);
        Assert.False(popup.dropDown.IsOpen);
        f.Host.Tap(ok.GameObject);

        Assert.Equal("たろう・カエル侍の居合斬り名人見", f.Host.Runtime.Prefs.GetString(Player.NAME, ""));
        Assert.Equal("JP", f.Host.Runtime.Prefs.GetString(Player.COUNTRY, ""));
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Close_after_changes_stores_nothing_and_tells_no_one()
    {
        using var f = Menu(name: "Rizoda", code: "FR");
        var popup = OpenProfile(f, out var settings);
        f.Host.Tap(popup.inputName!.GameObject);
        f.Host.Type("Tort");
        f.Host.Tick();
        popup.dropDown!.Value = 0;
        f.Host.Tap(f.Host.Runtime.Scenes.ActiveScene.Find(ProfilePopupLayout.Name)!.Find("Close")!);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(("Rizoda", "FR"), (Player.Name, Player.CodeCountry));
        Assert.Equal("Rizoda", f.Host.Runtime.Prefs.GetString(Player.NAME, ""));
        Assert.Equal("FR", f.Host.Runtime.Prefs.GetString(Player.COUNTRY, ""));
        Assert.Equal("Rizoda", settings._playerName!.Content);
        Assert.True(settings.GameObject.ActiveSelf); // the settings popup stays open under it
    }

    [Fact]
    public void The_settings_show_the_name_and_flag_and_follow_an_edit()
    {
        using var f = Menu(code: "FR");
        var popup = OpenProfile(f, out var settings);
        Assert.False(settings._playerName!.GameObject.ActiveSelf);
        Assert.True(settings._noPlayerName!.GameObject.ActiveInHierarchy);
        Assert.Equal("Countries/FR", settings._countryIcon!.Sprite!.Name);

        f.Host.Tap(popup.inputName!.GameObject);
        f.Host.Type("Rizoda");
        f.Host.Tick();
        popup.dropDown!.Value = popup.dropDown.FindOption("Japan");
        f.Host.Press(Key.Enter); // ends typing
        f.Host.Press(Key.Enter); // OK
        Assert.True(popup.IsDestroyed);
        Assert.Equal("Rizoda", settings._playerName.Content);
        Assert.True(settings._playerName.GameObject.ActiveInHierarchy);
        Assert.False(settings._noPlayerName.GameObject.ActiveSelf);
        Assert.Equal("Countries/JP", settings._countryIcon.Sprite!.Name);

        // Esc closes the profile popup first, then the settings.
        f.Host.Tap(f.InPopup(settings, "Player/Edit Player"));
        f.Host.Press(Key.Escape);
        Assert.Null(f.Host.Runtime.Scenes.FindComponent<PopUpPlayerUpdate>());
        Assert.True(settings.GameObject.ActiveSelf);
        f.Host.Press(Key.Escape);
        f.Host.Tick();
        Assert.False(settings.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_Japanese_the_countries_are_listed_by_their_Japanese_names()
    {
        using var f = Menu(code: "FR", japanese: true);
        var popup = OpenProfile(f, out _);
        Assert.Equal("フランス", popup.dropDown!.CaptionText!.Content);
        // In the order of a Japanese list: by reading, so 日本 (にほん) stands between 西サハラ and ニューカレドニア.
        var names = popup.dropDown.Options.Select(o => o.Text).ToList();
        Assert.Equal("アイスランド", names[0]);
        Assert.Equal(["西サハラ", "日本", "ニューカレドニア"], names.Skip(names.IndexOf("日本") - 1).Take(3));
        f.Host.Tap(popup.dropDown.GameObject);
        // Kana as the input method first gives it finds a katakana name, and a name in kanji by its reading.
        f.Host.Type("いぎ");
        f.Host.Tick();
        Assert.Equal("GB", Chosen(popup)); // イギリス, before イギリス領…
        f.Host.Advance(1.5);
        f.Host.Type("にほ");
        f.Host.Tick();
        Assert.Equal("JP", Chosen(popup));
        f.Host.Advance(1.5);
        f.Host.Type("台湾");
        f.Host.Tick();
        Assert.Equal("TW", Chosen(popup));
    }

    [Fact]
    public void The_open_country_list_clips_its_rows_and_highlight_to_the_paper_inside_its_frame()
    {
        using var f = Menu(code: "JP");
        var popup = OpenProfile(f, out _);
        f.Host.Tap(popup.dropDown!.GameObject);
        f.Host.Tick();
        var list = f.Host.Runtime.Scenes.ActiveScene.Find("Dropdown List")!.Find("List")!;
        var (tl, _, br, _) = list.Transform.WorldCorners;
        // The wooden frame of the list's picture is 68 units wide at every side.
        var paper = new Rect(tl.X + 68, tl.Y + 68, br.X - tl.X - 136, br.Y - tl.Y - 136);
        var scroll = list.GetComponentInChildren<ScrollList>()!;
        foreach (var offset in new[] { scroll.Offset, scroll.Offset + 52, scroll.Offset - 40 }) // rows half scrolled out at both ends
        {
            scroll.ScrollTo(offset, immediate: true);
            var drawn = f.Host.Draw();
            var rows = 0;
            for (var i = 0; i < drawn.Quads.Count; i++)
            {
                var (sprite, bounds, color) = drawn.Quads[i];
                var inList = bounds.YMax > tl.Y && bounds.Y < br.Y; // not the closed box's own flag above it
                var isRow = inList && (sprite?.Name.StartsWith("Countries/", StringComparison.Ordinal) == true || color == f.Host.Runtime.Theme.ListSelected);
                var seen = drawn.Visible(i);
                if (!isRow || seen.Width <= 0 || seen.Height <= 0) continue;
                rows++;
                Assert.True(seen.X >= paper.X - 0.5f && seen.XMax <= paper.XMax + 0.5f && seen.Y >= paper.Y - 0.5f && seen.YMax <= paper.YMax + 0.5f,
                    $"{sprite?.Name ?? "the highlight"} shows at {seen} outside the paper {paper}");
            }
            Assert.True(rows > 5);
        }
    }

    [Theory]
    [InlineData("Id,Name,Code\n0,Japan,JP\n1,France,FR\n", true, 2)]
    [InlineData("Id,Name,Code\r\n0,Japan,JP\r\n1,France,FR", true, 2)]
    [InlineData("Id,Name,Code\n 0 ,Japan,JP,extra\n", true, 1)]
    [InlineData("Id,Name,Code\n0,Japan,JP\nx,France,FR\n2,Peru,PE\n", false, 1)]
    [InlineData("Id,Name,Code\n0,Japan\n", false, 0)]
    [InlineData("Id,Name,Code,Reading\n0,日本,JP,にほん\n", true, 1)]
    public void The_country_file_reads_until_its_first_broken_line(string text, bool ok, int count)
    {
        var countries = new List<Country>();
        Assert.Equal(ok, PopUpPlayerUpdate.ReadCsvCountries(text, countries, out _));
        Assert.Equal(count, countries.Count);
    }
}
