using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// The spots two facing fighters move between on a ground line, in both battle layouts (the
/// one-player screen and each two-player half, 1080 wide): where each stands, where its strike
/// carries it (through to just short of the other's place), and where it falls. The right-hand
/// fighter's spots mirror the left's about the middle. The views read a fighter's spots by the
/// indices below.
/// </summary>
public static class FighterSpots
{
    public const int Standing = 0, Striking = 1, Down = 2;

    /// <summary>Where the left-hand fighter stands and where its strike ends, from the left edge.</summary>
    public const float StandingX = 300, StrikingX = 520;

    private const float Width = 1080;

    /// <summary>The left-hand fighter's standing point on <paramref name="ground"/>.</summary>
    public static Vector2 LeftStanding(float ground) => new(StandingX, ground);

    /// <summary>The right-hand fighter's standing point on <paramref name="ground"/>.</summary>
    public static Vector2 RightStanding(float ground) => new(Width - StandingX, ground);

    /// <summary>
    /// Both fighters' spots under <paramref name="parent"/>, each array in the order of the indices
    /// above. <paramref name="downX"/> is where the left-hand fighter falls; the right-hand spots are
    /// turned to face left when <paramref name="turnRight"/> says so.
    /// </summary>
    public static (RectTransform[] Left, RectTransform[] Right) Build(GameObject parent, float ground, float downX, string leftName, string rightName, bool turnRight)
    {
        float[] xs = [StandingX, StrikingX, downX];
        string[] poses = ["Standing", "Striking", "Down"];
        var left = new RectTransform[xs.Length];
        var right = new RectTransform[xs.Length];
        for (var i = 0; i < xs.Length; i++)
        {
            left[i] = UiFactory.Node(parent, Name(leftName, poses[i]), xs[i], ground);
            right[i] = UiFactory.Node(parent, Name(rightName, poses[i]), Width - xs[i], ground);
            if (turnRight) right[i].LocalRotation = new Vector3(0, 180, 0);
        }
        return (left, right);
    }

    private static string Name(string who, string pose) => who.Length == 0 ? pose : $"{who} {pose}";
}
