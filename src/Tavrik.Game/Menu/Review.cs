using Tavrik.Engine;

namespace Game.Core.Menu;

/// <summary>
/// Whether the review prompt is due and whether the player has gone to the store page, for the whole
/// process. Both start false at every launch; each change is written to the stored settings, which
/// nothing reads back.
/// </summary>
public static class Review
{
    /// <summary>Enemies defeated in one Endless run from which the prompt becomes due.</summary>
    public const int Trigger = 5;
    public const string ShowReviewKey = "ShowReview";
    public const string DoneReviewKey = "DoneReview";
    /// <summary>The database node under which feedback is filed.</summary>
    public const string ParentFirebase = "TavrikFeedback";

    // Both flags live as long as the running game (in its services).
    private sealed class Flags { public bool Show, Done; }
    private static Flags Current => Runtime.Current.Services.GetOrAdd(static () => new Flags());

    public static bool TempShowReview => Current.Show;
    public static bool TempDoneReview => Current.Done;

    /// <summary>The prompt is due on the next visit to the menu. Once the player has gone to the store, setting it does nothing.</summary>
    public static bool ShowReview
    {
        get => TempShowReview;
        set
        {
            if (TempDoneReview) return;
            Current.Show = value;
            Runtime.Current.Prefs.SetInt(ShowReviewKey, value ? 1 : 0);
        }
    }

    /// <summary>The player went to the store page from the prompt.</summary>
    public static bool DoneReview
    {
        get => TempDoneReview;
        set
        {
            Current.Done = value;
            Runtime.Current.Prefs.SetInt(DoneReviewKey, value ? 1 : 0);
        }
    }
}
