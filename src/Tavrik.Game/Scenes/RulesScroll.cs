/*
 * Builds the rules overlay under a given parent and returns its root. The dim image and the back
 * button hang directly on the root, while the paper, with its localized title and body, sits in a
 * holder whose ScrollAnimationView is given the paper and its start and end nodes. RuleSetting on
 * the root receives the back button.
 */
using Game.Infra.Localize;
using Game.Scripts.Battle;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>The rules scroll: the game explained on a paper scroll that slides in, closed with its back button.</summary>
public static class RulesScroll
{
    public static GameObject Build(GameObject parent)
    {
        var root = new GameObject("Rules Scroll", parent);
        root.Transform.Stretch();
        var dim = UiFactory.Image(root, "Dim", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.75f));
        dim.Transform.Stretch();

        var holder = new GameObject("Scroll Holder", root);
        holder.Transform.Stretch();
        var content = UiFactory.Image(holder, "Scroll", Art.Get("UI/Scroll"));
        content.Transform.Place(540, 900, 940, 1400);
        // The end node repeats the paper's own centre (540, 900), so change both together; the
        // start node shares its x, keeping the path vertical over 1000 units.
        var origin = UiFactory.Node(holder, "Scroll Start", 540, 1900);
        var target = UiFactory.Node(holder, "Scroll End", 540, 900);

        var title = UiFactory.Text(content.GameObject, "Title", "", 72, Palette.SignalRed, TextAlign.Center, FontStyle.Bold);
        // Centred on the paper, as 470 is half its 940 width; the title spans y 195 to 305, and
        // the body starts at 330.
        title.Transform.Place(470, 250, 640, 110);
        title.Transform.Anchor = Vector2.Zero;
        title.BestFit = true;
        title.BindLocalized(EnumLocalizeName.Setting_Rule_How_To_Play);
        var body = UiFactory.Text(content.GameObject, "Rules", "", 46, Palette.Ink, TextAlign.Top);
        body.Transform.Place(470, 760, 640, 860);
        body.Transform.Anchor = Vector2.Zero;
        body.LineSpacing = 1.12f;
        body.BestFit = true;
        body.MinFontSize = 28;
        body.BindLocalized(EnumLocalizeName.Menu_Rule_Text);

        var back = Art.RoundButton(root, "Back", "UI/IconClose", 540, 1700, 170);
        var rules = root.AddComponent(new RuleSetting { BackButton = back });
        holder.AddComponent(new ScrollAnimationView
        {
            ScrollContent = content.Transform,
            OriginPosition = origin,
            TargetPosition = target,
        });
        _ = rules;
        return root;
    }
}
