/*
 * Builds the finish screen's object tree in code and hands its parts to a ResultView. Build takes
 * its coordinates from At, makes the images, the text and the marker nodes first, then adds the
 * view that refers to them and returns it with the screen still inactive. GameOverPopupLayout
 * calls it while building its own popup.
 */
using Game.Infra.Localize;
using Game.Scripts.Ads;
using Game.Scripts.Battle;
using Game.Scripts.Results;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>Lays out the finish screen: two panels that slide together and a closing text between them.</summary>
public static class FinishScreenLayout
{
    // The two panels rest on the top and bottom halves and come in from beyond the screen's edges.
    private static class At
    {
        public static readonly Rect Top = Layout.Centered(540, 380, 1080, 760), Bottom = Layout.Centered(540, 1540, 1080, 760);
        /// <summary>
        /// Each start centre lies half a panel height past the edge: the 760-tall top panel centred
        /// at -380 spans -760 to 0, the bottom one at 2300 spans 1920 to 2680. A taller panel needs
        /// its start moved too.
        /// </summary>
        public static readonly Vector2 TopStart = new(540, -380), BottomStart = new(540, 2300);
        public static readonly Rect Closing = Layout.Centered(540, 960, 1020, 380);
    }

    public static ResultView Build(GameObject parent)
    {
        var root = new GameObject("Finish Screen", parent);
        root.Transform.Stretch();
        UiFactory.Image(root, "Backdrop", Art.Get("UI/Dim"), Palette.Ink).Transform.Stretch();
        var top = UiFactory.Image(root, "Top Panel", Art.Get("UI/FinishTop"));
        top.Transform.Place(At.Top);
        var bottom = UiFactory.Image(root, "Bottom Panel", Art.Get("UI/FinishBottom"));
        bottom.Transform.Place(At.Bottom);
        // Index 0 is the start and index 1 the rest, in both arrays.
        RectTransform[] topSpots = [UiFactory.Node(root, "Top Start", At.TopStart.X, At.TopStart.Y), UiFactory.Node(root, "Top Rest", At.Top.Center.X, At.Top.Center.Y)];
        RectTransform[] bottomSpots = [UiFactory.Node(root, "Bottom Start", At.BottomStart.X, At.BottomStart.Y), UiFactory.Node(root, "Bottom Rest", At.Bottom.Center.X, At.Bottom.Center.Y)];
        var fin = Art.Title(root, "Closing Text",
            EnumLocalizeName.Battle_Finish_Text,
            150, Palette.Gold, 9);
        fin.Transform.Place(At.Closing);
        fin.LineSpacing = 1.05f;
        var view = root.AddComponent(new ResultView
        {
            _finText = fin,
            _topBlock = top.Transform,
            _bottomBlock = bottom.Transform,
            _topBlockPositions = topSpots,
            _bottomBlockPositions = bottomSpots,
        });
        root.SetActive(false);
        return view;
    }
}
