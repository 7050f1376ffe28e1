using Tavrik.Engine;

namespace Game.Platform;

/// <summary>The words of the house ads; the game lends the ones shown, in its language (<see cref="For"/>).</summary>
public sealed record AdTexts
{
    public string AdLabel { get; init; } = "Ad";
    public string CloseIn { get; init; } = "You can close this ad in {0} s";
    public string RewardIn { get; init; } = "Reward in {0} s";
    public string RewardEarned { get; init; } = "Reward earned!";
    public string BackToGame { get; init; } = "Close the ad to go back to the game.";
    public string WatchToEnd { get; init; } = "Watch to the end to earn your reward";
    public string ConfirmTitle { get; init; } = "Close the video?";
    public string ConfirmBody { get; init; } = "If you close it now,\nyou will not get your reward.";
    public string Resume { get; init; } = "Resume";
    public string CloseVideo { get; init; } = "Close video";
    public string StorePage { get; init; } = "Open store page";
    public string Headline { get; init; } = "One signal. One strike.";
    public string Body { get; init; } = "Beat the ten masters of the ladder,\nthen go Endless and climb the daily ranking.";
    public string[] VideoCaptions { get; init; } =
        ["Dusk. Two fighters. One signal.", "Wait for it…", "Strike first!", "Ten masters stand in your way.", "How far can you go?"];
    public (string Title, string Line)[] BannerLines { get; init; } =
        [("TAVRIK", "Quick-draw duels at dusk"), ("Endless mode", "How many masters can you beat?")];
    public string BannerButton { get; init; } = "Visit";

    public static readonly AdTexts English = new();

    /// <summary>
    /// The house ads' words in the game's language, as the game's look lends them; the English words
    /// above when the game has lent none.
    /// </summary>
    public static AdTexts For(Runtime runtime) => runtime.Services.Get<IHouseAdLook>()?.Texts ?? English;
}
