using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Ranking;

/// <summary>The pulsing overlay on the player's own row: its alpha swings up to 0.6 and back, for as long as the row lives.</summary>
public sealed class RankingItemIndicator : Component
{
    public const float PeakAlpha = 0.6f;

    // ---- set up with the overlay's template -----------------------------------------------------
    public required Image? overlay { get; set; }
    public required float duration { get; set; } = 0.5f;

    private bool _started;

    protected override void OnEnable()
    {
        if (_started || overlay is null) return;
        _started = true;
        var image = overlay;
        Runtime.Tweens.Sequence()
            .Append(image.TweenAlpha(PeakAlpha, duration))
            .Append(image.TweenAlpha(0, duration))
            .SetTarget(image)
            .SetLoops(-1);
    }
}
