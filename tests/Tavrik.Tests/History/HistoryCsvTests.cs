/*
 * Checks the date columns of the CSV text that ReactionHistory.ToCsv builds from exchange records,
 * where the UTC instant and the player's local day are two separate values.
 */
using Game.Core.History;
using Game.Core.Menu;
using Game.Scripts.Battle;

namespace Tavrik.Tests.History;

public class HistoryCsvTests
{
    [Fact]
    public void Times_are_written_on_the_24_hour_clock_in_utc_beside_the_players_own_day()
    {
        ExchangeRecord At(DateTime utc, DateOnly day) =>
            new(utc, day, EnumGameMenuPlayerType.SinglePlayer, 1, EnumCharacter.Turtle, 0.25f, 0.82f, EnumExchangeOutcome.Win);
        var csv = ReactionHistory.ToCsv([
            At(new DateTime(2026, 3, 4, 15, 4, 5, DateTimeKind.Utc), new DateOnly(2026, 3, 4)),
            // Just after midnight UTC, still the evening before where the player is.
            At(new DateTime(2026, 3, 5, 0, 0, 30, DateTimeKind.Utc), new DateOnly(2026, 3, 4)),
        ]).Split('\n');
        // Index 0 of the split text is the header line, so the first record stands at 1 and the
        // second at 2.
        Assert.StartsWith("2026-03-04T15:04:05Z,2026-03-04,", csv[1]);
        Assert.StartsWith("2026-03-05T00:00:30Z,2026-03-04,", csv[2]);
    }
}
