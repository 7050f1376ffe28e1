/*
 * Checks how two kinds of singleton treat a second copy, and how the UI colour helpers change an
 * image. Each test builds its own HeadlessHost; the singleton tests also register scenes by index
 * and load one before creating objects, since what survives a scene load is part of what they
 * check. A duplicate KeptChanger loses its whole object, while a duplicate Dispatcher loses just
 * the component.
 */
using Game.Infra.Utility;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

internal sealed class KeptChanger : Singleton<KeptChanger>
{
    public int Registrations;
    protected override KeptChanger GetInstance() => this;
    /// <summary>
    /// Despite its name, this hook runs on the instance that is kept: the first test finds it
    /// called once on the first copy, and the call to DontDestroyOnLoad is what carries that object
    /// over the scene load.
    /// </summary>
    protected override void Destroy() { Registrations++; GameObject.DontDestroyOnLoad(); }
}

internal sealed class Dispatcher : SceneSingleton<Dispatcher>;

public class SingletonTests
{
    [Fact]
    public void A_second_singleton_loses_its_object_at_once_and_the_first_survives_scene_loads()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "a", _ => { });
        // This scene brings its own KeptChanger, so loading it forces a duplicate while the first
        // is still alive.
        host.Runtime.Scenes.Register(1, "b", _ => new GameObject("second copy").AddComponent<KeptChanger>());
        host.Runtime.Scenes.LoadScene(0);
        Assert.Null(KeptChanger.Instance);
        var first = new GameObject("first").AddComponent<KeptChanger>();
        Assert.Same(first, KeptChanger.Instance);

        var load = host.Runtime.Scenes.LoadSceneAsync(1);
        var progress = new List<float>();
        while (!load.IsDone) { host.Tick(); progress.Add(load.Progress); }
        Assert.True(progress.Count >= 3);
        // Progress stays at 0.9 or below until the tick that finishes the load; the last sample
        // alone reads 1.
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(1f, progress[^1]);
        Assert.Null(host.Runtime.Scenes.ActiveScene.Find("second copy"));
        Assert.Same(first, KeptChanger.Instance);
        Assert.True(first != null);
        Assert.Equal(1, first.Registrations);
    }

    [Fact]
    public void A_scene_singleton_is_found_on_demand_and_a_duplicate_removes_only_its_component()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "a", _ => { });
        host.Runtime.Scenes.LoadScene(0);
        Assert.Null(Dispatcher.Instance);
        Assert.True(host.Runtime.Log.Contains("Tavrik.Tests.Engine.Dispatcher is nothing"));

        var one = new GameObject("one").AddComponent<Dispatcher>();
        var twoObject = new GameObject("two");
        var two = twoObject.AddComponent<Dispatcher>();
        Assert.Same(one, Dispatcher.Instance);
        // A destroyed component compares equal to null although the C# reference is still held, so
        // this shows the component gone while its object lives on.
        Assert.True(two == null);
        Assert.True(twoObject != null);

        host.Runtime.Scenes.LoadScene(0); // the cached one is gone with its scene: look again
        var three = new GameObject("three").AddComponent<Dispatcher>();
        Assert.Same(three, Dispatcher.Instance);
    }

    [Fact]
    public void SetAlpha_keeps_the_colour_and_SetColor_converts_8_bit_channels()
    {
        using var host = new HeadlessHost();
        var img = Canvas.Create("c", 0).GameObject.AddComponent<Image>();
        img.Color = new Color(1, 0, 0, 1);
        img.SetAlpha(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), img.Color);
        img.SetColor(new Color32(255, 128, 0, 255));
        // 128 / 255 is about 0.502, and the alpha of 255 replaces the 0.5 set before.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), img.Color);
        ((Image?)null).SetColor(new Color32(1, 2, 3, 4)); // absent: ignored
        img.SetActive(false);
        Assert.False(img.GameObject.ActiveSelf);
    }
}
