using System.Globalization;
using System.Text.RegularExpressions;

namespace Tavrik.Bench.Online;

/// <summary>What one window saw of one exchange: when it presented the signal, when it was struck, and what came of it.</summary>
internal sealed record Seen(int Exchange, double ShownAt, double PlannedMs, double PressedAt)
{
    /// <summary>The injected reaction: from the presented signal to the press, as the X server got it.</summary>
    public double TrueMs => (PressedAt - ShownAt) * 1000;
    public int? RecordedMs { get; set; }
    public string? Outcome { get; set; }
    public bool? Won { get; set; }
    public bool Refused { get; set; }
}

/// <summary>
/// One window's player, on a thread of its own: it reads the game's log as it is written, strikes its
/// planned reaction after each signal its window presents (the log says when, on the host clock),
/// and hands each outcome to <see cref="_after"/>, which may act on it (ask for a rematch, take a
/// screenshot) and says whether to play on.
/// </summary>
internal sealed class Seat(OnlineWindow window, Func<int, double> reaction, Func<Seat, Seen, bool, bool> after)
{
    private static readonly Regex Line = new(
        @"Online matched with |Online signal (\d+) shown at ([0-9.]+) s|Online strike (\d+) after (\d+) ms|Online early tap (\d+)|Online outcome (\d+): (\w+)( won| lost)?,.*?(, match over)?(, your report refused)?$",
        RegexOptions.Compiled);
    private readonly Func<Seat, Seen, bool, bool> _after = after;

    public OnlineWindow Window => window;
    public List<Seen> Seen { get; } = new();
    private int _decided, _matches;
    /// <summary>Exchanges with a winner so far.</summary>
    public int Decided => Volatile.Read(ref _decided);
    /// <summary>Matches begun so far.</summary>
    public int Matches => Volatile.Read(ref _matches);
    /// <summary>When the last match began (host seconds), NaN before.</summary>
    public double MatchedAt { get; private set; } = double.NaN;
    public volatile bool Done;
    public volatile string? Fault;

    public Thread Play(CancellationToken stop)
    {
        var t = new Thread(() =>
        {
            window.Aim();
            while (!stop.IsCancellationRequested && !Done)
            {
                var line = window.WaitFor(Line, 0.2);
                if (line is null) continue;
                var m = line.Value.Match;
                if (!m.Groups[1].Success && !m.Groups[3].Success && !m.Groups[5].Success && !m.Groups[6].Success)
                {
                    Interlocked.Increment(ref _matches);
                    MatchedAt = line.Value.At;
                }
                else if (m.Groups[1].Success)
                {
                    var shownAt = OnlineWindow.Seconds(m, 2);
                    var planned = reaction(Seen.Count);
                    var pressed = window.KeyAt("space", shownAt + planned / 1000);
                    Seen.Add(new Seen(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), shownAt, planned, pressed));
                }
                else if (m.Groups[3].Success && Seen.Count > 0)
                    Seen[^1].RecordedMs = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
                else if (m.Groups[5].Success)
                    Fault = $"an early tap in exchange {m.Groups[5].Value}, which no press was made for";
                else if (m.Groups[6].Success)
                {
                    // An outcome with no signal of this side's (a forfeit before it) stands on its own.
                    var seen = Seen.Count > 0 && Seen[^1].Outcome is null ? Seen[^1] : new Seen(int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture), double.NaN, double.NaN, double.NaN);
                    if (!ReferenceEquals(seen, Seen.LastOrDefault())) Seen.Add(seen);
                    seen.Outcome = m.Groups[7].Value;
                    seen.Won = m.Groups[8].Success ? m.Groups[8].Value == " won" : null;
                    seen.Refused = m.Groups[10].Success;
                    if (seen.Outcome == "Won") Interlocked.Increment(ref _decided);
                    if (!_after(this, seen, m.Groups[9].Success)) Done = true;
                }
            }
        }) { IsBackground = true, Name = "seat " + window.Name };
        t.Start();
        return t;
    }

    /// <summary>Asks for a rematch from the match result: its first button has the focus.</summary>
    public static void Rematch(OnlineWindow window)
    {
        Thread.Sleep(1500);
        window.Key("Return");
    }
}
