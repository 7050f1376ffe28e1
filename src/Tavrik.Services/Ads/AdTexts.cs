/*
 * Supplies the wording that the house ads draw on screen. The property initializers hold the
 * English words, and For builds a second set from the text table, falling back to English text by
 * text. An instance is a snapshot that does not follow a language switch, so HouseAdBanner calls
 * For again when it is told of one.
 */
using Localize;
using Tavrik.Engine;

namespace Tavrik.Services.Ads;

/// <summary>The words of the house ads; the ones shown come from the text table (<see cref="For"/>).</summary>
public sealed record AdTexts
{
    public string AdLabel { get; init; } = "Ad";
    /// <summary>
    /// {0} is filled by InterstitialOverlay with whole seconds, rounded up: 4.2 seconds left reads
    /// as 5. A translation has to keep the {0} or the number is not shown.
    /// </summary>
    public string CloseIn { get; init; } = "You can close this ad in {0}";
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
    /// <summary>
    /// For reads entries 0 and 1 as fallbacks, so at least two must stay here.
    /// </summary>
    public (string Title, string Line)[] BannerLines { get; init; } =
        [("TAVRIK", "Quick-draw duels at dusk"), ("Endless mode", "How many masters can you beat?")];
    public string BannerButton { get; init; } = "Visit";

    public static readonly AdTexts English = new();

    /// <summary>
    /// The house ads' words from the text table, in the game's language (the device's before one is
    /// chosen); where the table cannot be read, the English words above.
    /// </summary>
    public static AdTexts For(Runtime runtime)
    {
        // Reads the setting only to find out whether the table can be used; the value is dropped.
        // The listed exceptions give English as a whole, others reach the caller, as do those from
        // the TextOf calls further down.
        try
        {
            _ = LocalizeManager.GetNowSetting();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
        {
            return English;
        }
        string T(EnumLocalizeName id, string fallback)
        {
            var text = LocalizeManager.TextOf(id);
            // Only the NO_ID_TEXT marker brings the fallback; an empty text in the table is used
            // as it is.
            return text == LocalizeManager.NO_ID_TEXT ? fallback : text;
        }
        string[] Lines(EnumLocalizeName id, string[] fallback)
        {
            var text = LocalizeManager.TextOf(id);
            // One table text holds the whole list, an entry per line, and blank lines stay as
            // empty entries. Banner needs two lines: with one it takes both fallback lines, with
            // three it ignores the third.
            return text == LocalizeManager.NO_ID_TEXT ? fallback : text.Split('\n');
        }
        (string, string) Banner(EnumLocalizeName id, (string, string) fallback) =>
            Lines(id, [fallback.Item1, fallback.Item2]) is [var title, var line, ..] ? (title, line) : fallback;
        var en = English;
        // A property left out here would keep its English initializer in every language.
        return new AdTexts
        {
            AdLabel = T(EnumLocalizeName.Ad_Label, en.AdLabel),
            CloseIn = T(EnumLocalizeName.Ad_CloseIn, en.CloseIn),
            RewardIn = T(EnumLocalizeName.Ad_RewardIn, en.RewardIn),
            RewardEarned = T(EnumLocalizeName.Ad_RewardEarned, en.RewardEarned),
            BackToGame = T(EnumLocalizeName.Ad_BackToGame, en.BackToGame),
            WatchToEnd = T(EnumLocalizeName.Ad_WatchToEnd, en.WatchToEnd),
            ConfirmTitle = T(EnumLocalizeName.Ad_ConfirmTitle, en.ConfirmTitle),
            ConfirmBody = T(EnumLocalizeName.Ad_ConfirmBody, en.ConfirmBody),
            Resume = T(EnumLocalizeName.Ad_ResumeButton, en.Resume),
            CloseVideo = T(EnumLocalizeName.Ad_CloseVideoButton, en.CloseVideo),
            StorePage = T(EnumLocalizeName.Ad_StorePageButton, en.StorePage),
            Headline = T(EnumLocalizeName.Ad_Headline, en.Headline),
            Body = T(EnumLocalizeName.Ad_Body, en.Body),
            VideoCaptions = Lines(EnumLocalizeName.Ad_VideoCaptions, en.VideoCaptions),
            BannerLines = [Banner(EnumLocalizeName.Ad_BannerFirst, en.BannerLines[0]), Banner(EnumLocalizeName.Ad_BannerSecond, en.BannerLines[1])],
            BannerButton = T(EnumLocalizeName.Ad_BannerButton, en.BannerButton),
        };
    }
}
