using System.Globalization;

namespace Game.Scripts.Battle;

/// <summary>
/// The one rounding of a reaction time, for the battle timer, the run's score rows and the two-player
/// result: the timer's value taken in whole milliseconds of game time, then rounded to hundredths with
/// a half going to the even neighbour (5, 25, 35 and 105 ms give 0.00, 0.02, 0.04 and 0.10 s).
/// </summary>
public static class ReactionTime
{
    /// <summary>The time in whole hundredths of a second.</summary>
    public static decimal Hundredths(float seconds)
    {
        // The timer adds up frame times in floats: 5 ms reads 0.0050000004 s, so whole milliseconds first.
        var milliseconds = Math.Round((decimal)seconds * 1000m, 0, MidpointRounding.ToEven);
        return Math.Round(milliseconds / 10m, 0, MidpointRounding.ToEven);
    }

    /// <summary>The time in seconds, rounded to hundredths.</summary>
    public static double Seconds(float seconds) => (double)(Hundredths(seconds) / 100m);

    /// <summary>The timer's text: seconds with two decimals (0.234 s shows 0.23), counted in whole hundredths.</summary>
    public static string TimerText(float seconds) => Text(seconds, CultureInfo.CurrentCulture);

    /// <summary>
    /// A time as every screen writes it: seconds with two decimals in <paramref name="culture"/>'s
    /// digits (0.30 beside 0.27, never 0.3), counted in whole hundredths like the timer.
    /// </summary>
    public static string Text(float seconds, CultureInfo culture) => (Hundredths(seconds) / 100m).ToString("0.00", culture);
}
