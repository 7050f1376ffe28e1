using System.Globalization;

namespace Tavrik.Rules;

/// <summary>
/// The period keys that name a ranking's day or week: a day "yy-MM-dd", a week "yy-MM-dd_yy-MM-dd"
/// from its Sunday to its Saturday, and "All" for the all-time ranking. Two-digit years are this
/// century's (26 is 2026, 99 is 2099).
/// </summary>
public static class PeriodKeys
{
    public const string All = "All";

    /// <summary>The earliest and latest offsets from UTC of a clock on Earth.</summary>
    public static readonly TimeSpan EarliestOffset = TimeSpan.FromHours(-12), LatestOffset = TimeSpan.FromHours(14);

    private const string DayFormat = "yy-MM-dd";

    /// <summary>The invariant culture with two-digit years read as 2000 to 2099.</summary>
    public static readonly CultureInfo Culture = MakeCulture();

    /// <summary>The key of the day of <paramref name="day"/> (its time of day is ignored).</summary>
    public static string Daily(DateTime day) => day.ToString(DayFormat, Culture);

    public static string Daily(DateOnly day) => day.ToString(DayFormat, Culture);

    /// <summary>The key of the week from <paramref name="sunday"/> to <paramref name="saturday"/>, as given.</summary>
    public static string Weekly(DateTime sunday, DateTime saturday) =>
        string.Format(Culture, "{0:" + DayFormat + "}_{1:" + DayFormat + "}", sunday, saturday);

    /// <summary>The key of the Sunday-to-Saturday week that holds <paramref name="day"/>.</summary>
    public static string WeeklyOf(DateOnly day)
    {
        var sunday = day.AddDays(-(int)day.DayOfWeek);
        return Daily(sunday) + "_" + Daily(sunday.AddDays(6));
    }

    /// <summary>The key of <paramref name="type"/>'s period that holds <paramref name="day"/>.</summary>
    public static string For(RankingType type, DateOnly day) => type switch
    {
        RankingType.Daily => Daily(day),
        RankingType.Weekly => WeeklyOf(day),
        _ => All,
    };

    /// <summary>A day key of a day from 2000 to 2099, written exactly as <see cref="Daily(DateOnly)"/> writes it.</summary>
    public static bool TryParseDaily(string? key, out DateOnly day) =>
        DateOnly.TryParseExact(key, DayFormat, Culture, DateTimeStyles.None, out day) && Daily(day) == key;

    /// <summary>A week key: two day keys, the first a Sunday and the second the Saturday after it.</summary>
    public static bool TryParseWeekly(string? key, out DateOnly sunday)
    {
        sunday = default;
        if (key is not { Length: 17 } || key[8] != '_') return false;
        if (!TryParseDaily(key[..8], out var start) || !TryParseDaily(key[9..], out var end)) return false;
        if (start.DayOfWeek != DayOfWeek.Sunday || end != start.AddDays(6)) return false;
        sunday = start;
        return true;
    }

    /// <summary>The key is one that <paramref name="type"/>'s rankings can have.</summary>
    public static bool IsWellFormed(RankingType type, string? key) => type switch
    {
        RankingType.Daily => TryParseDaily(key, out _),
        RankingType.Weekly => TryParseWeekly(key, out _),
        RankingType.All => key == All,
        _ => false,
    };

    /// <summary>The days that are today somewhere on Earth at <paramref name="utcNow"/> (two, or at times three).</summary>
    public static (DateOnly First, DateOnly Last) TodaySomewhere(DateTimeOffset utcNow) =>
        (DateOnly.FromDateTime(utcNow.UtcDateTime + EarliestOffset), DateOnly.FromDateTime(utcNow.UtcDateTime + LatestOffset));

    /// <summary>
    /// The well-formed key names a period that is current somewhere on Earth at <paramref name="utcNow"/>:
    /// a day that is today in some time zone from UTC−12 to UTC+14, a week that holds such a day, or All.
    /// </summary>
    public static bool IsCurrentSomewhere(RankingType type, string? key, DateTimeOffset utcNow)
    {
        var (first, last) = TodaySomewhere(utcNow);
        switch (type)
        {
            case RankingType.All: return key == All;
            case RankingType.Daily: return TryParseDaily(key, out var day) && day >= first && day <= last;
            case RankingType.Weekly: return TryParseWeekly(key, out var sunday) && sunday <= last && sunday.AddDays(6) >= first;
            default: return false;
        }
    }

    /// <summary>"daily", "weekly" or "all" (any case), as a ranking's address names its type.</summary>
    public static bool TryParseType(string? text, out RankingType type)
    {
        type = default;
        if (string.Equals(text, "daily", StringComparison.OrdinalIgnoreCase)) type = RankingType.Daily;
        else if (string.Equals(text, "weekly", StringComparison.OrdinalIgnoreCase)) type = RankingType.Weekly;
        else if (string.Equals(text, "all", StringComparison.OrdinalIgnoreCase)) type = RankingType.All;
        else return false;
        return true;
    }

    /// <summary>"daily", "weekly" or "all".</summary>
    public static string TypeName(RankingType type) => type switch
    {
        RankingType.Daily => "daily",
        RankingType.Weekly => "weekly",
        _ => "all",
    };

    private static CultureInfo MakeCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.Calendar.TwoDigitYearMax = 2099;
        return CultureInfo.ReadOnly(culture);
    }
}
