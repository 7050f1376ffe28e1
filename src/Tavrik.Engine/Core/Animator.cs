namespace Tavrik.Engine;

/// <summary>
/// An animation controller driven by named triggers: each trigger name runs the states registered for
/// it (usually a picture swap plus a tween). Triggers without a state are remembered and ignored.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, Action> _states = new(StringComparer.Ordinal);
    private readonly List<string> _fired = new();

    /// <summary>Every trigger set so far, in order (for tests and debugging).</summary>
    public IReadOnlyList<string> Fired => _fired;

    public void OnTrigger(string name, Action state) => _states[name] = state;

    public void SetTrigger(string name)
    {
        _fired.Add(name);
        if (_fired.Count > 64) _fired.RemoveAt(0);
        if (IsActiveAndEnabled && _states.TryGetValue(name, out var state)) state();
    }
}
