using System.Globalization;
using System.Text.RegularExpressions;

namespace Tavrik.Bench.Online;

/// <summary>What one window saw of one exchange: when it presented the signal, when it was struck, and what came of it.</summary>
internal sealed record Seen(int Exchange, double ShownAt, double PlannedMs, double PressedAt)
{
    /// <summary>The injected reaction: from the presented signal to the press, as the X server got it.</summary>
    public double TrueMs => (PressedAt - ShownAt) * 1000;
    /// <summary>When the signal's message came in (host seconds).</summary>
    public double ArrivedAt { get; init; } = double.NaN;
    /// <summary>How long after it was sent the X server had handled the press (to the middle of its millisecond).</summary>
    public double ServerMs { get; init; }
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
        @"(?<matched>Online matched with )|Online signal (?<signal>\d+) shown at (?<shown>[0-9.]+) s, its message came in at (?<arrived>[0-9.]+) s" +
        @"|Online strike (?<strike>\d+) after (?<ms>\d+) ms|Online early tap (?<early>\d+)" +
        @"|Online outcome (?<outcome>\d+): (?<kind>\w+)(?<won> won| lost)?,.*?(?<over>, match over)?(?<refused>, your report refused)?$",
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
                int Number(string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
                if (m.Groups["matched"].Success)
                {
                    Interlocked.Increment(ref _matches);
                    MatchedAt = line.Value.At;
                }
                else if (m.Groups["signal"].Success)
                {
                    var shownAt = OnlineWindow.Seconds(m, "shown");
                    var planned = reaction(Seen.Count);
                    var (pressed, server) = window.KeyAt("space", shownAt + planned / 1000);
                    Seen.Add(new Seen(Number("signal"), shownAt, planned, pressed) { ArrivedAt = OnlineWindow.Seconds(m, "arrived"), ServerMs = server });
                }
                else if (m.Groups["strike"].Success && Seen.Count > 0)
                    Seen[^1].RecordedMs = Number("ms");
                else if (m.Groups["early"].Success)
                    Fault = $"an early tap in exchange {m.Groups["early"].Value}, which no press was made for";
                else if (m.Groups["outcome"].Success)
                {
                    // An outcome with no signal of this side's (a forfeit before it) stands on its own.
                    var seen = Seen.Count > 0 && Seen[^1].Outcome is null ? Seen[^1] : new Seen(Number("outcome"), double.NaN, double.NaN, double.NaN);
                    if (!ReferenceEquals(seen, Seen.LastOrDefault())) Seen.Add(seen);
                    seen.Outcome = m.Groups["kind"].Value;
                    seen.Won = m.Groups["won"].Success ? m.Groups["won"].Value == " won" : null;
                    seen.Refused = m.Groups["refused"].Success;
                    if (seen.Outcome == "Won") Interlocked.Increment(ref _decided);
                    if (!_after(this, seen, m.Groups["over"].Success)) Done = true;
                }
            }
        }) { IsBackground = true, Name = "seat " + window.Name };
        t.Start();
        return t;
    }

    /// <summary>Asks for a rematch: once the match's result is up (its last strike plays out first), its left button.</summary>
    public static void Rematch(OnlineWindow window)
    {
        Thread.Sleep(3000);
        window.Click(310, 1320);
    }
}
