namespace Tavrik.Engine;

/// <summary>
/// The left stick as the d-pad: an axis pushed past half way goes down as that direction, and lets go
/// only below a quarter, so a stick held near the middle of its travel does not flicker.
/// </summary>
public static class StickSteps
{
    /// <summary>Past this (of ±32767) the stick presses its direction.</summary>
    public const int PressAt = 16000;
    /// <summary>Under this the pressed direction lets go.</summary>
    public const int ReleaseBelow = 8000;

    /// <summary>
    /// One move of axis <paramref name="axis"/> (0 across, 1 up and down, SDL's numbering and sign: down
    /// and right positive) to <paramref name="value"/>, with <paramref name="was"/> the direction it held
    /// (−1, 0 or 1). Returns the direction it holds now, the button it lets go of and the one it presses.
    /// </summary>
    public static (int Now, PadButton? Released, PadButton? Pressed) Step(int axis, short value, int was)
    {
        var now = value > PressAt ? 1 : value < -PressAt ? -1 : Math.Abs((int)value) < ReleaseBelow ? 0 : was;
        if (now == was) return (was, null, null);
        PadButton Of(int dir) => axis == 0 ? (dir > 0 ? PadButton.Right : PadButton.Left) : (dir > 0 ? PadButton.Down : PadButton.Up);
        return (now, was != 0 ? Of(was) : null, now != 0 ? Of(now) : null);
    }
}
