using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tavrik.Engine.Platform;

/// <summary>
/// The host's monotonic clock in seconds, and a sleep until a time on it. On Linux the sleep is the
/// kernel's own absolute-deadline sleep on the same clock (tens of microseconds late at most);
/// elsewhere it sleeps whole milliseconds and yields for the rest.
/// </summary>
public static partial class PreciseSleep
{
    private const int ClockMonotonic = 1;
    private const int TimerAbsTime = 1;
    private static bool _kernelSleep = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    /// <summary>Seconds on the monotonic clock (on Linux: CLOCK_MONOTONIC, which the X server counts too).</summary>
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remain);

    /// <summary>
    /// Sleeps until <paramref name="deadline"/>, or until <paramref name="wake"/> is set from another
    /// thread, whichever comes first (and resets it). The wait on the event ends a millisecond short of
    /// the deadline, and the precise sleep takes the rest, so the deadline is kept as closely as
    /// <see cref="Until(double)"/> keeps it; a wake-up in that last millisecond is seen at the deadline.
    /// </summary>
    public static void Until(double deadline, ManualResetEventSlim wake)
    {
        var coarse = deadline - Now - 0.001;
        if (coarse > 0 ? wake.Wait(TimeSpan.FromSeconds(coarse)) : wake.IsSet)
        {
            wake.Reset();
            return;
        }
        Until(deadline);
    }

    /// <summary>Sleeps until <paramref name="deadline"/> (seconds of <see cref="Now"/>); returns at once if it has passed.</summary>
    public static void Until(double deadline)
    {
        if (deadline <= Now) return;
        if (_kernelSleep)
        {
            var ticks = (long)(deadline * Stopwatch.Frequency);
            var request = new TimeSpec { Seconds = ticks / 1_000_000_000, Nanoseconds = ticks % 1_000_000_000 };
            try
            {
                // Interrupted by a signal: sleep again for what is left.
                while (ClockNanosleep(ClockMonotonic, TimerAbsTime, request, IntPtr.Zero) == 4 /* EINTR */) { }
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _kernelSleep = false;
            }
        }
        var ms = (int)((deadline - Now) * 1000);
        if (ms >= 1) Thread.Sleep(ms);
        while (Now < deadline) Thread.Yield();
    }
}
