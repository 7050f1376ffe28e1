using BenchmarkDotNet.Running;

// `reaction [taps]` measures how exactly a tap's reaction time is recorded (headless);
// `window all|reaction-window|cpu|frames|startup` runs the benchmarks of the real window (under
// Xvfb: see bench/window.sh); `floor SECONDS` is the bare window those compare with;
// `history [exchanges]` measures what recording an exchange costs the recording thread;
// `rankings` measures the shared rankings on loopback (starts its own redis-server processes);
// `leaderboard-ticks [entries] [rounds]` measures what opening the leaderboard costs the main thread;
// `online fairness [exchanges] [equal|jitter|directions …]` plays online duels between two windows on
// X displays of their own through delaying links (tools/fairness/run.sh); `online e2e [folder]` finds
// and plays whole matches in four pairs of windows, two of them with a link cut (tools/online-e2e/run.sh);
// anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "window")
    return Tavrik.Bench.Window.WindowBenchmarks.Run(args.Length > 1 ? args[1] : "all", args.Skip(2).ToArray());

if (args.Length > 1 && args[0] == "online" && args[1] == "fairness")
    return Tavrik.Bench.Online.Fairness.Run(args.Skip(2).ToArray()) ? 0 : 1;

if (args.Length > 1 && args[0] == "online" && args[1] == "e2e")
    return Tavrik.Bench.Online.OnlineEndToEnd.Run(args.Skip(2).ToArray()) ? 0 : 1;

if (args.Length > 1 && args[0] == "floor")
{
    Tavrik.Bench.Window.FloorWindow.Run(double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}

if (args.Length > 0 && args[0] == "rankings")
{
    Tavrik.Bench.RankingBench.Run();
    return 0;
}

if (args.Length > 0 && args[0] == "leaderboard-ticks")
{
    Tavrik.Bench.LeaderboardTickBench.Run(args.Length > 1 && int.TryParse(args[1], out var e) ? e : 10_000,
        args.Length > 2 && int.TryParse(args[2], out var r) ? r : 10);
    return 0;
}

if (args.Length > 0 && args[0] == "history")
{
    Tavrik.Bench.HistoryWriteBench.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 300);
    return 0;
}

if (args.Length > 0 && args[0] == "reaction")
{
    Tavrik.Bench.ReactionResolution.Run(args.Length > 1 && int.TryParse(args[1], out var t) ? t : 200);
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
