using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>Fades its own group out while another group shows: the timer steps aside for the stage banner.</summary>
public sealed class GivesWayTo : Component
{
    public required CanvasGroup Other;
    public required CanvasGroup Own;

    protected override void Update() => Own.Alpha = 1 - Other.Alpha;
}
