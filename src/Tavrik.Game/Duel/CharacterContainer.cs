using Game.Infra.Utility;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// The component on every fighter: its three pictures (idle, attack, lose), of which one shows at a
/// time, its tint, display name and reaction time, and the template of its show-off picture. The
/// fighter's animator plays "Win" with the attack picture and "Lose" with the lose picture.
/// </summary>
public sealed class CharacterContainer : Component
{
    /// <summary>The pictures by <see cref="EnumCharacterAnimation"/>: [0] idle, [1] attack, [2] lose.</summary>
    internal Image?[] _spriteImages = new Image?[3];

    /// <summary>The fighter's signature tint.</summary>
    internal Color32 _color = new(255, 255, 255);

    /// <summary>The display name, which a won exchange records as the beaten opponent (not the object's name).</summary>
    public new string Name { get; set; } = "";

    /// <summary>The computer's reaction time in seconds, written when the fighter is spawned as an opponent.</summary>
    public float AttackTime { get; set; }

    /// <summary>The template of the fighter's show-off picture, spawned by the battle screen.</summary>
    public required Template? showOff { get; set; }

    /// <summary>Where its cry as it falls is played; none: through the battle manager's screen.</summary>
    public Action<string>? Cry { get; set; }

    /// <summary>Which fighter this is, written when it is spawned.</summary>
    public required EnumCharacter Character { get; set; }

    // Every pose shows at once when it is called for (the strike): all are decoded from the placing on,
    // and held until the fighter leaves.
    protected override void Awake()
    {
        var held = GetComponent<HeldPictures>() ?? GameObject.AddComponent<HeldPictures>();
        foreach (var image in _spriteImages)
            if (image?.Sprite is { } picture) held.Hold(picture);
    }

    public void SetIdle() => Animate(EnumCharacterAnimation.Idle);

    public void SetAttack()
    {
        Animate(EnumCharacterAnimation.Attack);
        GetComponent<Animator>()?.SetTrigger("Win");
    }

    public void SetLose()
    {
        Animate(EnumCharacterAnimation.Lose);
        var sound = Character switch
        {
            EnumCharacter.KungFuMonkey => "SfxMonkeyLoseTavrik",
            EnumCharacter.BakerBear => "SfxBearLoseTavrik",
            EnumCharacter.RogueRat => "SfxRatLoseTavrik",
            _ => null,
        };
        if (sound is not null)
        {
            if (Cry is { } play) play(sound);
            else BattleManager.Instance.PlaySfx(sound);
        }
        // The knock-back is decoration: a fighter without a working animator still shows its picture.
        try { GetComponent<Animator>()?.SetTrigger("Lose"); }
        catch (Exception e) { Runtime.Log.Error($"lose animation of {Character} failed: {e.Message}"); }
    }

    public void SetIdleImage(Sprite? sprite, EnumCharacterAnimation animation) => SetImage(sprite, animation);
    public void SetAttackImage(Sprite? sprite, EnumCharacterAnimation animation) => SetImage(sprite, animation);
    public void SetLoseImage(Sprite? sprite, EnumCharacterAnimation animation) => SetImage(sprite, animation);

    /// <summary>Tints all three pictures with <paramref name="color"/>.</summary>
    public void SetColorImage(Color32 color)
    {
        foreach (var image in _spriteImages) image.SetColor(color);
    }

    /// <summary>Tints all three pictures with the fighter's own tint.</summary>
    public void SetColorImage() => SetColorImage(_color);

    public Sprite? GetSprite(EnumCharacterAnimation animation) => _spriteImages[(int)animation]?.Sprite;

    public Color32 GetColor() => _color;

    /// <summary>The picture that shows now, or none.</summary>
    internal EnumCharacterAnimation? Showing
    {
        get
        {
            for (var i = 0; i < _spriteImages.Length; i++)
                if (_spriteImages[i] is { } image && image.GameObject.ActiveSelf) return (EnumCharacterAnimation)i;
            return null;
        }
    }

    private void SetImage(Sprite? sprite, EnumCharacterAnimation animation)
    {
        if (_spriteImages[(int)animation] is { } image) image.Sprite = sprite;
    }

    private void Animate(EnumCharacterAnimation animation)
    {
        foreach (var image in _spriteImages)
            if (image is not null) image.GameObject.SetActive(false);
        _spriteImages[(int)animation]?.GameObject.SetActive(true);
    }
}
