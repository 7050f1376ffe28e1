/*
 * Replays a short slide-in on each enable, reading both ends from marker transforms, so moving a
 * marker changes the slide without touching this code.
 */
using Game.Core.Menu;
using Game.Infra.Utility;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>Slides the scroll's content from its start to its end reference whenever the scroll opens.</summary>
public sealed class ScrollAnimationView : Component
{
    public required RectTransform? ScrollContent { get; set; }
    public required RectTransform? OriginPosition { get; set; }
    public required RectTransform? TargetPosition { get; set; }

    protected override void OnEnable()
    {
        if (ScrollContent is null || OriginPosition is null || TargetPosition is null) return;
        // Without this reset a second opening would start where the last slide ended and show no
        // movement. Local positions only compare under one parent, so content and both markers
        // must be siblings.
        ScrollContent.LocalPosition = OriginPosition.LocalPosition;
        ScrollContent.TweenLocalPosition(TargetPosition.LocalPosition, 0.2f).SetEase(Ease.Linear);
    }
}
