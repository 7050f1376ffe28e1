using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Infra.Localize;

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
