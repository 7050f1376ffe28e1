using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Tavrik.Engine.Platform;

namespace Tavrik.Bench.Window;

/// <summary>
/// The game (or the floor window) as a process of its own: started with its arguments, each line it
/// writes to standard error kept with the time it was read, and its CPU time and memory read from /proc.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<(double At, string Line)> _lines = new();
    private readonly List<(double At, string Line)> _all = new();
    public string DataFolder { get; }
    public double StartedAt { get; }

    private readonly bool _keepData;

    private GameProcess(string dll, IEnumerable<string> args, IDictionary<string, string>? env, string dataFolder, bool keepData = false)
    {
        DataFolder = dataFolder;
        _keepData = keepData;
        // A .dll runs under the dotnet host; anything else is an executable of its own (a release build).
        var isDll = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(isDll ? "dotnet" : dll) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (isDll) psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        StartedAt = PreciseSleep.Now;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        // Lines of standard error, and of the log file in the data folder as they are written.
        var reader = new Thread(() =>
        {
            while (_process.StandardError.ReadLine() is { } line) Add(line);
        }) { IsBackground = true };
        reader.Start();
        var tail = new Thread(TailLog) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
        tail.Start();
    }

    private void Add(string line)
    {
        var item = (PreciseSleep.Now, line);
        lock (_all) _all.Add(item);
        _lines.Add(item);
    }

    private void TailLog()
    {
        string? path = null;
        var pending = new StringBuilder();
        var buffer = new byte[64 * 1024];
        long offset = 0;
        while (!_disposed)
        {
            path ??= Directory.EnumerateFiles(DataFolder, "*.log").FirstOrDefault();
            if (path is not null)
            {
                try
                {
                    using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    f.Seek(offset, SeekOrigin.Begin);
                    int n;
                    while ((n = f.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        offset += n;
                        pending.Append(Encoding.UTF8.GetString(buffer, 0, n));
                    }
                }
                catch (IOException) { }
                var text = pending.ToString();
                var end = text.LastIndexOf('\n');
                if (end >= 0)
                {
                    foreach (var line in text[..end].Split('\n')) Add(line.TrimEnd('\r'));
                    pending.Clear().Append(text[(end + 1)..]);
                }
            }
            PreciseSleep.Until(PreciseSleep.Now + 0.0005);
        }
    }

    private volatile bool _disposed;

    /// <summary>The game under test: the build beside the benchmark, or the executable that
    /// TAVRIK_BENCH_GAME names (an unpacked release, to measure what players start).</summary>
    public static string GameDll =>
        Environment.GetEnvironmentVariable("TAVRIK_BENCH_GAME") is { Length: > 0 } exe ? exe : Path.Combine(AppContext.BaseDirectory, "Tavrik.dll");
    public static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Tavrik.Bench.dll");

    /// <summary>The game in a fresh data folder, with a fixed seed; its window fills the benchmark screen.</summary>
    /// <param name="prepare">Fills the data folder before the game starts (stored rankings, a history).</param>
    /// <param name="dataFolder">A data folder of the caller's to start in instead (kept afterwards): a game started before.</param>
    public static GameProcess Game(IEnumerable<string> extra, IDictionary<string, string>? env = null, Action<string>? prepare = null, string? dataFolder = null)
    {
        if (dataFolder is not null)
        {
            // The log followed is this start's: the one of the start before goes.
            foreach (var log in Directory.EnumerateFiles(dataFolder, "*.log")) File.Delete(log);
            return new GameProcess(GameDll, ["--data-dir", dataFolder, "--seed", "11", .. extra], env, dataFolder, keepData: true);
        }
        var data = Directory.CreateTempSubdirectory("tavrik-bench").FullName;
        if (prepare is not null)
        {
            prepare(data);
            // The game's own log is the one followed: whatever filled the folder may have left one.
            foreach (var log in Directory.EnumerateFiles(data, "*.log")) File.Delete(log);
        }
        var args = new List<string> { "--data-dir", data, "--seed", "11" };
        args.AddRange(extra);
        return new GameProcess(GameDll, args, env, data);
    }

    /// <summary>The floor: a bare MonoGame window that presents one full-screen picture at 60 Hz.</summary>
    public static GameProcess Floor(double seconds)
    {
        var data = Directory.CreateTempSubdirectory("tavrik-floor").FullName;
        return new(BenchDll, ["floor", seconds.ToString(CultureInfo.InvariantCulture)], null, data);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>The next line that matches, within the timeout; null if none came.</summary>
    public (double At, Match Match)? WaitFor(Regex pattern, double timeoutSeconds)
    {
        var deadline = PreciseSleep.Now + timeoutSeconds;
        while (true)
        {
            var left = deadline - PreciseSleep.Now;
            if (left <= 0) return null;
            if (!_lines.TryTake(out var item, TimeSpan.FromSeconds(left))) return null;
            var m = pattern.Match(item.Line);
            if (m.Success) return (item.At, m);
        }
    }

    public IReadOnlyList<(double At, string Line)> Lines { get { lock (_all) return _all.ToArray(); } }

    /// <summary>CPU seconds used so far: the whole process and its main thread.</summary>
    public (double Process, double MainThread) CpuSeconds()
    {
        static double Ticks(string stat)
        {
            // Fields after the command name (which may hold spaces) start at the closing parenthesis.
            var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (double.Parse(rest[11], CultureInfo.InvariantCulture) + double.Parse(rest[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        var pid = FindGamePid();
        return (Ticks(File.ReadAllText($"/proc/{pid}/stat")), Ticks(File.ReadAllText($"/proc/{pid}/task/{pid}/stat")));
    }

    /// <summary>Resident memory in megabytes.</summary>
    public double RssMegabytes()
    {
        foreach (var line in File.ReadLines($"/proc/{FindGamePid()}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    // `dotnet X.dll` runs the app in the same process.
    private int FindGamePid() => _process.Id;

    public void WaitForExit(double seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) Kill();
    }

    public void Kill()
    {
        try { if (!_process.HasExited) _process.Kill(true); }
        catch (InvalidOperationException) { }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        _disposed = true;
        Kill();
        _process.Dispose();
        if (_keepData) return;
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
