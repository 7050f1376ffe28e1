using Game.Scenes;
using Tavrik.Tests.Engine;

namespace Tavrik.Tests.Menu;

public class MenuFirstFrameTests
{
    // The window host decodes these while the window opens, so that the menu's first frame is whole:
    // a picture the first frame draws but the list lacks holds that frame back by its decoding, and
    // one the list names but the frame does not draw is decoded for nothing.
    [Fact]
    public void The_pictures_decoded_ahead_are_those_the_menus_first_frame_draws()
    {
        using var f = new MenuFixture();
        var drawn = DrawnFrame.Of(f.Host.Runtime).Items
            .Select(i => i.Picture).Where(p => !string.IsNullOrEmpty(p)).Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(MenuScene.Pictures.Order(StringComparer.Ordinal), drawn);
    }
}
