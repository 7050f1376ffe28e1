using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Results;

/// <summary>
/// Keeps the game-over board as big as what it holds: the panel ends a little under the column of
/// texts and rows, the buttons sit at its foot, and the fighters and the board together are centred
/// in the room above the banner. A run with nothing cleared gets a short board, a full ladder a long one.
/// </summary>
public sealed class GameOverBoard : Component
{
    /// <summary>Where the column of texts begins, under the ribbon.</summary>
    public const float ColumnTop = 770;
    /// <summary>The top of the panel, behind the ribbon.</summary>
    public const float PanelTop = 650;
    /// <summary>The room between the banner along the bottom and the top of the screen.</summary>
    public const float RoomBottom = 1730;
    /// <summary>The top of the fighters with the ribbon over them.</summary>
    public const float FightersTop = 40;

    private const float GapUnderColumn = 30;
    private const float ButtonsHeight = 140;
    private const float PanelFoot = 50;

    public required RectTransform Fighters;
    public required RectTransform Board;
    public required RectTransform Panel;
    public required RectTransform Column;
    public required RectTransform Buttons;

    protected override void Start() => Arrange();

    protected override void Update() => Arrange();

    /// <summary>Sizes the panel to the column and centres the whole composition; safe to run every frame.</summary>
    public void Arrange()
    {
        var columnBottom = ColumnTop + Column.Size.Y;
        var buttonsY = columnBottom + GapUnderColumn + ButtonsHeight / 2;
        var panelBottom = buttonsY + ButtonsHeight / 2 + PanelFoot;
        Panel.AnchoredPosition = new Vector2(540, (PanelTop + panelBottom) / 2);
        Panel.SizeDelta = new Vector2(Panel.SizeDelta.X, panelBottom - PanelTop);
        Buttons.AnchoredPosition = new Vector2(540, buttonsY);

        // A short board moves down with its fighters, so that the two stand in the middle of the room.
        var shift = MathF.Max(0, (RoomBottom - panelBottom - FightersTop) / 2);
        Fighters.AnchoredPosition = new Vector2(0, shift);
        Board.AnchoredPosition = new Vector2(0, shift);
    }
}
