namespace Tavrik.Engine.UI;

/// <summary>
/// The colours that the engine's own controls fall back on where a screen sets none: button labels,
/// the dropdown's list, the names that rich text may use for colours, and the bars around the
/// letterboxed screen. The game installs its own on the runtime (<see cref="Runtime.Theme"/>);
/// the engine's plain defaults are black on white.
/// </summary>
public sealed record UiTheme
{
    public Color ButtonLabel { get; init; } = Color.Black;
    public Color ListBackground { get; init; } = Color.White;
    public Color ListText { get; init; } = Color.Black;
    public Color ListSelected { get; init; } = new(0.8f, 0.8f, 0.8f);
    /// <summary>What the window shows outside the virtual screen.</summary>
    public Color Backdrop { get; init; } = Color.Black;
    /// <summary>Colour names for &lt;color=NAME&gt; (case does not matter); anything else must be #RRGGBB[AA].</summary>
    public IReadOnlyDictionary<string, Color> NamedColors { get; init; } = PlainNames;

    private static readonly Dictionary<string, Color> PlainNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1, 0, 0),
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["yellow"] = new Color(1, 1, 0),
        ["green"] = new Color(0, 0.5f, 0),
        ["blue"] = new Color(0, 0, 1),
    };

    // After the names it uses: static fields start in the order they are written.
    public static UiTheme Plain { get; } = new();

    public bool TryColor(string value, out Color color) =>
        NamedColors.TryGetValue(value, out color) || Color.TryParseHex(value, out color);
}
