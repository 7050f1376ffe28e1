using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;

namespace Tavrik.Tests.Engine;

public class PictureShrinkTests
{
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.75f, 1)] // a shrunk copy would be drawn larger than it is
    [InlineData(0.5f, 2)]  // the 540 × 960 window
    [InlineData(0.3f, 2)]
    [InlineData(0.25f, 4)]
    [InlineData(0.1f, 4)]  // never more than a quarter
    [InlineData(2f, 1)]
    public void A_picture_shrinks_by_the_largest_power_of_two_the_window_still_draws_pixel_for_pixel(float viewScale, int shrink) =>
        Assert.Equal(shrink, MonoGameRenderer.ShrinkFor(viewScale));

    [Fact]
    public void Shrinking_averages_each_block_and_the_blocks_cut_at_the_edges_over_what_they_hold()
    {
        // 3 × 2 premultiplied pixels: a block of four, and a column of two cut at the right edge.
        byte[] px =
        [
            200, 0, 0, 255, 100, 0, 0, 255, 10, 20, 30, 40,
            0, 0, 0, 255, 0, 0, 0, 0, 30, 40, 50, 60,
        ];
        var (w, h, small) = MonoGameRenderer.Shrink(px, 3, 2, 2);
        Assert.Equal((2, 1), (w, h));
        Assert.Equal([75, 0, 0, 191, 20, 30, 40, 50], small);
    }

    // The window's decoder keeps the pixels in the C heap from the file to the texture; read back,
    // they are the file's pixels premultiplied and shrunk as the managed reference makes them.
    [Theory]
    [InlineData("Stage/Signal", 1)]
    [InlineData("Stage/Signal", 2)]
    [InlineData("UI/IconClose", 4)]
    [InlineData("UI/Button", 2)] // wider than tall: 320 × 80
    public void A_picture_decoded_outside_the_managed_heap_holds_the_files_pixels_premultiplied_and_shrunk(string name, int shrink)
    {
        var file = Path.Combine(AssetLocator.Find(), "Pictures", name + ".png");
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        MonoGameRenderer.Premultiply(image.Data);
        var (w, h, expected) = shrink == 1 ? (image.Width, image.Height, image.Data) : MonoGameRenderer.Shrink(image.Data, image.Width, image.Height, shrink);

        using var decoded = MonoGameRenderer.Decode(new Sprite(name, image.Width, image.Height, () => File.OpenRead(file)), shrink, new Log(null, echo: false));
        Assert.NotNull(decoded);
        Assert.Equal((w, h, shrink), (decoded.Width, decoded.Height, decoded.Shrink));
        Assert.True(decoded.Row(0, h).SequenceEqual(expected));
    }

    [Fact]
    public void A_damaged_picture_is_reported_and_yields_nothing()
    {
        var log = new Log(null, echo: false);
        var damaged = new Sprite("UI/Broken", 10, 10, () => new MemoryStream([0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5]));
        Assert.Null(MonoGameRenderer.Decode(damaged, 2, log));
        Assert.Contains(log.Lines, l => l.Contains("picture UI/Broken could not be decoded"));
    }

    // Which textures go back when undrawn for 20 s: a large one, or one let go by what held it (a past
    // opponent's pose); never one held (a placed fighter's pose, the signal) nor one being decoded afresh.
    [Theory]
    [InlineData(25, 540 * 960 * 4, false, false, false, true)]
    [InlineData(19, 540 * 960 * 4, false, false, false, false)]
    [InlineData(25, 300 * 300 * 4, false, false, false, false)]
    [InlineData(25, 300 * 300 * 4, false, true, false, true)]
    [InlineData(600, 540 * 960 * 4, true, false, false, false)]
    [InlineData(25, 540 * 960 * 4, false, false, true, false)]
    public void An_undrawn_picture_is_given_back_when_large_or_let_go_and_never_while_held(double idle, long bytes, bool held, bool letGo, bool decoding, bool givenBack) =>
        Assert.Equal(givenBack, MonoGameRenderer.GivenBack(idle, bytes, held, letGo, decoding));

    // The heap is compacted on a still screen only, not again within ten seconds, and only when the
    // collector holds enough beyond the heap to be worth a pause.
    [Theory]
    [InlineData(1.5, 30, 12L << 20, 2L << 20, true)]
    [InlineData(0.5, 30, 12L << 20, 2L << 20, false)] // something moved half a second ago
    [InlineData(1.5, 8, 12L << 20, 2L << 20, false)]  // compacted eight seconds ago
    [InlineData(1.5, 30, 5L << 20, 2L << 20, false)]  // 3 MB of slack
    public void A_still_screen_has_the_heap_compacted_when_the_collector_holds_much_more_than_it_uses(double still, double sinceCompaction, long committed, long heap, bool compact) =>
        Assert.Equal(compact, MonoGameRenderer.CompactNow(still, sinceCompaction, committed, heap));
}
