namespace Tavrik.Engine.Platform;

/// <summary>The one random source of a runtime; tests hand in a seeded or scripted one.</summary>
public class Rng
{
    private readonly Random _random;
    public Rng(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>A whole number in [min, max): max itself never comes up.</summary>
    public virtual int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A number in [min, max], both ends included.</summary>
    public virtual float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; scale by the next float above 1 and clamp so max can come up.
        var t = _random.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>A random version-4 UUID in its 36-character text form.</summary>
    public virtual string NewUuid() => Guid.NewGuid().ToString("D");
}
