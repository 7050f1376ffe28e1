/*
 * Starts the game, and a plain reference window called the floor, as separate processes and judges
 * what it measures of them against fixed limits. Run picks one benchmark by name and turns its
 * bool into the exit code. The benchmarks share a path: write an autoplay script to the temp
 * folder, start a process with it, wait for its first-frame line, let it settle, then measure.
 * Where an exchange has to be played, a Duelist strikes, on a second thread when the main thread
 * is busy sampling. The figures go into sorted lists, which Median and Percentile rely on, and are
 * printed before the verdict is returned.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tavrik.Engine.Platform;

namespace Tavrik.Bench.Window;

/// <summary>
/// The benchmarks of the real window, run under Xvfb with software GL, the game's window filling the
/// screen: reaction-window, cpu, frames and startup. Each prints its figures and the goal beside them.
/// </summary>
internal static class WindowBenchmarks
{
    /// <summary>
    /// Searched for in the output of the game and of the floor alike. Each measurement waits for
    /// this line first, so a change to its wording makes them all time out after 30 s and fail.
    /// </summary>
    private static readonly Regex FirstFrame = new("first frame drawn", RegexOptions.Compiled);
    private static readonly Regex Struck = new(@"Strike after ([0-9.]+) ms", RegexOptions.Compiled);

    // Where the menu's buttons are in the 1080 × 1920 screen, and an autoplay script that takes the
    // game from the menu into a mode and closes the rules scroll that opens before the first exchange.
    private static string Script(string mode, string more = "")
    {
        // The middles of the 1 PLAYER and ENDLESS buttons (the first and third of the menu's four modes, MenuScene).
        var y = mode == "endless" ? 1470 : 1151;
        // The length of the extra lines is part of the name because one run writes several scripts
        // for the same mode: cpu's battle has none and gets "-0.txt", its paused screen adds "8
        // key Escape" and gets "-12.txt". Two different extras of equal length would share a file.
        var path = Path.Combine(Path.GetTempPath(), $"tavrik-bench-{mode}-{Environment.ProcessId}-{more.Length}.txt");
        // Each line begins with its time in seconds, so lines passed in as extras continue from 6
        // s onwards. A mode other than "endless" taps the upper button, which is how "ladder"
        // reaches the single-player game.
        File.WriteAllText(path, $"2 tap 540 {y}\n6 key Escape\n{more}\n");
        return path;
    }

    /// <summary>
    /// The arguments are those after the benchmark's name, so index 0 is its first number. Returns
    /// 0 when the goals were met and 1 when they were missed or nothing could be measured; an
    /// unknown name throws instead.
    /// </summary>
    public static int Run(string which, string[] args)
    {
        var ok = which switch
        {
            "reaction-window" => ReactionWindow(Arg(args, 0, 3)),
            "cpu" => Cpu(Arg(args, 0, 30), args.Length > 1 ? args[1] : "all"),
            "frames" => Frames(),
            "startup" => Startup(Arg(args, 0, 5)),
            "service-board" => ServiceBoardBench.Measure(Arg(args, 0, 1_000_000)),
            "endless-memory" => EndlessMemory(Arg(args, 0, 600)),
            "all" => All(),
            _ => throw new ArgumentException($"unknown window benchmark '{which}'"),
        };
        return ok ? 0 : 1;
    }

    private static bool All()
    {
        // The array is filled before any result is looked at, so a benchmark that misses its goal
        // does not keep the later ones from running. Testing them with && would stop at the first
        // failure. The service board and endless memory are run by their own names only.
        var results = new[] { Startup(5), Cpu(30), ReactionWindow(3), Frames() };
        return results.All(r => r);
    }

    /// <summary>
    /// A missing argument and one that is not a whole number both give the fallback, without a
    /// message: "cpu abc" measures for 30 s.
    /// </summary>
    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], CultureInfo.InvariantCulture, out var v) ? v : fallback;

    // ---- reaction-window ----------------------------------------------------------------------

    /// <summary>Presses by key and by click, held 1, 6 and 50 ms, <paramref name="each"/> of every kind, in Endless.</summary>
    private static bool ReactionWindow(int each)
    {
        Console.WriteLine("== reaction-window: XTEST presses at known delays after the presented signal (Endless)");
        // Every round holds each of the six kinds once, so a drift over the run touches all kinds
        // alike instead of falling on the last one. The default of 3 rounds makes 3 × 3 × 2 = 18
        // presses.
        var plan = new List<(string Kind, double Hold)>();
        for (var i = 0; i < each; i++)
            foreach (var hold in new[] { 1.0, 6.0, 50.0 })
                foreach (var kind in new[] { "key", "click" }) plan.Add((kind, hold));
        var presses = new List<Press>();
        using var duelist = new Duelist(watch: true);
        var next = 0;
        var gamesWithoutSignal = 0;
        // One game serves as many planned presses as it can. The loop comes back here for a fresh
        // game when a signal fails to come or an exchange is lost, and goes on from the same place
        // in the plan.
        while (next < plan.Count)
        {
            using var game = GameProcess.Game(["--autoplay", Script("endless")]);
            if (game.WaitFor(FirstFrame, 30) is null) { Console.WriteLine("the game drew no frame"); return false; }
            Thread.Sleep(500);
            duelist.Aim();
            // Remembers where in the plan this game began, so that a game which yielded no press
            // at all can be told from one that ended early.
            var before = next;
            while (next < plan.Count)
            {
                var (kind, hold) = plan[next];
                var press = duelist.Strike(game, kind, hold, duelist.WinningDelay());
                // The place in the plan has not moved yet, so the same kind and hold are tried
                // again in the next game. A press that was made but not recorded does move it: it
                // counts as lost and is not repeated.
                if (press is null) break; // no signal came: start again
                next++;
                presses.Add(press.Value);
                Console.WriteLine($"  {kind,-5} held {hold,2} ms at {press.Value.TrueMs,7:0.000} ms: " +
                                  (press.Value.RecordedMs is { } r ? $"recorded {r:0.000} ms, error {r - press.Value.TrueMs:+0.000;-0.000} ms" : "LOST") +
                                  $" (sent in {press.Value.SendMs:0.000} ms, handled by the X server {Signed(press.Value.ServerMs)} ms" +
                                  (press.Value.GameMs is { } gm ? $", the game's share {Signed(gm)} ms)" : ")") +
                                  (press.Value.Seen is { } v ? $"; signal seen {Signed(v.VisibleMs)} ms ({v.FirstShare:P0} of it), whole {Signed(v.WholeMs)} ms (look before {v.GapMs:0.00} ms earlier)" : "; signal NOT SEEN on screen"));
                if (press.Value.RecordedMs is null) break; // the exchange was lost: a fresh game
            }
            // Counts games in a row without a single press; one press sets it back to 0. Without
            // this limit, a script that no longer reaches the mode would have the outer loop start
            // games for ever.
            gamesWithoutSignal = next == before ? gamesWithoutSignal + 1 : 0;
            if (gamesWithoutSignal == 2)
            {
                Console.WriteLine("reaction-window: no signal came in two games in a row (does the script's tap still find ENDLESS on the menu?); the game's last lines:");
                foreach (var (_, line) in game.Lines.TakeLast(6)) Console.WriteLine("    " + line);
                return false;
            }
        }
        // These are the presses the game recorded, whatever was seen on the screen. The screen
        // looks are gathered separately below from all presses, since a lost press may still have
        // had its signal seen.
        var seen = presses.Where(p => p.RecordedMs is not null).ToList();
        var lost = presses.Count - seen.Count;
        var errors = seen.Select(p => p.ErrorMs!.Value).OrderBy(e => e).ToList();
        Console.WriteLine($"reaction-window: {presses.Count} presses, {lost} lost");
        foreach (var group in seen.GroupBy(p => (p.Kind, p.HoldMs)))
        {
            // A group exists only if a press fell into it, so the list holds at least one value
            // and its first, median and last can be read without a check.
            var e = group.Select(p => p.ErrorMs!.Value).OrderBy(v => v).ToList();
            Console.WriteLine($"  {group.Key.Kind,-5} held {group.Key.HoldMs,2} ms: error min {e[0]:+0.00;-0.00} / median {Median(e):+0.00;-0.00} / max {e[^1]:+0.00;-0.00} ms ({e.Count})");
        }
        var looks = presses.Where(p => p.Seen is not null).Select(p => p.Seen!.Value).ToList();
        var wholeAfter = looks.Select(v => v.WholeMs).OrderBy(v => v).ToList();
        if (wholeAfter.Count > 0)
            Console.WriteLine($"reaction-window: signal whole on screen {Signed(wholeAfter[0])} / {Signed(Median(wholeAfter))} / {Signed(wholeAfter[^1])} ms after its presented time (min / median / max of {wholeAfter.Count}; " +
                              $"whole = {SignalWatch.Whole:P0} of its settled red; first look held {looks.Min(v => v.FirstShare):P0}–{looks.Max(v => v.FirstShare):P0} of it; red before it {looks.Max(v => v.RedBefore)} px; " +
                              $"the look before it {looks.Min(v => v.GapMs):0.00}–{looks.Max(v => v.GapMs):0.00} ms earlier)   (goal: ≤ 2 ms in every exchange)");
        // Counted over all presses, lost ones included. One unseen signal is enough to fail the
        // benchmark, because nothing can then be said about when it appeared.
        var unseen = presses.Count - looks.Count;
        if (unseen > 0) Console.WriteLine($"reaction-window: the signal was not seen on screen in {unseen} exchanges");
        var server = presses.Select(p => p.ServerMs).OrderBy(v => v).ToList();
        var send = presses.Select(p => p.SendMs).OrderBy(v => v).ToList();
        var share = seen.Select(p => p.GameMs!.Value).OrderBy(v => v).ToList();
        if (server.Count > 0)
            Console.WriteLine($"reaction-window: the X server handled each press {Signed(server[0])} / {Signed(Median(server))} / {Signed(server[^1])} ms after it was sent (min / median / max, the middle of its millisecond; " +
                              $"sending took the benchmark {send[0]:0.000}–{send[^1]:0.000} ms)");
        if (share.Count > 0)
            Console.WriteLine($"reaction-window: the game's share (error less the server's delay) {Signed(share[0])} / {Signed(Median(share))} / {Signed(share[^1])} ms   (0 when the press and the time read behind it fall in the same millisecond of the server's, −1 when one ticked between them)");
        if (errors.Count > 0)
            Console.WriteLine($"reaction-window: error min {errors[0]:+0.00;-0.00} / median {Median(errors):+0.00;-0.00} / max {errors[^1]:+0.00;-0.00} ms   (goal: every press seen, within ±2 ms)");
        // The error is limited on both sides, −2 to +2 ms, but the signal's delay only from above,
        // so a signal whole 1 ms before its presented time passes. All() is true on an empty list;
        // the checks for at least one error and for no unseen signal keep a run without data, such
        // as one asked for 0 rounds, from passing.
        return lost == 0 && errors.Count > 0 && errors.All(e => Math.Abs(e) <= 2) && unseen == 0 && wholeAfter.All(d => d <= 2);
    }

    // ---- cpu --------------------------------------------------------------------------------

    private sealed record Sample(string Name, double Cores, double MainThread, double RssMb);

    /// <summary>
    /// Blocks for the given number of seconds and takes the difference of the process's CPU
    /// counters, so what it used before the call, its start-up above all, is left out. At least 1
    /// second is needed, since the highest RSS is taken from one sample a second.
    /// </summary>
    private static Sample Measure(string name, GameProcess p, int seconds)
    {
        var (cpu0, main0) = p.CpuSeconds();
        var t0 = PreciseSleep.Now;
        var rss = new List<double>();
        for (var i = 0; i < seconds; i++)
        {
            Thread.Sleep(1000);
            rss.Add(p.RssMegabytes());
        }
        var (cpu1, main1) = p.CpuSeconds();
        // The span is measured instead of taken as the seconds asked for, because each sleep runs
        // a little over and reading the RSS takes time too. 6 CPU seconds over a span of 30 s are
        // 0.2 cores; a process busy on several threads can exceed 1.
        var span = PreciseSleep.Now - t0;
        var s = new Sample(name, (cpu1 - cpu0) / span, (main1 - main0) / span, rss.Max());
        Console.WriteLine($"  {name,-8} {s.Cores,5:0.000} cores (main thread {s.MainThread:0.000}), RSS {s.RssMb:0} MB");
        return s;
    }

    /// <param name="screens">"all", or "popups" for the floor and the menu's popups only.</param>
    private static bool Cpu(int seconds, string screens = "all")
    {
        Console.WriteLine($"== cpu: CPU and RSS over {seconds} s, against the floor window");
        Sample floor;
        // The floor is measured first and disposed of before a game is started. Its sample
        // outlives it, as every later ratio and memory difference is taken against it.
        using (var f = GameProcess.Floor(seconds + 8))
        {
            if (f.WaitFor(FirstFrame, 30) is null) { Console.WriteLine("the floor drew no frame"); return false; }
            Thread.Sleep(4000);
            // If the floor did not draw its picture, its CPU figure would be that of some cheaper
            // work and every ratio to it would come out too high, so the whole benchmark ends
            // here.
            if (!FloorShowsThePicture()) return false;
            floor = Measure("floor", f, seconds);
        }
        // Stays true when only the popups are asked for; the verdict then rests on the checks of
        // the last line alone.
        var ok = true;
        var measured = new List<Sample>();
        if (screens != "popups")
        {
            Sample menu, battle, paused;
            using (var g = GameProcess.Game([]))
            {
                if (!Started(g, "menu")) return false;
                Thread.Sleep(4000);
                menu = Measure("menu", g, seconds);
            }
            using (var g = GameProcess.Game(["--autoplay", Script("endless")]))
            using (var duelist = new Duelist())
            {
                if (!Started(g, "battle")) return false;
                // Strikes at once: the first signal is taken here, the rest by the duelist while measuring.
                if (duelist.Strike(g, "key", 6, duelist.WinningDelay()) is null) { Console.WriteLine("no signal came"); return false; }
                // Shared with the striking thread, hence the volatile reads and writes: a plain
                // read in a loop may be kept in a register and never see the change.
                var playing = true;
                // Striking runs on its own thread because Measure blocks this one for the whole
                // time. Without it nobody would answer the signals, and the battle would not go on
                // while it is measured.
                var player = new Thread(() =>
                {
                    while (Volatile.Read(ref playing)) duelist.Strike(g, "key", 6, duelist.WinningDelay(), 1);
                });
                player.Start();
                battle = Measure("battle", g, seconds);
                Volatile.Write(ref playing, false);
                // Waits for the strike under way to end. Only then may the block be left, which
                // disposes of the duelist and the game that the thread is still using.
                player.Join();
            }
            // Paused in the first exchange's opening: the rules close at 6 s, the pause button is up 0.5 s later.
            using (var g = GameProcess.Game(["--autoplay", Script("endless", "8 key Escape")]))
            {
                if (!Started(g, "paused")) return false;
                // The script's second Escape comes at 8 s and pauses the game, so a wait of 10 s
                // puts the measuring wholly inside the pause. A shorter wait would mix the opening
                // of the exchange into it.
                Thread.Sleep(10_000);
                paused = Measure("paused", g, seconds);
            }
            Console.WriteLine($"cpu: menu {menu.Cores / floor.Cores:0.00}×, battle {battle.Cores / floor.Cores:0.00}× the floor's {floor.Cores:0.000} cores (goal ≤ 1.5×); " +
                              $"paused {paused.Cores * 100:0.0}% of a core (goal < 15%)");
            // The dearer of the two live screens decides: with a floor of 0.2 cores, both menu and
            // battle must stay at or below 0.3. The pause has a limit of its own that does not
            // depend on the floor. A miss is only noted here, so the popups are still measured and
            // printed.
            ok &= Math.Max(menu.Cores, battle.Cores) <= 1.5 * floor.Cores && paused.Cores < 0.15;
            measured.AddRange([menu, battle, paused]);
        }
        // The menu's popups, opened 2 s in: the leaderboard over 100 and over 10,000 stored entries of
        // today's Daily ranking, and Stats over a full history.
        var popups = new List<Sample>();
        // Each popup gets a game of its own with its own stored data. The tap is the place on the
        // 1080 × 1920 screen of the menu button that opens it, so a move of that button has to be
        // followed here.
        foreach (var (name, tap, prepare) in new (string, string, Action<string>)[]
                 {
                     ("board100", "960 500", data => SeedRankings(data, 100)),
                     ("board10k", "960 500", data => SeedRankings(data, 10_000)),
                     ("stats", "120 310", SeedHistory),
                 })
        {
            // A screenshot before the measuring starts shows what was measured.
            var shot = Path.Combine(Path.GetTempPath(), $"tavrik-cpu-{name}-{Environment.ProcessId}.png");
            using var g = GameProcess.Game(["--autoplay", WriteScript(name, $"2 tap {tap}"), "--screenshot", $"5:{shot}"], prepare: prepare);
            if (!Started(g, name)) return false;
            // Has to stay longer than the screenshot's 5 s, which in turn comes after the tap at 2
            // s: open, picture, then measure. Otherwise the cost of taking the picture would count
            // as the popup's.
            Thread.Sleep(6000);
            popups.Add(Measure(name, g, seconds));
            Console.WriteLine($"           (what it showed: {shot})");
        }
        Console.WriteLine($"cpu: popups over the menu against the floor's {floor.Cores:0.000} cores: " +
                          string.Join(", ", popups.Select(p => $"{p.Name} {p.Cores / floor.Cores:0.00}× ({p.Cores:0.000} cores)")) + "   (goal ≤ 1.5×; a still popup as cheap as the paused battle)");
        measured.AddRange(popups);
        Console.WriteLine($"cpu: RSS over the floor's {floor.RssMb:0} MB: " + string.Join(", ", measured.Select(m => $"{m.Name} +{m.RssMb - floor.RssMb:0}")) + " MB   (goal ≤ +60 MB on every screen)");
        // The memory limit is checked over every screen measured, popups included, as a difference
        // and not a ratio: with a floor of 150 MB, the highest sample of each may reach 210 MB.
        return ok && popups.All(p => p.Cores <= 1.5 * floor.Cores) && measured.All(m => m.RssMb - floor.RssMb <= 60);
    }

    /// <summary>
    /// Waits up to 30 s for the first frame. On failure it prints the last lines of the process's
    /// output, so a caller only has to return false.
    /// </summary>
    private static bool Started(GameProcess g, string name)
    {
        if (g.WaitFor(FirstFrame, 30) is not null) return true;
        Console.WriteLine($"the game drew no frame ({name}); its last lines:");
        foreach (var (_, line) in g.Lines.TakeLast(8)) Console.WriteLine("    " + line);
        return false;
    }

    private static string WriteScript(string name, string lines)
    {
        // Named after the screen alone, without the length at the end that the mode scripts carry,
        // so the two kinds of script cannot overwrite each other.
        var path = Path.Combine(Path.GetTempPath(), $"tavrik-bench-{name}-{Environment.ProcessId}.txt");
        File.WriteAllText(path, lines + "\n");
        return path;
    }

    private static void SeedRankings(string data, int entries)
    {
        // Fills the folder through a host without a window, so the entries are stored by the
        // engine itself. The host is disposed of on return, which ends its use of the folder.
        using var host = new Tavrik.Engine.Hosts.HeadlessHost(dataFolder: data);
        LeaderboardTickBench.Seed(host, entries);
    }

    // A history at its cap: a year of exchanges against every opponent.
    private static void SeedHistory(string data)
    {
        using var store = new Game.Core.History.HistoryStore(data, new Log(null, echo: false));
        // A fixed seed gives the same wins, opponents and reaction times on every run, so that
        // figures of two runs can be compared. Only the dates move, as they are counted from now.
        var random = new Random(7);
        var opponents = Enum.GetValues<Game.Scripts.Battle.EnumCharacter>();
        var start = DateTime.UtcNow.AddDays(-365);
        for (var i = 0; i < Game.Core.History.HistoryStore.DefaultCap; i++)
        {
            // At 26 minutes apart, 365 days are filled by about 20,215 records (525,600 / 26). A
            // cap above that would put the last ones in the future.
            var at = start.AddMinutes(i * 26.0);
            var won = random.NextDouble() < 0.7;
            // The stage goes round from 1 to 10. About seven in ten are won, with a reaction
            // between 0.15 and 0.45; a lost one has null there, not 0. The day is taken from the
            // local time while the moment itself is kept in UTC.
            store.Add(new Game.Core.History.ExchangeRecord(at, DateOnly.FromDateTime(at.ToLocalTime()), Game.Core.Menu.EnumGameMenuPlayerType.SinglePlayer,
                1 + i % 10, opponents[random.Next(opponents.Length)], won ? 0.15f + (float)random.NextDouble() * 0.3f : null, 0.82f,
                won ? Game.Core.History.EnumExchangeOutcome.Win : Game.Core.History.EnumExchangeOutcome.Lose));
        }
    }

    /// <summary>
    /// Whether the screen shows what the floor draws: the stage picture scaled to the screen (here
    /// exactly half its size, so each screen pixel is the mean of a 2 × 2 block of it).
    /// </summary>
    private static bool FloorShowsThePicture()
    {
        using var x = new XTest();
        var (w, h) = x.ScreenSize;
        var screen = x.Grab(0, 0, w, h);
        using var file = File.OpenRead(Path.Combine(Tavrik.Engine.Hosts.AssetLocator.Find(), "Pictures", "Stage", "Background.png"));
        var picture = StbImageSharp.ImageResult.FromStream(file, StbImageSharp.ColorComponents.RedGreenBlue);
        // The comparison below reads exactly 2 × 2 picture pixels for each screen pixel, so
        // another size would compare the wrong places or read past the data. Such a screen counts
        // as passed, with a line saying that it was not checked.
        if (picture.Width != 2 * w || picture.Height != 2 * h)
        {
            Console.WriteLine($"  the floor's picture is {picture.Width} × {picture.Height}, not twice the {w} × {h} screen: not checked");
            return true;
        }
        double total = 0, worstRow = 0;
        for (var row = 0; row < h; row++)
        {
            double rowTotal = 0;
            for (var col = 0; col < w; col++)
            {
                var p = screen[row * w + col];
                for (var c = 0; c < 3; c++)
                {
                    // Adds up one colour channel over the block: screen row 1, column 0 takes
                    // picture rows 2 and 3, columns 0 and 1. The picture has 3 bytes a pixel, red
                    // first.
                    var sum = 0;
                    for (var dy = 0; dy < 2; dy++)
                        for (var dx = 0; dx < 2; dx++)
                            sum += picture.Data[((2 * row + dy) * picture.Width + 2 * col + dx) * 3 + c];
                    // The screen's pixel is 0xRRGGBB, so the shift is 16 for red, 8 for green and
                    // 0 for blue, in the picture's order. Dividing by 4.0 keeps the fraction of
                    // the mean: a sum of 402 against a screen value of 100 differs by 0.5.
                    rowTotal += Math.Abs(sum / 4.0 - ((p >> (16 - 8 * c)) & 0xFF));
                }
            }
            total += rowTotal;
            // The worst row is kept beside the overall mean because a fault in a few rows drowns
            // in the mean: ten rows of 1920 that are off by 60 raise it by only about 0.3, but
            // make a worst row of 60.
            worstRow = Math.Max(worstRow, rowTotal / (3 * w));
        }
        var mean = total / (3.0 * w * h);
        // Filtering differs a little from a box average; a misplaced or missing half differs by tens.
        var ok = mean <= 3 && worstRow <= 12;
        Console.WriteLine($"  floor's screen against the stage picture scaled to {w} × {h}: mean difference {mean:0.00}, worst row {worstRow:0.00} of 255 (goal: ≤ 3 and ≤ 12) {(ok ? "matches" : "DIFFERS")}");
        return ok;
    }

    // ---- endless-memory ---------------------------------------------------------------------

    /// <summary>RSS every 10 s through an Endless run that the duelist keeps winning, against the floor's.</summary>
    private static bool EndlessMemory(int seconds)
    {
        Console.WriteLine($"== endless-memory: RSS through {seconds} s of Endless, every exchange won");
        double floorRss;
        using (var f = GameProcess.Floor(12))
        {
            if (!Started(f, "floor")) return false;
            Thread.Sleep(5000);
            floorRss = f.RssMegabytes();
        }
        using var g = GameProcess.Game(["--autoplay", Script("endless")]);
        using var duelist = new Duelist();
        if (!Started(g, "endless")) return false;
        var playing = true;
        // Raised on the striking thread and read here only after Join, when no more wins can come.
        // A strike that got no signal or was not recorded is not counted, and the thread goes on
        // to the next.
        var won = 0;
        var player = new Thread(() =>
        {
            while (Volatile.Read(ref playing))
                if (duelist.Strike(g, "key", 6, duelist.WinningDelay(), 1)?.RecordedMs is not null) Interlocked.Increment(ref won);
        });
        player.Start();
        var samples = new List<(int At, double Rss)>();
        // One sample at the end of every 10 s, so 600 s give 60 and a rest below 10 s is not
        // measured. The summary needs at least one, so the run has to be 10 s or longer.
        for (var t = 10; t <= seconds; t += 10)
        {
            Thread.Sleep(10_000);
            if (g.HasExited) break;
            samples.Add((t, g.RssMegabytes()));
        }
        Volatile.Write(ref playing, false);
        player.Join();
        Console.WriteLine("  " + string.Join(", ", samples.Select(s => $"{s.At} s {s.Rss:0}")));
        var top = samples.Max(s => s.Rss);
        Console.WriteLine($"endless-memory: {won} exchanges won; RSS {samples[0].Rss:0} MB at 10 s, {samples[^1].Rss:0} MB at {samples[^1].At} s, at most {top:0} MB: " +
                          $"+{top - floorRss:0} MB over the floor's {floorRss:0} MB   (goal ≤ +60 MB)");
        // Judges the highest sample, not the last, so memory that rose during the run and was
        // given back before its end still counts.
        return top - floorRss <= 60;
    }

    // ---- frames -----------------------------------------------------------------------------

    private static bool Frames()
    {
        Console.WriteLine("== frames: intervals between frames through a whole single-player ladder (a frame found unchanged and skipped counts as shown on time)");
        var log = Path.Combine(Path.GetTempPath(), $"tavrik-frames-{Environment.ProcessId}.tsv");
        double firstFrameAt;
        IReadOnlyList<(double At, string Line)> lines;
        var won = 0;
        var strikes = new List<double>();
        // The game learns from the environment variable where to write its frame log. The log is
        // read only after this block, when the game has been disposed of, and its output lines are
        // copied out before that.
        using (var g = GameProcess.Game(["--autoplay", Script("ladder")], new Dictionary<string, string> { ["TAVRIK_FRAME_LOG"] = log }))
        using (var duelist = new Duelist())
        {
            var first = g.WaitFor(FirstFrame, 30);
            if (first is null) { Console.WriteLine("the game drew no frame"); return false; }
            firstFrameAt = first.Value.At;
            // One winning strike for each of the ladder's ten stages. A signal that does not come
            // or a strike that is not recorded ends the climb; the frames until then are still
            // reported, but the benchmark fails.
            for (var stage = 0; stage < 10; stage++)
            {
                var press = duelist.Strike(g, "key", 6, duelist.WinningDelay());
                if (press?.RecordedMs is null) break;
                // Turned from seconds into milliseconds, the unit of the frame log's times, with
                // which it is compared below.
                strikes.Add(press.Value.At * 1000);
                won++;
            }
            Thread.Sleep(8000); // the result, the finish screen
            lines = g.Lines;
        }
        // Skips the heading and rows with fewer than 10 fields, such as one cut off at the end.
        // The columns as used below: 0 time, 1 interval as logged, 2 draw, 3 swap, 4 number of
        // ticks, 5 time in ticks, 6 pictures not ready, 7 whether drawn (1) or skipped, 8 how late
        // the loop began, 9 garbage collections, 10 the longest tick, which may be absent. Times
        // are in milliseconds.
        var frames = File.ReadLines(log).Skip(1).Select(l => l.Split('\t')).Where(f => f.Length >= 10)
            .Select(f => f.Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Console.WriteLine($"  (frame log: {log})");
        // A skipped frame is logged when it was found unchanged, at the start of its turn, and a drawn
        // one when its swap returned: the first frame drawn after skipped ones looks late by its whole
        // draw, though it began on time. Counted as shown with the delay of the frame drawn before it
        // (its screen is what that frame left), a skipped frame is on the same footing as a drawn one.
        var shown = new double[frames.Count];
        var lastDraw = 0.0;
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i][7] == 1) lastDraw = frames[i][2];
            // For example, a frame drawn in 6 ms is logged at 1000.0, a skipped one at 1010.7 and
            // the next drawn one at 1033.4. As logged the intervals are 10.7 and 22.7 ms; with the
            // 6 ms added, the skipped one counts at 1016.7 and both are 16.7 ms.
            shown[i] = frames[i][0] + (frames[i][7] == 1 ? 0 : lastDraw);
        }
        // Start-up: up to one second after the first frame.
        var startupEnd = firstFrameAt * 1000 + 1000;
        // Begins at 1 because each interval needs the frame before it. Indices are kept, not just
        // rows, so that the neighbours can be looked up later. The first-frame time comes from the
        // benchmark's clock and column 0 from the game's, so both have to count from the same
        // origin.
        var steadyAt = Enumerable.Range(1, frames.Count - 1).Where(i => frames[i][0] > startupEnd && frames[i][1] > 0).ToList();
        var steady = steadyAt.Select(i => frames[i]).ToList();
        var gap = new Dictionary<int, double>();
        foreach (var i in steadyAt) gap[i] = shown[i] - shown[i - 1];
        var intervals = steady.Select(f => f[1]).OrderBy(v => v).ToList();
        if (intervals.Count == 0) { Console.WriteLine("no frames were logged"); return false; }
        var even = gap.Values.OrderBy(v => v).ToList();
        var p99 = Percentile(even, 0.99);
        var drawn = steady.Count(f => f[7] == 1);
        Console.WriteLine($"frames: {won} stages won; {intervals.Count} frames after start-up ({drawn} drawn, the rest unchanged): interval p50 {Percentile(even, 0.5):0.00} / p99 {p99:0.00} / max {even[^1]:0.00} ms, " +
                          $"{even.Count(v => v > 33)} over 33 ms   (goal: p99 ≤ 17.5 ms, none over 33 ms)");
        Console.WriteLine($"  stamped as logged (a skipped frame when found unchanged): p50 {Percentile(intervals, 0.5):0.00} / p99 {Percentile(intervals, 0.99):0.00} / max {intervals[^1]:0.00} ms, {intervals.Count(v => v > 33)} over 33 ms");
        // The first frame stands for all: a log either has the eleventh column in every row or in
        // none.
        if (steady[0].Length > 10)
        {
            var longest = steady.Select(f => f[10]).OrderBy(v => v).ToList();
            Console.WriteLine($"  the longest single tick of each frame: p50 {Percentile(longest, 0.5):0.00} / p99 {Percentile(longest, 0.99):0.00} / max {longest[^1]:0.00} ms; {longest.Count(v => v > 8)} frames with a tick over 8 ms");
        }
        // What the intervals over 17.5 ms are made of, each put down to the first cause that fits.
        var over = steadyAt.Where(i => gap[i] > 17.5).ToList();
        if (over.Count > 0)
        {
            // The order of the tests matters, since each interval is counted once: one with 5 ms
            // of ticks and a collection goes under the ticks. Swaps are compared only between two
            // drawn frames, while a draw after skipped frames is compared with the last one that
            // was drawn.
            var causes = over.GroupBy(i =>
            {
                var f = frames[i];
                var before = frames[i - 1];
                if (f[5] > 4) return "ticks over 4 ms";
                if (f[9] > 0) return "a garbage collection";
                if (f[8] > 1.5) return "the loop began late";
                if (f[7] == 1 && before[7] == 1 && f[3] - before[3] > 1) return "a longer swap than the frame before";
                if (f[7] == 1 && f[2] - (before[7] == 1 ? before[2] : lastDrawBefore(i)) > 1) return "a longer draw than the frame before";
                return "other";
            }).OrderByDescending(g => g.Count());
            Console.WriteLine($"  the {over.Count} intervals over 17.5 ms: " + string.Join(", ", causes.Select(g => $"{g.Key} {g.Count()}")));
        }
        double lastDrawBefore(int i)
        {
            // Walks back over skipped frames to the nearest drawn one. With none before it the
            // result is 0, so any draw over 1 ms then counts as longer.
            for (var k = i - 1; k >= 0; k--) if (frames[k][7] == 1) return frames[k][2];
            return 0;
        }
        // The frames up to 100 ms after each winning strike: their ticks hold the exchange's decision and what it writes.
        var after = strikes.Select(at => frames.Where(f => f[0] >= at && f[0] < at + 100).ToList()).Where(l => l.Count > 0).ToList();
        if (after.Count > 0)
        {
            var ticks = after.Select(l => l.Max(f => f[5])).OrderBy(v => v).ToList();
            var gaps = after.Select(l => l.Max(f => f[1])).OrderBy(v => v).ToList();
            Console.WriteLine($"  the frames in the 100 ms after each winning strike ({after.Count}): longest ticks {ticks[0]:0.0} / {Median(ticks):0.0} / {ticks[^1]:0.0} ms, longest interval {gaps[0]:0.0} / {Median(gaps):0.0} / {gaps[^1]:0.0} ms (min / median / max over the strikes)");
        }
        // Intervals over 20 ms whose own draw and ticks were short: the frame began late, or the one before it was drawn late.
        var lateOnes = steadyAt.Where(i => gap[i] > 20 && frames[i][2] < 8 && frames[i][5] < 8).Select(i => frames[i]).ToList();
        if (lateOnes.Count > 0)
        {
            var late = lateOnes.Select(f => f[8]).OrderBy(v => v).ToList();
            Console.WriteLine($"  {lateOnes.Count} intervals of 20 ms or more with short ticks and drawing: the loop began them {late[0]:0.0} / {Median(late):0.0} / {late[^1]:0.0} ms after their due time (min / median / max); " +
                              $"{lateOnes.Count(f => f[9] > 0)} of them with a garbage collection since the frame before (of all frames: {steady.Count(f => f[9] > 0)})");
        }
        var begun = steady.Select(f => f[8]).OrderBy(v => v).ToList();
        Console.WriteLine($"  the loop began frames {Percentile(begun, 0.5):0.00} / {Percentile(begun, 0.99):0.00} / {begun[^1]:0.00} ms after their due time (p50 / p99 / max)");
        // Skipped frames are left out, as they would pull the figures down without having swapped
        // anything.
        var swaps = steady.Where(f => f[7] == 1).Select(f => f[3]).OrderBy(v => v).ToList();
        if (swaps.Count > 0) Console.WriteLine($"  buffer swaps {Percentile(swaps, 0.5):0.00} / {Percentile(swaps, 0.99):0.00} / {swaps[^1]:0.00} ms (p50 / p99 / max)");
        // Lists a frame that is slow by either way of counting, so the list can hold frames
        // although the verdict, which uses the evened intervals alone, finds none over 33 ms.
        var slow = steadyAt.Where(i => gap[i] > 33 || frames[i][1] > 33).ToList();
        foreach (var i in slow)
        {
            var f = frames[i];
            // The latest output line received up to 5 ms after the frame's time, as a hint at what
            // the game was doing. If there is none, the default pair has a null line, which
            // becomes empty text.
            var near = lines.LastOrDefault(l => l.At * 1000 <= f[0] + 5).Line ?? "";
            Console.WriteLine($"  {gap[i]:0.0} ms interval ({f[1]:0.0} as logged) at {(f[0] - firstFrameAt * 1000) / 1000:0.00} s after the first frame: draw {f[2]:0.0} ms (swap {f[3]:0.0}), {f[4]:0} ticks in {f[5]:0.0} ms" +
                              (f.Length > 10 ? $" (longest {f[10]:0.0})" : "") +
                              $", {f[6]:0} pictures not ready, begun {f[8]:0.0} ms late, {f[9]:0} collections{(f[7] == 1 ? "" : " (skipped)")}; last log line: {Trim(near)}");
        }
        // All ten wins are required, so a run that stopped early cannot pass on the smooth frames
        // of a few stages.
        return won == 10 && p99 <= 17.5 && even.All(v => v <= 33);
    }

    private static string Trim(string line) => line.Length > 24 ? line[24..] : line;

    // ---- startup ----------------------------------------------------------------------------

    /// <summary>
    /// Process start to the first whole frame: the game's first start (a fresh data folder, as a new
    /// player's), its later starts (in a data folder it has started and quit in once, as every start
    /// after a player's first: the runtime's start-up profile is there), and the floor, in turn.
    /// </summary>
    private static bool Startup(int runs)
    {
        Console.WriteLine($"== startup: process start to the first whole frame; the game's first start, a later start and the floor in turn ({runs} each)");
        var first = new List<double>();
        var later = new List<double>();
        var floor = new List<double>();
        var kept = Directory.CreateTempSubdirectory("tavrik-bench-later").FullName;
        try
        {
            // An untimed start that fills the kept folder, so that even the first timed "later"
            // start finds what a finished run leaves behind. It has to quit by itself before the
            // loop uses the folder again.
            using (var once = GameProcess.Game(["--quit-after", "1"], dataFolder: kept))
            {
                if (once.WaitFor(FirstFrame, 30) is null) { Console.WriteLine("no frame drawn"); return false; }
                once.WaitForExit(10);
            }
            for (var i = 0; i < runs; i++)
            {
                // The three kinds take turns instead of running in blocks, so a machine that grows
                // slower or faster during the run affects all of them alike and the ratios hold.
                foreach (var (kind, into) in new[] { ("first", first), ("later", later), ("floor", floor) })
                {
                    using var p = kind == "floor" ? GameProcess.Floor(1) : GameProcess.Game(["--quit-after", "1"], dataFolder: kind == "later" ? kept : null);
                    var drawn = p.WaitFor(FirstFrame, 30);
                    if (drawn is null) { Console.WriteLine($"no frame drawn ({kind})"); return false; }
                    into.Add((drawn.Value.At - p.StartedAt) * 1000);
                    // Waits up to 10 s for the process to end before the next is started; an
                    // overlap would slow the next start and lengthen its time.
                    p.WaitForExit(10);
                }
            }
        }
        finally
        {
            // A folder that cannot be deleted stays behind in the temp folder; the exception must
            // not take the place of the result.
            try { Directory.Delete(kept, true); }
            catch (IOException) { }
        }
        first.Sort();
        later.Sort();
        floor.Sort();
        var f = Median(floor);
        Console.WriteLine($"startup: floor median {f:0} ms (best {floor[0]:0}, worst {floor[^1]:0})");
        Console.WriteLine($"startup: game, first start median {Median(first):0} ms (best {first[0]:0}, worst {first[^1]:0}): {Median(first) / f:0.00}× the floor");
        Console.WriteLine($"startup: game, later starts median {Median(later):0} ms (best {later[0]:0}, worst {later[^1]:0}): {Median(later) / f:0.00}× the floor   (goal ≤ 1.2×)");
        // Only the later starts are judged, the first start is just printed. With a floor median
        // of 400 ms, their median may be at most 480 ms.
        return Median(later) <= 1.2 * f;
    }

    // A value rounded to hundredths with its sign, where −0.004 is +0.00 and not "-+0.00".
    private static string Signed(double v) => (Math.Round(v, 2) + 0.0).ToString("+0.00;-0.00;+0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The list must be in ascending order and not empty. Five values give the one at index 2, four
    /// the mean of those at 1 and 2.
    /// </summary>
    private static double Median(IReadOnlyList<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>
    /// Takes a value that really occurred, without interpolating: for p = 0.99 of 150 values, 148.5
    /// is rounded up to 149 and index 148 is returned. At p = 0.5 an even count gives the lower of
    /// the two middle values, where Median would give their mean. The list has to be sorted and not
    /// empty.
    /// </summary>
    private static double Percentile(IReadOnlyList<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
