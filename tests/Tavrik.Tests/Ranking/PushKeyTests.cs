using Game.Platform;

namespace Tavrik.Tests.Ranking;

public sealed class PushKeyTests
{
    [Fact]
    public void The_alphabet_stands_in_ascii_order()
    {
        var a = PushKeyGenerator.Alphabet;
        Assert.Equal(64, a.Length);
        Assert.True(a.Zip(a.Skip(1)).All(p => p.First < p.Second));
    }

    [Fact]
    public void Keys_made_in_one_millisecond_strictly_increase_and_carry_the_time()
    {
        var draws = new Random(5);
        var gen = new PushKeyGenerator(() => 1_767_225_600_000, () => draws.Next(64));
        var keys = Enumerable.Range(0, 5000).Select(_ => gen.Next()).ToList();
        Assert.All(keys, k => Assert.Equal(20, k.Length));
        Assert.All(keys, k => Assert.Equal(1_767_225_600_000, PushKeyGenerator.TimeOf(k)));
        Assert.True(keys.Zip(keys.Skip(1)).All(p => string.CompareOrdinal(p.First, p.Second) < 0));
    }

    [Fact]
    public void A_random_part_at_its_top_carries_into_the_next_millisecond_and_a_clock_going_back_keeps_order()
    {
        long now = 1000;
        var gen = new PushKeyGenerator(() => now, () => 63);
        var first = gen.Next();
        var second = gen.Next(); // every random digit at its top: no room left in this millisecond
        now = 500; // the clock steps back
        var third = gen.Next();
        Assert.Equal(1000, PushKeyGenerator.TimeOf(first));
        Assert.Equal(1001, PushKeyGenerator.TimeOf(second));
        Assert.True(string.CompareOrdinal(first, second) < 0 && string.CompareOrdinal(second, third) < 0);
    }

    [Fact]
    public void Later_milliseconds_sort_later_and_the_server_offset_moves_the_time()
    {
        long now = 1_000_000;
        var gen = new PushKeyGenerator(() => now);
        var a = gen.Next();
        now += 1;
        var b = gen.Next();
        gen.ServerOffsetMs = 64 * 64; // the server's clock is ahead
        now += 1;
        var c = gen.Next();
        Assert.True(string.CompareOrdinal(a, b) < 0 && string.CompareOrdinal(b, c) < 0);
        Assert.Equal(1_000_002 + 4096, PushKeyGenerator.TimeOf(c));
    }
}
