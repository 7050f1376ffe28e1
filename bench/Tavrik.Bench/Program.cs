using System.Diagnostics;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Running;

// `reaction [taps]` measures how exactly a tap's reaction time is recorded;
// `startup [runs]` measures the window host's time from process start to its first drawn frame
// (needs a display: run it under xvfb-run); anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "startup")
{
    var runs = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 5;
    var game = Path.Combine(AppContext.BaseDirectory, "Tavrik.dll");
    var times = new List<double>();
    for (var i = 0; i < runs; i++)
    {
        var data = Directory.CreateTempSubdirectory("tavrik-startup").FullName;
        var watch = Stopwatch.StartNew();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { game, "--data-dir", data, "--quit-after", "0.5" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        double? firstFrame = null;
        while (p.StandardError.ReadLine() is { } line)
        {
            var m = Regex.Match(line, "first frame drawn (\\d+) ms");
            if (m.Success && firstFrame is null) firstFrame = watch.Elapsed.TotalMilliseconds;
        }
        p.WaitForExit();
        Directory.Delete(data, true);
        if (firstFrame is { } ms) times.Add(ms);
        Console.WriteLine(firstFrame is { } t ? $"run {i + 1}: first frame {t:0} ms after process start" : $"run {i + 1}: no frame drawn (exit {p.ExitCode})");
    }
    if (times.Count > 0)
    {
        times.Sort();
        Console.WriteLine($"start-up to first frame: median {times[times.Count / 2]:0} ms, best {times[0]:0} ms, worst {times[^1]:0} ms over {times.Count} runs");
    }
    return;
}

if (args.Length > 0 && args[0] == "reaction")
{
    Tavrik.Bench.ReactionResolution.Run(args.Length > 1 && int.TryParse(args[1], out var t) ? t : 200);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
