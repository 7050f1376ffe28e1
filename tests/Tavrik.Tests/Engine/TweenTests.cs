/*
 * Checks tweens against a simulated clock: each test that animates creates a HeadlessHost, starts
 * tweens on fresh objects, and moves time on with Advance or Tick before it reads the target. The
 * tests cover easing curves, delays, loops, kills, sequences, the TweenManager helpers and what
 * happens when a target is destroyed. Expected values follow from duration and elapsed time, so a
 * changed duration needs its Advance calls changed too. TweenManager.Instance is static state,
 * which the fade test clears before and after its use.
 */
using Game.Infra.Tween;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void Every_ease_starts_at_0_ends_at_1_and_a_tween_lands_exactly_on_its_end(Ease ease)
    {
        // Both ends are compared without a tolerance, so a curve has to return exactly 0 and 1
        // there, even those that overshoot or bounce in between.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var completions = 0;
        go.Transform.TweenLocalPosition(new Vector3(123.25f, -7.5f, 0), 0.3f).SetEase(ease).OnComplete(() => completions++);
        // 0.5 s runs well past the 0.3 s duration, so the value must be set to the end itself and
        // not to the last eased sample, and further ticks must not complete it again.
        host.Advance(0.5);
        Assert.Equal(new Vector3(123.25f, -7.5f, 0), go.Transform.LocalPosition);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Out_back_overshoots_and_the_default_ease_is_out_quad()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.Equal(Ease.OutQuad, Easing.Default);
        // Out-quad is 1 - (1 - t)², so at t = 0.5 it gives 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
    }

    [Fact]
    public void A_tween_waits_its_delay_then_takes_its_start_value_from_the_target()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.Transform.TweenLocalPositionX(100, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Advance(0.25);
        go.Transform.LocalPosition = new Vector3(50, 0, 0); // moved during the delay: the tween starts from here
        // The first 0.25 s uses up the rest of the delay, and 0.5 s is half of the tween: 50 +
        // (100 - 50) × 0.5 = 75. A start value taken at creation would give 50 instead.
        host.Advance(0.25 + 0.5);
        Assert.Equal(75, go.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void Mirrored_loops_come_back_to_the_start_and_restart_loops_end_on_the_end()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Two loops of 0.2 s go out and back, ending at 0.4 s on the starting scale of 1. The
        // restart tween below needs 0.6 s and ends each loop on 3.
        var mirrored = a.Transform.TweenScale(3f, 0.2f).SetLoops(2, LoopType.Yoyo);
        var restart = b.Transform.TweenScale(3f, 0.2f).SetLoops(3, LoopType.Restart);
        // At 0.3 s the mirrored tween is in the middle of its way back, so its scale lies strictly
        // between 1 and 3. The next 0.4 s takes both tweens past their ends.
        host.Advance(0.3);
        Assert.True(a.Transform.LocalScale.X is > 1f and < 3f);
        host.Advance(0.4);
        Assert.True(mirrored.IsComplete && restart.IsComplete);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(new Vector3(3, 3, 3), b.Transform.LocalScale);
    }

    [Fact]
    public void A_killed_tween_calls_nothing_and_kill_with_complete_jumps_to_the_end_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var calls = new List<string>();
        var killed = go.Transform.TweenLocalPositionX(100, 1f).OnComplete(() => calls.Add("killed"));
        host.Advance(0.1);
        // Killed at 0.1 s of 1 s, the move stays where it was: its callback must never arrive, and
        // X must remain short of 100.
        killed.Kill();
        var finished = go.Transform.TweenScale(2f, 1f).OnComplete(() => calls.Add("finished"));
        host.Tick();
        // This kill selects by target, so it reaches the scale tween through the transform. With
        // complete set, it puts the scale on its end value and runs the callback, which the later
        // 1.5 s must not repeat.
        host.Runtime.Tweens.Kill(go.Transform, complete: true);
        host.Advance(1.5);
        Assert.Equal(["finished"], calls);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.True(go.Transform.LocalPosition.X < 100);
        Assert.False(finished.IsActive);
    }

    [Fact]
    public void Sequences_append_join_wait_and_call_back_in_order()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var events = new List<(string, double)>();
        var s = host.Runtime.Tweens.Sequence();
        // Append starts a step when the steps before it end, and Join runs alongside the last
        // appended one. The move takes 0 to 0.2 s with the scale beside it, the wait lasts until
        // 0.5 s, where the callback fires, and the second move ends at 0.7 s.
        s.Append(go.Transform.TweenLocalPositionX(100, 0.2f).OnComplete(() => events.Add(("move", host.Runtime.Time.Time))));
        s.Join(go.Transform.TweenScale(2f, 0.1f));
        s.AppendInterval(0.3f);
        s.AppendCallback(() => events.Add(("callback", host.Runtime.Time.Time)));
        s.Append(go.Transform.TweenLocalPositionY(50, 0.2f));
        s.OnComplete(() => events.Add(("done", host.Runtime.Time.Time)));
        // Event times are read from the runtime clock, so the start is taken here and subtracted,
        // which leaves offsets within the sequence.
        var t0 = host.Runtime.Time.Time;
        host.Advance(1.0);
        Assert.Equal(["move", "callback", "done"], events.Select(e => e.Item1));
        Assert.Equal(0.2, events[0].Item2 - t0, 2);
        Assert.Equal(0.5, events[1].Item2 - t0, 2);
        Assert.Equal(0.7, events[2].Item2 - t0, 2);
        Assert.Equal(new Vector3(100, 50, 0), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
    }

    [Fact]
    public void Punch_and_shake_move_the_target_and_leave_it_where_it_started()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.Transform.LocalPosition = new Vector3(10, 20, 0);
        go.Transform.PunchPosition(new Vector3(15, 15, 0), 0.4f, 10, 1f);
        var moved = false;
        for (var i = 0; i < 450; i++)
        {
            host.Tick();
            // Movement has to be collected on each tick, because a finished punch is back at its
            // start and the final position alone could not show that anything happened.
            moved |= go.Transform.LocalPosition != new Vector3(10, 20, 0);
        }
        go.Transform.ShakePosition(0.3f, new Vector3(20, 20, 0));
        host.Advance(0.5);
        Assert.True(moved);
        Assert.Equal(new Vector3(10, 20, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void Canvas_group_fade_reaches_its_opacity_after_its_duration_and_calls_back_once()
    {
        using var host = new HeadlessHost();
        // The instance is static and outlives a host, so it is cleared first; otherwise one
        // installed by another test would make the next assertion fail.
        TweenManager.Set(null);
        Assert.Null(TweenManager.Instance); // nothing is installed until the menu does it
        TweenManager.Set(new TweenManager());
        var group = Canvas.Create("c", 0).GameObject.AddComponent<CanvasGroup>();
        var completed = 0;
        TweenManager.Instance!.CanvasGroupFade(group, 0, 0.2f, 0, () => completed++);
        // A second group faded with a null callback shows that the completion action is optional.
        TweenManager.Instance.CanvasGroupFade(group.GameObject.AddComponent<CanvasGroup>(), 0.5f, 0.2f, 0, null);
        // 0.199 s stops just short of the 0.2 s duration, and the following 0.002 s crosses it,
        // which pins down the moment of completion.
        host.Advance(0.199);
        Assert.True(group.Alpha > 0);
        Assert.Equal(0, completed);
        host.Advance(0.002);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, completed);
        host.Advance(0.5);
        Assert.Equal(1, completed);
        TweenManager.Set(null);
    }

    [Fact]
    public void Scale_without_actions_animates_and_calls_nothing_and_fixed_ease_operations_keep_their_ease()
    {
        using var host = new HeadlessHost();
        var manager = new TweenManager();
        var go = new GameObject("g");
        // No start or completion action is passed, so the tween has to run without them.
        manager.Scale(go.Transform, new Vector3(2, 3, 1), 0.3f, Ease.OutBack);
        var fill = Canvas.Create("c", 0).GameObject.AddComponent<Image>();
        fill.FillAmount = 0;
        manager.TweenFillAmount(fill, 1, 1f);
        host.Advance(0.5);
        // At half of its 1 s the fill is at 0.5, where the default out-quad would already be at
        // 0.75.
        Assert.Equal(0.5f, fill.FillAmount, 2); // linear by design
        host.Advance(0.6);
        Assert.Equal(new Vector3(2, 3, 1), go.Transform.LocalScale);
    }

    [Fact]
    public void Typing_effect_reveals_visible_characters_and_keeps_rich_tags_whole()
    {
        using var host = new HeadlessHost();
        var text = Canvas.Create("c", 0).GameObject.AddComponent<Text>();
        // Four characters are visible, G, o and two exclamation marks, so each takes 0.1 s of the
        // 0.4 s. At 0.21 s two are shown, and the closing tag must come with them or the markup
        // would be left open. Tags take up no typing time.
        new TweenManager().TextTypingEffect(text, "<color=#E63946>Go</color>!!", 0.4f);
        host.Advance(0.21);
        Assert.Equal("<color=#E63946>Go</color>", text.Content);
        host.Advance(0.3);
        Assert.Equal("<color=#E63946>Go</color>!!", text.Content);
    }
}

public class TweenTargetTests
{
    /// <summary>
    /// These names choose the arm of the switch in the test; "sequence" has no arm of its own and
    /// falls to the default one.
    /// </summary>
    public static TheoryData<string> Targets => new() { "transform", "image", "group", "sequence" };

    // A tween, a loop and a sequence on each kind of target; destroying the object ends all of them.
    [Theory]
    [MemberData(nameof(Targets))]
    public void A_destroyed_target_ends_its_tweens_without_their_callbacks(string target)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        var callbacks = new List<string>();
        // Each choice lasts 1 s, the sequence as 0.5 + 0.5, so all of them are still running when
        // the object is destroyed after 0.3 s.
        Tween once = target switch
        {
            "transform" => go.Transform.TweenLocalPosition(new Vector3(100, 0, 0), 1f),
            "image" => image.TweenAlpha(0, 1f),
            "group" => group.TweenAlpha(0, 1f),
            _ => host.Runtime.Tweens.Sequence().Append(go.Transform.TweenScale(2f, 0.5f)).Append(image.TweenAlpha(0, 0.5f)),
        };
        once.OnComplete(() => callbacks.Add("complete")).OnKill(() => callbacks.Add("kill"));
        // A loop count of -1 repeats without end, so this tween can leave the manager's count only
        // by being ended from outside.
        go.Transform.TweenRotation(new Vector3(0, 0, 90), 0.5f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => callbacks.Add("loop"));
        host.Advance(0.3);
        // A sequence counts as one tween together with its steps, so the total is 2 for every kind
        // of target.
        Assert.Equal(2, host.Runtime.Tweens.Count);
        // The loop has already reported updates; clearing them means that anything found later
        // came after the destruction.
        callbacks.Clear();

        go.Destroy();
        // 2 s is longer than any remaining duration, so a tween that had survived would have
        // completed and reported it by now.
        host.Advance(2);
        Assert.Empty(callbacks);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }
}
