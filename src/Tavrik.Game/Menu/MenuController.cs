using System.Collections;
using Game.Infra.Tween;
using Game.Platform;
using Game.Scripts.Ads;
using Game.Scripts.Battle;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.Audio;

namespace Game.Core.Menu;

/// <summary>
/// Runs the main menu: its music and volumes, the mode page and the difficulty page behind it.
/// Choosing a mode sets the duel's mode flags, reports the choice and changes to the battle scene.
/// </summary>
public sealed class MenuController : Component
{
    public required SoundManager? _soundManager { get; set; }
    public required PartMenuGamePlayerType? _partMenuGamePlayerType { get; set; }
    public required PartMenuGameDifficultyType? _partMenuGameGameDifficultyType { get; set; }
    public required PartMenuGameSettings? _partMenuGameSettings { get; set; }
    public required PartMenuLeaderboard? _partMenuLeaderboard { get; set; }
    public required BannerAdsView? _bannerAdsView { get; set; }
    public required AudioSource? SfxSource { get; set; }
    public required AudioSource? BgmSource { get; set; }

    // One popup for the running game: kept across presses (in its services), counted as gone once its scene is.
    private PopUpSettings? _popUpSettings
    {
        get => Runtime.Services.Get<PopUpSettings>();
        set => Runtime.Services.Set(value);
    }

    protected override void Awake() => Runtime.Input.MultiTouchEnabled = false;

    // Showing a banner that was never requested does nothing.
    protected override void OnEnable() => _bannerAdsView?.Show();

    protected override void Start()
    {
        TweenManager.Set(new TweenManager(Runtime));
        _soundManager?.PlayBgm("BgmMainTavrikDraft2");
        if (SfxSource is not null) SfxSource.Volume = Runtime.Prefs.GetFloat("SfxVolume", 0.5f);
        if (BgmSource is not null) BgmSource.Volume = Runtime.Prefs.GetFloat("BgmVolume", 0.5f);
        _partMenuGameGameDifficultyType?.Hide();
        _partMenuGamePlayerType?.Set(OnResponsePartMenuGamePlayerType, OnResponseBackPartMenuGamePlayerType);
        _partMenuGameGameDifficultyType?.Set(OnResponsePartMenuGameDifficultyType, OnResponseBackPartMenuGameDifficultyType);
        _partMenuGameSettings?.Set(OnResponsePartMenuGameSettings);
        _partMenuLeaderboard?.Set(OnResponsePartMenuLeaderboard);
        _partMenuLeaderboard?.SetSendDisplay();
        // The menu is outside any online visit; one asked for at launch goes straight on to the lobby.
        Game.Scripts.Online.OnlineVisit.End();
        if (Runtime.Services.Get<Game.Scripts.Online.OnlineStart>() is not null) ToOnlineLobby();
    }

    private void OnResponsePartMenuGamePlayerType(EnumGameMenuPlayerType type)
    {
        _soundManager?.PlaySfx("SfxClickTavrik");
        if (type == EnumGameMenuPlayerType.Online)
        {
            AnalyticsManager.Instance.SendEvent("PlayOnline");
            ToOnlineLobby();
            return;
        }
        // The dusk falls quiet under the curtain: the music gives way to the wind and the crickets.
        _soundManager?.StopBgm();
        _soundManager?.PlayAmbience();
        BattleManager.Instance.IsEndless = type == EnumGameMenuPlayerType.Endless;
        BattleManager.Instance.IsTwoPlayer = type == EnumGameMenuPlayerType.TwoPlayer;
        _bannerAdsView?.Hide();
        if (type == EnumGameMenuPlayerType.Endless) AnalyticsManager.Instance.SendEvent("PlayEndless");
        else if (type == EnumGameMenuPlayerType.SinglePlayer) AnalyticsManager.Instance.SendEvent("Play1P");
        BattleSceneEasy();
    }

    private void OnResponseBackPartMenuGamePlayerType()
    {
        _soundManager?.PlaySfx("SfxClickTavrik");
        _partMenuGamePlayerType?.Hide();
        _partMenuGameGameDifficultyType?.Show();
    }

    private void OnResponsePartMenuGameDifficultyType(EnumGameMenuDifficultyType type) => _soundManager?.PlaySfx("SfxClickTavrik");

    private void OnResponseBackPartMenuGameDifficultyType()
    {
        _soundManager?.PlaySfx("SfxClickTavrik");
        _partMenuGameGameDifficultyType?.Hide();
        _partMenuGamePlayerType?.Show();
    }

    private void OnResponsePartMenuGameSettings(EnumGameMenuSettings kind, Template template)
    {
        _soundManager?.PlaySfx("SfxClickTavrik");
        var popup = _popUpSettings;
        if (popup is not null && popup != null && popup.Runtime == Runtime && popup.GameObject.Scene == Runtime.Scenes.ActiveScene)
        {
            popup.GameObject.SetActive(true);
            return;
        }
        _popUpSettings = template.Instantiate().GetComponent<PopUpSettings>();
        _popUpSettings?.Set(OnResponseBackPartMenuGameSettings);
    }

    private void OnResponseBackPartMenuGameSettings() { }

    // A fresh leaderboard on every press.
    private void OnResponsePartMenuLeaderboard(EnumGameMenuSettings kind, Template template)
    {
        _soundManager?.PlaySfx("SfxClickTavrik");
        template.Instantiate();
    }

    /// <summary>The menu's share control: a screenshot of the menu, handed to the share sheet once written.</summary>
    public void ShareThis() => StartCoroutine(ShareManager.ShareScreenshot(Runtime, () => "Share_Ranking"));

    private PopUpStats? _popUpStats;

    /// <summary>The Stats button: the one Stats screen of this menu, made on the first press and shown again after.</summary>
    public void OpenStats()
    {
        _soundManager?.PlaySfx("SfxClickTavrik");
        if (_popUpStats is not null && _popUpStats != null)
        {
            _popUpStats.GameObject.SetActive(true);
            return;
        }
        _popUpStats = StatsPopupLayout.Template.Instantiate().GetComponent<PopUpStats>();
    }

    private Game.Core.Options.PopUpOptions? _popUpOptions;

    /// <summary>The options button: the one options popup of this menu, made on the first press and shown again after.</summary>
    public void OpenOptions()
    {
        _soundManager?.PlaySfx("SfxClickTavrik");
        if (_popUpOptions is not null && _popUpOptions != null)
        {
            _popUpOptions.GameObject.SetActive(true);
            return;
        }
        _popUpOptions = Game.Core.Options.OptionsPopupLayout.Template.Instantiate().GetComponent<Game.Core.Options.PopUpOptions>();
    }

    private bool _toLobby;

    private void ToOnlineLobby()
    {
        if (_toLobby) return;
        _toLobby = true;
        _bannerAdsView?.Hide();
        if (SceneChangerManager.Instance is { } changer) changer.ChangeScene(Game.Scenes.GameScenes.OnlineLobby);
        else Runtime.Scenes.LoadSceneAsync(Game.Scenes.GameScenes.OnlineLobby);
    }

    private static void BattleSceneEasy()
    {
        BattleManager.Instance.GameEnded = false;
        SceneChangerManager.Instance?.ChangeScene(1);
    }
}
