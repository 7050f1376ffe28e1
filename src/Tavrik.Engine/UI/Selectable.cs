namespace Tavrik.Engine.UI;

/// <summary>A control that can be switched off (<see cref="Interactable"/>) and shows it on its picture.</summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    public Image? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);
    protected bool Pressed { get; private set; }
    /// <summary>Whether the keyboard and pad focus can land here (off for controls that keys already drive, like a strike area).</summary>
    public bool Navigable { get; set; } = true;
    /// <summary>Where the focus lands first on its screen, before any move.</summary>
    public bool NavigationFirst { get; set; }
    /// <summary>What the focus ring goes round: the whole control when null, else a part of it (a slider's groove, not its tall touch area).</summary>
    public RectTransform? FocusArea { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshTint(); }
    }

    /// <summary>Interactable itself and not switched off by an opacity group above it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && EventSystem.GroupsAllowInteraction(GameObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Image>();

    protected void SetPressed(bool pressed)
    {
        Pressed = pressed;
        RefreshTint();
    }

    protected void RefreshTint()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.Tint = !_interactable ? DisabledTint : Pressed ? PressedTint : Color.White;
    }
}
