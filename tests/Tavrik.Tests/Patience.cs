namespace Tavrik.Tests;

/// <summary>
/// How long a test waits in real time for work on another thread or a loopback server before it
/// fails. Long enough for a machine busy with other builds (the answers come in milliseconds when
/// all is well), short enough that a regression fails the suite in seconds instead of hanging it.
/// </summary>
internal static class Patience
{
    /// <summary>For an answer from a pool thread, a file or a server that is up.</summary>
    public static readonly TimeSpan Reply = TimeSpan.FromSeconds(10);

    /// <summary>For a server process started again, and a client that finds it by itself.</summary>
    public static readonly TimeSpan Restart = TimeSpan.FromSeconds(20);
}
