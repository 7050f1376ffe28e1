using BenchmarkDotNet.Attributes;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Tavrik.Bench;

/// <summary>One simulation tick of a busy screen: 500 objects, 200 running tweens, a few routines.</summary>
[MemoryDiagnoser]
public class TickBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalRotation = Transform.LocalRotation with { Z = Transform.LocalRotation.Z + 0.1f };
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var layer = Canvas.Create("bench", 0).GameObject;
        for (var i = 0; i < 500; i++)
        {
            var img = UiFactory.Image(layer, $"o{i}", null, Color.White);
            img.Transform.Place(i % 20 * 50, i / 20 * 70, 40, 40);
            if (i % 5 == 0) img.AddComponent<Spinner>();
            if (i < 200)
            {
                // Endless mirrored loops keep exactly 200 tweens running in steady state.
                if (i % 2 == 0) img.Transform.TweenScale(1.5f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
                else img.TweenAlpha(0.2f, 0.4f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
        }
        for (var i = 0; i < 1000; i++) _host.Tick(); // warm up: every tween started, lists at size
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "tick: 500 objects, 200 tweens")]
    public void Tick() => _host.Tick();
}
