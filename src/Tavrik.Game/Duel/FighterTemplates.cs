using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// The fighter templates, one builder per fighter. A fighter is an object named after its fighter value
/// ("RogueRat"), 600 × 600 with its pivot at the middle of its feet (so its spawn point is where it
/// stands), carrying a <see cref="CharacterContainer"/> and an <see cref="Animator"/>. Its three pictures
/// sit on a "Body" child, which the animator's "Win" (a lunge swell) and "Lose" (a knock-back) move, so
/// that the screen's own placing of the fighter is never fought over. The pictures face right; the
/// screen mirrors the opponent.
/// </summary>
public static class FighterTemplates
{
    public const float Size = 600;

    // The signature tint of each fighter, in fighter value order.
    private static readonly Color32[] Tints =
    [
        new(88, 170, 80), new(146, 142, 99), new(185, 55, 67), new(184, 118, 69), new(42, 76, 94), new(145, 80, 166),
        new(212, 167, 128), new(221, 178, 73), new(60, 60, 72), new(170, 120, 80), new(120, 140, 190),
    ];

    /// <summary>The signature tint of a fighter.</summary>
    public static Color32 Tint(EnumCharacter character) => Tints[(int)character];

    /// <summary>The eleven templates in fighter value order, as the roster's <c>characters</c> wants them.</summary>
    public static List<Template> All() => Enum.GetValues<EnumCharacter>().Select(Get).ToList();

    public static Template Get(EnumCharacter character) =>
        new(character.ToString(), parent => Build(character, parent));

    /// <summary>The show-off picture of a fighter: one 900 × 1100 image, centred on its parent.</summary>
    public static Template ShowOff(EnumCharacter character) =>
        new(character + "ShowOff", parent =>
        {
            var go = new GameObject(character + "ShowOff", parent);
            var image = go.AddComponent<Image>();
            image.Sprite = Runtime.Current.Assets.Sprite($"Fighters/{character}/ShowOff");
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            go.Transform.SizeDelta = new Vector2(900, 1100);
            return go;
        });

    private static GameObject Build(EnumCharacter character, GameObject? parent)
    {
        var assets = Runtime.Current.Assets;
        var go = new GameObject(character.ToString(), parent);
        go.Transform.Pivot = new Vector2(0.5f, 1f);
        go.Transform.SizeDelta = new Vector2(Size, Size);

        var body = new GameObject("Body", go);
        body.Transform.Stretch();

        var images = new Image?[3];
        foreach (var animation in Enum.GetValues<EnumCharacterAnimation>())
        {
            var picture = new GameObject(animation.ToString(), body);
            picture.Transform.Stretch();
            var image = picture.AddComponent<Image>();
            image.Sprite = assets.Sprite($"Fighters/{character}/{animation}");
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            picture.SetActive(animation == EnumCharacterAnimation.Idle);
            images[(int)animation] = image;
        }

        go.AddComponent(new CharacterContainer
        {
            _spriteImages = images,
            _color = Tints[(int)character],
            Name = CharacterManager.Instance.GetCharacterName(character),
            showOff = ShowOff(character),
            Character = character,
        });

        var animator = go.AddComponent<Animator>();
        var tweens = Runtime.Current.Tweens;
        animator.OnTrigger("Win", () =>
        {
            tweens.Kill(body.Transform, true);
            body.Transform.PunchScale(new Vector3(0.12f, 0.12f, 0), 0.35f, 6);
        });
        animator.OnTrigger("Lose", () =>
        {
            tweens.Kill(body.Transform, true);
            body.Transform.PunchPosition(new Vector3(-40, 0, 0), 0.45f, 4, 0.5f);
        });
        return go;
    }
}
