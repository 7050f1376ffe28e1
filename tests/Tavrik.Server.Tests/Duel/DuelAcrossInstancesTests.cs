/*
 * Plays duels between clients connected to two service instances that share one Redis and one key
 * prefix. The Redis node is started lazily, once, with an extra ACL user that both instances log
 * in as. The single test goes through a room match, a reconnection on the other instance and a
 * quick match. Strike and OutcomeOf play and read one side of an exchange.
 */
using Tavrik.Online;
using Tavrik.Server.Duel;
using Tavrik.Server.Store;
using Tavrik.Tests.Ranking;

namespace Tavrik.Server.Tests.Duel;

/// <summary>Two instances of the service on one Redis: players connected to different instances duel each other.</summary>
public class DuelAcrossInstancesTests
{
    private const string User = "tavrik-duel";
    private const string KeyPattern = "tavrik-duel-test:";
    /// <summary>
    /// Made once per run, so the ACL line and the connection string carry the same value.
    /// </summary>
    private static readonly string Password = "d-" + Guid.NewGuid().ToString("N");

    // A node of its own, whose ACL user has the service's rights, the duel's and its channels.
    private static readonly Lazy<int> Port = new(() =>
    {
        lock (LocalRedis.MoreUsers)
            LocalRedis.MoreUsers.Add($"user {User} on >{Password} ~{KeyPattern}* &{KeyPattern}* {RedisRankingStore.AclRights} {DuelSetup.AclRights}");
        return LocalRedis.StartNode().Port;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Require comes before Port.Value, so if it throws, no node is started.
    /// </summary>
    private static string Redis()
    {
        Store.TestRedis.Require();
        return $"127.0.0.1:{Port.Value},user={User},password={Password},connectTimeout=10000";
    }

    [SkippableFact]
    public async Task Players_on_two_instances_find_each_other_and_play_to_the_end()
    {
        // Both instances get the same prefix, for otherwise they would not share rooms. It begins
        // with KeyPattern because the ACL user may touch only keys and channels under that
        // pattern.
        string redis = Redis(), prefix = KeyPattern + Guid.NewGuid().ToString("N")[..8] + ":";
        var players = new TestPlayers();
        await using var one = await DuelTestHost.StartAsync(players, redis: redis, prefix: prefix);
        await using var two = await DuelTestHost.StartAsync(players, redis: redis, prefix: prefix);
        string tokenB = players.Add("Ada", "FR");
        await using var a = await DuelTestClient.ConnectAsync(one, players.Add("Kaito", "JP"));
        // B has no await using, since it is disposed midway to play the dropped link. Its token is
        // kept to come back as the same player.
        var b = await DuelTestClient.ConnectAsync(two, tokenB);

        var room = await a.CreateRoomAsync(fighter: 3);
        Assert.True((await b.JoinAsync(room.Code!, fighter: 5)).Ok);
        Assert.Equal(new DuelPlayerView("Kaito", "JP", 3), (await b.NextAsync<MatchInfo>(DuelHub.OnMatched)).Opponent);
        // The room was created on the first instance, and that one referees although B is
        // connected to the second.
        Assert.Equal(1, one.Service.RefereedCount);
        Assert.Equal(0, two.Service.RefereedCount);

        await Task.WhenAll(Strike(a, 260), Strike(b, 190));
        Assert.Equal((true, 190, 260), await OutcomeOf(b));
        Assert.Equal((false, 260, 190), await OutcomeOf(a));

        // B's link drops and comes back on the other instance: the match goes on there.
        await b.DisposeAsync();
        // Waiting for this message makes sure the drop was noticed before B returns, so that a
        // return is there to be announced.
        await a.NextAsync<AwayMessage>(DuelHub.OnOpponentAway);
        await using var back = await DuelTestClient.ConnectAsync(one, tokenB);
        await a.NextAsync<object?>(DuelHub.OnOpponentBack);
        await Task.WhenAll(Strike(a, 200), Strike(back, 240));
        Assert.Equal((true, 200, 240), await OutcomeOf(a));
        await back.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);

        // Quick match across the instances too.
        await using var c = await DuelTestClient.ConnectAsync(two, players.Add("Ren"));
        await using var d = await DuelTestClient.ConnectAsync(one, players.Add("Mio"));
        // C queues first and D second, on different instances, so a pair can only form through
        // Redis.
        await c.QuickMatchAsync(fighter: 4);
        await d.QuickMatchAsync(fighter: 6);
        Assert.Equal("Mio", (await c.NextAsync<MatchInfo>(DuelHub.OnMatched)).Opponent.Name);
        await Task.WhenAll(Strike(c, 150), Strike(d, 350));
        Assert.Equal((true, 150, 350), await OutcomeOf(c));
    }

    /// <summary>
    /// The wait covers the claimed reaction plus a margin, because a report that arrives too soon
    /// for its claim is refused.
    /// </summary>
    private static async Task Strike(DuelTestClient client, int reactionMs)
    {
        var signal = await client.NextAsync<SignalMessage>(DuelHub.OnSignal);
        await Task.Delay(reactionMs + DuelTestClient.Settle);
        await client.StrikeAsync(signal.Exchange, reactionMs);
    }

    /// <summary>
    /// The tuple is seen from this client: whether it won, its own reaction, then the opponent's.
    /// </summary>
    private static async Task<(bool?, int?, int?)> OutcomeOf(DuelTestClient client)
    {
        var o = await client.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
        return (o.YouWon, o.You.ReactionMs, o.Opponent.ReactionMs);
    }
}
