using Tavrik.Server.Api;
using Tavrik.Server.Store;

namespace Tavrik.Server.Tests.Api;

public sealed class KeepingTests
{
    // A period is kept from when it has ended everywhere on Earth (at UTC−12, noon UTC of the next day).
    [Theory]
    [InlineData(RankingType.Daily, "27-01-01", "2027-01-02T12:00:00Z", 40)]                 // 40 days after the day
    [InlineData(RankingType.Weekly, "26-12-27_27-01-02", "2027-01-03T12:00:00Z", 60 * 7)]  // 60 weeks after its Saturday
    public void A_day_or_week_is_kept_for_its_time_after_it_ended_everywhere(RankingType type, string period, string endedEverywhere, int keptDays)
    {
        var expected = DateTimeOffset.Parse(endedEverywhere, System.Globalization.CultureInfo.InvariantCulture).AddDays(keptDays).ToUnixTimeMilliseconds();
        Assert.Equal(expected, Routes.ExpiresAt(new RankingId(type, period), new ServiceSettings()));
    }

    [Fact]
    public void The_all_time_ranking_stays_and_the_keeping_times_are_settings()
    {
        Assert.Equal(0, Routes.ExpiresAt(new RankingId(RankingType.All, "All"), new ServiceSettings()));
        var shortKeep = new ServiceSettings { DailyKeepDays = 1 };
        Assert.Equal(DateTimeOffset.Parse("2027-01-03T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds(),
            Routes.ExpiresAt(new RankingId(RankingType.Daily, "27-01-01"), shortKeep));
    }
}
