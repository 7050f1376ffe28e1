using Tavrik.Engine;

namespace Game.Core.Options;

/// <summary>
/// The display-lag correction of one player against the computer: how long after a frame is presented
/// the player's own screen shows it, measured by tapping along with a steady pulse. Off until switched on;
/// stored with the other options.
/// </summary>
public static class DisplayLag
{
    /// <summary>The switch (0 off, 1 on).</summary>
    public const string ENABLED = "DisplayLagOn";
    /// <summary>The measured lag in whole milliseconds; absent until measured.</summary>
    public const string OFFSET_MS = "DisplayLagMs";

    /// <summary>The most a measurement may correct: a longer "lag" is a player tapping late, not a screen.</summary>
    public const int MaxMs = 250;
    /// <summary>Taps further than this from every pulse belong to none.</summary>
    public const double MatchWindow = 0.4;
    /// <summary>A tap further than this from the first median of a measurement is left out.</summary>
    public const double OutlierWindow = 0.08;
    /// <summary>A measurement needs at least this many kept taps.</summary>
    public const int MinTaps = 6;

    public static bool Enabled
    {
        get => Runtime.Current.Prefs.GetInt(ENABLED, 0) != 0;
        set => Runtime.Current.Prefs.SetInt(ENABLED, value ? 1 : 0);
    }

    /// <summary>The stored measurement in milliseconds, or null before the first.</summary>
    public static int? MeasuredMs
    {
        get
        {
            var ms = Runtime.Current.Prefs.GetInt(OFFSET_MS, -1);
            return ms < 0 ? null : ms;
        }
        set
        {
            if (value is { } ms) Runtime.Current.Prefs.SetInt(OFFSET_MS, Math.Clamp(ms, 0, MaxMs));
            else Runtime.Current.Prefs.DeleteKey(OFFSET_MS);
        }
    }

    /// <summary>What a one-player press is moved back by, in seconds: 0 unless switched on and measured.</summary>
    public static double Offset => Enabled && MeasuredMs is { } ms ? ms / 1000.0 : 0;

    /// <summary>
    /// The lag from the presented times of the pulses and the times of the taps: each tap goes with the
    /// nearest pulse within <see cref="MatchWindow"/> (one tap per pulse, the first), the delays' median is
    /// taken, the taps further than <see cref="OutlierWindow"/> from it are dropped, and the median of the
    /// rest is the lag, in whole milliseconds between 0 and <see cref="MaxMs"/>. Null with fewer than
    /// <see cref="MinTaps"/> taps kept.
    /// </summary>
    public static int? Measure(IReadOnlyList<double> pulses, IReadOnlyList<double> taps)
    {
        var delays = new List<double>();
        var used = new HashSet<int>();
        foreach (var tap in taps)
        {
            var best = -1;
            for (var i = 0; i < pulses.Count; i++)
                if (Math.Abs(tap - pulses[i]) <= MatchWindow && (best < 0 || Math.Abs(tap - pulses[i]) < Math.Abs(tap - pulses[best]))) best = i;
            if (best >= 0 && used.Add(best)) delays.Add(tap - pulses[best]);
        }
        if (delays.Count < MinTaps) return null;
        var first = Median(delays);
        var kept = delays.Where(d => Math.Abs(d - first) <= OutlierWindow).ToList();
        if (kept.Count < MinTaps) return null;
        return Math.Clamp((int)Math.Round(Median(kept) * 1000, MidpointRounding.AwayFromZero), 0, MaxMs);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
