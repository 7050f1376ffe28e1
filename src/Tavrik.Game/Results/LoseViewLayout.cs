using Game.Infra.Localize;
using Game.Scripts.Ads;
using Game.Scripts.Battle;
using Game.Scripts.Results;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>Lays out the continue offer over the battle screen: a countdown ring, watch-video and leave buttons, and the failure notice.</summary>
public static class LoseViewLayout
{
    // Where the offer's parts stand on the 1080 × 1920 screen (boxes from the top-left, y downwards);
    // a few are inside their own ribbon, ring, button or notice, as noted.
    private static class At
    {
        public static readonly Rect Panel = Layout.Centered(540, 900, 860, 1060);
        public static readonly Rect Ribbon = Layout.Centered(540, 390, 820, 170);
        public static readonly Rect Title = Layout.Centered(410, 73, 520, 80); // in the ribbon
        // Why the exchange was lost, above the ribbon, when it was not a strike of the opponent.
        public static readonly Rect Reason = Layout.Centered(540, 250, 940, 100);
        public static readonly Rect Caption = Layout.Centered(540, 560, 700, 140);
        public static readonly Rect Ring = Layout.Centered(540, 830, 360, 360);
        public static readonly Rect Seconds = Layout.Centered(180, 172, 240, 220); // in the ring
        public static readonly Rect Watch = Layout.Centered(540, 1130, 660, 170);
        public static readonly Padding WatchLabel = new(150, 10, 50, 26); // in the button, clear of its icon
        public static readonly Rect WatchIcon = Layout.Centered(105, 74, 104, 104);
        public static readonly Rect Leave = Layout.Centered(540, 1320, 520, 140);
        // The failure notice lies over the ring: both buttons stay within reach while it is up.
        public static readonly Rect Notice = Layout.Centered(540, 760, 820, 560);
        public static readonly Rect NoticeMessage = Layout.Centered(410, 215, 660, 250); // in the notice
        public static readonly Rect NoticeOk = Layout.Centered(410, 440, 340, 130);
    }

    public static LoseView Build(GameObject parent)
    {
        var root = new GameObject("Lose View", parent);
        root.Transform.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // The shade swallows taps, so nothing under the offer can be pressed.
        UiFactory.Image(root, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.72f)).Transform.Stretch();

        var panel = UiFactory.Image(root, "Panel", Art.Get("UI/Panel"));
        panel.Transform.Place(At.Panel);
        var ribbon = UiFactory.Image(root, "Ribbon", Art.Get("UI/Ribbon"));
        ribbon.Transform.Place(At.Ribbon);
        var title = Art.TitleLabel(ribbon.GameObject, "Title", At.Title, EnumLocalizeName.Battle_Continue_Header, 64, Palette.Paper, 5);

        var caption = UiFactory.Text(root, "Caption", "", 46, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        caption.BindLocalized(EnumLocalizeName.Battle_Continue_Caption);
        // Why the exchange was lost, when it was not a strike of the opponent (two early taps).
        var reason = Art.TitleLabel(root, "Reason", At.Reason, "", 66, Palette.SignalRed, 7);
        reason.GameObject.SetActive(false);
        caption.Transform.Place(At.Caption);
        caption.BestFit = true;

        var ring = UiFactory.Image(root, "Countdown Ring", Art.Get("UI/CountdownRing"));
        ring.Transform.Place(At.Ring);
        var seconds = Art.Title(ring.GameObject, "Seconds", "10", 170, Palette.Gold, 8);
        seconds.Transform.Place(At.Seconds);
        seconds.Wrap = false;

        var watch = Art.LabelButton(root, "Watch Video", "UI/ButtonGold", EnumLocalizeName.Battle_Continue_WatchButton, At.Watch, 64);
        var watchLabel = At.WatchLabel;
        watch.GetComponentInChildren<Text>()!.Transform.Stretch(watchLabel.Left, watchLabel.Top, watchLabel.Right, watchLabel.Bottom);
        var icon = UiFactory.Image(watch.GameObject, "Video Icon", Art.Get("UI/IconVideo"));
        icon.RaycastTarget = false;
        icon.Transform.Place(At.WatchIcon);
        var leave = Art.LabelButton(root, "Leave", "UI/Button", EnumLocalizeName.Battle_Continue_LeaveButton, At.Leave, 52);

        var notice = UiFactory.Node(root, "Ad Failed").Place(At.Notice).GameObject;
        var noticeGroup = notice.AddComponent<CanvasGroup>();
        var noticePanel = UiFactory.Image(notice, "Panel", Art.Get("UI/PanelSmall"));
        noticePanel.Transform.Stretch();
        var message = UiFactory.Text(notice, "Message", "", 46, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        message.Transform.Place(At.NoticeMessage);
        message.BestFit = true;
        var binding = message.BindLocalized(EnumLocalizeName.Battle_Ad_Video_Failed);
        var ok = Art.LabelButton(notice, "OK", "UI/ButtonRed", EnumLocalizeName.Battle_GameOver_OkButton, At.NoticeOk, 56);

        var view = root.AddComponent(new LoseView
        {
            _canvasGroup = group,
            _loseViewText = seconds,
            _exitButton = leave,
            _adsButton = watch,
            _onAdsFailOKButton = ok,
            _adsFailObject = noticeGroup,
            _adsText = caption,
            _textLocalizeController = binding,
        });
        root.SetActive(false);
        return view;
    }
}
