namespace Tavrik.Rules;

/// <summary>What a reaction to the attack signal can be, for the game's own duels and the online ones alike.</summary>
public static class ReactionRules
{
    /// <summary>
    /// A strike this soon after the signal is not a reaction but a guess: nobody reacts to a signal in
    /// under a tenth of a second (the false-start rule of sprint starts). A strike of exactly this is a reaction.
    /// </summary>
    public const int GuessBelowMs = 100;

    /// <summary><see cref="GuessBelowMs"/> in seconds.</summary>
    public const float GuessBelowSeconds = GuessBelowMs / 1000f;

    /// <summary>Whether a strike <paramref name="seconds"/> after the signal was a guess.</summary>
    public static bool IsGuess(float seconds) => seconds < GuessBelowSeconds;
}
