using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Infra.Localize;

/// <summary>
/// What the four text bindings share: each names its text by <see cref="textName"/> (an
/// <see cref="EnumLocalizeName"/> member), rewrites the text element beside it every time it becomes
/// active, and is registered with <see cref="LocalizeManager"/> exactly while it is active, so that a
/// language switch redraws what is on screen at once and hidden texts catch up when they are shown.
/// </summary>
public abstract class LocalizeControllerBase : Component, ILocalizeObserver
{
    /// <summary>The name of the <see cref="EnumLocalizeName"/> member shown; set up with the screen.</summary>
    public string? textName;

    protected override void OnEnable()
    {
        ShowText();
        LocalizeManager.AddObserver(this);
    }

    protected override void OnDisable() => LocalizeManager.RemoveObserver(this);

    public void OnUpdateLanguageSetting() => ShowText();

    public void ChangeTextName(string textName)
    {
        this.textName = textName;
        ShowText();
    }

    public void ChangeTextName(EnumLocalizeName enumLocalizeName) => ChangeTextName(enumLocalizeName.ToString());

    /// <summary>Writes the current language's text (or "error: no id") into the element.</summary>
    public virtual void ShowText() => Element.Content = LocalizeManager.GetText(textName);

    /// <summary>The text element this binding writes to.</summary>
    protected abstract Text Element { get; }

    /// <summary>The element on the same object; one is added when the object has none, as a binding needs it.</summary>
    protected Text FindElement() => GetComponent<Text>() ?? AddComponent<Text>();
}

/// <summary>Binds a plain screen text.</summary>
public sealed class TextLocalizeController : LocalizeControllerBase
{
    private Text? textCache;

    // Finds the element as soon as the binding exists.
    protected override void Awake() => GetText();

    public Text GetText() => textCache ??= FindElement();

    protected override Text Element => GetText();
}

/// <summary>Binds a text placed in the scene rather than on a screen layer.</summary>
public sealed class TextMeshLocalizeController : LocalizeControllerBase
{
    private Text? textMeshCache;

    public Text GetText() => textMeshCache ??= FindElement();

    protected override Text Element => GetText();
}

/// <summary>Binds a rich text placed in the scene.</summary>
public sealed class RichTextLocalizeController : LocalizeControllerBase
{
    private Text? textCache;

    public Text GetText() => textCache ??= FindElement();

    protected override Text Element => GetText();
}

/// <summary>
/// Binds a rich text on a screen layer. It asks for the language first, which loads the language and the
/// table when nothing has yet; both fonts of the game hold Japanese glyphs, so the answer changes nothing.
/// </summary>
public sealed class RichTextScreenLocalizeController : LocalizeControllerBase
{
    private Text? textCache;

    public Text GetText() => textCache ??= FindElement();

    protected override Text Element => GetText();

    public override void ShowText()
    {
        try
        {
            LocalizeManager.GetSetting();
        }
        catch (InvalidDataException)
        {
            // A broken table is logged by the manager; the lookup below then shows "error: no id".
        }
        base.ShowText();
    }
}

/// <summary>Setting up bindings in screen code.</summary>
public static class LocalizeBindingExtensions
{
    /// <summary>Puts a binding of kind <typeparamref name="T"/> for <paramref name="textName"/> beside <paramref name="text"/> and shows its text.</summary>
    public static T BindLocalized<T>(this Text text, string textName) where T : LocalizeControllerBase, new() =>
        text.GameObject.AddComponent(new T { textName = textName });

    /// <summary>Binds <paramref name="text"/> to <paramref name="id"/> with a plain screen-text binding.</summary>
    public static TextLocalizeController BindLocalized(this Text text, EnumLocalizeName id) =>
        text.BindLocalized<TextLocalizeController>(id.ToString());
}
