using Game.Scenes;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>Lays out the scene changer with its two overlays (built with the menu scene).</summary>
public static class SceneChangerLayout
{
    public const int CurtainSortOrder = 25000;
    public const int WaitingSortOrder = 24000;

    // Where the curtain's and the waiting overlay's parts stand on the 1080 × 1920 screen (boxes from
    // the top-left, y downwards): the two doors meet in the middle.
    private static class At
    {
        public static readonly Rect[] Doors = Layout.Row(new Rect(0, 0, 1080, 1920), 2, itemWidth: 540);
        public static readonly Rect Percent = Layout.Centered(540, 1120, 600, 140);
        public static readonly Rect Wait = Layout.Centered(540, 960, 900, 160);
        public static readonly Rect Dots = Layout.Centered(540, 1060, 600, 160);
    }

    public static SceneChangerManager Build(SoundManager? sound)
    {
        var root = new GameObject("Scene Changer");
        var manager = root.AddComponent(new SceneChangerManager());
        if (manager.IsDestroyed) return SceneChangerManager.Instance!; // a later copy: the first one carries on

        // The curtain: two shoji doors that slide shut, a percentage, and a layer that swallows touches.
        var curtainLayer = Canvas.Create("Curtain Layer", CurtainSortOrder, root);
        var blocker = UiFactory.Image(curtainLayer.GameObject, "Touch Blocker", null, Color.Clear);
        blocker.Transform.Stretch();
        var curtain = new GameObject("Curtain", curtainLayer.GameObject);
        curtain.Transform.Stretch();
        var left = UiFactory.Image(curtain, "Left Door", Art.Get("UI/CurtainLeft"));
        left.Transform.Place(At.Doors[0]);
        var right = UiFactory.Image(curtain, "Right Door", Art.Get("UI/CurtainRight"));
        right.Transform.Place(At.Doors[1]);
        var percent = Art.Title(curtain, "Percent", "0%", 96, Palette.Paper, 7);
        percent.Transform.Place(At.Percent);
        curtain.SetActive(false);
        var animator = curtain.AddComponent(new DoorsAnimation { Left = left.Transform, Right = right.Transform, Label = percent });
        curtain.AddComponent<Animator>().OnTrigger("Open", animator.Open);

        var simple = root.AddComponent(new SimpleLoading
        {
            Curtain = curtain,
            BlockRaycast = blocker.GameObject,
            Canvas = curtainLayer,
            LoadingText = percent,
            SoundManager = sound,
        });

        // The waiting overlay: a dimmed screen with a row of growing dots.
        var waitLayer = Canvas.Create("Waiting Layer", WaitingSortOrder, root);
        var content = UiFactory.Image(waitLayer.GameObject, "Content", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.7f));
        content.Transform.Stretch();
        var please = Art.Title(content.GameObject, "Wait", "", 80, Palette.Paper);
        please.Transform.Place(At.Wait);
        please.Transform.Anchor = Vector2.Zero;
        var dots = Art.Title(content.GameObject, "Dots", "", 120, Palette.Gold);
        dots.Transform.Place(At.Dots);
        dots.Transform.Anchor = Vector2.Zero;
        content.GameObject.SetActive(false);
        var waiting = root.AddComponent(new SimpleIntervalLoading
        {
            Canvas = waitLayer,
            Content = content.GameObject,
            LoadingText = dots,
            TextLimit = 3,
            DotInterval = 0.35f,
        });

        manager.SimpleLoading = simple;
        manager.SimpleIntervalLoading = waiting;
        manager.SimpleLoadingCanvas = curtainLayer;
        manager.IntervalLoadingCanvas = waitLayer;
        return manager;
    }

    /// <summary>The doors close when the curtain appears and slide apart on "Open" (one clip of one second).</summary>
    private sealed class DoorsAnimation : Component
    {
        public RectTransform Left = null!;
        public RectTransform Right = null!;
        public Text Label = null!;

        protected override void OnEnable()
        {
            Runtime.Tweens.Kill(Left);
            Runtime.Tweens.Kill(Right);
            Runtime.Tweens.Kill(Label);
            // The percentage is written on the doors: it shows once they have met, not over the screen behind.
            Label.Alpha = 0;
            Label.TweenAlpha(1, 0.15f).SetDelay(0.45f);
            Left.AnchoredPosition = new Vector2(-270, 960);
            Right.AnchoredPosition = new Vector2(1350, 960);
            Left.TweenAnchoredPosition(new Vector2(270, 960), 0.45f).SetEase(Ease.OutCubic);
            Right.TweenAnchoredPosition(new Vector2(810, 960), 0.45f).SetEase(Ease.OutCubic);
        }

        public void Open()
        {
            Runtime.Tweens.Kill(Label);
            Label.TweenAlpha(0, 0.2f);
            Left.TweenAnchoredPosition(new Vector2(-270, 960), 1f).SetEase(Ease.InOutCubic);
            Right.TweenAnchoredPosition(new Vector2(1350, 960), 1f).SetEase(Ease.InOutCubic);
        }
    }
}
