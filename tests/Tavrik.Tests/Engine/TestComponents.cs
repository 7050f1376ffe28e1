using Tavrik.Engine;

namespace Tavrik.Tests.Engine;

/// <summary>Writes every lifecycle hook it receives into a shared journal.</summary>
internal sealed class Journal : Component
{
    public List<string> Log { get; set; } = new();
    public string Label { get; set; } = "c";
    protected internal override void Awake() => Log.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Log.Add($"{Label}.OnEnable");
    protected internal override void Start() => Log.Add($"{Label}.Start");
    protected internal override void Update() => Log.Add($"{Label}.Update");
    protected internal override void OnDisable() => Log.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
}

/// <summary>A component to hang routines and delayed actions on.</summary>
internal sealed class Host : Component;
