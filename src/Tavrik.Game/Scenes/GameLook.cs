using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>
/// What the game tells the engine about itself: the 1080 × 1920 portrait screen that every layout is
/// written for, the palette that the engine's controls fall back on, and the name of its log.
/// </summary>
public static class GameLook
{
    public static readonly Vector2 ScreenSize = new(1080, 1920);
    public const string LogFileName = "tavrik.log";

    public static UiTheme Theme { get; } = new()
    {
        ButtonLabel = Palette.Ink,
        ListBackground = Palette.Paper,
        ListText = Palette.Ink,
        ListSelected = Palette.Gold,
        Backdrop = Palette.Ink,
        NamedColors = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
        {
            ["red"] = Palette.SignalRed,
            ["white"] = Color.White,
            ["black"] = Palette.Ink,
            ["yellow"] = Palette.Gold,
            ["gold"] = Palette.Gold,
            ["green"] = Color.Hex("#58AA50"),
            ["blue"] = Color.Hex("#4D7CC8"),
        },
    };

    /// <summary>Puts the game's screen, theme and house-ad look on a runtime (the scenes do this when registered).</summary>
    public static void Apply(Runtime runtime)
    {
        runtime.ScreenSize = ScreenSize;
        runtime.Theme = Theme;
        runtime.Services.Set<Game.Platform.IHouseAdLook>(new GameHouseAdLook());
    }
}
