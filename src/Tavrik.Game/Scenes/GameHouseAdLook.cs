/*
 * Lends the game's look to house ads: GameLook.Apply sets an instance as the runtime's
 * IHouseAdLook service, and its members forward to Palette or Art without state of their own.
 */
using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>The game's palette and its <see cref="Art"/> builders, lent to a network's house ads.</summary>
public sealed class GameHouseAdLook : IHouseAdLook
{
    public Color Ink => Palette.Ink;
    public Color Paper => Palette.Paper;
    public Color Gold => Palette.Gold;

    /// <summary>
    /// These defaults serve calls made through the class; calls through IHouseAdLook use the
    /// defaults declared there.
    /// </summary>
    public Button RoundButton(GameObject parent, string name, string icon, float x, float y, float size = 190) =>
        Art.RoundButton(parent, name, icon, x, y, size);

    public Button LabelButton(GameObject parent, string name, string picture, string label, float x, float y, float width = 640, float height = 160, float fontSize = 60) =>
        Art.LabelButton(parent, name, picture, label, x, y, width, height, fontSize);

    public Text Title(GameObject parent, string name, string content, float size, Color color, float outline = 6) =>
        Art.Title(parent, name, content, size, color, outline);
}
