/*
 * Checks that input carries the time at which it happened through to the handlers, and that
 * callbacks waiting for a presented frame get that frame's time. PressLog and KeyLog store the
 * event's own time beside the clock of the tick that delivered it. The tests queue events with or
 * without a time, advance the host in 1 ms ticks and compare the pairs.
 */
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class InputTimeTests
{
    private sealed class PressLog : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<(string What, double At, double Tick)> Seen = new();
        public void OnPointerDown(PointerEventData e) => Seen.Add(("down", e.Time, Runtime.Time.UnscaledTime));
        public void OnPointerUp(PointerEventData e) => Seen.Add(("up", e.Time, Runtime.Time.UnscaledTime));
    }

    private sealed class KeyLog : Component
    {
        public readonly List<(double At, double Tick)> Downs = new();
        protected internal override void Update()
        {
            // The key is polled, not handed over as an event: the time is null in a tick without a
            // press of Space, so a press is logged once.
            if (Runtime.Input.KeyDownTime(Key.Space) is { } t) Downs.Add((t, Runtime.Time.UnscaledTime));
        }
    }

    [Fact]
    public void A_burst_of_ticks_hands_every_stamped_press_to_the_tick_in_which_it_happened()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("c", 0).GameObject;
        var target = UiFactory.Image(canvas, "target", null);
        target.Transform.Stretch();
        var log = target.GameObject.AddComponent<PressLog>();
        var keys = canvas.AddComponent<KeyLog>();
        // Ten ticks bring the clock to 0.010, so the times queued below all lie ahead of it.
        host.Advance(0.010);
        var at = new Vector2(540, 960);
        // All read at once (as after a long draw): a tap shorter than a tick, a later press, a key.
        host.Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Down, at, 0.0103));
        // The press and the release both fall between 0.010 and 0.011. The one tick that ends at
        // 0.011 must deliver the two, in this order, or the tap would be lost.
        host.Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Up, at, 0.0106));
        host.Runtime.Input.QueuePointer(new PointerEvent(1, PointerPhase.Down, at, 0.0125));
        host.Runtime.Input.QueueKey(new KeyEvent(Key.Space, true, Time: 0.0131));
        // Five ticks run to 0.015, past the last event. The press at 0.0125 belongs to the tick
        // ending at 0.013, and the key at 0.0131 to the one ending at 0.014.
        host.Advance(0.005);

        // The times are rounded to six places because adding up ticks leaves small floating point
        // errors.
        Assert.Equal(
            [("down", 0.0103, 0.011), ("up", 0.0106, 0.011), ("down", 0.0125, 0.013)],
            log.Seen.Select(s => (s.What, Math.Round(s.At, 6), Math.Round(s.Tick, 6))));
        Assert.Equal([(0.0131, 0.014)], keys.Downs.Select(d => (Math.Round(d.At, 6), Math.Round(d.Tick, 6))));
        Assert.Equal(0, host.Runtime.Input.PendingCount);
    }

    [Fact]
    public void An_event_without_a_time_takes_the_start_of_the_tick_that_delivers_it()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("c", 0).GameObject;
        var target = UiFactory.Image(canvas, "target", null);
        target.Transform.Stretch();
        var log = target.GameObject.AddComponent<PressLog>();
        host.Advance(0.020);
        host.PointerDown(new Vector2(540, 960));
        host.Tick();
        // The tick that delivers the press runs from 0.020 to 0.021: the event takes its start,
        // while the handler already sees its end on the clock.
        Assert.Equal(0.020, Assert.Single(log.Seen).At, 6);
        Assert.Equal(0.021, log.Seen[0].Tick, 6);
    }

    [Fact]
    public void What_waits_for_the_presented_frame_runs_once_with_its_time()
    {
        using var host = new HeadlessHost();
        var seen = new List<double>();
        // Ticks no longer count as presented frames, so the three run below leave the callback
        // waiting until FramePresented is called.
        host.Runtime.PresentsEveryTick = false;
        host.Tick();
        host.Runtime.AfterPresent(seen.Add);
        host.Advance(0.003);
        Assert.Empty(seen);
        host.Runtime.FramePresented(0.0085);
        host.Runtime.FramePresented(0.020);
        // The callback got the time passed to the first call and was then removed, so the call
        // with 0.020 does not reach it.
        Assert.Equal([0.0085], seen);

        // The headless host shows every tick as it ends.
        host.Runtime.PresentsEveryTick = true;
        host.Runtime.AfterPresent(seen.Add);
        host.Tick();
        Assert.Equal(host.Runtime.Time.UnscaledTime, seen[^1], 9);
    }
}
