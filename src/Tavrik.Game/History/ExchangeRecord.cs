using Game.Core.Menu;
using Game.Scripts.Battle;

namespace Game.Core.History;

/// <summary>How a decided exchange went for the player. The numbers are stored, so they are fixed.</summary>
public enum EnumExchangeOutcome
{
    /// <summary>The player struck first; the record carries the player's time.</summary>
    Win = 0,
    /// <summary>The opponent struck first: the player was too slow or did not strike at all.</summary>
    Lose = 1,
    /// <summary>A second early tap lost the exchange before the signal.</summary>
    EarlyTap = 2,
}

/// <summary>
/// One exchange the player fought, as the reaction history keeps it: when, in which mode and stage (1 for
/// the first), against whom, the player's reaction time (only for a won exchange: a lost one is a miss,
/// an early tap has no time), the opponent's reaction time, the outcome, and whether the winning strike
/// came too soon after the signal to be a reaction (<see cref="Tavrik.Rules.ReactionRules.GuessBelowMs"/>):
/// a guess still won the exchange, but it says nothing of the player's reactions. An online exchange
/// (<see cref="EnumGameMenuPlayerType.Online"/>) also keeps the opponent's name, and its opponent time
/// is the other player's reaction (0 when they had none).
/// </summary>
public sealed record ExchangeRecord(
    DateTime PlayedAtUtc,
    DateOnly LocalDay,
    EnumGameMenuPlayerType Mode,
    int Stage,
    EnumCharacter Opponent,
    float? PlayerTime,
    float OpponentTime,
    EnumExchangeOutcome Outcome,
    bool Guess = false,
    string? OpponentName = null)
{
    /// <summary>A strike is a won exchange with its time that was no guess: what the reaction statistics are made of.</summary>
    public bool IsStrike => Outcome == EnumExchangeOutcome.Win && PlayerTime is not null && !Guess;
}
