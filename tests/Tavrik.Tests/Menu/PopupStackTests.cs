/*
 * Checks that a window on top pushes back what lies beneath it. One test reads the opacity of the
 * shade behind the options popup, first over the bare menu and then over the settings popup; the
 * other looks for the stage banner in the drawn frame before, during and after a pause. Both tick
 * the host after each action, and then read the settled scene.
 */
using Game.Core.Options;
using Game.Scenes;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Tests.BattleScreen;
using Tavrik.Tests.Engine;

namespace Tavrik.Tests.Menu;

/// <summary>What lies under a popup does not compete with it.</summary>
public class PopupStackTests
{
    /// <summary>
    /// Climbs from the popup to its canvas and reads the alpha of that canvas's "Shade" image, so
    /// the popup must sit under a canvas that has one.
    /// </summary>
    private static float ShadeOf(Component popup) => popup.GameObject.GetComponentInParent<Canvas>()!.GameObject.Find("Shade")!.GetComponent<Image>()!.Color.A;

    [Fact]
    public void A_popup_over_another_popup_shades_it_nearly_out_and_over_the_menu_only_dims_it()
    {
        using (var f = new MenuFixture())
        {
            f.Host.Tap(f.Find("Options"));
            f.Host.Tick();
            Assert.Equal(0.72f, ShadeOf(f.Host.Runtime.Scenes.FindComponent<PopUpOptions>()!), 3);
        }
        using (var f = new MenuFixture())
        {
            var settings = f.OpenSettings();
            f.Host.Tap(f.InPopup(settings, "Options"));
            f.Host.Tick();
            var options = f.Host.Runtime.Scenes.FindComponent<PopUpOptions>()!;
            Assert.True(ShadeOf(options) >= StackedShade.OverAnotherPopup);
            // The settings' own ribbon title is drawn, under that shade, before the options' title.
            var frame = DrawnFrame.Of(f.Host.Runtime);
            Assert.True(frame.LastText("Settings") < frame.LastText("Options"));
        }
    }

    [Fact]
    public void The_stage_banner_steps_aside_while_the_pause_window_is_open()
    {
        using var f = new BattleSceneFixture();
        f.LoadBattle();
        var pause = f.Host.Runtime.Scenes.FindComponent<PauseController>()!;
        // Waits until the banner is drawn and the pause button is active; had the banner not been
        // seen first, its absence during the pause would prove nothing.
        Assert.True(f.Host.AdvanceUntil(() => DrawnFrame.Of(f.Host.Runtime).HasText("Stage 1") && pause.pauseButton!.GameObject.ActiveSelf, 5));
        pause.OnClickPauseButton();
        f.Host.Tick();
        Assert.False(DrawnFrame.Of(f.Host.Runtime).HasText("Stage 1"));
        pause.OnClickResumeButton();
        f.Host.Tick();
        Assert.True(DrawnFrame.Of(f.Host.Runtime).HasText("Stage 1"));
    }
}
