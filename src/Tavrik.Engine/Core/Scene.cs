/*
 * Keeps the ordered root objects of one scene and searches the trees below them. Transform edits
 * the list when an object is re-parented or reordered, and SceneManager when one moves to the
 * persistent scene. SceneManager sets Building before it runs the scene's builder, clears it after
 * the last part, and calls DestroyAll when another scene takes over.
 */
namespace Tavrik.Engine;

/// <summary>One loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public int BuildIndex { get; }
    public string Name { get; }
    public IReadOnlyList<GameObject> RootObjects => _roots;
    /// <summary>The scene is still being made in parts: nothing of it starts, moves or is drawn yet.</summary>
    public bool Building { get; internal set; }

    internal Scene(int buildIndex, string name) { BuildIndex = buildIndex; Name = name; }

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        // Clamped after the removal: with three roots, int.MaxValue becomes 2, the end of the two
        // left.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>The first active component of type T anywhere in this scene (depth first, in order).</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindTag(root, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        // An inactive object hides its whole subtree from the tag search.
        if (!go.ActiveInHierarchy) return null;
        if (go.Tag == tag) return go;
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindTag(child.GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Unlike FindWithTag, this also returns inactive objects.
    /// </summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name) return root;
            var found = FindName(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Tests only descendants, so Find checks the root's own name first.
    /// </summary>
    private static GameObject? FindName(GameObject go, string name)
    {
        foreach (var child in go.Transform.ChildList)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            var found = FindName(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal void DestroyAll()
    {
        // Going backwards, a removal does not shift the roots still to visit. The count is read
        // again in case one Destroy removes several: if two remain at i = 3, indexes 3 and 2 are
        // skipped.
        for (var i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) _roots[i].Destroy();
    }

    public override string ToString() => $"Scene {BuildIndex} '{Name}'";
}
