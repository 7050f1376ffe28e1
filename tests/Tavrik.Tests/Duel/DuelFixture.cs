using System.Globalization;
using Game.Platform;
using Game.Scripts.Ads;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;
using Tavrik.Tests.Analytics;

namespace Tavrik.Tests.Duel;

/// <summary>
/// Random numbers a test decides: every float draw lands at <see cref="Fraction"/> of its range, and
/// integer draws come from <see cref="Ints"/> (the low end when it is empty).
/// </summary>
internal sealed class ScriptedRng : Rng
{
    public float Fraction { get; set; }
    public Queue<int> Ints { get; } = new();
    /// <summary>The half-open range of every integer draw, in order.</summary>
    public List<(int Min, int Max)> IntRanges { get; } = new();
    public override float Range(float min, float max) => min + (max - min) * Fraction;

    public override int Range(int min, int max)
    {
        IntRanges.Add((min, max));
        return Ints.Count > 0 ? Ints.Dequeue() : min;
    }
}

/// <summary>
/// A headless battle scene on the recording screen, with the duel's process-wide state, the roster's
/// unlock list and analytics reset, in English number formatting. The rules scroll counts as seen
/// unless the test says otherwise.
/// </summary>
internal sealed class DuelFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public ScriptedRng Rng { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public BattleManager Manager => BattleManager.Instance;
    public RecordingBattleView View { get; private set; } = null!;

    public DuelFixture(bool endless = false, bool twoPlayer = false, bool rulesSeen = true, CultureInfo? culture = null)
    {
        Host = new HeadlessHost(random: Rng, device: new DeviceInfo { Culture = culture ?? CultureInfo.GetCultureInfo("en-US") });
        AnalyticsService.Service = Analytics;
        Host.Runtime.Scenes.Register(1, "Battle", _ => { });
        Host.Runtime.Scenes.LoadScene(1);
        if (rulesSeen) Host.Runtime.Prefs.SetInt(BattleManager.SHOW_RULE, 1);
        Manager.IsEndless = endless;
        Manager.IsTwoPlayer = twoPlayer;
    }

    /// <summary>Builds the screen and attaches it, as the battle scene does when it loads.</summary>
    public RecordingBattleView Attach()
    {
        View = RecordingBattleView.Create(Manager.IsTwoPlayer);
        Manager.SetView(View);
        return View;
    }

    public double Now => Host.Runtime.Time.Time;

    public string UnlockList => Host.Runtime.Prefs.GetString(CharacterManager.SaveCharacterConst, "(none)");

    /// <summary>Runs until the attack signal is up; false if it never came.</summary>
    public bool UntilSignal(double timeout = 30) => Host.AdvanceUntil(() => Manager.Phase == EnumBattlePhase.Attack, timeout);

    /// <summary>Runs until the signal wait has begun.</summary>
    public bool UntilReady(double timeout = 30) => Host.AdvanceUntil(() => Manager.Phase == EnumBattlePhase.Ready, timeout);

    /// <summary>Presses the solo strike control (the press reaches the manager in the next tick, before its waits).</summary>
    public void Strike() => Host.PointerDown(new Vector2(540, 960));

    /// <summary>Presses a two-player strike control: player 1 the lower half, player 2 the upper half.</summary>
    public void Strike(EnumPlayerSide side, int finger = 0) =>
        Host.PointerDown(new Vector2(540, side == EnumPlayerSide.Player ? 1500 : 400), finger);

    public void Release(int finger = 0) => Host.PointerUp(new Vector2(540, 960), finger);

    /// <summary>Waits for the signal, then strikes after <paramref name="seconds"/> and lets the press through.</summary>
    public void WinExchange(double seconds = 0.1)
    {
        Assert.True(UntilSignal(), "no signal came");
        Host.Advance(seconds);
        Strike();
        Host.Tick();
        Release();
        Host.Tick();
    }

    /// <summary>Waits for the signal and lets the computer strike.</summary>
    public void LoseExchange()
    {
        Assert.True(UntilSignal(), "no signal came");
        Assert.True(Host.AdvanceUntil(() => Manager.Phase != EnumBattlePhase.Attack, 2));
    }

    public void Dispose() => Host.Dispose();
}
