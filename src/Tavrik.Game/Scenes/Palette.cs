/*
 * Parses each colour from its hex string once, when the class is initialised, and shares it
 * read-only with the scene builders, the theme and the house-ad look. Translucent shades are
 * derived where needed with WithAlpha.
 */
using Tavrik.Engine;

namespace Game.Scenes;

/// <summary>The colours of the art direction, for everything drawn in code.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex("#1E1A24");
    public static readonly Color Paper = Color.Hex("#F4EBD9");
    public static readonly Color DuskTop = Color.Hex("#2B2D5C");
    public static readonly Color DuskBottom = Color.Hex("#F28C38");
    public static readonly Color Moon = Color.Hex("#FFF4C8");
    public static readonly Color Grass = Color.Hex("#3C6E47");
    public static readonly Color GrassDark = Color.Hex("#2A4F34");
    public static readonly Color SignalRed = Color.Hex("#E63946");
    public static readonly Color Gold = Color.Hex("#F2C14E");
}
