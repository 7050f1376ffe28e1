using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Platform;

/// <summary>
/// The game's look, lent to an ad network that draws its own house ads inside the game (the local
/// network does): the palette's ink, paper and gold, the game's wooden buttons and outlined titles
/// and the ads' words in the game's language, so that a provider never reaches into the game's
/// screens or its text table. The game installs it in the running game's services (see
/// <see cref="HouseAdLook"/>).
/// </summary>
public interface IHouseAdLook
{
    Color Ink { get; }
    Color Paper { get; }
    Color Gold { get; }

    /// <summary>A round wooden button with an icon, <paramref name="size"/> across, centred on (x, y).</summary>
    Button RoundButton(GameObject parent, string name, string icon, float x, float y, float size = 190);

    /// <summary>A wooden button with a bold label, centred on (x, y).</summary>
    Button LabelButton(GameObject parent, string name, string picture, string label, float x, float y, float width = 640, float height = 160, float fontSize = 60);

    /// <summary>A text with an ink outline that keeps it readable over any background.</summary>
    Text Title(GameObject parent, string name, string content, float size, Color color, float outline = 6);

    /// <summary>The house ads' words in the game's language of the moment.</summary>
    AdTexts Texts { get; }

    /// <summary>Calls <paramref name="changed"/> after each switch of the game's language, until the handle is disposed.</summary>
    IDisposable WhenLanguageChanges(Action changed);

    /// <summary>Tells the player on the screen that no browser could open <paramref name="url"/>, with the address.</summary>
    void SayBrowserFailed(Runtime runtime, string url);
}

/// <summary>The house-ad look of the running game's services.</summary>
public static class HouseAdLook
{
    public static IHouseAdLook Current =>
        Runtime.Current.Services.Get<IHouseAdLook>() ?? throw new InvalidOperationException("the game has lent no look for house ads");
}
