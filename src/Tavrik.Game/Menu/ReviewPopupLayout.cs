using Game.Infra.Localize;
using Game.Scenes;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>
/// Lays out the review prompt: the hero in the win pose of the player's best run over a small wooden
/// panel, the question on a ribbon, the rate button with five stars, a one-line feedback field with
/// its send button, and the round back button.
/// </summary>
public static class ReviewPopupLayout
{
    public const int SortOrder = 350;
    public const string Name = "Review Popup";

    public static readonly Template Template = new(Name, Build);

    // Where the prompt's parts stand on the 1080 × 1920 screen (boxes from the top-left, y downwards).
    // Everything stands high enough that the back button, hung off the panel's foot, keeps clear of
    // the menu's ENDLESS button under the shade (its top at 1505).
    private static class At
    {
        public static readonly Rect Panel = Layout.Centered(540, 950, 900, 940);
        public const float RibbonY = 530;
        // The player's fighter in its win pose, standing on the ribbon, with its shadow at its feet.
        public static readonly Rect Hero = Layout.Centered(540, 300, 340, 340), Shadow = Layout.Centered(540, 460, 260, 50);
        public static readonly Rect Message = Layout.Centered(540, 690, 760, 140);
        // The rate button, its label under a row of five stars (in the button).
        public static readonly Rect Rate = Layout.Centered(540, 875, 600, 190);
        public static readonly Padding RateLabel = new(40, 96, 40, 26);
        public static readonly Rect[] Stars = Layout.Row(Layout.Centered(300, 56, 5 * 78, 70), 5, itemWidth: 78);
        public static readonly Vector2 Star = new(70, 70);
        public static readonly Rect Feedback = Layout.Centered(540, 1070, 760, 120), Send = Layout.Centered(540, 1230, 400, 130);
        public static readonly Rect Back = Layout.Centered(540, 1415, 170, 170);
    }

    public static GameObject Build(GameObject? parent)
    {
        // A deeper shade than most: the back button hangs off the panel over the menu's mode buttons.
        var root = PopupParts.Frame(parent, Name, SortOrder, At.Panel, At.RibbonY, EnumLocalizeName.Menu_Review_HeaderText, 60, 0.92f);
        // The player's own fighter after an Endless run, in its win pose, standing on the ribbon.
        var shadow = UiFactory.Image(root, "Shadow", Art.Get("Stage/GroundShadow"));
        shadow.RaycastTarget = false;
        shadow.Transform.Place(At.Shadow);
        var hero = UiFactory.Image(root, "Hero", Art.Get("Fighters/Frog/Attack"));
        hero.RaycastTarget = false;
        hero.PreserveAspect = true;
        hero.Transform.Place(At.Hero);
        // Drawn before the ribbon, so that the ribbon's edge covers the fighter's feet.
        hero.Transform.SiblingIndex = 2;
        shadow.Transform.SiblingIndex = 2;

        var message = UiFactory.Text(root, "Message", "", 46, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        message.Transform.Place(At.Message);
        message.BestFit = true;
        message.BindLocalized(EnumLocalizeName.Menu_Review_MessageText);

        var rate = Art.LabelButton(root, "Rate", "UI/ButtonGold", EnumLocalizeName.Menu_Review_RateButton, At.Rate, 58);
        var label = At.RateLabel;
        rate.GetComponentInChildren<Text>()!.Transform.Stretch(label.Left, label.Top, label.Right, label.Bottom);
        for (var i = 0; i < 5; i++)
        {
            var star = UiFactory.Image(rate.GameObject, "Star " + (i + 1), Art.Get("UI/IconStar"));
            star.RaycastTarget = false;
            star.Transform.Place(At.Stars[i].Aligned(At.Star));
        }

        var input = PopupParts.TextInput(root, "Feedback Input", At.Feedback, 42, EnumLocalizeName.Menu_Review_FeedbackPlaceholder);
        var send = Art.LabelButton(root, "Send", "UI/Button", EnumLocalizeName.Menu_Review_SendButton, At.Send, 54);

        var back = Art.RoundButton(root, "Back", "UI/IconBack", At.Back);

        root.AddComponent(new PopUpReview
        {
            backButton = back,
            rateButton = rate,
            feedbackButton = send,
            feedbackMessage = input,
        });
        return root;
    }
}
