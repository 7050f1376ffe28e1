/*
 * Checks which canvases the UI lists as layers, and in what order, as objects are switched on and
 * off, destroyed or carried into a new scene. It also checks that a component's Updates flag
 * follows from its type. The first test reads the layer names again after each group of changes,
 * so a stale list would show.
 */
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class LayerListTests
{
    [Fact]
    public void The_layers_are_the_enabled_layers_on_active_objects_of_the_shown_scenes_in_sort_order()
    {
        using var host = new HeadlessHost();
        // The scene builds nothing itself, so the layers come from the test alone, and loading it
        // again leaves just what outlives a scene.
        host.Runtime.Scenes.Register(0, "a", _ => { });
        host.Runtime.Scenes.LoadScene(0);
        string[] Names() => host.Runtime.Ui.Layers.Select(l => l.Name).ToArray();

        var top = Canvas.Create("top", 5);
        // A canvas inside another is a layer of its own: with order 1 it comes before its
        // ancestor, which has 5.
        var inner = Canvas.Create("inner", 1, new GameObject("holder", top.GameObject));
        var offParent = new GameObject("off parent");
        Canvas.Create("under an inactive object", 0, offParent);
        offParent.SetActive(false);
        var disabled = Canvas.Create("disabled", 0);
        disabled.Enabled = false;
        Canvas.Create("destroyed", 0).GameObject.Destroy();
        var kept = Canvas.Create("kept", 3);
        kept.GameObject.DontDestroyOnLoad();
        var late = new GameObject("late");
        late.SetActive(false);
        // The canvas is added and given its order while its object is inactive, so activation
        // alone must bring it into the list, at the right place.
        late.AddComponent<Canvas>().SortOrder = 4;
        Assert.Equal(["inner", "kept", "top"], Names());

        late.SetActive(true);
        offParent.SetActive(true);
        disabled.Enabled = true;
        // Two layers share order 0 and stand in the order in which they were created.
        Assert.Equal(["under an inactive object", "disabled", "inner", "kept", "late", "top"], Names());

        // A new scene: only the kept layer stays.
        host.Runtime.Scenes.LoadScene(0);
        Assert.Equal(["kept"], Names());
    }

    private class Plain : Component;
    private class Updating : Component { protected internal override void Update() { } }
    /// <summary>
    /// Declares no Update itself, so its flag has to come from the base class.
    /// </summary>
    private sealed class DerivedFromUpdating : Updating;

    [Fact]
    public void Update_is_called_on_the_components_whose_type_or_a_base_has_one()
    {
        Assert.False(new Plain().Updates);
        Assert.True(new Updating().Updates);
        Assert.True(new DerivedFromUpdating().Updates);
        Assert.True(new ScrollList().Updates);
        Assert.False(new Image().Updates);
    }
}
