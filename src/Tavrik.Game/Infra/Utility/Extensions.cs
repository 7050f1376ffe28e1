using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Infra.Utility;

public static class Extensions
{
    /// <summary>Replaces the element's opacity; red, green and blue stay.</summary>
    public static void SetAlpha<T>(this T element, float alpha) where T : Graphic =>
        element.Color = element.Color with { A = alpha };

    /// <summary>Sets the element's colour from 8-bit channels; an absent element is ignored.</summary>
    public static void SetColor(this Graphic? element, Color32 color)
    {
        if (element is null || element.IsDestroyed) return;
        element.Color = color;
    }

    /// <summary>Activates or deactivates the whole object that carries the component.</summary>
    public static void SetActive(this Component component, bool active) => component.GameObject.SetActive(active);
}
