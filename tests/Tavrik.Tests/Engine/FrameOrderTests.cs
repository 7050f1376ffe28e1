/*
 * Checks the order in which a tick delivers input, runs delayed actions and calls component hooks,
 * and what stops them: a zero time scale, an inactive parent or destruction. Each test makes its
 * own HeadlessHost and moves time by hand with Tick and Advance, so the results do not depend on
 * the real clock. Callbacks write to a list or set a flag, and the assertions read these between
 * steps.
 */
using System.Collections;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class FrameOrderTests
{
    [Fact]
    public void A_tap_is_seen_before_a_delayed_action_due_in_the_same_tick()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var canvas = Canvas.Create("c", 0).GameObject;
        var button = UiFactory.Button(canvas, "b", null);
        button.Transform.Place(540, 960, 400, 400);
        button.OnDown += () => order.Add("tap");
        var owner = canvas.AddComponent<Host>();
        host.Tick();
        owner.Invoke(() => order.Add("wait"), 0.010f);
        // A tick is one millisecond. Nine of them leave the 10 ms wait unfinished, so it falls due
        // in the next one.
        host.Advance(0.009);
        Assert.Empty(order);
        // The press is queued here and reaches the button in the next tick, the same one that ends
        // the wait.
        host.PointerDown(new Vector2(540, 960));
        host.Tick(); // the wait falls due in this very tick
        Assert.Equal(["tap", "wait"], order);
    }

    [Fact]
    public void Zero_time_scale_freezes_scaled_waits_and_tweens_but_not_real_time_waits_or_controls()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("c", 0).GameObject;
        var owner = canvas.AddComponent<Host>();
        var button = UiFactory.Button(canvas, "b", null);
        button.Transform.Place(540, 960, 400, 400);
        var clicks = 0;
        button.OnClick += () => clicks++;
        var scaledDone = false;
        var unscaledDone = false;
        owner.Invoke(() => scaledDone = true, 0.5f);
        // Invoke waits in scaled time, so the real-time wait needs a routine that yields
        // Wait.Unscaled.
        owner.StartCoroutine(RealTime(0.5f, () => unscaledDone = true));
        var scaledTween = button.Transform.TweenLocalPositionX(0, 0.5f);
        var realTween = button.Transform.TweenScale(2f, 0.5f).SetUnscaled();
        host.Runtime.Time.TimeScale = 0;
        // One second is twice the length of the waits and tweens, so whatever runs on real time
        // must have finished and whatever is still pending is held by the time scale.
        host.Advance(1.0);
        // The button has grown to twice its size but its x tween is frozen, so its centre is still
        // under the tap at 540.
        host.Tap(new Vector2(540, 960));

        Assert.False(scaledDone);
        Assert.True(scaledTween.IsActive);
        Assert.Equal(540, button.Transform.LocalPosition.X, 3);
        Assert.True(unscaledDone);
        Assert.True(realTween.IsComplete);
        Assert.Equal(1, clicks);

        host.Runtime.Time.TimeScale = 1;
        // The frozen wait and tween made no progress, so they need their full 0.5 s from here; the
        // extra 10 ms puts the check clear of the end.
        host.Advance(0.51);
        Assert.True(scaledDone);
        Assert.Equal(0, button.Transform.LocalPosition.X, 3);
    }

    private static IEnumerator RealTime(float seconds, Action done)
    {
        yield return Wait.Unscaled(seconds);
        done();
    }

    [Fact]
    public void Lifecycle_hooks_run_in_order_and_a_destroyed_object_is_absent()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("g");
        // The component is passed in ready made so that Log is set before Awake writes to it.
        // Awake and OnEnable run inside this call, while Start waits for the first tick.
        var j = go.AddComponent(new Journal { Log = log });
        Assert.Equal(["c.Awake", "c.OnEnable"], log);
        host.Tick();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update"], log);
        log.Clear();
        go.SetActive(false);
        // A tick while the object is inactive must add no Update. After it is active again
        // OnEnable runs a second time, but Start does not.
        host.Tick();
        go.SetActive(true);
        host.Tick();
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update"], log);
        log.Clear();
        go.Destroy();
        Assert.Equal(["c.OnDisable", "c.OnDestroy"], log);
        // Both variables still hold references: the engine's own equality makes a destroyed object
        // compare equal to null. Reference checks such as `is null` do not use that operator.
        Assert.True(go == null);
        Assert.True(j == null);
        Assert.False(EngineObject.Exists(j));
    }

    [Fact]
    public void Deactivating_a_parent_stops_its_subtree_and_a_waiting_routine()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent);
        var owner = child.AddComponent<Host>();
        var fired = false;
        owner.Invoke(() => fired = true, 0.1f);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        host.Advance(0.2);
        parent.SetActive(true);
        // The wait was 0.1 s. Another 0.2 s after the parent is active again shows that the
        // routine was dropped, not paused.
        host.Advance(0.2);
        Assert.False(fired);
    }

    [Fact]
    public void Routines_nest_and_wait_one_frame_for_null()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("g").AddComponent<Host>();
        var steps = new List<long>();
        IEnumerator Inner()
        {
            steps.Add(host.Runtime.Time.FrameCount);
            yield return null;
            steps.Add(host.Runtime.Time.FrameCount);
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested routine, and Outer goes on when Inner has
            // ended.
            yield return Inner();
            steps.Add(host.Runtime.Time.FrameCount);
        }
        var start = host.Runtime.Time.FrameCount;
        owner.StartCoroutine(Outer());
        host.Tick();
        host.Tick();
        // StartCoroutine runs at once up to the first yield, which gives `start`. The first tick
        // resumes Inner, and Outer continues in that same frame, hence `start + 1` twice. The
        // second tick adds nothing.
        Assert.Equal([start, start + 1, start + 1], steps);
    }
}
