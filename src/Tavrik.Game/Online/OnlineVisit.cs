namespace Game.Scripts.Online;

/// <summary>
/// One visit to the online duels: the connection's session, which outlives the scene changes between
/// the lobby and the online battle and ends when the player goes back to the menu.
/// </summary>
public static class OnlineVisit
{
    /// <summary>The visit's session, or null outside a visit.</summary>
    public static OnlineSession? Session { get; private set; }

    /// <summary>Starts a visit with <paramref name="session"/> (ending any visit before it).</summary>
    public static void Begin(OnlineSession session)
    {
        if (ReferenceEquals(Session, session)) return;
        End();
        Session = session;
    }

    /// <summary>Ends the visit: the connection is closed in the background.</summary>
    public static void End()
    {
        if (Session is not { } session) return;
        Session = null;
        _ = Task.Run(async () =>
        {
            try { await session.DisposeAsync().ConfigureAwait(false); }
            catch (Exception) { /* closing a dead connection: nothing to do */ }
        });
    }
}
