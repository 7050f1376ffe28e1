using Game.Core.Menu;
using Game.Infra.Utility;
using Game.Scenes;
using Game.Scripts.Ads;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.BattleScreen;

/// <summary>Random draws pinned to a fraction of their range, so that the signal wait is known.</summary>
internal sealed class PinnedRng(float fraction) : Rng(7)
{
    public float Fraction { get; set; } = fraction;
    public override float Range(float min, float max) => min + (max - min) * Fraction;
}

/// <summary>The real game scenes in a headless host, with every service of its own (fresh with its runtime).</summary>
internal sealed class BattleSceneFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public PinnedRng Rng { get; } = new(0);

    public BattleSceneFixture(bool rulesSeen = true, bool endless = false)
    {
        Host = new HeadlessHost(random: Rng);
        Host.Runtime.Time.TimeScale = 1;
        if (rulesSeen) Host.Runtime.Prefs.SetInt("showrule", 1);
        GameScenes.Register(Host.Runtime);
        BattleManager.Instance.IsEndless = endless;
        BattleManager.Instance.IsTwoPlayer = false;
        BattleManager.Instance.GameEnded = false;
    }

    public BattleView LoadBattle()
    {
        Host.Runtime.Scenes.LoadScene(GameScenes.Battle);
        Host.Tick();
        return Host.Runtime.Scenes.FindComponent<BattleView>()!;
    }

    public double Now => Host.Runtime.Time.Time;
    public EnumBattlePhase Phase => BattleManager.Instance.Phase;

    /// <summary>A press on the lower half of the screen, the one-player strike control.</summary>
    public void Strike()
    {
        Host.PointerDown(new Vector2(540, 1500));
        Host.Tick();
        Host.PointerUp(new Vector2(540, 1500));
    }

    public bool UntilPhase(EnumBattlePhase phase, double timeout = 20) => Host.AdvanceUntil(() => Phase == phase, timeout);

    public Text Timer => Host.Runtime.Scenes.ActiveScene.Find("Timer")!.GetComponent<Text>()!;

    public void Dispose()
    {
        Host.Runtime.Time.TimeScale = 1;
        Host.Dispose();
    }
}
