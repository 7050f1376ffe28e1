using Game.Infra.Localize;
using Game.Scripts.Battle;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>The rules scroll: the game explained on a paper scroll that slides in, closed with its back button.</summary>
public static class RulesScroll
{
    // Where the scroll's parts stand: the scroll on the 1080 × 1920 screen, resting and where it rises
    // from, and the back button under it; the rest inside the scroll (boxes from the top-left, y downwards).
    private static class At
    {
        public static readonly Rect Scroll = Layout.Centered(540, 900, 940, 1400);
        public static readonly Vector2 ScrollStart = new(540, 1900);
        public static readonly Rect Back = Layout.Centered(540, 1700, 170, 170);
        public static readonly Rect Title = Layout.Centered(470, 250, 640, 110);
        public static readonly Rect Rules = Layout.Centered(470, 595, 740, 560);
        // A longer text keeps clear of the paper's red rule, whose inside is narrower than the text box.
        public static readonly Rect LongRules = Layout.Centered(470, 595, 664, 560);
        // The three pictures side by side under the rules; in each cell, the picture above its caption.
        public static readonly Rect Pictures = Layout.Centered(470, 970, 780, 330);
        public static readonly Rect[] Cells = Layout.Row(new Rect(0, 0, 780, 330), 3, itemWidth: 250, align: Align.Center);
        public static readonly Vector2 PictureCentre = new(125, 115);
        public static readonly Rect Caption = Layout.Centered(125, 280, 220, 100);
    }

    public static GameObject Build(GameObject parent) => Build(parent, EnumLocalizeName.Setting_Rule_How_To_Play, EnumLocalizeName.Menu_Rule_Text);

    /// <summary>
    /// The scroll with the rules of a mode of its own: its <paramref name="heading"/> and <paramref name="rules"/>,
    /// the latter set narrower when it is <paramref name="long"/> enough to fill lines to the paper's rule.
    /// </summary>
    public static GameObject Build(GameObject parent, EnumLocalizeName heading, EnumLocalizeName rules, bool @long = false)
    {
        var root = new GameObject("Rules Scroll", parent);
        root.Transform.Stretch();
        // Dark enough that what lies under the scroll (the settings' own close button) does not read as a second one.
        var dim = UiFactory.Image(root, "Dim", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.93f));
        dim.Transform.Stretch();

        var holder = new GameObject("Scroll Holder", root);
        holder.Transform.Stretch();
        var content = UiFactory.Image(holder, "Scroll", Art.Get("UI/Scroll"));
        content.Transform.Place(At.Scroll);
        var origin = UiFactory.Node(holder, "Scroll Start", At.ScrollStart.X, At.ScrollStart.Y);
        var target = UiFactory.Node(holder, "Scroll End", At.Scroll.Center.X, At.Scroll.Center.Y);

        var title = UiFactory.Text(content.GameObject, "Title", "", 72, Palette.SignalRed, TextAlign.Center, FontStyle.Bold);
        title.Transform.Place(At.Title);
        title.Transform.Anchor = Vector2.Zero;
        title.BestFit = true;
        title.BindLocalized(heading);
        var body = UiFactory.Text(content.GameObject, "Rules", "", 40, Palette.Ink, TextAlign.Top);
        body.Transform.Place(@long ? At.LongRules : At.Rules);
        body.Transform.Anchor = Vector2.Zero;
        body.LineSpacing = 1.12f;
        body.BestFit = true;
        body.MinFontSize = 28;
        body.BindLocalized(rules);

        // The rules in the game's own pictures: the signal, a strike, an early tap.
        var pictures = UiFactory.Node(content.GameObject, "Illustrations").Place(At.Pictures).GameObject;
        Illustration(pictures, "Signal", At.Cells[0], EnumLocalizeName.Menu_Rule_SignalCaption, ("Stage/Signal", 0, 0, 180, false));
        Illustration(pictures, "Strike", At.Cells[1], EnumLocalizeName.Menu_Rule_StrikeCaption,
            ("Fighters/Frog/Attack", 0, 0, 230, false), ("Stage/Slash", 10, 10, 250, false));
        Illustration(pictures, "Early Tap", At.Cells[2], EnumLocalizeName.Menu_Rule_EarlyCaption, ("Stage/EarlyTap", 0, 0, 170, false));

        var back = Art.RoundButton(root, "Back", "UI/IconClose", At.Back);
        var setting = root.AddComponent(new RuleSetting { BackButton = back });
        holder.AddComponent(new ScrollAnimationView
        {
            ScrollContent = content.Transform,
            OriginPosition = origin,
            TargetPosition = target,
        });
        _ = setting;
        return root;
    }

    /// <summary>One picture of the rules, built of the game's own pictures, with its caption under it.</summary>
    private static void Illustration(GameObject parent, string name, Rect box, EnumLocalizeName caption,
        params (string Picture, float Dx, float Dy, float Size, bool Mirrored)[] layers)
    {
        var cell = UiFactory.Node(parent, name).Place(box).GameObject;
        foreach (var (picture, dx, dy, size, mirrored) in layers)
        {
            var image = UiFactory.Image(cell, picture, Art.Get(picture));
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            image.FlipX = mirrored;
            image.Transform.Place(At.PictureCentre.X + dx, At.PictureCentre.Y + dy, size, size);
        }
        var text = UiFactory.Text(cell, "Caption", "", 32, Palette.Ink, TextAlign.Top, FontStyle.Bold);
        text.Transform.Place(At.Caption);
        text.BestFit = true;
        text.MinFontSize = 24;
        text.BindLocalized(caption);
    }
}
