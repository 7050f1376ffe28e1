using System.Globalization;
using System.Text.RegularExpressions;
using Tavrik.Bench.Window;
using Tavrik.Engine.Platform;
using Tavrik.Testing;

namespace Tavrik.Bench.Online;

/// <summary>
/// Two players on two windows (each on an X display of its own, through a link of its own) pointed at
/// one service, four pairs at once: they find each other by room code in English and by quick match
/// in Japanese and play a best of three to its end; and in a pair in each language one player's
/// link is cut after the first exchange (nothing closed, as a pulled cable), so that player loses by
/// forfeit once the grace is over and the other is told. Screenshots of each step go to the output
/// folder. Checks: every pair matched and finished its match with one winner that both windows agree
/// on; each cut match ended by forfeit for the player still there, at least the grace after the cut.
/// </summary>
internal static class OnlineEndToEnd
{
    private static readonly Regex RoomMade = new(@"online room ([A-Z0-9]{6}) made", RegexOptions.Compiled);
    private static readonly Regex FirstFrame = new("first frame drawn", RegexOptions.Compiled);

    private sealed record Pair(string Name, bool Japanese, bool Quick, bool Cut);

    public static bool Run(string[] args)
    {
        var output = args.Length > 0 ? Path.GetFullPath(args[0]) : Directory.CreateTempSubdirectory("tavrik-online-e2e").FullName;
        Directory.CreateDirectory(output);
        // Eight displays: TAVRIK_E2E_DISPLAY and the seven after it, or TAVRIK_E2E_DISPLAYS, eight numbers with commas.
        var display = int.TryParse(Environment.GetEnvironmentVariable("TAVRIK_E2E_DISPLAY"), CultureInfo.InvariantCulture, out var d) ? d : 42;
        var displays = Environment.GetEnvironmentVariable("TAVRIK_E2E_DISPLAYS") is { Length: > 0 } list
            ? list.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray()
            : Enumerable.Range(display, 8).ToArray();
        if (displays.Length != 8) throw new ArgumentException("TAVRIK_E2E_DISPLAYS names eight displays");
        Console.WriteLine($"== online-e2e: four pairs of windows on displays {string.Join(", ", displays.Select(n => ":" + n))}, one service; screenshots in {output}; load {Fairness.Load()}");
        using var service = LocalService.Start();
        if (service is null) return false;
        Pair[] pairs =
        [
            new("room-en", false, false, false),
            new("quick-ja", true, true, false),
            new("cut-en", false, false, true),
            new("cut-ja", true, false, true),
        ];
        var results = new bool[pairs.Length];
        var started = PreciseSleep.Now;
        var threads = pairs.Select((p, i) => new Thread(() =>
        {
            // A pair that cannot even start (a display in use) fails alone, its windows closed.
            try { results[i] = Play(p, service, displays[2 * i], displays[2 * i + 1], output); }
            catch (Exception e) when (e is InvalidOperationException or IOException or HttpRequestException)
            {
                Console.WriteLine($"  {p.Name}: {e.Message}");
            }
        }) { Name = p.Name }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        var refused = service.Lines.Count(l => l.Line.Contains("duel: refused", StringComparison.Ordinal));
        var ok = results.All(r => r) && refused == 0;
        Console.WriteLine($"online-e2e: {(ok ? "every pair played as it should" : "A PAIR FAILED")} in {PreciseSleep.Now - started:0} s; reports refused {refused}; load {Fairness.Load()}");
        return ok;
    }

    private static bool Play(Pair pair, LocalService service, int display, int displayB, string output)
    {
        var say = (string line) => Console.WriteLine($"  {pair.Name}: {line}");
        using var linkA = new LinkProxy(service.Port, 20, 20, seed: display);
        using var linkB = new LinkProxy(service.Port, 20, 20, seed: display + 1);
        string Shot(OnlineWindow w, string what)
        {
            var file = Path.Combine(output, $"{pair.Name}-{w.Name.ToLowerInvariant()}-{what}.png");
            return w.Screen.Screenshot(file) ? file : "(no screenshot)";
        }
        string[] names = pair.Japanese ? ["Sakura", "Kenji"] : ["Kaito", "Ada"];
        using var a = OnlineWindow.Open(display, service, linkA, names[0], pair.Japanese ? "JP" : "FR", pair.Japanese, ["--online", pair.Quick ? "quick" : "room"]);
        string joinWith;
        if (pair.Quick)
        {
            // Queued right after it has connected.
            if (a.WaitFor(new Regex("online duel: connected", RegexOptions.Compiled), 60) is null) { say("A's lobby did not connect"); a.Tell(); return false; }
            Thread.Sleep(1500);
            Shot(a, "waiting");
            joinWith = "quick";
        }
        else
        {
            var made = a.WaitFor(RoomMade, 60);
            if (made is null) { say("no room was made"); a.Tell(); return false; }
            Thread.Sleep(1000);
            Shot(a, "room-code");
            joinWith = "join:" + made.Value.Match.Groups[1].Value;
        }
        // The one who joins by code goes the player's way: ONLINE on the menu, JOIN BY CODE, the code typed.
        using var b = OnlineWindow.Open(displayB, service, linkB, names[1], pair.Japanese ? "JP" : "GB", pair.Japanese, pair.Quick ? ["--online", joinWith] : []);
        if (!pair.Quick)
        {
            if (b.WaitFor(FirstFrame, 60) is null) { say("B's window drew no frame"); b.Tell(); return false; }
            // The menu may still be coming up: ONLINE is pressed again until the lobby has connected.
            var connected = false;
            for (var i = 0; i < 4 && !connected; i++)
            {
                Thread.Sleep(2500);
                b.Click(540, 1628); // ONLINE
                for (var t = 0; t < 100 && !connected; t++)
                {
                    connected = b.Game.Lines.Any(l => l.Line.Contains("online duel: connected", StringComparison.Ordinal));
                    if (!connected) Thread.Sleep(100);
                }
            }
            if (!connected) { say("B's lobby did not connect"); b.Tell(); return false; }
            // The curtain opens on the lobby, which takes its presses once it is open.
            Thread.Sleep(3500);
            Shot(b, "lobby");
            b.Click(540, 1278); // JOIN BY CODE
            Thread.Sleep(1500);
            foreach (var c in joinWith["join:".Length..]) b.Key(c.ToString().ToLowerInvariant());
            Thread.Sleep(500);
            Shot(b, "code-typed");
            b.Key("Return");
        }

        var random = new Random(display);
        double Reaction(int _) => 180 + random.NextDouble() * 140;
        var cutAt = double.NaN;
        var shots = 0;
        bool After(Seat seat, Seen seen, bool over)
        {
            if (seat.Window == a && seen.Outcome == "Won" && Interlocked.Increment(ref shots) == 1)
            {
                Thread.Sleep(800);
                Shot(a, "exchange-result");
                Shot(b, "exchange-result");
                if (pair.Cut)
                {
                    cutAt = PreciseSleep.Now;
                    linkB.Cut = true;
                    say("B's link cut after the first exchange");
                }
            }
            if (!over) return true;
            // In Japanese the cable goes back in the moment the service has given the match away.
            if (pair.Cut && pair.Japanese && seat.Window == a) linkB.Cut = false;
            // The match's last strike plays out before its result comes up.
            Thread.Sleep(3500);
            Shot(seat.Window, seen.Outcome == "Forfeit" ? "forfeit" : "match-result");
            return false;
        }
        var seatA = new Seat(a, k => Reaction(k), After);
        var seatB = new Seat(b, k => Reaction(k), After);
        using var stop = new CancellationTokenSource();
        var threads = new[] { seatA.Play(stop.Token), seatB.Play(stop.Token) };
        var matchedShot = false;
        var deadline = PreciseSleep.Now + 180;
        while (PreciseSleep.Now < deadline && !(seatA.Done && (seatB.Done || pair.Cut)) && seatA.Fault is null && seatB.Fault is null && !a.Game.HasExited && !b.Game.HasExited)
        {
            if (!matchedShot && seatA.Matches > 0 && seatB.Matches > 0)
            {
                matchedShot = true;
                Thread.Sleep(800);
                Shot(a, "matched");
                Shot(b, "matched");
            }
            Thread.Sleep(100);
        }
        // The cut player's own screen, once the service has given the match away; then, in Japanese, the
        // cable goes back in and the player comes back to a match that is over; in English it stays
        // out until the game gives up on the connection.
        var lostAfter = double.NaN;
        if (pair.Cut && seatA.Done)
        {
            Thread.Sleep(1000);
            Shot(b, "cut-off");
            if (pair.Japanese)
            {
                Thread.Sleep(8000);
                Shot(b, "back-after-forfeit");
            }
            else
            {
                // (The seat has read the game's lines as they came: the line is looked for among all of them.)
                for (var i = 0; i < 600 && double.IsNaN(lostAfter); i++)
                {
                    var lost = b.Game.Lines.FirstOrDefault(l => l.Line.Contains("online duel: the connection is lost", StringComparison.Ordinal));
                    if (lost.Line is not null) lostAfter = lost.At - cutAt;
                    else Thread.Sleep(100);
                }
                Shot(b, "offline");
            }
        }
        stop.Cancel();
        foreach (var t in threads) t.Join();

        var ok = seatA.Fault is null && seatB.Fault is null;
        if (!ok) say($"{seatA.Fault ?? seatB.Fault}");
        var lastA = seatA.Seen.LastOrDefault(s => s.Outcome is not null);
        var lastB = seatB.Seen.LastOrDefault(s => s.Outcome is not null);
        var strikes = seatA.Seen.Concat(seatB.Seen).Where(s => s.RecordedMs is not null).Select(s => s.RecordedMs!.Value - s.TrueMs).ToList();
        var worst = strikes.Count == 0 ? double.NaN : strikes.Max(Math.Abs);
        if (!pair.Cut)
        {
            var over = seatA.Done && seatB.Done && lastA?.Won is { } aWon && lastB?.Won is { } bWon && aWon != bWon;
            say(over ? $"matched by {(pair.Quick ? "quick match" : "room code")}, {seatA.Decided} exchanges, {(lastA!.Won == true ? "A" : "B")} took the match; both windows agree; worst recorded − injected {worst:0.00} ms"
                     : $"the match did not end with one winner both windows agree on (A: {lastA?.Outcome} {lastA?.Won}, B: {lastB?.Outcome} {lastB?.Won})");
            ok &= over;
        }
        else
        {
            var forfeit = seatA.Done && lastA is { Outcome: "Forfeit", Won: true };
            var after = forfeit ? (seatA.Seen.Count > 0 ? LastOutcomeAt(a) - cutAt : double.NaN) : double.NaN;
            say(forfeit ? $"A was told B forfeited {after:0.0} s after the cut (the service notices the silence within 5 s, then waits the 10 s grace)"
                        : $"A was not told of a forfeit (A's last outcome: {lastA?.Outcome} {lastA?.Won})");
            ok &= forfeit && after >= 10;
            if (!pair.Japanese)
            {
                say(double.IsNaN(lostAfter) ? "B's game never gave up on its cut link" : $"B's game gave the match up {lostAfter:0.0} s after the cut");
                ok &= !double.IsNaN(lostAfter);
            }
            else
            {
                var back = b.Game.Lines.Where(l => l.At > cutAt).Select(l => l.Line).Where(l => l.Contains("online", StringComparison.OrdinalIgnoreCase)).ToList();
                say($"with the cable back in, B's log says: {(back.Count == 0 ? "nothing" : string.Join(" | ", back.Select(l => l.Length > 24 ? l[24..] : l)))}");
            }
        }
        if (!ok) { a.Tell(); b.Tell(); }
        return ok;
    }

    private static double LastOutcomeAt(OnlineWindow w) =>
        w.Game.Lines.LastOrDefault(l => l.Line.Contains("Online outcome", StringComparison.Ordinal) && l.Line.Contains("Forfeit", StringComparison.Ordinal)).At;
}
