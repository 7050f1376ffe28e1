using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// The look of a win lamp: the lamp's own colour says lit or unlit (grey is unlit); while it is lit,
/// the lit lantern picture shows over it.
/// </summary>
public sealed class WinLamp : Component
{
    public required Image lamp;
    public required GameObject lit;

    protected override void Update() => Refresh();

    internal void Refresh()
    {
        var on = lamp.Color != TwoPlayerBattleView.LampOff;
        if (lit.ActiveSelf != on) lit.SetActive(on);
    }
}
