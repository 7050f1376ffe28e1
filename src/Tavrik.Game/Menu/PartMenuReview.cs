using Tavrik.Engine;

namespace Game.Core.Menu;

/// <summary>
/// The menu's review entry: when the menu comes up with the prompt due, the prompt is marked as shown
/// and the review popup follows after <see cref="waitSecondsReview"/>. So a qualifying run prompts once.
/// </summary>
public sealed class PartMenuReview : Component
{
    // ---- set up with the menu scene -----------------------------------------------------------
    public required Template? ReviewTemplate { get; set; }
    public required float waitSecondsReview { get; set; } = 1f;

    protected override void Start()
    {
        if (!Review.TempShowReview) return;
        Review.ShowReview = false;
        Invoke(ShowReviewPopUp, waitSecondsReview);
    }

    private void ShowReviewPopUp() => ReviewTemplate?.Instantiate();
}
