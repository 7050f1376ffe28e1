using Tavrik.Engine.Platform;

namespace Tavrik.Bench.Window;

/// <summary>
/// Watches the screen where the attack signal shows, as often as the X server answers, on a thread and
/// a connection of its own: each look counts the signal's red pixels on three rows through its middle.
/// From the looks around a signal it tells when the signal could first be seen at all and when it was
/// first there whole (nearly the count it settles at), against the time the game says its frame was
/// presented.
/// </summary>
internal sealed class SignalWatch : IDisposable
{
    // The signal's middle is at (540, 760) of the 1080 × 1920 screen; the benchmark's screen is half that.
    private const int Left = 100, Width = 340;
    private static readonly int[] Rows = [376, 380, 384];
    /// <summary>A look counts the signal as whole at this share of the red it settles at (the pop starts at nine tenths of its size).</summary>
    public const double Whole = 0.85;
    private readonly Thread _thread;
    private volatile bool _stop;
    private readonly List<Look> _looks = new();

    private readonly record struct Look(double Sent, double Answered, int Red);

    public SignalWatch()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "signal watch", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    // The burst's two deep reds (#B5283A, #E63946); the scenery behind those rows (the evening sky is
    // #C66258 there, the mountains, the fighters) has neither.
    private static bool IsSignalRed(int rgb)
    {
        int r = (rgb >> 16) & 0xFF, g = (rgb >> 8) & 0xFF, b = rgb & 0xFF;
        return r >= 170 && g <= 70 && b <= 90;
    }

    private void Run()
    {
        using var x = new XTest();
        while (!_stop)
        {
            var sent = PreciseSleep.Now;
            var red = 0;
            var pixels = x.Grab(Left, Rows[0], Width, Rows[^1] - Rows[0] + 1);
            foreach (var row in Rows)
                for (var i = 0; i < Width; i++)
                    if (IsSignalRed(pixels[(row - Rows[0]) * Width + i])) red++;
            var answered = PreciseSleep.Now;
            lock (_looks)
            {
                _looks.Add(new Look(sent, answered, red));
                if (_looks.Count > 40_000) _looks.RemoveRange(0, 20_000);
            }
            PreciseSleep.Until(answered + 0.0002);
        }
    }

    /// <summary>What the screen showed around a signal presented at <paramref name="presentedAt"/>, up to <paramref name="until"/> (host seconds).</summary>
    public Seen? Around(double presentedAt, double until)
    {
        Look[] looks;
        lock (_looks) looks = _looks.Where(l => l.Sent >= presentedAt - 0.1 && l.Answered <= until).ToArray();
        var settled = looks.Where(l => l.Sent >= presentedAt + 0.06).Select(l => l.Red).DefaultIfEmpty(0).Max();
        var before = looks.Where(l => l.Answered <= presentedAt - 0.03).Select(l => l.Red).DefaultIfEmpty(0).Max();
        if (settled < 50) return null; // the signal was never seen: it is not where the watch looks
        var from = looks.Where(l => l.Sent > presentedAt - 0.03).ToArray();
        var visible = from.First(l => l.Red >= 0.1 * settled);
        var whole = from.First(l => l.Red >= Whole * settled);
        // The look before the first that saw it whole had not: it happened in between.
        var previous = looks.LastOrDefault(l => l.Answered < whole.Answered);
        var gap = previous == default ? 0 : whole.Answered - previous.Sent;
        return new Seen((visible.Answered - presentedAt) * 1000, (whole.Answered - presentedAt) * 1000,
            (double)visible.Red / settled, before, settled, gap * 1000);
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }
}

/// <summary>
/// When the signal could be seen, in milliseconds after its presented time (the time the look that saw
/// it was answered): first at all, and first whole. <paramref name="FirstShare"/> is how much of its red
/// the first look that saw it held; <paramref name="RedBefore"/> what the watched rows held before the
/// signal (none when nothing else there is red); <paramref name="GapMs"/> the time from the look before
/// the one that saw it whole to that one (the signal became whole in between).
/// </summary>
internal readonly record struct Seen(double VisibleMs, double WholeMs, double FirstShare, int RedBefore, int RedSettled, double GapMs);
