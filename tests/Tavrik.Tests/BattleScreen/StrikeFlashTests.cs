using Game.Core.Options;
using Game.Scripts.Battle;
using Tavrik.Engine;

namespace Tavrik.Tests.BattleScreen;

public class StrikeFlashTests
{
    // The strike punches the whole battle screen; the flash behind the strike must cover the frame all
    // the same, or the scenery shows in strips along the edges the punch uncovers.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_strike_flash_covers_the_whole_frame_while_the_screen_is_punched(bool reduced)
    {
        using var f = new BattleSceneFixture();
        f.Host.Runtime.Prefs.SetInt(ComfortSettings.REDUCED_FLASH, reduced ? 1 : 0);
        var view = f.LoadBattle();
        var flash = view._slashBackImage.Transform;
        var frame = view.Transform.WorldCorners;
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        var rest = view.Transform.LocalPosition;
        // A quick strike, while the signal's own punch is still running.
        f.Host.Advance(0.1);
        f.Strike();

        var punched = 0;
        for (var i = 0; i < 400; i++)
        {
            f.Host.Tick();
            if (!view._slashBackImage.GameObject.ActiveSelf) continue;
            if (Far(view.Transform.LocalPosition.XY, rest.XY, 2)) punched++;
            var c = flash.WorldCorners;
            Assert.True(c.TopLeft.X <= frame.TopLeft.X && c.TopLeft.Y <= frame.TopLeft.Y && c.BottomRight.X >= frame.BottomRight.X && c.BottomRight.Y >= frame.BottomRight.Y,
                $"the flash spans {c.TopLeft}-{c.BottomRight}, short of the frame {frame.TopLeft}-{frame.BottomRight}");
        }
        Assert.True(punched > 10, "the screen was never punched while the flash showed");
    }

    private static bool Far(Vector2 a, Vector2 b, float by) => MathF.Abs(a.X - b.X) > by || MathF.Abs(a.Y - b.Y) > by;
}
