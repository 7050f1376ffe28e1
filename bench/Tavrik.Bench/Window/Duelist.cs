using System.Globalization;
using System.Text.RegularExpressions;
using Tavrik.Engine.Platform;

namespace Tavrik.Bench.Window;

/// <summary>One press the duelist made and what the game recorded for it.</summary>
internal readonly record struct Press(string Kind, double HoldMs, double TrueMs, double? RecordedMs, double At, Seen? Seen = null)
{
    public double? ErrorMs => RecordedMs - TrueMs;
}

/// <summary>
/// Plays the game through XTEST: waits for the game's note that the signal's frame has been
/// presented (on the host clock, which the bench shares), then at a chosen delay after it presses
/// Space or clicks the lower half of the screen, holds it, lets go, and reads the reaction time the
/// game recorded.
/// </summary>
internal sealed class Duelist : IDisposable
{
    private static readonly Regex Shown = new(@"Signal shown at ([0-9.]+) s", RegexOptions.Compiled);
    private static readonly Regex Struck = new(@"Strike after ([0-9.]+) ms", RegexOptions.Compiled);
    private readonly XTest _x = new();
    private readonly uint _space;
    private readonly Random _random = new(7);
    private readonly SignalWatch? _watch;

    /// <param name="watch">Whether to watch the screen for the signal (<see cref="SignalWatch"/>).</param>
    public Duelist(bool watch = false)
    {
        _space = _x.Keycode("space");
        if (watch) _watch = new SignalWatch();
    }

    /// <summary>Brings the pointer onto the lower half of the screen, where a tap strikes, once the game's window is up.</summary>
    public void Aim()
    {
        var (w, h) = _x.ScreenSize;
        _x.MoveTo(w / 2 + 1, h * 3 / 4);
        _x.MoveTo(w / 2, h * 3 / 4);
    }

    /// <summary>Waits for the next signal; then strikes <paramref name="delayMs"/> after it. Null when no signal came.</summary>
    public Press? Strike(GameProcess game, string kind, double holdMs, double delayMs, double signalTimeout = 40)
    {
        var shown = game.WaitFor(Shown, signalTimeout);
        if (shown is null) return null;
        var shownAt = double.Parse(shown.Value.Match.Groups[1].Value, CultureInfo.InvariantCulture);
        var due = shownAt + delayMs / 1000;
        // Sleep most of the way, then spin for the exact moment.
        PreciseSleep.Until(due - 0.002);
        while (PreciseSleep.Now < due) { }
        var at = PreciseSleep.Now;
        var seen = _watch?.Around(shownAt, at);
        Down(kind, true);
        var release = at + holdMs / 1000;
        while (PreciseSleep.Now < release) { }
        Down(kind, false);
        var truth = (at - shownAt) * 1000;
        var struck = game.WaitFor(Struck, 1.5);
        double? recorded = struck is null ? null : double.Parse(struck.Value.Match.Groups[1].Value, CultureInfo.InvariantCulture);
        return new Press(kind, holdMs, truth, recorded, at, seen);
    }

    private void Down(string kind, bool down)
    {
        if (kind == "key") _x.Key(_space, down);
        else _x.Button(down);
    }

    /// <summary>A delay that beats every opponent (the fastest strikes 200 ms after the signal).</summary>
    public double WinningDelay() => 110 + _random.NextDouble() * 70;

    public void Dispose()
    {
        _watch?.Dispose();
        _x.Dispose();
    }
}
