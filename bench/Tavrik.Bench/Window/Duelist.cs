using System.Globalization;
using System.Text.RegularExpressions;
using Tavrik.Engine.Platform;

namespace Tavrik.Bench.Window;

/// <summary>One press the duelist made and what the game recorded for it.</summary>
/// <param name="TrueMs">When the press was sent, after the signal's presented time.</param>
/// <param name="SendMs">How long sending it took the benchmark (from <paramref name="TrueMs"/> to the request flushed).</param>
/// <param name="ServerMs">When the X server had handled it, after <paramref name="TrueMs"/> (the middle of the server's millisecond).</param>
internal readonly record struct Press(string Kind, double HoldMs, double TrueMs, double? RecordedMs, double At, Seen? Seen = null,
    double SendMs = 0, double ServerMs = 0)
{
    public double? ErrorMs => RecordedMs - TrueMs;
    /// <summary>The error less the server's delay: what lies between the server's stamp and the recorded time (±0.5 ms of the stamp's rounding).</summary>
    public double? GameMs => ErrorMs - ServerMs;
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
        _x.ReadServerTime(); // makes the window whose property changes give the server's time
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
        Down(kind, true, mark: true);
        var sent = PreciseSleep.Now;
        var release = at + holdMs / 1000;
        while (PreciseSleep.Now < release) { }
        Down(kind, false);
        var server = ServerDelayMs(_x.ReadMark(), at);
        // What the screen showed is worked out once the press is out: looking through the watch's
        // looks takes time (the first time over 20 ms, compiling), which before the press made it late.
        var seen = _watch?.Around(shownAt, at);
        var truth = (at - shownAt) * 1000;
        var struck = game.WaitFor(Struck, 1.5);
        double? recorded = struck is null ? null : double.Parse(struck.Value.Match.Groups[1].Value, CultureInfo.InvariantCulture);
        return new Press(kind, holdMs, truth, recorded, at, seen, (sent - at) * 1000, server);
    }

    private void Down(string kind, bool down, bool mark = false)
    {
        if (kind == "key") _x.Key(_space, down, mark);
        else _x.Button(down, mark);
    }

    /// <summary>
    /// How long after <paramref name="at"/> (host seconds) the server's clock read <paramref name="serverMs"/>,
    /// to the middle of that millisecond: a local X server counts the host's monotonic milliseconds, wrapping at 2³².
    /// </summary>
    public static double ServerDelayMs(uint serverMs, double at)
    {
        var atMs = at * 1000;
        var whole = Math.Floor(atMs);
        var ahead = unchecked((int)(serverMs - (uint)(ulong)whole));
        return whole + ahead + 0.5 - atMs;
    }

    /// <summary>A delay that beats every opponent (the fastest strikes 200 ms after the signal).</summary>
    public double WinningDelay() => 110 + _random.NextDouble() * 70;

    public void Dispose()
    {
        _watch?.Dispose();
        _x.Dispose();
    }
}
