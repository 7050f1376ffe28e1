/*
 * Checks the comfort options: that the switches are stored and survive a restart, and what reduced
 * flash and quick duels change in a battle. The popup tests drive a MenuFixture, the battle tests
 * a BattleSceneFixture whose preferences are set before the battle loads. Openings plays two
 * exchanges and returns their timings, so that a normal and a quick run can be compared. The last
 * test checks that the attack signal can be told by sound and by its picture in grey.
 */
using Game.Core.Menu;
using Game.Core.Options;
using Game.Scripts.Battle;
using StbImageSharp;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;
using Tavrik.Tests.BattleScreen;
using Tavrik.Tests.Menu;

namespace Tavrik.Tests.Options;

public class ComfortTests
{
    [Fact]
    public void The_options_switches_store_at_once_and_show_what_was_stored_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("tavrik-options").FullName;
        try
        {
            // This host is disposed before the second one opens the same folder, which is what
            // makes the second a restart.
            using (var f = new MenuFixture(dataFolder: folder))
            {
                f.Host.Tap(f.Find("Options"));
                f.Host.Tick();
                var popup = f.Host.Runtime.Scenes.FindComponent<PopUpOptions>()!;
                Assert.All(popup.Toggles, t => Assert.False(t.IsOn));
                Assert.Equal("OFF", popup.Toggles[0].Switch.GetComponentInChildren<Text>()!.Content);
                f.Host.Tap(popup.Toggles[0].Switch.GameObject);
                f.Host.Tap(popup.Toggles[1].Switch.GameObject);
                // The second tap undoes the first, so this switch has to end up off in the popup
                // and in the settings.
                f.Host.Tap(popup.Toggles[1].Switch.GameObject);
                Assert.Equal("ON", popup.Toggles[0].Switch.GetComponentInChildren<Text>()!.Content);
                Assert.Equal([true, false, false], new[] { ComfortSettings.ReducedFlash, ComfortSettings.QuickDuels, ComfortSettings.DeskLayout });
                f.Host.Press(Key.Escape);
                f.Host.Tick();
                Assert.False(popup.GameObject.ActiveSelf);
            }
            using var again = new MenuFixture(dataFolder: folder);
            again.Host.Tap(again.Find("Options"));
            again.Host.Tick();
            var reopened = again.Host.Runtime.Scenes.FindComponent<PopUpOptions>()!;
            Assert.Equal([true, false, false, false], reopened.Toggles.Select(t => t.IsOn));
            Assert.Equal("ON", reopened.Toggles[0].Switch.GetComponentInChildren<Text>()!.Content);
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the hosts are gone,
            // and on Windows an open file would make the folder's deletion fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_options_open_from_the_settings_too_on_top_of_them_and_Esc_closes_them_first()
    {
        using var f = new MenuFixture();
        var settings = f.OpenSettings();
        f.Host.Tap(f.InPopup(settings, "Options"));
        f.Host.Tick();
        var options = f.Host.Runtime.Scenes.FindComponent<PopUpOptions>()!;
        Assert.True(options.GameObject.ActiveInHierarchy);
        // On top: a tap on the desk-layout switch reaches it, not the settings under it.
        f.Host.Tap(options.Toggles[2].Switch.GameObject);
        Assert.True(ComfortSettings.DeskLayout);
        f.Host.Press(Key.Escape);
        f.Host.Tick();
        Assert.False(options.GameObject.ActiveSelf);
        Assert.True(settings.GameObject.ActiveSelf);
        f.Host.Press(Key.Escape);
        f.Host.Tick();
        Assert.False(settings.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_flash_dims_the_strike_softly_and_the_signal_no_longer_shakes_the_screen(bool reduced)
    {
        using var f = new BattleSceneFixture();
        f.Host.Runtime.Prefs.SetInt(ComfortSettings.REDUCED_FLASH, reduced ? 1 : 0);
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        // The position on the tick the attack phase begins, used as the rest position. A shaking
        // view has left it 0.05 s later; with reduced flash it must still match exactly.
        var rest = view.Transform.LocalPosition;
        f.Host.Advance(0.05);
        Assert.Equal(reduced, view.Transform.LocalPosition == rest);

        f.Host.Advance(0.2);
        f.Strike();
        var colours = new List<Color>();
        // Samples the overlay on each tick, since a flash may last just a few frames. Frames with
        // the overlay hidden are left out.
        for (var i = 0; i < 500; i++)
        {
            f.Host.Tick();
            if (view._slashBackImage.GameObject.ActiveSelf) colours.Add(view._slashBackImage.Color);
        }
        Assert.NotEmpty(colours);
        if (reduced)
        {
            // The small margin absorbs float rounding in the alpha; the low red keeps the overlay
            // dark.
            Assert.All(colours, c => Assert.True(c.A <= BattleView.SoftDimAlpha + 1e-4f && c.R < 0.2f, $"{c} is not a soft dim"));
            // Guards against passing with an overlay so faint that nothing dims: it must exceed
            // 0.3 at some point.
            Assert.Contains(colours, c => c.A > 0.3f);
        }
        else
        {
            Assert.Contains(Color.White, colours);
            Assert.Contains(Color.Black, colours);
        }
        Assert.False(view._slashBackImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void Quick_duels_shorten_the_banner_and_show_off_after_the_first_exchange_and_leave_the_wait_and_the_opponent_alone()
    {
        var (normal, quick) = (Openings(false), Openings(true));
        // The first exchange of a run always opens in full: show-off 4 s after the start, 3.3 s long.
        Assert.Equal((4.0, 3.3), (normal[0].Start, normal[0].Length), Close);
        Assert.Equal((4.0, 3.3), (quick[0].Start, quick[0].Length), Close);
        Assert.Equal((4.0, 3.3), (normal[1].Start, normal[1].Length), Close);
        Assert.Equal((ComfortSettings.QuickShowOffStart, ComfortSettings.QuickShowOffLength), (quick[1].Start, quick[1].Length), Close);
        // Waits and reaction times are compared for equality, so both runs must draw the same
        // values. That also shows the quick setting does not disturb them.
        Assert.Equal(normal.Select(o => (o.Wait, o.Cpu)), quick.Select(o => (o.Wait, o.Cpu)));
    }

    /// <summary>
    /// Compares both parts to within 0.01: (4.005, 3.3) matches (4.0, 3.3), while (4.02, 3.3) does
    /// not. No hash function is given, so it works for assertions but not for hashed collections.
    /// </summary>
    private static readonly IEqualityComparer<(double, double)> Close =
        EqualityComparer<(double, double)>.Create((a, b) => Math.Abs(a.Item1 - b.Item1) < 0.01 && Math.Abs(a.Item2 - b.Item2) < 0.01);

    // For the first two exchanges: the start of the show-off after the exchange's start, its length, the
    // signal wait (in hundredths) and the opponent's reaction time.
    private static List<(double Start, double Length, long Wait, float Cpu)> Openings(bool quick)
    {
        using var f = new BattleSceneFixture();
        f.Host.Runtime.Prefs.SetInt(ComfortSettings.QUICK_DUELS, quick ? 1 : 0);
        f.LoadBattle();
        var result = new List<(double, double, long, float)>();
        // The start is calculated, not observed: the first exchange is taken to begin 1.5 s after
        // loading, the next 0.5 s after the phase returns to idle. A change to either pause shifts
        // the measured show-off start.
        var started = f.Now + 1.5;
        for (var exchange = 0; exchange < 2; exchange++)
        {
            Assert.True(f.UntilPhase(EnumBattlePhase.ShowOff));
            var showOff = f.Now;
            Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
            var ready = f.Now;
            Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
            // Rounding to hundredths absorbs small differences in tick times: a wait of 2.347 s is
            // kept as 235.
            result.Add((showOff - started, ready - showOff, (long)Math.Round((f.Now - ready) * 100), BattleManager.Instance.CpuAttackTime));
            f.Host.Advance(0.1);
            f.Strike();
            // The strike has to play out to idle before the next exchange can be timed.
            Assert.True(f.UntilPhase(EnumBattlePhase.Idle));
            started = f.Now + 0.5;
        }
        return result;
    }

    [Fact]
    public void The_signal_is_told_by_shape_and_sound_together_without_its_red()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        Assert.True(f.Host.AdvanceUntil(() => view._attackPopUp.ActiveSelf, 20));
        Assert.Contains(f.Host.Audio.Played, p => p.Path.EndsWith("SfxShowGoTavrik.wav", StringComparison.Ordinal));

        // In grey alone the picture is a white "!" inside a thick ink outline: neither needs its red.
        using var png = File.OpenRead(Path.Combine(AssetLocator.Find(), "Pictures", "Stage", "Signal.png"));
        var image = ImageResult.FromStream(png, ColorComponents.RedGreenBlueAlpha);
        int opaque = 0, white = 0, ink = 0;
        // Each pixel takes four bytes: red, green, blue and alpha.
        for (var i = 0; i < image.Data.Length; i += 4)
        {
            // Leaves out transparent and partly transparent pixels, such as soft edges, so the
            // shares below refer to the solid picture.
            if (image.Data[i + 3] < 200) continue;
            opaque++;
            // Weighted brightness from 0 to 1. Pure red gives 0.2126, which is neither above 0.9
            // nor below 0.2, so the signal's red cannot pass for white or ink.
            var grey = (0.2126 * image.Data[i] + 0.7152 * image.Data[i + 1] + 0.0722 * image.Data[i + 2]) / 255;
            if (grey > 0.9) white++;
            else if (grey < 0.2) ink++;
        }
        // Of 10,000 solid pixels, more than 400 must be white and more than 1,000 ink. A picture
        // without solid pixels fails too, since 0 is not greater than 0.
        Assert.True(white > opaque * 0.04, $"white {white} of {opaque}");
        Assert.True(ink > opaque * 0.10, $"ink {ink} of {opaque}");
    }
}
