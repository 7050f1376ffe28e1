using System.Collections;
using Tavrik.Engine;

namespace Game.Scenes;

/// <summary>
/// The game's scenes: 0, the menu (also loaded at launch); 1, the battle; 2, the online lobby (making,
/// joining or waiting for a match); 3, the online battle (its duel fought through the game service).
/// </summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int Battle = 1;
    public const int OnlineLobby = 2;
    public const int OnlineBattle = 3;

    public static void Register(Runtime runtime)
    {
        GameLook.Apply(runtime);
        Art.Register(runtime.Assets);
        runtime.Scenes.Register(Menu, "Menu", _ => { Camera(); MenuScene.Build(); });
        runtime.Scenes.Register(Battle, "Battle", _ => InParts(BattleScene.Parts()));
        runtime.Scenes.Register(OnlineLobby, "Online Lobby", _ => { Camera(); OnlineLobbyScene.Build(); });
        runtime.Scenes.Register(OnlineBattle, "Online Battle", _ => { Camera(); OnlineBattleScene.Build(); });
    }

    /// <summary>Registers the scenes and loads the menu.</summary>
    public static void Start(Runtime runtime)
    {
        Register(runtime);
        runtime.Scenes.LoadScene(Menu);
    }

    // The camera, then the screen's parts.
    private static IEnumerable InParts(IEnumerable parts)
    {
        Camera();
        yield return null;
        foreach (var part in parts) yield return part;
    }

    private static void Camera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.AddComponent<Camera>().BackgroundColor = Palette.DuskTop;
    }
}
