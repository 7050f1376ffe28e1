/*
 * Fades a page's group while a coroutine scales its buttons in turn; showing and hiding share one
 * path and differ only in target values and easing.
 */
using System.Collections;
using Game.Infra.Tween;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>A page of menu buttons that fades as a group while its buttons pop in or out one after another.</summary>
public abstract class MenuPage : Component
{
    public required CanvasGroup? Group { get; set; }
    protected abstract IReadOnlyList<Button> PageButtons { get; }

    public void Show() => Animate(1f, Vector3.One, Ease.InOutBack);
    public void Hide() => Animate(0f, Vector3.Zero, Ease.Linear);

    private void Animate(float alpha, Vector3 scale, Ease ease)
    {
        var tweens = TweenManager.Instance;
        if (Group is not null)
        {
            if (tweens is not null) tweens.CanvasGroupFade(Group, alpha, 0.2f, 0, null);
            else Group.Alpha = alpha;
            // Input follows the target, not the fade: hiding passes 0, so presses stop at once
            // though the page stays visible for the 0.2 s fade.
            Group.Interactable = alpha > 0;
            Group.BlocksRaycasts = alpha > 0;
        }
        StartCoroutine(PopButtons(scale, ease));
    }

    private IEnumerator PopButtons(Vector3 scale, Ease ease)
    {
        // Iterates over a copy, since the list could change during the waits and break the
        // enumeration.
        foreach (var b in PageButtons.ToArray())
        {
            yield return Wait.Seconds(0.1f);
            if (b == null) continue;
            var tweens = TweenManager.Instance;
            if (tweens is not null) tweens.Scale(b.Transform, scale, 0.15f, ease, 0, null, null);
            else b.Transform.LocalScale = scale;
        }
    }
}
