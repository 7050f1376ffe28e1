using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>Lays out scene 2, the online lobby. Not reachable from the menu yet.</summary>
public static class OnlineLobbyScene
{
    public static void Build()
    {
        Canvas.Create("Online Lobby Layer", 0);
    }
}
