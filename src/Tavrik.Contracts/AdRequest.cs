using Tavrik.Engine;

namespace Game.Platform;

/// <summary>What a request asks of the network; the game sends empty ones.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; }

    public AdRequest(params string[] keywords) => Keywords = keywords;
}

public enum AdSize
{
    /// <summary>The standard banner: the full width of the screen, 168 units tall.</summary>
    Banner,
}

public enum AdPosition { Top, Bottom }
