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

    public static GameObject Build(GameObject? parent)
    {
        var root = Canvas.Create(Name, SortOrder, parent).GameObject;
        UiFactory.Image(root, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.72f)).Transform.Stretch();

        var panel = UiFactory.Image(root, "Panel", Art.Get("UI/Panel"));
        panel.Transform.Place(540, 1010, 900, 940);
        // The player's own fighter after an Endless run, in its win pose.
        var shadow = UiFactory.Image(root, "Shadow", Art.Get("Stage/GroundShadow"));
        shadow.RaycastTarget = false;
        shadow.Transform.Place(540, 520, 260, 50);
        var hero = UiFactory.Image(root, "Hero", Art.Get("Fighters/Frog/Attack"));
        hero.RaycastTarget = false;
        hero.PreserveAspect = true;
        hero.Transform.Place(540, 360, 340, 340);
        var ribbon = UiFactory.Image(root, "Ribbon", Art.Get("UI/Ribbon"));
        ribbon.RaycastTarget = false;
        ribbon.Transform.Place(540, 590, 820, 170);
        var title = Art.Title(ribbon.GameObject, "Title", "", 60, Palette.Paper, 5);
        title.Transform.Place(410, 73, 560, 80);
        title.BestFit = true;
        title.Wrap = false;
        title.BindLocalized(EnumLocalizeName.Menu_Review_HeaderText);

        var message = UiFactory.Text(root, "Message", "", 46, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        message.Transform.Place(540, 750, 760, 140);
        message.BestFit = true;
        message.BindLocalized(EnumLocalizeName.Menu_Review_MessageText);

        var rate = Art.LabelButton(root, "Rate", "UI/ButtonGold", EnumLocalizeName.Menu_Review_RateButton, 540, 935, 600, 190, 58);
        rate.GetComponentInChildren<Text>()!.Transform.Stretch(40, 96, 40, 26);
        for (var i = 0; i < 5; i++)
        {
            var star = UiFactory.Image(rate.GameObject, "Star " + (i + 1), Art.Get("UI/IconStar"));
            star.RaycastTarget = false;
            star.Transform.Place(300 + (i - 2) * 78, 56, 70, 70);
        }

        var field = UiFactory.Image(root, "Feedback Input", Art.Get("UI/InputBox"));
        field.Transform.Place(540, 1130, 760, 120);
        var typed = UiFactory.Text(field.GameObject, "Text", "", 42, Palette.Ink, TextAlign.Left);
        typed.Transform.Stretch(40, 10, 40, 18);
        typed.Wrap = false;
        typed.BestFit = true;
        typed.RichText = false;
        var placeholder = UiFactory.Text(field.GameObject, "Placeholder", "", 42, Palette.Ink.WithAlpha(0.45f), TextAlign.Left);
        placeholder.Transform.Stretch(40, 10, 40, 18);
        placeholder.Wrap = false;
        placeholder.BestFit = true;
        placeholder.BindLocalized(EnumLocalizeName.Menu_Review_FeedbackPlaceholder);
        var input = field.GameObject.AddComponent(new InputField { TextComponent = typed, Placeholder = placeholder });
        var send = Art.LabelButton(root, "Send", "UI/Button", EnumLocalizeName.Menu_Review_SendButton, 540, 1290, 400, 130, 54);

        var back = Art.RoundButton(root, "Back", "UI/IconBack", 540, 1480, 170);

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
