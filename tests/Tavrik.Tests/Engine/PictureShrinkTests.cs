using Tavrik.Engine.Hosts;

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
}
