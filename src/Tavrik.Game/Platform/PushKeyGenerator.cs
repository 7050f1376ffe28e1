using System.Security.Cryptography;

namespace Game.Platform;

/// <summary>
/// Generated entry keys: 20 characters, the first 8 the creation time in milliseconds and the other
/// 12 random, from an alphabet whose characters stand in ASCII order, so keys sort in the order they
/// were made. Keys made by one generator always increase, even within one millisecond (the random
/// part of the last key is counted up) and even when the clock steps back.
/// </summary>
public sealed class PushKeyGenerator
{
    public const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    public const int Length = 20;
    private const int TimeChars = 8, RandomChars = 12;

    private readonly Func<long> _deviceNowMs;
    private readonly Func<int> _random;
    private readonly object _gate = new();
    private readonly int[] _lastRandom = new int[RandomChars];
    private long _lastMs = long.MinValue;

    /// <param name="deviceNowMs">The device clock, milliseconds since 1970 UTC.</param>
    /// <param name="random">A uniform draw from 0 to 63.</param>
    public PushKeyGenerator(Func<long>? deviceNowMs = null, Func<int>? random = null)
    {
        _deviceNowMs = deviceNowMs ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        _random = random ?? (() => RandomNumberGenerator.GetInt32(Alphabet.Length));
    }

    /// <summary>Server time minus device time, in milliseconds, once the server's clock is known.</summary>
    public long ServerOffsetMs { get; set; }

    /// <summary>From now on keys carry the server's time: <paramref name="serverNowMs"/> is the server's clock at this moment.</summary>
    public void CorrectTo(long serverNowMs) => ServerOffsetMs = serverNowMs - _deviceNowMs();

    public string Next()
    {
        lock (_gate)
        {
            var now = _deviceNowMs() + ServerOffsetMs;
            if (now <= _lastMs)
            {
                // Same millisecond (or the clock went back): count the random part up by one.
                now = _lastMs;
                var i = RandomChars - 1;
                while (i >= 0 && _lastRandom[i] == Alphabet.Length - 1) _lastRandom[i--] = 0;
                if (i >= 0) _lastRandom[i]++;
                else { now = ++_lastMs; Draw(); }
            }
            else
            {
                Draw();
            }
            _lastMs = now;
            return Format(now, _lastRandom);
        }
    }

    private void Draw()
    {
        for (var i = 0; i < RandomChars; i++) _lastRandom[i] = _random() & 63;
    }

    private static string Format(long ms, int[] randomPart) => string.Create(Length, (ms, randomPart), static (span, s) =>
    {
        var t = Math.Max(0, s.ms);
        for (var i = TimeChars - 1; i >= 0; i--)
        {
            span[i] = Alphabet[(int)(t % 64)];
            t /= 64;
        }
        for (var i = 0; i < RandomChars; i++) span[TimeChars + i] = Alphabet[s.randomPart[i]];
    });

    /// <summary>The creation time written in a key's first 8 characters, milliseconds since 1970.</summary>
    public static long TimeOf(string key)
    {
        long t = 0;
        for (var i = 0; i < TimeChars; i++) t = t * 64 + Alphabet.IndexOf(key[i], StringComparison.Ordinal);
        return t;
    }
}
