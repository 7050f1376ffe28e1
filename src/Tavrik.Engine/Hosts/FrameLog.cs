using System.Globalization;

namespace Tavrik.Engine.Hosts;

/// <summary>
/// A window host's record of every frame it was due to show, for the frame benchmarks: written to the
/// file named by TAVRIK_FRAME_LOG, one line per frame, tab-separated: when it was presented, or found
/// unchanged and skipped (ms of the host clock), the interval since the last frame, draw time (draw
/// and swap), swap time, ticks run and their time since the last frame, pictures that were not ready
/// at their first draw, whether it was drawn (1) or skipped (0), how late after its due time the loop
/// began it (ms), the garbage collections the process ran since the last frame, and the longest
/// single tick since the last frame (ms).
/// </summary>
public sealed class FrameLog : IDisposable
{
    private readonly StreamWriter _out;
    private double _last = double.NaN;
    private int _ticks;
    private double _tickTime;

    private FrameLog(StreamWriter output) => _out = output;

    public static FrameLog? FromEnvironment(Platform.Log log)
    {
        var path = Environment.GetEnvironmentVariable("TAVRIK_FRAME_LOG");
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var w = new StreamWriter(path, append: false) { AutoFlush = true };
            w.WriteLine("at_ms\tinterval_ms\tdraw_ms\tswap_ms\tticks\ttick_ms\tpictures\tdrawn\tlate_ms\tgcs\tlongest_tick_ms");
            return new FrameLog(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"frame log {path} could not be opened: {e.Message}");
            return null;
        }
    }

    private double _late;
    private int _collections = GC.CollectionCount(0);

    /// <summary>The loop began the next frame <paramref name="seconds"/> after it was due.</summary>
    public void Began(double seconds) => _late = seconds;

    public void Ticks(int count, double seconds, double longest)
    {
        _ticks += count;
        _tickTime += seconds;
        _longest = Math.Max(_longest, longest);
    }

    private double _longest;

    public void Skipped(double at) => Line(at, 0, 0, 0, false);

    public void Presented(double at, double drawSeconds, double swapSeconds, int picturesDecoded) =>
        Line(at, drawSeconds, swapSeconds, picturesDecoded, true);

    private void Line(double at, double drawSeconds, double swapSeconds, int picturesDecoded, bool drawn)
    {
        var interval = double.IsNaN(_last) ? 0 : (at - _last) * 1000;
        _last = at;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{at * 1000:0.000}\t{interval:0.000}\t{drawSeconds * 1000:0.000}\t{swapSeconds * 1000:0.000}\t{_ticks}\t{_tickTime * 1000:0.000}\t{picturesDecoded}\t{(drawn ? 1 : 0)}\t{_late * 1000:0.000}\t{GC.CollectionCount(0) - _collections}\t{_longest * 1000:0.000}"));
        _collections = GC.CollectionCount(0);
        _ticks = 0;
        _tickTime = 0;
        _longest = 0;
    }

    public void Dispose() => _out.Dispose();
}
