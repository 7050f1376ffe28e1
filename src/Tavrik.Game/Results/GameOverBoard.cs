using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Results;

/// <summary>
/// Keeps the game-over board as big as what it holds: the panel ends a little under the column of
/// texts and rows, the buttons sit at its foot, and the fighters and the board together are centred
/// in the room above the banner. A run with nothing cleared gets a short board, a full ladder a long
/// one; a board too long for the room is drawn smaller with its fighters, never under the banner.
/// </summary>
public sealed class GameOverBoard : Component
{
    /// <summary>Where the column of texts begins, under the ribbon.</summary>
    public const float ColumnTop = 770;
    /// <summary>The top of the panel, behind the ribbon.</summary>
    public const float PanelTop = 650;
    /// <summary>The bottom of the room for the board: a little above the banner along the bottom edge.</summary>
    public const float RoomBottom = 1730;
    /// <summary>The top of the room, a margin under the top edge.</summary>
    public const float RoomTop = 40;
    /// <summary>The top of the fighters with the win ribbon over them, as they are built.</summary>
    public const float FightersTop = 150;

    private const float GapUnderColumn = 30;
    private const float ButtonsHeight = 140;
    private const float PanelFoot = 50;

    public required RectTransform Fighters;
    public required RectTransform Board;
    public required RectTransform Panel;
    public required RectTransform Column;
    public required RectTransform Buttons;

    /// <summary>How much the fighters and the board are drawn smaller to keep to the room (1 when they fit).</summary>
    public float Scale { get; private set; } = 1;

    protected override void Start() => Arrange();

    protected override void Update() => Arrange();

    /// <summary>Sizes the panel to the column and fits the whole composition into the room; safe to run every frame.</summary>
    public void Arrange()
    {
        var columnBottom = ColumnTop + Column.Size.Y;
        var buttonsY = columnBottom + GapUnderColumn + ButtonsHeight / 2;
        var panelBottom = buttonsY + ButtonsHeight / 2 + PanelFoot;
        Panel.AnchoredPosition = new Vector2(540, (PanelTop + panelBottom) / 2);
        Panel.SizeDelta = new Vector2(Panel.SizeDelta.X, panelBottom - PanelTop);
        Buttons.AnchoredPosition = new Vector2(540, buttonsY);

        // Fighters and board as one picture from the top of the fighters to the foot of the panel:
        // centred in the room, and scaled about its top when it is taller than the room.
        var height = panelBottom - FightersTop;
        var room = RoomBottom - RoomTop;
        Scale = MathF.Min(1, room / height);
        var shift = RoomTop + (room - height * Scale) / 2 - FightersTop;
        Place(Fighters, shift);
        Place(Board, shift);
    }

    private void Place(RectTransform part, float shift)
    {
        var screenHeight = part.Size.Y;
        if (screenHeight > 0) part.Pivot = new Vector2(0.5f, FightersTop / screenHeight);
        part.LocalScale = new Vector3(Scale, Scale, 1);
        part.AnchoredPosition = new Vector2(0, shift);
    }
}
