namespace Tavrik.Engine.UI;

/// <summary>A button: <see cref="OnDown"/> fires on press, <see cref="OnClick"/> when released over it.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action? OnDown;
    public event Action? OnClick;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetPressed(true);
        OnDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => SetPressed(false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick?.Invoke();
    }

    /// <summary>Presses and releases the button as a tap would (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        OnDown?.Invoke();
        OnClick?.Invoke();
    }

    public void RemoveAllListeners()
    {
        OnDown = null;
        OnClick = null;
    }

    protected internal override void OnDisable() => SetPressed(false);
}
