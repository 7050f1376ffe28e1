/*
 * Fixes the text form of ranking periods and the moments at which they count as current.
 * PeriodKeys makes a key from a date, checks a key's form, and accepts it as current while some
 * time zone from UTC−12 to UTC+14 has a local date inside it. The instants are written out in the
 * tests, so the results do not depend on the machine's clock or zone.
 */
namespace Tavrik.Server.Tests.Rules;

public class PeriodKeyTests
{
    /// <summary>
    /// A weekly key is two days joined by an underscore, the first a Sunday and the second six days
    /// later: 26-12-27 plus 6 days is 27-01-02. Case, zero padding and stray blanks count too.
    /// </summary>
    [Theory]
    [InlineData(RankingType.Daily, "26-12-17", true)]
    [InlineData(RankingType.Daily, "99-12-31", true)]            // 2099
    [InlineData(RankingType.Daily, "26-02-29", false)]           // 2026 is no leap year
    [InlineData(RankingType.Daily, "26-2-17", false)]            // not as the game writes it
    [InlineData(RankingType.Daily, "26-12-17 ", false)]
    [InlineData(RankingType.Daily, "2026-12-17", false)]
    [InlineData(RankingType.Daily, "All", false)]
    [InlineData(RankingType.Weekly, "26-12-13_26-12-19", true)]   // Sunday to Saturday
    [InlineData(RankingType.Weekly, "26-12-27_27-01-02", true)]   // across a new year
    [InlineData(RankingType.Weekly, "26-12-14_26-12-20", false)]  // Monday to Sunday
    [InlineData(RankingType.Weekly, "26-12-13_26-12-20", false)]  // eight days
    [InlineData(RankingType.Weekly, "26-12-13-26-12-19", false)]
    [InlineData(RankingType.Weekly, "26-12-13", false)]
    [InlineData(RankingType.All, "All", true)]
    [InlineData(RankingType.All, "all", false)]
    [InlineData(RankingType.All, "26-12-17", false)]
    public void Keys_are_well_formed_only_as_the_game_writes_them(RankingType type, string key, bool wellFormed) =>
        Assert.Equal(wellFormed, PeriodKeys.IsWellFormed(type, key));

    [Fact]
    public void A_day_names_its_Sunday_to_Saturday_week()
    {
        // Thursday 17 December 2026, a Saturday and a Sunday.
        Assert.Equal("26-12-13_26-12-19", PeriodKeys.WeeklyOf(new DateOnly(2026, 12, 17)));
        // Saturday is the week's last day, so the 19th still belongs to the week begun on the
        // 13th, while Sunday the 20th opens the next.
        Assert.Equal("26-12-13_26-12-19", PeriodKeys.WeeklyOf(new DateOnly(2026, 12, 19)));
        Assert.Equal("26-12-20_26-12-26", PeriodKeys.WeeklyOf(new DateOnly(2026, 12, 20)));
        Assert.Equal("26-12-17", PeriodKeys.For(RankingType.Daily, new DateOnly(2026, 12, 17)));
        Assert.Equal("All", PeriodKeys.For(RankingType.All, new DateOnly(2026, 12, 17)));
    }

    // 2027-01-02 (a Saturday) 11:00 UTC: it is 1 January at UTC−12 and 3 January at UTC+14.
    [Theory]
    [InlineData("27-01-01", RankingType.Daily, true)]
    [InlineData("27-01-02", RankingType.Daily, true)]
    [InlineData("27-01-03", RankingType.Daily, true)]
    [InlineData("26-12-31", RankingType.Daily, false)]
    [InlineData("27-01-04", RankingType.Daily, false)]
    [InlineData("26-12-27_27-01-02", RankingType.Weekly, true)]
    [InlineData("27-01-03_27-01-09", RankingType.Weekly, true)]   // Sunday has begun at UTC+14
    [InlineData("26-12-20_26-12-26", RankingType.Weekly, false)]
    [InlineData("All", RankingType.All, true)]
    public void A_period_is_current_while_it_is_current_in_some_time_zone(string key, RankingType type, bool current) =>
        Assert.Equal(current, PeriodKeys.IsCurrentSomewhere(type, key, new DateTimeOffset(2027, 1, 2, 11, 0, 0, TimeSpan.Zero)));

    [Fact]
    public void The_last_day_ends_when_it_has_ended_at_UTC_minus_12()
    {
        // 27-01-01 ends at UTC−12 at 12:00 UTC on 2 January.
        Assert.True(PeriodKeys.IsCurrentSomewhere(RankingType.Daily, "27-01-01", new DateTimeOffset(2027, 1, 2, 11, 59, 59, TimeSpan.Zero)));
        // 12:00 UTC less 12 hours is exactly 00:00 on the 2nd, so a day's end is exclusive; one
        // second earlier it is still 23:59:59 on the 1st.
        Assert.False(PeriodKeys.IsCurrentSomewhere(RankingType.Daily, "27-01-01", new DateTimeOffset(2027, 1, 2, 12, 0, 0, TimeSpan.Zero)));
        // And 27-01-03 begins at UTC+14 at 10:00 UTC on 2 January.
        Assert.False(PeriodKeys.IsCurrentSomewhere(RankingType.Daily, "27-01-03", new DateTimeOffset(2027, 1, 2, 9, 59, 59, TimeSpan.Zero)));
        // 10:00 UTC plus 14 hours is 00:00 on the 3rd, so a day's first instant is already inside
        // it.
        Assert.True(PeriodKeys.IsCurrentSomewhere(RankingType.Daily, "27-01-03", new DateTimeOffset(2027, 1, 2, 10, 0, 0, TimeSpan.Zero)));
    }

    /// <summary>
    /// Names match in either case, but "2" is refused, although Enum.TryParse would take a number
    /// as an enum value.
    /// </summary>
    [Theory]
    [InlineData("daily", true, RankingType.Daily)]
    [InlineData("Weekly", true, RankingType.Weekly)]
    [InlineData("ALL", true, RankingType.All)]
    [InlineData("2", false, RankingType.Daily)]
    [InlineData("", false, RankingType.Daily)]
    public void Ranking_types_by_name(string text, bool ok, RankingType expected)
    {
        Assert.Equal(ok, PeriodKeys.TryParseType(text, out var type));
        // The parsed type is compared only on success; the type in the failing rows is a filler.
        if (ok) Assert.Equal(expected, type);
    }
}
