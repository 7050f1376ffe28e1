using System.Reflection;
using Game.Scenes;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;

namespace Tavrik.Bench;

/// <summary>
/// How exactly a reaction is measured. A tap lands at a known real time after the attack signal; the
/// host delivers it at its next simulation tick, as the window host does with the input it polls every
/// tick. The recorded reaction (the battle timer at the tap) is compared with the true delay, for the
/// window host's 1 ms ticks and, for contrast, for a loop that only runs once per 60 Hz frame.
/// </summary>
public static class ReactionResolution
{
    private static readonly FieldInfo AttackTime =
        typeof(BattleManager).GetField("_player1AttackTime", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static void Run(int trials)
    {
        foreach (var (label, step) in new[] { ("1000 Hz ticks (window host)", 0.001), ("60 Hz frames (for contrast)", 1 / 60.0) })
        {
            var rng = new Random(2024);
            var errors = new List<double>();
            var tapCountErrors = new List<double>();
            for (var i = 0; i < trials; i++)
            {
                var delay = 0.15 + rng.NextDouble() * 0.5; // a human-like reaction, never on a tick boundary
                var (measured, tapCount) = Trial(step, delay);
                errors.Add(Math.Abs(measured - delay) * 1000);
                tapCountErrors.Add(Math.Abs(tapCount - delay) * 1000);
            }
            errors.Sort();
            tapCountErrors.Sort();
            Console.WriteLine($"{label}: reaction error median {errors[errors.Count / 2]:0.00} ms, worst {errors[^1]:0.00} ms; " +
                              $"recorded two-decimal time error median {tapCountErrors[tapCountErrors.Count / 2]:0.00} ms, worst {tapCountErrors[^1]:0.00} ms ({trials} taps)");
        }
    }

    private static (double Measured, double TapCount) Trial(double step, double delay)
    {
        Reset();
        using var host = new HeadlessHost { Step = TimeSpan.FromSeconds(step) };
        host.Runtime.Prefs.SetInt("showrule", 1);
        GameScenes.Register(host.Runtime);
        BattleManager.Instance.IsEndless = false;
        BattleManager.Instance.IsTwoPlayer = false;
        BattleManager.Instance.GameEnded = false;
        host.Runtime.Scenes.LoadScene(GameScenes.Battle);
        var view = host.Runtime.Scenes.FindComponent<BattleView>()!;
        // The signal goes up during the tick in which the timer is set to 0.
        while (view.FloatTime != 0) host.Tick();
        var signal = host.Runtime.Time.UnscaledTime;
        var tap = signal + delay;
        // Ticks run until the one whose interval holds the tap has passed; the next tick delivers it.
        while (host.Runtime.Time.UnscaledTime < tap) host.Tick();
        host.PointerDown(new Vector2(540, 1500));
        host.Tick();
        var measured = (float)AttackTime.GetValue(BattleManager.Instance)!;
        var status = BattleManager.Instance.GetType().GetProperty("PlayerWinStatus", BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(BattleManager.Instance) as IReadOnlyList<TapInfo>;
        var text = status is { Count: > 0 } ? status[0].TapCount : null;
        var tapCount = double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.CurrentCulture, out var t) ? t : double.NaN;
        return (measured, tapCount);
    }

    private static void Reset()
    {
        foreach (var type in new[] { typeof(BattleManager), typeof(CharacterManager), typeof(Game.Scripts.Ads.AnalyticsManager) })
            type.GetMethod("ResetForTests", BindingFlags.Static | BindingFlags.NonPublic)?.Invoke(null, null);
    }
}
