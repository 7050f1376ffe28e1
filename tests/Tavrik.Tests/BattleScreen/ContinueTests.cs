/*
 * Checks the offer to continue after a lost battle, from the loss through the rewarded video to
 * the invitation to tap. A fake ad front replaces the real one and reports the video as completed,
 * so the tests press the offer's ad button and follow what the scene does next. The fake needs the
 * fixture's runtime, so it is set after the fixture is built and before the battle loads.
 */
using Game.Core.Ads;
using Game.Scripts.Battle;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Tests.Engine;

namespace Tavrik.Tests.BattleScreen;

public class ContinueTests
{
    /// <summary>An ad front whose rewarded video is always watched to the end, in the next frame.</summary>
    private sealed class WatchedToTheEnd(Runtime runtime) : IAdsManager
    {
        public int Plays;
        public void LoadThenPlayAd(EnumAdType adType, Action<EnumAdStatus>? onPlayAd)
        {
            Plays++;
            // The answer waits for the end of the frame, so the caller has returned from its
            // request before the callback runs.
            runtime.AtEndOfFrame(() => onPlayAd?.Invoke(EnumAdStatus.Completed));
        }
        public bool IsAdPlaying() => false;
        /// <summary>
        /// This path answers Closed at once and leaves Plays alone, so only LoadThenPlayAd can
        /// bring the player back.
        /// </summary>
        public void LoadOrPlayAd(EnumAdType adType, Action<EnumAdStatus>? onPlayAd) => onPlayAd?.Invoke(EnumAdStatus.Closed);
    }

    [Fact]
    public void A_watched_video_brings_back_the_opponent_that_won_after_a_tap_on_the_real_screen()
    {
        using var f = new BattleSceneFixture(endless: true);
        var ads = new WatchedToTheEnd(f.Host.Runtime);
        AdsManager.Set(ads);
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        // The character is kept, not the container, because the comparison after the video is
        // about who returns.
        var winner = view.GetEnemyContainer()!.Character;
        Assert.True(f.Host.AdvanceUntil(() => BattleManager.Instance.IsLost, 2)); // nobody strikes: the opponent wins

        var offer = f.Host.Runtime.Scenes.FindComponent<LoseView>();
        Assert.True(f.Host.AdvanceUntil(() => (offer = f.Host.Runtime.Scenes.FindComponent<LoseView>()) is not null, 3));
        f.Host.Advance(0.5);
        f.Host.Tap(offer!._adsButton.GameObject);
        Assert.Equal(1, ads.Plays);
        var afterAds = f.Host.Runtime.Scenes.ActiveScene.Find("After Ads")!;
        Assert.True(f.Host.AdvanceUntil(() => afterAds.ActiveSelf, 3));
        Assert.False(BattleManager.Instance.GameEnded);
        Assert.True(f.Host.Runtime.Log.Contains("Event :ContinueEndless"));

        // Nothing starts until the player taps; then the same opponent is back.
        f.Host.Advance(3);
        Assert.Equal(EnumBattlePhase.Idle, f.Phase);
        f.Host.Tap(new Vector2(540, 960));
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready, 10));
        Assert.Equal(winner, view.GetEnemyContainer()!.Character);
        Assert.False(afterAds.ActiveSelf);
    }

    [Fact]
    public void After_the_video_of_a_loss_by_two_early_taps_only_the_invitation_is_up()
    {
        using var f = new BattleSceneFixture();
        AdsManager.Set(new WatchedToTheEnd(f.Host.Runtime));
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike();
        LoseView? offer = null;
        // Finding the component is not enough here: its object must also be active in the
        // hierarchy before its button is tapped.
        Assert.True(f.Host.AdvanceUntil(() => (offer = f.Host.Runtime.Scenes.FindComponent<LoseView>()) is { GameObject.ActiveInHierarchy: true }, 3));
        f.Host.Advance(0.5);
        f.Host.Tap(offer!._adsButton.GameObject);
        var afterAds = f.Host.Runtime.Scenes.ActiveScene.Find("After Ads")!;
        Assert.True(f.Host.AdvanceUntil(() => afterAds.ActiveSelf, 3));
        f.Host.Advance(0.5);

        // The drawn frame is inspected because leftovers of the early taps would show there
        // whichever object draws them.
        var frame = DrawnFrame.Of(f.Host.Runtime);
        Assert.True(frame.HasText("Tap anywhere to start"));
        Assert.False(frame.HasText("Too early twice!"));
        Assert.False(frame.HasText("LOSE"));
        Assert.False(frame.HasPicture("EarlyTap"));
        Assert.False(frame.HasPicture("TryAgain"));
        // The early-tap shade is recognised by a picture name ending in "Dim" and a dark blue
        // tint. A differently coloured shade, or one faded to an alpha of 0.01 or less, is
        // allowed.
        Assert.DoesNotContain(frame.Items, i => i.Picture?.EndsWith("Dim", StringComparison.Ordinal) == true && i.Color.R < 0.1f && i.Color.B > 0.15f && i.Color.A > 0.01f);
    }
}
