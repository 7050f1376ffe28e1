/*
 * Checks the scene changer, which covers a scene load with a curtain, shows progress and waiting
 * dots, and registers for push messages. Loading the menu creates it, and it lives on in the
 * persistent scene, so tests load the menu and tick before they use SceneChangerManager.Instance.
 * Most waits run on host time through ticks; the push token comes from another thread and is
 * awaited on the real clock.
 */
using Game.Core.Menu;
using Game.Scenes;
using Game.Scripts.Battle;
using Tavrik.Engine;

namespace Tavrik.Tests.BattleScreen;

public class SceneChangerTests
{
    /// <summary>
    /// Progress is divided by 0.9, cut to a whole percent and capped: 0.6 / 0.9 = 66.7 shows 66%,
    /// and 1 / 0.9 = 111 shows 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.45f, "50%")]
    [InlineData(0.6f, "66%")]
    [InlineData(0.9f, "100%")]
    [InlineData(1f, "100%")]
    public void The_curtain_shows_load_progress_over_ninety_percent(float progress, string text) =>
        Assert.Equal(text, SceneChangerManager.ProgressText(progress));

    [Fact]
    public void A_mode_choice_goes_to_battle_behind_a_curtain_that_swallows_touches()
    {
        using var f = new BattleSceneFixture();
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        f.Host.Tick();
        var changer = SceneChangerManager.Instance!;
        Assert.NotNull(changer);
        f.Host.Tap(new Vector2(540, 1151)); // "1 PLAYER"
        Assert.False(BattleManager.Instance.IsEndless);
        Assert.False(BattleManager.Instance.IsTwoPlayer);
        // The text is fetched once and read again after the battle has loaded, which works because
        // it belongs to the changer and not to the menu.
        var percent = changer.GameObject.Find("Curtain Layer/Curtain/Percent")!.GetComponent<Tavrik.Engine.UI.Text>()!;
        Assert.Equal("0%", percent.Content);

        // While the curtain is down, the Endless button under it cannot be pressed.
        f.Host.Advance(0.2);
        f.Host.Tap(new Vector2(540, 1470));
        Assert.False(BattleManager.Instance.IsEndless);

        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Battle, 3));
        Assert.Equal("100%", percent.Content);
        Assert.True(f.Host.AdvanceUntil(() => !changer.GameObject.Find("Curtain Layer/Curtain")!.ActiveSelf, 5));
        // The scene changer outlives the menu, and the menu's next load does not make a second one.
        Assert.Same(changer, SceneChangerManager.Instance);
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        Assert.Same(changer, SceneChangerManager.Instance);
        // A second changer would add another root object to the persistent scene, even if Instance
        // still pointed to the first.
        Assert.Single(f.Host.Runtime.Scenes.PersistentScene.RootObjects);
    }

    [Fact]
    public void Every_scene_change_plays_the_curtains_closing_and_opening_sounds()
    {
        using var f = new BattleSceneFixture();
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        f.Host.Tick();
        var changer = SceneChangerManager.Instance!;
        // Counts the plays of a clip since the fixture was built, so the totals below add up: one
        // opening and one closing sound per change give (1, 1), (2, 2), (3, 3).
        int Played(string clip) => f.Host.Audio.Played.Count(p => p.Path.EndsWith(clip + ".wav", StringComparison.Ordinal));
        var seen = new List<(int, int)>();
        foreach (var scene in new[] { GameScenes.Battle, GameScenes.Menu, GameScenes.Battle })
        {
            changer.ChangeScene(scene);
            // The next change is asked for only when the loading has finished, so the three
            // changes do not overlap.
            Assert.True(f.Host.AdvanceUntil(() => !changer.SimpleLoading!.IsRunning, 10));
            Assert.Equal(scene, f.Host.Runtime.Scenes.ActiveScene.BuildIndex);
            seen.Add((Played("SfxLoadOpenTavrik"), Played("SfxLoadCloseTavrik")));
        }
        Assert.Equal([(1, 1), (2, 2), (3, 3)], seen);
    }

    [Fact]
    public void The_waiting_dots_run_for_their_seconds_then_switch_their_layer_off_until_the_next_change()
    {
        using var f = new BattleSceneFixture();
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        f.Host.Tick();
        var changer = SceneChangerManager.Instance!;
        var dots = changer.SimpleIntervalLoading!;
        changer.IntervalLoading(2);
        var seen = new HashSet<string>();
        // 1900 ticks are 1.9 s, just short of the 2 s asked for, so the layer must still be on;
        // the 0.2 s that follow carry it past the end. The set gathers each distinct text, and
        // sorting by length gives it a fixed order.
        for (var i = 0; i < 1900; i++) { f.Host.Tick(); seen.Add(dots.LoadingText!.Content); }
        Assert.Equal(["", ".", "..", "..."], seen.OrderBy(s => s.Length));
        Assert.True(changer.IntervalLoadingCanvas!.GameObject.ActiveSelf);
        f.Host.Advance(0.2);
        Assert.False(changer.IntervalLoadingCanvas.GameObject.ActiveSelf);
        Assert.False(dots.IsRunning);

        changer.IntervalLoading(5);
        f.Host.Advance(0.5);
        // Hide ends the dots after 0.5 of their 5 s and clears the text, so no half-drawn dots are
        // left for the next change.
        changer.Hide();
        Assert.False(dots.IsRunning);
        Assert.Equal("", dots.LoadingText!.Content);
    }
}

public class PushMessagingTests
{
    [Fact]
    public void The_scene_changer_registers_for_push_and_logs_the_token_it_receives_on_another_thread()
    {
        using var f = new BattleSceneFixture();
        var push = new Tavrik.Services.Push.LocalPushMessaging(f.Host.DataFolder);
        // The service has to be in place before the menu loads, because the scene changer
        // registers when it starts.
        Game.Platform.PushMessaging.Service = push;
        try
        {
            f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
            f.Host.Tick();
            Assert.True(push.AutoInitEnabled);
            // Ticks cannot hurry the other thread, so the loop sleeps on the real clock until the
            // token is logged or the deadline passes. After a timeout the assertion below fails
            // instead of the test hanging.
            var deadline = DateTime.UtcNow + Patience.Reply;
            while (!f.Host.Runtime.Log.Contains("Quorl - Received Registration Token: " + push.Token) && DateTime.UtcNow < deadline)
                Thread.Sleep(10);
            Assert.True(f.Host.Runtime.Log.Contains("Quorl - Received Registration Token: local-"));
            // The same device keeps its token from one run to the next.
            Assert.Equal(push.Token, File.ReadAllText(Path.Combine(f.Host.DataFolder, "push-token.txt")));
        }
        finally
        {
            // The service is static and would outlive this fixture, so it is cleared even when an
            // assertion fails.
            Game.Platform.PushMessaging.Service = null;
        }
    }
}
