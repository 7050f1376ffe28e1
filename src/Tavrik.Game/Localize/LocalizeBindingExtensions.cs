using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Infra.Localize;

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
