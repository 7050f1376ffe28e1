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
