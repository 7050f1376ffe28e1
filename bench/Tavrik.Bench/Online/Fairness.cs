using System.Globalization;
using System.Text.RegularExpressions;
using Tavrik.Bench.Window;
using Tavrik.Engine.Platform;
using Tavrik.Testing;

namespace Tavrik.Bench.Online;

/// <summary>
/// Whether the network ever decides an online duel. One service on loopback, two game windows on X
/// displays of their own, each reaching the service through a link of its own that holds its bytes
/// for a set time each way (with jitter, or unequal directions). In every exchange each window's
/// press is injected a chosen reaction after that window presented its own signal (its log says when,
/// on the host clock the X server stamps presses by); the two reactions differ by 5 to 40 ms, the
/// faster side drawn at random. Matches are played on with rematches until the exchanges are in.
/// Goals: the lower reaction wins every exchange; each recorded reaction within ±2 ms of the
/// injected one; with equal links the two signals presented within 5 ms of each other (the game
/// presents the signal's frame the moment its message arrives), the bound growing by half the
/// difference of a link's two directions; no honest report refused.
/// </summary>
internal static class Fairness
{
    internal sealed record Link(double OutMs, double BackMs, double JitterMs = 0)
    {
        public override string ToString() => JitterMs > 0 ? $"{OutMs:0} ± {JitterMs:0} ms each way"
            : OutMs == BackMs ? $"{OutMs:0} ms each way" : $"{OutMs:0} ms out, {BackMs:0} ms back";
    }

    /// <param name="ApartGoalMs">the bound on the two windows' signals apart; null: none (jitter no estimate can know)</param>
    internal sealed record Setting(string Name, Link A, Link B, double? ApartGoalMs);

    private const double FrameMs = 1000 / 60.0;

    public static readonly Setting[] Settings =
    [
        new("equal", new Link(20, 20), new Link(20, 20), 5),
        new("jitter", new Link(20, 20), new Link(150, 150, 30), null),
        // The one-way estimate is half the round trip, 80 ms; the signal reaches B 40 ms before the moment.
        new("directions", new Link(20, 20), new Link(40, 120), 5 + (120 - 40) / 2.0),
    ];

    private static readonly Regex RoomMade = new(@"online room ([A-Z0-9]{6}) made", RegexOptions.Compiled);

    public static bool Run(string[] args)
    {
        var exchanges = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 50;
        var display = int.TryParse(Environment.GetEnvironmentVariable("TAVRIK_FAIRNESS_DISPLAY"), CultureInfo.InvariantCulture, out var d) ? d : 40;
        var which = args.Skip(1).ToHashSet();
        Console.WriteLine($"== fairness: {exchanges} exchanges in each delay setting, two windows on displays :{display} and :{display + 1}; load {Load()}");
        var ok = true;
        foreach (var setting in Settings.Where(s => which.Count == 0 || which.Contains(s.Name)))
        {
            try { ok &= Measure(setting, exchanges, display); }
            catch (Exception e) when (e is InvalidOperationException or IOException or HttpRequestException)
            {
                Console.WriteLine($"fairness {setting.Name}: {e.Message}");
                ok = false;
            }
        }
        Console.WriteLine($"fairness: {(ok ? "every goal met" : "A GOAL FAILED")}; load {Load()}");
        return ok;
    }

    public static string Load() => File.ReadAllText("/proc/loadavg").Split(' ').Take(3).Aggregate((a, b) => a + " " + b);

    private static bool Measure(Setting setting, int exchanges, int display)
    {
        Console.WriteLine($"-- {setting.Name}: A {setting.A}, B {setting.B}; load {Load()}");
        using var service = LocalService.Start();
        if (service is null) return false;
        using var linkA = new LinkProxy(service.Port, setting.A.OutMs, setting.A.BackMs, setting.A.JitterMs, seed: 1);
        using var linkB = new LinkProxy(service.Port, setting.B.OutMs, setting.B.BackMs, setting.B.JitterMs, seed: 2);
        var plan = Plan(exchanges + 20, seed: setting.Name.Length);

        using var a = OnlineWindow.Open(display, service, linkA, "Kaito", "JP", false, ["--online", "room"]);
        var made = a.WaitFor(RoomMade, 60);
        if (made is null) { Console.WriteLine("  no room was made"); a.Tell(); return false; }
        using var b = OnlineWindow.Open(display + 1, service, linkB, "Ada", "GB", false, ["--online", "join:" + made.Value.Match.Groups[1].Value]);

        using var stop = new CancellationTokenSource();
        // Each seat asks for a rematch when a match ends, until the exchanges are in.
        bool Rematch(Seat seat, Seen seen, bool over)
        {
            if (over && seat.Decided < exchanges) Seat.Rematch(seat.Window);
            return true;
        }
        var seatA = new Seat(a, k => plan[k].A, Rematch);
        var seatB = new Seat(b, k => plan[k].B, Rematch);
        var threads = new[] { seatA.Play(stop.Token), seatB.Play(stop.Token) };
        // An exchange takes about 15 s at the game's pace (lead-in, wait, result); a match 3 s more.
        var deadline = PreciseSleep.Now + 60 + exchanges * 40;
        var progress = (Count: 0, At: PreciseSleep.Now);
        var stalled = false;
        while (PreciseSleep.Now < deadline && (seatA.Decided < exchanges || seatB.Decided < exchanges) && !a.Game.HasExited && !b.Game.HasExited && seatA.Fault is null && seatB.Fault is null)
        {
            Thread.Sleep(200);
            var seen = seatA.Seen.Count + seatB.Seen.Count + seatA.Matches + seatB.Matches;
            if (seen != progress.Count) progress = (seen, PreciseSleep.Now);
            // No signal and no match for a minute and a half: nothing more is coming.
            if (PreciseSleep.Now - progress.At < 90) continue;
            stalled = true;
            Console.WriteLine($"  no exchange for 90 s after {seatA.Decided} decided: the duel stalled. The service's last lines:");
            foreach (var (_, line) in service.Lines.TakeLast(12)) Console.WriteLine("      " + line);
            a.Tell();
            b.Tell();
            break;
        }
        stop.Cancel();
        foreach (var t in threads) t.Join();
        foreach (var seat in new[] { seatA, seatB })
            if (seat.Fault is { } fault) { Console.WriteLine($"  {seat.Window.Name}: {fault}"); seat.Window.Tell(); }

        foreach (var (x, y) in seatA.Seen.Zip(seatB.Seen))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    exchange {x.Exchange}: A {x.TrueMs:0.0} ms recorded {x.RecordedMs} (X server {x.ServerMs:+0.0;-0.0}) ({x.Outcome}{(x.Won is { } w ? w ? " won" : " lost" : "")}), B {y.TrueMs:0.0} ms recorded {y.RecordedMs} (X server {y.ServerMs:+0.0;-0.0}) ({y.Outcome}{(y.Won is { } v ? v ? " won" : " lost" : "")}){(Math.Abs(x.TrueMs - y.TrueMs) > 4 && (x.Won != x.TrueMs < y.TrueMs || y.Won != y.TrueMs < x.TrueMs) ? " THE LOWER DID NOT WIN" : "")}; " +
                $"shown A − B {(x.ShownAt - y.ShownAt) * 1000:+0.00;-0.00} ms, arrived A − B {(x.ArrivedAt - y.ArrivedAt) * 1000:+0.00;-0.00} ms, to the screen A {(x.ShownAt - x.ArrivedAt) * 1000:0.00} B {(y.ShownAt - y.ArrivedAt) * 1000:0.00} ms (A shown at {x.ShownAt:0.000} s)"));
        // The k-th signal of one window and of the other are the same exchange.
        var pairs = seatA.Seen.Zip(seatB.Seen).Where(p => p.First.Outcome is not null && p.Second.Outcome is not null).Take(exchanges).ToList();
        var mismatched = pairs.Count(p => p.First.Exchange != p.Second.Exchange);
        var counted = pairs.Where(p => Math.Abs(p.First.TrueMs - p.Second.TrueMs) > 4).ToList();
        var lowerWon = counted.Count(p => p.First.Won == (p.First.TrueMs < p.Second.TrueMs) && p.Second.Won == (p.Second.TrueMs < p.First.TrueMs));
        var errors = pairs.SelectMany(p => new[] { p.First, p.Second }).Select(s => s.RecordedMs is { } r ? r - s.TrueMs : double.NaN).ToList();
        var missing = errors.Count(double.IsNaN);
        var error = errors.Where(e => !double.IsNaN(e)).Order().ToList();
        var apart = pairs.Select(p => (p.First.ShownAt - p.Second.ShownAt) * 1000).ToList();
        var absApart = apart.Select(Math.Abs).Order().ToList();
        var refusedLines = service.Lines.Count(l => l.Line.Contains("duel: refused", StringComparison.Ordinal));
        var refusedReports = pairs.Count(p => p.First.Refused || p.Second.Refused);
        var dropped = service.Lines.Count(l => l.Line.Contains("duel: dropped", StringComparison.Ordinal));
        var aFaster = counted.Count(p => p.First.TrueMs < p.Second.TrueMs);

        Console.WriteLine($"  {pairs.Count} exchanges decided in {seatA.Matches} matches ({mismatched} not the same exchange in both windows); {counted.Count} with the true reactions more than 4 ms apart " +
                          $"(A faster in {aFaster}, B in {counted.Count - aFaster}; apart {Range(counted.Select(p => Math.Abs(p.First.TrueMs - p.Second.TrueMs)))} ms)");
        // The same judged by the X server's own stamps (what the game is given as the moment of a press).
        var stamped = pairs.Where(p => Math.Abs(p.First.TrueMs + p.First.ServerMs - p.Second.TrueMs - p.Second.ServerMs) > 4).ToList();
        var stampedLowerWon = stamped.Count(p => p.First.Won == (p.First.TrueMs + p.First.ServerMs < p.Second.TrueMs + p.Second.ServerMs));
        Console.WriteLine($"  the lower reaction won {lowerWon} of {counted.Count}   (goal: every one); judged by the X server's stamps of the presses, {stampedLowerWon} of {stamped.Count}");
        if (error.Count > 0)
        {
            Console.WriteLine($"  recorded − injected reaction: min {error[0]:+0.00;-0.00} / median {Median(error):+0.00;-0.00} / max {error[^1]:+0.00;-0.00} ms over {error.Count} strikes, {missing} not recorded   (goal: within ±2 ms)");
            var server = pairs.SelectMany(p => new[] { p.First, p.Second }).Select(s => s.ServerMs).Order().ToList();
            var share = pairs.SelectMany(p => new[] { p.First, p.Second }).Where(s => s.RecordedMs is not null).Select(s => s.RecordedMs!.Value - s.TrueMs - s.ServerMs).Order().ToList();
            Console.WriteLine($"    the X server handled the presses {server[0]:+0.00;-0.00} / {Median(server):+0.00;-0.00} / {server[^1]:+0.00;-0.00} ms after they were sent; the game's share of the error (less that delay, ±0.5 ms of the server's rounding) {share[0]:+0.00;-0.00} / {Median(share):+0.00;-0.00} / {share[^1]:+0.00;-0.00} ms (min / median / max)");
        }
        if (absApart.Count > 0)
            Console.WriteLine($"  signals presented apart (A − B): median {Median(apart.Order().ToList()):+0.00;-0.00} ms; |A − B| median {Median(absApart):0.00} / p95 {Percentile(absApart, 0.95):0.00} / max {absApart[^1]:0.00} ms, " +
                              $"{absApart.Count(v => v <= FrameMs)} of {absApart.Count} within one frame   (goal: {(setting.ApartGoalMs is { } g ? $"within {g:0.#} ms" : "none: the jitter is more than any estimate can know")})");
        // Where the time apart comes from: the messages' arrival (the service's timing over the links),
        // and each window's time from the message to its presented frame.
        var arrivedApart = pairs.Select(p => Math.Abs(p.First.ArrivedAt - p.Second.ArrivedAt) * 1000).Order().ToList();
        var toScreen = pairs.SelectMany(p => new[] { p.First, p.Second }).Select(s => (s.ShownAt - s.ArrivedAt) * 1000).Order().ToList();
        if (arrivedApart.Count > 0)
            Console.WriteLine($"    of which the messages' arrival |A − B|: median {Median(arrivedApart):0.00} / p95 {Percentile(arrivedApart, 0.95):0.00} / max {arrivedApart[^1]:0.00} ms; " +
                              $"message to presented frame in each window: median {Median(toScreen):0.00} / p95 {Percentile(toScreen, 0.95):0.00} / max {toScreen[^1]:0.00} ms");
        Console.WriteLine($"  honest reports refused: {refusedLines} in the service's log, {refusedReports} outcomes saying so; messages dropped by the service: {dropped}   (goal: none refused)");

        var ok = pairs.Count >= exchanges && mismatched == 0 && counted.Count == pairs.Count && lowerWon == counted.Count
                 && missing == 0 && error.All(e => Math.Abs(e) <= 2)
                 && (setting.ApartGoalMs is not { } goal || absApart.All(v => v <= goal))
                 && refusedLines == 0 && refusedReports == 0 && seatA.Fault is null && seatB.Fault is null && !stalled;
        Console.WriteLine($"fairness {setting.Name}: {(ok ? "met" : "NOT MET")}");
        return ok;
    }

    /// <summary>Two reactions for each exchange: 180–320 ms, 5–40 ms apart, the faster side drawn at random.</summary>
    private static (double A, double B)[] Plan(int count, int seed)
    {
        var random = new Random(seed);
        var plan = new (double, double)[count];
        for (var i = 0; i < count; i++)
        {
            var gap = 5 + random.NextDouble() * 35;
            var low = 180 + random.NextDouble() * (140 - gap);
            plan[i] = random.Next(2) == 0 ? (low, low + gap) : (low + gap, low);
        }
        return plan;
    }

    private static string Range(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        return v.Count == 0 ? "–" : $"{v[0]:0.0}–{v[^1]:0.0}";
    }

    private static double Median(IReadOnlyList<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    private static double Percentile(IReadOnlyList<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
