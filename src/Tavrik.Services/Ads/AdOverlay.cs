using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Tavrik.Services.Ads;

/// <summary>
/// A full-screen ad of the local network: its own layer above every screen of the game, kept across
/// scene loads, blocking every tap behind it, with the "Ad" mark at the top left and its close control
/// at the top right. It runs on unscaled time, so a paused game does not stop it.
/// </summary>
public abstract class AdOverlay : Component
{
    /// <summary>The game's look for house ads (from the running game's services).</summary>
    protected static IHouseAdLook Look => HouseAdLook.Current;

    public const float TopBarY = 110;
    public const float CloseSize = 130;

    // The top bar of every full-screen ad, on the 1080 × 1920 screen: the "Ad" mark on the left, the
    // close control on the right and its caption left of it (boxes from the top-left, y downwards).
    protected static class TopBar
    {
        public static readonly Rect Mark = Layout.Centered(110, TopBarY, 150, 84);
        public static readonly Rect Close = Layout.Centered(1080 - 95, TopBarY, CloseSize, CloseSize);
        public static Rect Caption(float height) => Layout.Centered(Close.X - 20 - 290, TopBarY, 580, height);
    }

    private CanvasGroup _group = null!;
    private Action _onClose = null!;

    public bool IsClosing { get; private set; }
    /// <summary>The close control (the round X at the top right).</summary>
    public Button CloseButton { get; private set; } = null!;
    /// <summary>The house ad's own button (it opens the store page).</summary>
    public Button ActionButton { get; protected set; } = null!;
    public AdTexts Texts { get; private set; } = AdTexts.English;

    protected static T MakeLayer<T>(Runtime runtime, string name, Action onClose) where T : AdOverlay, new()
    {
        using (Runtime.Use(runtime))
        {
            var canvas = Canvas.Create(name, LocalAdNetwork.FullScreenLayer);
            canvas.GameObject.DontDestroyOnLoad();
            var group = canvas.AddComponent<CanvasGroup>();
            var overlay = canvas.AddComponent<T>();
            overlay._group = group;
            overlay._onClose = onClose;
            overlay.Texts = AdTexts.For(runtime);
            group.Alpha = 0;
            group.TweenAlpha(1, 0.2f).SetUnscaled();
            return overlay;
        }
    }

    protected Sprite? Pic(string name) => Runtime.Assets.Sprite(name);

    /// <summary>The dark screen behind the ad (it takes every tap) and the "Ad" mark.</summary>
    protected void BuildChrome(float backdropAlpha)
    {
        var root = GameObject;
        var backdrop = UiFactory.Image(root, "Backdrop", Pic("UI/Dim"), Look.Ink.WithAlpha(backdropAlpha));
        backdrop.Transform.Stretch();

        var badge = UiFactory.Image(root, "Ad Mark", Pic("UI/ButtonGold"));
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        badge.Transform.Place(TopBar.Mark);
        var label = UiFactory.Text(badge.GameObject, "Label", Texts.AdLabel, 46, Look.Ink, TextAlign.Center, FontStyle.Bold);
        label.Transform.Stretch(0, 0, 0, 8);
    }

    /// <summary>The round X at the top right; it calls <paramref name="onPress"/> when pressed.</summary>
    protected Button BuildCloseButton(Action onPress)
    {
        var close = TopBar.Close;
        CloseButton = Look.RoundButton(GameObject, "Close", "UI/IconClose", close.Center.X, close.Center.Y, close.Width);
        CloseButton.OnClick += onPress;
        return CloseButton;
    }

    protected Button BuildActionButton(GameObject parent, string picture, Rect box, Action onLeave)
    {
        ActionButton = Look.LabelButton(parent, "Store Page", picture, Texts.StorePage, box.Center.X, box.Center.Y, box.Width, box.Height, 54);
        ActionButton.OnClick += onLeave;
        return ActionButton;
    }

    /// <summary>A window onto the dusk stage, cropped to <paramref name="width"/> × <paramref name="height"/>, ground at <paramref name="groundY"/>.</summary>
    protected GameObject StageWindow(GameObject parent, float x, float y, float width, float height, float groundY)
    {
        var window = UiFactory.Node(parent, "Stage Window", x, y, width, height);
        window.GameObject.AddComponent<RectMask>();
        var screen = parent.Runtime.ScreenSize;
        var scale = width / screen.X;
        var h = screen.Y * scale;
        var top = groundY - 1150 * scale;
        var bg = UiFactory.Image(window.GameObject, "Stage", Pic("Stage/Background"));
        bg.RaycastTarget = false;
        bg.Transform.Place(width / 2, top + h / 2, width, h);
        return window.GameObject;
    }

    protected Image Picture(GameObject parent, string name, string picture, Rect box, bool flip = false) =>
        Picture(parent, name, picture, box.Center.X, box.Center.Y, box.Width, box.Height, flip);

    protected Image Picture(GameObject parent, string name, string picture, float x, float y, float width, float height, bool flip = false)
    {
        var img = UiFactory.Image(parent, name, Pic(picture));
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        img.FlipX = flip;
        img.Transform.Place(x, y, width, height);
        return img;
    }

    /// <summary>Closes the ad: tells the network at once, then fades out and removes the layer.</summary>
    protected void Close()
    {
        if (IsClosing) return;
        IsClosing = true;
        _group.Interactable = false;
        _group.BlocksRaycasts = false;
        _onClose();
        _group.TweenAlpha(0, 0.15f).SetUnscaled().OnComplete(Remove);
    }

    /// <summary>Takes the layer off the screen at once, telling no one.</summary>
    public void Remove()
    {
        if (!GameObject.IsDestroyed) GameObject.Destroy();
    }

    protected bool EscapePressed => Runtime.Input.GetKeyDown(Key.Escape);
}
