using System.Collections.Concurrent;
using System.Text.Json;
using StackExchange.Redis;

namespace Tavrik.Server.Duel;

/// <summary>
/// What one instance tells another about a match: the referee (on the instance where the match was
/// made) and each player's link (on the instance the player is connected to) may be apart.
/// </summary>
public sealed record BusMessage(
    string Kind,
    string Room,
    int Side = 0,
    int Exchange = 0,
    double At = 0,
    int? ReactionMs = null,
    bool Refused = false,
    string? Instance = null,
    WaitingPlayer? Player = null,
    WaitingPlayer? Owner = null);

public static class BusKinds
{
    // To a referee.
    public const string Joined = "joined";       // Player joined Owner's room (or was paired with Owner): the match is refereed on Owner's instance
    public const string Report = "report";       // a checked report of Side for Exchange (ReactionMs null: early)
    public const string Away = "away";
    public const string Back = "back";           // Side is back, connected to Instance
    public const string Rematch = "rematch";
    public const string Leave = "leave";
    // To a link.
    public const string Signal = "signal";       // Exchange's signal is to arrive at At
    public const string Cancel = "cancel";       // the exchange is over: drop its signal if not yet sent
    public const string Ended = "ended";         // the match is over for this link
    public const string Seated = "seated";       // the link's player has Side in Room, refereed on Instance
}

/// <summary>Carries <see cref="BusMessage"/>s to the instance named.</summary>
public interface IDuelBus
{
    string Instance { get; }
    Task StartAsync(Func<BusMessage, Task> receive);
    Task SendAsync(string instance, BusMessage message);
}

/// <summary>
/// The bus of instances in one process (one service alone, or tests): a queue per instance, read in
/// order by one reader, as a Redis channel is, so that a sender never runs the receiver's code itself.
/// </summary>
public sealed class LocalDuelBus : IDuelBus
{
    private static readonly ConcurrentDictionary<string, System.Threading.Channels.Channel<BusMessage>> Instances = new();

    public string Instance { get; } = "local-" + Guid.NewGuid().ToString("N")[..8];

    public Task StartAsync(Func<BusMessage, Task> receive)
    {
        var queue = System.Threading.Channels.Channel.CreateUnbounded<BusMessage>(new() { SingleReader = true });
        Instances[Instance] = queue;
        _ = Task.Run(async () =>
        {
            await foreach (var message in queue.Reader.ReadAllAsync()) await receive(message);
        });
        return Task.CompletedTask;
    }

    public Task SendAsync(string instance, BusMessage message)
    {
        if (Instances.TryGetValue(instance, out var queue)) queue.Writer.TryWrite(message);
        return Task.CompletedTask;
    }

    public void Stop()
    {
        if (Instances.TryRemove(Instance, out var queue)) queue.Writer.TryComplete();
    }
}

/// <summary>The bus between instances on one Redis: a pub/sub channel per instance.</summary>
public sealed class RedisDuelBus(ISubscriber subscriber, string prefix) : IDuelBus
{
    public string Instance { get; } = Environment.MachineName + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8];

    private RedisChannel Channel(string instance) => RedisChannel.Literal(prefix + "duel:bus:" + instance);

    public async Task StartAsync(Func<BusMessage, Task> receive)
    {
        async Task<bool> Subscribe()
        {
            try
            {
                var queue = await subscriber.SubscribeAsync(Channel(Instance));
                queue.OnMessage(async m =>
                {
                    var message = JsonSerializer.Deserialize<BusMessage>(m.Message.ToString());
                    if (message is not null) await receive(message);
                });
                return true;
            }
            catch (RedisException)
            {
                return false;
            }
        }
        // A Redis that is down at start is waited for in the background; once subscribed, the
        // client subscribes again by itself after a reconnect.
        if (await Subscribe()) return;
        _ = Task.Run(async () =>
        {
            while (!await Subscribe()) await Task.Delay(1000);
        });
    }

    public Task SendAsync(string instance, BusMessage message) =>
        subscriber.PublishAsync(Channel(instance), JsonSerializer.Serialize(message));
}
