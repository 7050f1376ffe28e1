using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>
/// A short note at the foot of the screen that says what an action did where nothing else shows it:
/// where a picture or file went, a thank-you, or that the browser could not be opened and at which
/// address. It fades in, stays long enough to be read (longer for a longer note), fades out and goes;
/// a new note takes the place of one still up. It lies above every popup and takes no taps, and it
/// keeps its pace while the game is paused.
/// </summary>
public sealed class ScreenNote : Component
{
    /// <summary>Above the popups and the banner, below the loading curtain and full-screen ads.</summary>
    public const int SortOrder = 22000;
    public const string LayerName = "Screen Note";
    public const float FadeIn = 0.15f, FadeOut = 0.4f;

    private static class At
    {
        public static readonly Rect Strip = Layout.Centered(540, 1832, 1020, 150);
        public static readonly Padding Words = new(40, 14, 40, 16); // in the strip
    }

    public required Text Text { get; init; }
    public required CanvasGroup Group { get; init; }

    private double _shownAt;

    /// <summary>How long the note stays at full strength: 2.5 s, and a little more for each character past the first few words.</summary>
    public float Hold => Math.Clamp(2.5f + 0.04f * (Text.Content.Length - 20), 2.5f, 6f);

    /// <summary>Puts up <paramref name="text"/> on <paramref name="runtime"/>'s scene, in place of any note still shown.</summary>
    public static ScreenNote Show(Runtime runtime, string text)
    {
        runtime.Scenes.FindComponent<ScreenNote>()?.GameObject.Destroy();
        var layer = Canvas.Create(LayerName, SortOrder).GameObject;
        var group = layer.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false, Interactable = false });
        var strip = UiFactory.Image(layer, "Strip", Art.Get("UI/Row"), Palette.Ink.WithAlpha(0.92f));
        strip.RaycastTarget = false;
        strip.Transform.Place(At.Strip);
        var words = UiFactory.Text(strip.GameObject, "Text", text, 40, Palette.Paper, TextAlign.Center, FontStyle.Bold);
        words.Transform.Stretch(At.Words.Left, At.Words.Top, At.Words.Right, At.Words.Bottom);
        words.RichText = false;
        words.BestFit = true;
        words.MinFontSize = 22;
        return layer.AddComponent(new ScreenNote { Text = words, Group = group });
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the browser; when that fails, the log says so (naming
    /// <paramref name="what"/>) and the note gives the address, so that the player can go there by hand.
    /// </summary>
    public static bool OpenInBrowser(Runtime runtime, string url, string what)
    {
        if (runtime.Shell.OpenUrl(url)) return true;
        runtime.Log.Error($"could not open {what} {url}");
        Show(runtime, Localize.LocalizeManager.TextOf(Localize.EnumLocalizeName.Menu_Note_NoBrowser, url));
        return false;
    }

    protected override void Awake() => _shownAt = Runtime.Time.UnscaledTime;

    protected override void Update()
    {
        var t = (float)(Runtime.Time.UnscaledTime - _shownAt);
        var hold = Hold;
        if (t >= FadeIn + hold + FadeOut)
        {
            GameObject.Destroy();
            return;
        }
        Group.Alpha = t < FadeIn ? t / FadeIn : t < FadeIn + hold ? 1 : 1 - (t - FadeIn - hold) / FadeOut;
    }
}
