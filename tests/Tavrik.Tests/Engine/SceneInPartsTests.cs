/*
 * Checks scenes whose builder yields between parts, loaded over several frames or all at once. The
 * nested Parts class supplies such a builder and records in one shared log what was made and which
 * component callbacks ran. The first test ticks an asynchronous load by hand and compares the
 * routine, the tween and the button before and after completion. The second covers the immediate
 * load, alone and while another load is still under way.
 */
using System.Collections;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class SceneInPartsTests
{
    // A scene of three parts: a layer with a button and a journal, a routine and a tween made in the
    // first part, then two more parts. Each part writes its number when made.
    private sealed class Parts
    {
        /// <summary>
        /// Shared with both Journal components, so builder parts and component callbacks land in
        /// one list whose order can be compared exactly.
        /// </summary>
        public readonly List<string> Log = new();
        public int Steps;
        public Button? Button;
        public RectTransform? Moved;

        /// <summary>
        /// Each yield ends a part, so two yields make three parts, and the code after the last
        /// yield is the third.
        /// </summary>
        public IEnumerable Build(Scene _)
        {
            Log.Add("part 1");
            var layer = Canvas.Create("Layer", 0).GameObject;
            var pressable = UiFactory.Image(layer, "Pressable", null, Color.White);
            pressable.Transform.Stretch();
            Button = pressable.AddComponent<Button>();
            layer.AddComponent(new Journal { Log = Log, Label = "first" });
            var host = layer.AddComponent<Host>();
            // Starting the routine runs it to its first yield, so Steps is already 1 while the
            // scene is still being built. Further steps have to wait for the whole scene.
            host.StartCoroutine(Count());
            Moved = pressable.Transform;
            // At 0.1 s the tween is short enough to show movement in the first tick after the
            // load, yet it must not move during the load.
            Moved.TweenLocalPositionX(100, 0.1f);
            yield return null;
            Log.Add("part 2");
            new GameObject("Second").AddComponent(new Journal { Log = Log, Label = "second" });
            yield return null;
            Log.Add("part 3");
        }

        /// <summary>
        /// Never ends and adds one per resumption, which makes Steps a count of how often the
        /// scene's routines were run.
        /// </summary>
        private IEnumerator Count()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    // The host presents a frame every 20 ticks (or every tick, as the headless host does).
    [Theory]
    [InlineData(20, 40)]
    [InlineData(1, 6)]
    public void A_load_makes_one_part_a_frame_and_nothing_of_the_scene_starts_moves_or_is_hit_until_the_last(int frameTicks, int loadTicks)
    {
        using var host = new HeadlessHost();
        host.Runtime.PresentsEveryTick = frameTicks == 1;
        var parts = new Parts();
        host.Runtime.Scenes.Register(0, "empty", _ => { });
        host.Runtime.Scenes.Register(1, "in parts", parts.Build);
        host.Runtime.Scenes.LoadScene(0);
        var loaded = new List<string>();
        // Subscribed after the empty scene has loaded, so the list holds only what the load under
        // test announces.
        host.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        var clicks = 0;
        int steps = 0, ticks = 0;
        var x = 0f;
        var pressed = false;
        var released = false;

        var load = host.Runtime.Scenes.LoadSceneAsync(1);
        while (!load.IsDone)
        {
            // The button exists as soon as part 1 has run, which is how the loop notices that the
            // scene is partly made.
            if (parts.Button is not null && !pressed)
            {
                // Part 1 is made: a press on its button now is a press on nothing.
                pressed = true;
                parts.Button.OnClick += () => clicks++;
                // Routine count and position are recorded here, and both must be unchanged when
                // the load ends.
                steps = parts.Steps; // a routine's first step runs when it is started
                x = parts.Moved!.LocalPosition.X;
                host.PointerDown(new Vector2(360, 640));
            }
            if (pressed)
            {
                // Checked before every further tick of the load: the scene is active but still
                // building, its canvas is not among the layers that take input, and progress
                // stands at 0.9.
                Assert.True(host.Runtime.Scenes.ActiveScene.Building);
                Assert.Empty(host.Runtime.Ui.Layers);
                Assert.Equal(0.9f, load.Progress);
            }
            else if (pressed && !released)
            {
                released = true;
                host.PointerUp(new Vector2(360, 640));
            }
            // With 20 ticks a frame, the test reports a frame before the 20th and the 40th tick,
            // and the load ends with the 40th. When every tick presents, nothing has to be
            // reported here.
            if (!host.Runtime.PresentsEveryTick && ticks % frameTicks == frameTicks - 1) host.Runtime.FramePresented(host.Runtime.Time.UnscaledTime);
            host.Tick();
            ticks++;
        }
        Assert.Equal(loadTicks, ticks);
        // Awake and OnEnable run as components are added, in the middle of the build. No Start or
        // Update may appear among these seven entries.
        Assert.Equal(["part 1", "first.Awake", "first.OnEnable", "part 2", "second.Awake", "second.OnEnable", "part 3"], parts.Log);
        Assert.Equal(0, clicks);
        Assert.Equal(steps, parts.Steps);
        Assert.Equal(x, parts.Moved!.LocalPosition.X);
        Assert.Equal(["in parts"], loaded);
        Assert.False(host.Runtime.Scenes.ActiveScene.Building);
        Assert.Single(host.Runtime.Ui.Layers);

        // Whole: everything starts in the next tick and runs from there.
        host.Tick();
        // Skips the seven entries of the build. Every Start comes before the first Update, across
        // objects made in different parts.
        Assert.Equal(["first.Start", "second.Start", "first.Update", "second.Update"], parts.Log.Skip(7));
        Assert.Equal(steps + 1, parts.Steps);
        Assert.NotEqual(x, parts.Moved.LocalPosition.X);
        // The same point that was pressed in vain during the load now reaches the button, so the
        // silence before came from the building state and not from a missed position.
        host.Tap(new Vector2(360, 640));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Loaded_at_once_a_scene_of_parts_is_whole_in_the_same_call_and_a_load_in_progress_is_finished_first()
    {
        using var host = new HeadlessHost();
        var parts = new Parts();
        host.Runtime.Scenes.Register(0, "empty", _ => { });
        host.Runtime.Scenes.Register(1, "in parts", parts.Build);

        host.Runtime.Scenes.LoadScene(1);
        // No tick has run yet: the immediate load goes through all parts within the call, in the
        // same order as the gradual one.
        Assert.Equal(["part 1", "first.Awake", "first.OnEnable", "part 2", "second.Awake", "second.OnEnable", "part 3"], parts.Log);
        Assert.False(host.Runtime.Scenes.ActiveScene.Building);
        host.Tick();
        Assert.Contains("second.Start", parts.Log);

        // A load at once while another is making its parts: that one completes, then this one replaces it.
        parts.Log.Clear();
        // The log was cleared just before, so the checks below see only this second load.
        var load = host.Runtime.Scenes.LoadSceneAsync(1);
        // Stops as soon as part 1 is made, which leaves the load unfinished for the next call to
        // run into.
        Assert.True(host.AdvanceUntil(() => parts.Log.Contains("part 1"), 1));
        Assert.False(load.IsDone);
        host.Runtime.Scenes.LoadScene(0);
        Assert.True(load.IsDone);
        Assert.Equal("empty", host.Runtime.Scenes.ActiveScene.Name);
        // The interrupted scene was built to its end, as part 3 shows, but was replaced before a
        // tick could start its components.
        Assert.DoesNotContain("first.Start", parts.Log);
        Assert.Contains("part 3", parts.Log);
        Assert.False(host.Runtime.Scenes.IsBuilding);
    }
}
