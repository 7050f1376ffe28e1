using Tavrik.Engine;

namespace Game.Scripts.Online;

/// <summary>
/// One visit to the online duels: the connection's session, which outlives the scene changes between
/// the lobby and the online battle and ends when the player goes back to the menu. It belongs to the
/// running game (kept in its services), so that two games in one process (tests in parallel) never
/// end each other's visit.
/// </summary>
public static class OnlineVisit
{
    private sealed class Slot { public OnlineSession? Session; }

    private static Slot Current => Runtime.Current.Services.GetOrAdd(static () => new Slot());

    /// <summary>The visit's session, or null outside a visit.</summary>
    public static OnlineSession? Session => Current.Session;

    /// <summary>Starts a visit with <paramref name="session"/> (ending any visit before it).</summary>
    public static void Begin(OnlineSession session)
    {
        if (ReferenceEquals(Session, session)) return;
        End();
        Current.Session = session;
    }

    /// <summary>Ends the visit: the connection is closed in the background.</summary>
    public static void End()
    {
        var slot = Current;
        if (slot.Session is not { } session) return;
        slot.Session = null;
        _ = Task.Run(async () =>
        {
            try { await session.DisposeAsync().ConfigureAwait(false); }
            catch (Exception) { /* closing a dead connection: nothing to do */ }
        });
    }
}
