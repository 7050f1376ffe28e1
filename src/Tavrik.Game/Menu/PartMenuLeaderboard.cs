using Game.Scripts.Ranking;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>
/// The menu's leaderboard button, which asks the menu to make the leaderboard popup; and, shortly
/// after the menu comes up, a retry of the sends that are still pending, when the player has a name.
/// </summary>
public sealed class PartMenuLeaderboard : Component
{
    public const float SendDelay = 1.5f;

    // ---- set up with the menu scene -------------------------------------------------------------
    public required Button? _showLeaderboardButton { get; set; }
    public required Template? _leaderboardPopUp { get; set; }

    private Action<EnumGameMenuSettings, Template>? _onResponse;

    public void Set(Action<EnumGameMenuSettings, Template>? onResponse) => _onResponse = onResponse;

    protected override void Awake()
    {
        if (_showLeaderboardButton is not null) _showLeaderboardButton.OnClick += ShowPopUpSettings;
    }

    public void ShowPopUpSettings()
    {
        if (_leaderboardPopUp is not null) _onResponse?.Invoke(EnumGameMenuSettings.Show, _leaderboardPopUp);
    }

    private static bool ShouldTrySend =>
        HighScore.GetSendRank(RankingType.All) || HighScore.GetSendRank(RankingType.Daily) || HighScore.GetSendRank(RankingType.Weekly);

    /// <summary>
    /// Sends whatever is still pending, 1.5 s from now, to All, Daily and Weekly in that order: once
    /// more each time the menu comes up, beside the retries while the game runs.
    /// </summary>
    public void SetSendDisplay()
    {
        if (!ShouldTrySend || !Player.HasName) return;
        Invoke(() => PendingScores.Of(Runtime).SendAll(), SendDelay);
    }
}
