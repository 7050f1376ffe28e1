/*
 * Runs the menu scene in the battle fixture and checks the mode choice, the difficulty page and
 * repeated trips between menu and battle. Tests load the menu themselves and tick once before they
 * tap, so that its components have started. Taps go to screen positions or named objects, and
 * results are read from BattleManager, the log, the played sounds and the scene tree.
 */
using Game.Core.Menu;
using Game.Infra.Tween;
using Game.Scenes;
using Game.Scripts.Battle;
using Tavrik.Engine;

namespace Tavrik.Tests.BattleScreen;

public class MenuTests
{
    [Fact]
    public void Choosing_Endless_after_two_players_clears_the_two_player_flag_and_reports_the_choice()
    {
        using var f = new BattleSceneFixture();
        // These flags stand for a finished two-player game, so the choice below has something to
        // clear.
        BattleManager.Instance.IsTwoPlayer = true;
        BattleManager.Instance.GameEnded = true;
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        f.Host.Tick();
        Assert.NotNull(TweenManager.Instance); // the menu installs the tween helpers when it starts
        f.Host.Tap(new Vector2(540, 1470));
        Assert.True(BattleManager.Instance.IsEndless);
        Assert.False(BattleManager.Instance.IsTwoPlayer);
        Assert.False(BattleManager.Instance.GameEnded);
        Assert.True(f.Host.Runtime.Log.Contains("Event :PlayEndless"));
        Assert.Contains(f.Host.Audio.Played, p => p.Path.EndsWith("SfxClickTavrik.wav"));
        Assert.True(f.Host.Runtime.Scenes.FindComponent<MenuController>() is not null);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Battle, 3));
    }

    [Fact]
    public void The_difficulty_page_swaps_with_the_mode_page_pops_its_buttons_in_turn_and_its_choice_changes_nothing()
    {
        using var f = new BattleSceneFixture();
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        f.Host.Tick();
        var modes = f.Host.Runtime.Scenes.FindComponent<PartMenuGamePlayerType>()!;
        var levels = f.Host.Runtime.Scenes.ActiveScene.Find("Difficulty Page")!;
        var levelGroup = levels.GetComponent<Tavrik.Engine.UI.CanvasGroup>()!;
        for (var i = 0; i < 500; i++)
        {
            // Hidden from the first frame on, never fading out over the mode page.
            Assert.Equal(0, levelGroup.Alpha);
            Assert.False(levelGroup.BlocksRaycasts);
            f.Host.Tick();
        }
        // The buttons wait at scale zero, from which they pop up when the page opens.
        Assert.Equal(Vector3.Zero, levels.Find("Hard")!.Transform.LocalScale);

        modes.OnClickMenuGameBackButton();
        // The two readings, at 0.43 s and 0.46 s, bracket the moment the Hard button reaches full
        // size, so a change in the pop's delay or length fails here.
        f.Host.Advance(0.43);
        Assert.NotEqual(Vector3.One, levels.Find("Hard")!.Transform.LocalScale);
        f.Host.Advance(0.03);
        Assert.Equal(Vector3.One, levels.Find("Hard")!.Transform.LocalScale);

        var endless = BattleManager.Instance.IsEndless;
        f.Host.Tap(levels.Find("Normal")!);
        Assert.Equal(endless, BattleManager.Instance.IsEndless);
        Assert.Equal(GameScenes.Menu, f.Host.Runtime.Scenes.ActiveScene.BuildIndex);
        // The hit test shows which object receives a touch at this spot, so a hidden mode page
        // lying on top would be noticed.
        var hit = f.Host.Runtime.Ui.HitTest(new Vector2(540, 1720));
        Assert.Equal("Back", hit?.Name);
        f.Host.Tap(levels.Find("Back")!);
        f.Host.Advance(0.5);
        Assert.Equal(Vector3.One, f.Host.Runtime.Scenes.ActiveScene.Find("Mode Page")!.Find("Endless")!.Transform.LocalScale);
    }
}

public class SceneRoundTripTests
{
    [Fact]
    public void Running_tweens_do_not_pile_up_over_menu_and_battle_round_trips()
    {
        using var f = new BattleSceneFixture();
        var scenes = f.Host.Runtime.Scenes;
        var counts = new List<int>();
        for (var trip = 0; trip < 3; trip++)
        {
            scenes.LoadScene(GameScenes.Menu);
            f.Host.Advance(1);
            scenes.LoadScene(GameScenes.Battle);
            f.Host.Advance(1);
            BattleManager.Instance.GameEnded = true; // nothing more starts in this battle
            scenes.LoadScene(GameScenes.Menu);
            // Three seconds let the short tweens of the scene change finish, so that only those
            // still running in the menu are counted.
            f.Host.Advance(3);
            counts.Add(f.Host.Runtime.Tweens.Count);
        }
        // Trips are compared with the first and not with zero, since the menu may keep tweens
        // running. A leak of one per trip would give, say, 5, 6, 7.
        Assert.Equal(counts[0], counts[2]);
        Assert.Equal(counts[0], counts[1]);
    }
}
