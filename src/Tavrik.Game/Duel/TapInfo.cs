namespace Game.Scripts.Battle;

/// <summary>
/// One exchange the player won in a run. Single player: the reaction time in seconds with two decimals
/// (as the device's culture writes numbers) and the beaten opponent's display name. Endless: both none.
/// </summary>
public readonly record struct TapInfo(string? TapCount, string? TapName);
