namespace Game.Scripts.Battle;

// The values of these enumerations are stored, sent and compared, so they never change.

/// <summary>The phase of the current exchange; it decides what a tap does.</summary>
public enum EnumBattlePhase
{
    /// <summary>Between exchanges; before a two-player match (taps say "ready").</summary>
    Idle = 0,
    /// <summary>The fighters' show-off; also the two-player pause before the next exchange.</summary>
    ShowOff = 1,
    /// <summary>The signal wait: a tap now is an early tap.</summary>
    Ready = 2,
    /// <summary>The signal is up and the battle timer runs.</summary>
    Attack = 3,
    /// <summary>The exchange is decided.</summary>
    Result = 4,
    /// <summary>The second after a forgiven early tap.</summary>
    Mistake = 5,
}

/// <summary>A side of the duel; index 0 of every two-element array of the duel is <see cref="Player"/>.</summary>
public enum EnumPlayerSide
{
    /// <summary>The player, or player 1.</summary>
    Player = 0,
    /// <summary>The computer, or player 2.</summary>
    Enemy = 1,
    Both = 2,
}

/// <summary>The eleven fighters. The player's own fighter outside two-player mode is always <see cref="Frog"/>.</summary>
public enum EnumCharacter
{
    Frog = 0,
    Turtle = 1,
    RogueRat = 2,
    BakerBear = 3,
    DelinquentDuck = 4,
    WolfKnight = 5,
    KungFuMonkey = 6,
    FrogSensei = 7,
    NinjaCat = 8,
    Sparrow = 9,
    NEETs = 10,
}

/// <summary>The three pictures of a fighter, in the order of its picture array.</summary>
public enum EnumCharacterAnimation
{
    Idle = 0,
    Attack = 1,
    Lose = 2,
}
