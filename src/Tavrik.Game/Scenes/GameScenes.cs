using Tavrik.Engine;

namespace Game.Scenes;

/// <summary>The game's two scenes: 0, the menu (also loaded at launch), and 1, the battle.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int Battle = 1;

    public static void Register(Runtime runtime)
    {
        GameLook.Apply(runtime);
        Art.Register(runtime.Assets);
        runtime.Scenes.Register(Menu, "Menu", _ => { Camera(); MenuScene.Build(); });
        runtime.Scenes.Register(Battle, "Battle", _ => { Camera(); BattleScene.Build(); });
    }

    /// <summary>Registers the scenes and loads the menu.</summary>
    public static void Start(Runtime runtime)
    {
        Register(runtime);
        runtime.Scenes.LoadScene(Menu);
    }

    private static void Camera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.AddComponent<Camera>().BackgroundColor = Palette.DuskTop;
    }
}
