namespace Tavrik.Engine;

/// <summary>
/// An object template: a name and a builder that makes a fresh copy of an object tree, either at the
/// root of the active scene or under a parent. The name is the name of the object it makes, so
/// templates can be looked up without building one.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject?, GameObject> _build;

    public string Name { get; }

    public Template(string name, Func<GameObject?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>Builds a copy under <paramref name="parent"/> (or at the scene's root).</summary>
    public GameObject Instantiate(GameObject? parent = null) => _build(parent);

    public override string ToString() => $"Template '{Name}'";
}
