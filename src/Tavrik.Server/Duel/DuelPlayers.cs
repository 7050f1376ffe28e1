namespace Tavrik.Server.Duel;

/// <summary>A player of the service as the duel knows them: their id and the profile the other side sees (no name yet: null).</summary>
public sealed record DuelPlayer(string Id, string? Name, string Country);

/// <summary>Who holds a token: the service's anonymous players.</summary>
public interface IDuelPlayers
{
    /// <summary>The player whose token this is, or null for a token the service does not know.</summary>
    Task<DuelPlayer?> FindByTokenAsync(string token);
}
