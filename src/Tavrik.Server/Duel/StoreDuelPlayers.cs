using Tavrik.Rules;
using Tavrik.Server.Api;
using Tavrik.Server.Store;

namespace Tavrik.Server.Duel;

/// <summary>The duel's players are the service's: a token is looked up by its hash, as every route does.</summary>
public sealed class StoreDuelPlayers(IRankingStore store) : IDuelPlayers
{
    public async Task<DuelPlayer?> FindByTokenAsync(string token)
    {
        if (Tokens.Hash(token) is not { } hash || await store.FindPlayerAsync(hash) is not { } player) return null;
        return new DuelPlayer(player.Id, player.Name, player.Country ?? CountryCodes.Unknown);
    }
}
