using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>Lays out scene 3, the online battle. Not reachable from the menu yet.</summary>
public static class OnlineBattleScene
{
    public static void Build()
    {
        Canvas.Create("Online Battle Layer", 0);
    }
}
