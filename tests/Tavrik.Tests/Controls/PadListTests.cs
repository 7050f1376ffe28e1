/*
 * Checks that long lists share the d-pad with the controls around them: the leaderboard keeps the
 * presses for scrolling and tabs until its end is reached, and the open country list keeps them
 * for its choice. The tests build a leaderboard or menu fixture, press through its host, and
 * compare scroll positions, the navigator's focus and the shown view. The class runs in the
 * RealThreads collection because data such as the countries is read on a pool thread while game
 * time is being pumped.
 */
using Game.Core.Menu;
using Game.Scripts.Ranking;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Tests.Menu;
using Tavrik.Tests.Ranking;

namespace Tavrik.Tests.Controls;

/// <summary>The leaderboard and the country list driven by a pad alone.</summary>
[Collection(RealThreads.Name)]
public class PadListTests
{
    [Fact]
    public void The_leaderboard_scrolls_with_the_d_pad_and_shoulders_and_switches_tabs_left_and_right()
    {
        using var f = new LeaderboardFixture();
        // Sixty rows with falling scores, 200 down to 141, make the list long enough for a full
        // page of scrolling.
        for (var i = 0; i < 60; i++) f.Add(RankingType.Daily, "P" + i, 200 - i);
        var board = f.Open();
        var content = board.DailyView!.GetComponentInChildren<ScrollList>()!.Content!;
        var top = content.AnchoredPosition.Y;

        f.Host.PadPress(0, PadButton.Down);
        f.Host.Advance(0.6);
        var line = content.AnchoredPosition.Y;
        Assert.NotEqual(top, line);
        f.Host.PadPress(0, PadButton.RightShoulder);
        f.Host.Advance(0.6);
        // Both distances are taken from the top, so the total includes the first line: the page
        // itself has to add more than two lines. Absolute values keep the check independent of the
        // scroll's sign.
        Assert.True(MathF.Abs(content.AnchoredPosition.Y - top) > MathF.Abs(line - top) * 3, "a page is several lines");
        Assert.Null(f.Host.Runtime.Ui.Navigator.Focus); // the board keeps its keys

        f.Host.PadPress(0, PadButton.Right);
        Assert.Same(board.WeeklyView, board.ShownView);
        f.Host.PadPress(0, PadButton.Left);
        Assert.Same(board.DailyView, board.ShownView);
    }

    [Fact]
    public void At_the_end_of_the_list_down_reaches_share_and_close_and_up_gives_the_keys_back_to_the_list()
    {
        using var f = new LeaderboardFixture();
        for (var i = 0; i < 60; i++) f.Add(RankingType.Daily, "P" + i, 200 - i);
        var board = f.Open();
        var list = board.DailyView!.GetComponentInChildren<ScrollList>()!;
        var nav = f.Host.Runtime.Ui.Navigator;

        f.Host.PadPress(0, PadButton.Down); // not at the end yet: the list scrolls
        f.Host.Advance(0.6);
        Assert.Null(nav.Focus);
        f.Host.Press(Key.End);
        f.Host.Advance(0.6);
        var end = list.Offset;
        // The same press that scrolled above now leaves the list, because the offset is already at
        // its end.
        f.Host.PadPress(0, PadButton.Down);
        Assert.Equal("Share", nav.Focus?.GameObject.Name);
        f.Host.PadPress(0, PadButton.Right); // the buttons take left and right: the tab stays
        Assert.Equal("Close", nav.Focus?.GameObject.Name);
        Assert.Same(board.DailyView, board.ShownView);

        f.Host.PadPress(0, PadButton.Up); // back to the list, which scrolls again
        Assert.Null(nav.Focus);
        // The Up before this only gave up the focus; this one scrolls, and the offset falls below
        // its end value.
        f.Host.PadPress(0, PadButton.Up);
        f.Host.Advance(0.6);
        Assert.True(list.Offset < end);

        f.Host.Press(Key.End);
        f.Host.Advance(0.6);
        // The same way out by keyboard: Down to Share, Right to Close, Enter to shut the board.
        f.Host.Press(Key.Down);
        f.Host.Press(Key.Right);
        f.Host.Press(Key.Enter);
        f.Host.Advance(0.3);
        Assert.False(board.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_country_list_opens_moves_and_closes_with_a_pad()
    {
        // Stored before the menu is built, so the profile starts from a known country.
        using var f = new MenuFixture(host => host.Runtime.Prefs.SetString(Player.COUNTRY, "FR"));
        var settings = f.OpenSettings();
        f.Host.Tap(f.InPopup(settings, "Player/Edit Player"));
        var popup = f.Host.Runtime.Scenes.FindComponent<PopUpPlayerUpdate>()!;
        Assert.True(Tavrik.Tests.Ranking.Pump.Until(f.Host, () => popup.CountriesLoaded)); // read on a pool thread
        f.Host.Tick();
        var list = popup.dropDown!;
        var start = list.Value;

        for (var i = 0; i < 6 && f.Host.Runtime.Ui.Navigator.Focus != list; i++) f.Host.PadPress(0, PadButton.Down);
        Assert.Same(list, f.Host.Runtime.Ui.Navigator.Focus);
        f.Host.PadPress(0, PadButton.A);
        Assert.True(list.IsOpen);
        f.Host.PadPress(0, PadButton.Down);
        f.Host.PadPress(0, PadButton.Down);
        // The value follows each step while the list is open, before A confirms. Comparing with
        // start avoids relying on where FR stands, though two entries must follow it.
        Assert.Equal(start + 2, list.Value);
        f.Host.PadPress(0, PadButton.A);
        Assert.False(list.IsOpen);
        // A closed the list only; the profile around it must survive.
        Assert.False(popup.IsDestroyed);

        f.Host.PadPress(0, PadButton.B); // closes the profile, storing nothing
        Assert.True(popup.IsDestroyed);
        // The list had moved two countries on, so an unchanged FR shows that B discarded the
        // choice.
        Assert.Equal("FR", f.Host.Runtime.Prefs.GetString(Player.COUNTRY, ""));
    }
}
