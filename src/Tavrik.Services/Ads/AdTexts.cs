using Localize;
using Tavrik.Engine;

namespace Tavrik.Services.Ads;

/// <summary>The words of the house ads, in the game's language (the device's before one is chosen).</summary>
public sealed record AdTexts
{
    public string AdLabel { get; init; } = "Ad";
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
    public (string Title, string Line)[] BannerLines { get; init; } =
        [("TAVRIK", "Quick-draw duels at dusk"), ("Endless mode", "How many masters can you beat?")];
    public string BannerButton { get; init; } = "Visit";

    public static readonly AdTexts English = new();

    public static readonly AdTexts Japanese = new()
    {
        CloseIn = "あと{0}秒で閉じられます",
        RewardIn = "報酬まで {0} 秒",
        RewardEarned = "報酬を獲得しました！",
        BackToGame = "広告を閉じるとゲームに戻ります。",
        WatchToEnd = "最後まで見ると報酬がもらえます",
        ConfirmTitle = "動画を閉じますか？",
        ConfirmBody = "今閉じると、\n報酬はもらえません。",
        Resume = "続きを見る",
        CloseVideo = "閉じる",
        StorePage = "ストアページへ",
        Headline = "合図は一度。斬るのも一度。",
        Body = "十人の達人を倒したら、\nエンドレスでランキングの頂点へ。",
        VideoCaptions = ["夕暮れ。二人の剣士。合図は一度。", "まだだ…", "先に斬れ！", "十人の達人が待ち受ける。", "どこまで行ける？"],
        BannerLines = [("タヴリク", "夕暮れの早抜き勝負"), ("エンドレス", "何人抜けるか挑戦しよう")],
        BannerButton = "見る",
    };

    public static AdTexts For(Runtime runtime)
    {
        try
        {
            return LocalizeManager.GetNowSetting() == EnumLangaugeSetting.Japanese ? Japanese : English;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
        {
            return runtime.Device.SystemLanguage == "Japanese" ? Japanese : English;
        }
    }
}
