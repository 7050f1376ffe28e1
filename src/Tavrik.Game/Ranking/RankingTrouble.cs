using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Platform;

namespace Game.Scripts.Ranking;

/// <summary>
/// What the player is told when the rankings are in trouble: one plain line on the terminal (the
/// shared rankings at HOST cannot be reached, or refused the login; scores wait and go out later),
/// once until they work again; the details, the client library's included, go to the log file only.
/// </summary>
public sealed class RankingTrouble
{
    private bool _toldUnreachable;
    private bool _toldLogin;

    private static RankingTrouble Of(Runtime runtime) => runtime.Services.GetOrAdd(static () => new RankingTrouble());

    /// <summary>Something the rankings tried failed: <paramref name="what"/> and the error to the log, the plain words to the terminal once.</summary>
    public static void Report(Runtime runtime, string what, Exception? error)
    {
        runtime.Log.Info(what + (error is null ? "" : ": " + LogText.Printable(error.Message, 400)));
        var state = Of(runtime);
        var where = Where(runtime);
        if (error is LoginRefusedException)
        {
            if (state._toldLogin) return;
            state._toldLogin = true;
            runtime.Log.Notice($"the shared rankings at {where} refused the login: check the user and password in rankingDatabase; scores wait and go out later");
            return;
        }
        if (state._toldUnreachable) return;
        state._toldUnreachable = true;
        runtime.Log.Notice(where is null
            ? "the rankings file cannot be used (details in the log); scores wait and go out later"
            : $"the shared rankings at {where} cannot be reached; scores wait and go out later");
    }

    /// <summary>The rankings worked: a later outage is told again.</summary>
    public static void Recovered(Runtime runtime)
    {
        var state = Of(runtime);
        state._toldUnreachable = false;
        state._toldLogin = false;
    }

    /// <summary>host:port of the shared rankings; null for the embedded file.</summary>
    public static string? Where(Runtime runtime)
    {
        var address = runtime.Services.Get<GameSettings>()?.RankingDatabase ?? "";
        if (address.Length == 0) return null;
        return Uri.TryCreate(address, UriKind.Absolute, out var u) && u.Host.Length > 0
            ? LogText.Printable(u.Port > 0 ? $"{u.Host}:{u.Port}" : u.Host)
            : GameSettings.Cut(GameSettings.Redact(address));
    }
}
