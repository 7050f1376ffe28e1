using Game.Core.Options;
using Tavrik.Engine;

namespace Game.Scripts.Battle;

/// <summary>
/// Marks a part of player 2's side of the two-player screen that is turned 180 degrees to read from the far
/// end of a table. With the desk layout (two players side by side at one desk) it stands upright instead.
/// Each part takes the stored choice when it is shown, and <see cref="SetDeskLayout"/> turns every part at once
/// when the choice changes.
/// </summary>
public sealed class FarSideTurn : Component
{
    /// <summary>The parts alive in one runtime; kept on the runtime, so two games side by side never share it.</summary>
    private sealed class LiveParts
    {
        public readonly HashSet<FarSideTurn> Items = new(ReferenceEqualityComparer.Instance);
    }

    private static HashSet<FarSideTurn> LiveIn(Runtime runtime) => runtime.Services.GetOrAdd(() => new LiveParts()).Items;

    protected override void Awake() => LiveIn(Runtime).Add(this);
    protected override void OnEnable() => Apply(ComfortSettings.DeskLayout);
    protected override void OnDestroy() => LiveIn(Runtime).Remove(this);

    public bool Upright => Transform.LocalRotation.Z == 0;

    private void Apply(bool desk) => Transform.LocalRotation = Transform.LocalRotation with { Z = desk ? 0 : 180 };

    /// <summary>Stores the layout and turns every part of the far side in <paramref name="runtime"/> to it.</summary>
    public static void SetDeskLayout(Runtime runtime, bool desk)
    {
        ComfortSettings.DeskLayout = desk;
        var live = LiveIn(runtime);
        live.RemoveWhere(t => t.IsDestroyed);
        foreach (var turn in live) turn.Apply(desk);
    }
}

/// <summary>
/// The desk-layout switch on the fighter choice: a press (or Tab, or any pad's Y) turns player 2's side
/// between facing across a table and upright beside player 1, and stores the choice. It keeps out of the
/// keyboard focus, whose arrows belong to player 2's marker here.
/// </summary>
public sealed class DeskLayoutToggle : Component, Localize.ILocalizeObserver
{
    public required Tavrik.Engine.UI.Button Switch { get; set; }
    public required Tavrik.Engine.UI.Text Label { get; set; }

    protected override void Awake()
    {
        Switch.Navigable = false;
        Switch.OnClick += Flip;
    }

    protected override void OnEnable()
    {
        Redraw();
        Localize.LocalizeManager.AddObserver(this);
    }

    protected override void OnDisable() => Localize.LocalizeManager.RemoveObserver(this);

    public void OnUpdateLanguageSetting() => Redraw();

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Tab) || Runtime.Input.AnyPadDownTime(PadButton.Y) is not null) Flip();
    }

    public void Flip()
    {
        FarSideTurn.SetDeskLayout(Runtime, !ComfortSettings.DeskLayout);
        BattleManager.Instance.PlaySfx("SfxClickTavrik");
        Redraw();
    }

    private void Redraw()
    {
        var on = ComfortSettings.DeskLayout;
        Label.Content = Localize.LocalizeManager.TextOf(Localize.EnumLocalizeName.Battle_2P_DeskLayoutButton,
            Localize.LocalizeManager.GetText(on ? Localize.EnumLocalizeName.Menu_Options_OnButton : Localize.EnumLocalizeName.Menu_Options_OffButton));
        if (Switch.GetComponent<Tavrik.Engine.UI.Image>() is { } image) image.Sprite = Game.Scenes.Art.Get(on ? "UI/ButtonGold" : "UI/Button");
    }
}
