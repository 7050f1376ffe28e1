using Tavrik.Online;

namespace Game.Scripts.Online;

/// <summary>What the lobby offers to find an opponent.</summary>
public enum OnlineStartKind
{
    /// <summary>Make a room and show its code.</summary>
    Room,
    /// <summary>Join the room a friend made, by its code.</summary>
    Join,
    /// <summary>Queue for anyone waiting.</summary>
    Quick,
}

/// <summary>
/// A way into an online duel chosen before the lobby comes up (the command line's <c>--online</c>): the
/// lobby opens at launch and starts it as if the player had chosen it, with the fighter of the settings.
/// Kept in the runtime's services until the lobby takes it.
/// </summary>
public sealed record OnlineStart(OnlineStartKind Kind, string? Code = null)
{
    /// <summary>The words the command line takes: <c>room</c>, <c>quick</c> or <c>join:CODE</c>.</summary>
    public const string Forms = "room, quick or join:CODE";

    /// <summary>Reads <c>room</c>, <c>quick</c> or <c>join:CODE</c>; a wrong word or code is a <see cref="FormatException"/> saying why.</summary>
    public static OnlineStart Parse(string text)
    {
        var word = text.Trim();
        if (word.Equals("room", StringComparison.OrdinalIgnoreCase)) return new OnlineStart(OnlineStartKind.Room);
        if (word.Equals("quick", StringComparison.OrdinalIgnoreCase)) return new OnlineStart(OnlineStartKind.Quick);
        if (word.StartsWith("join:", StringComparison.OrdinalIgnoreCase))
        {
            var typed = word["join:".Length..];
            return RoomCode.Normalize(typed) is { } code
                ? new OnlineStart(OnlineStartKind.Join, code)
                : throw new FormatException($"'{typed}' is not a room code: six of {RoomCode.Alphabet}");
        }
        throw new FormatException($"'{text}' is not {Forms}");
    }

    /// <summary>Takes the start waiting for the lobby, if any (it is used once).</summary>
    public static OnlineStart? Take(Tavrik.Engine.Runtime runtime)
    {
        var start = runtime.Services.Get<OnlineStart>();
        if (start is not null) runtime.Services.Set<OnlineStart>(null);
        return start;
    }
}
