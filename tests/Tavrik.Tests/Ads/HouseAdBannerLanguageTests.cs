using Game.Scripts.Ads;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Services.Ads;

namespace Tavrik.Tests.Ads;

public class HouseAdBannerLanguageTests
{
    private static List<string> Texts(HeadlessHost host) => host.Draw().Texts.ToList();

    // The banner is made once and kept for the whole game; a language picked in the settings later
    // must reach it as it reaches every other text, both ways.
    [Fact]
    public void The_banner_follows_a_language_switch_in_its_lines_its_mark_and_its_button()
    {
        using var f = new LocalAdsFixture();
        LocalizeManager.ChangeSetting(EnumLangaugeSetting.English);
        new GameObject("Menu").AddComponent<BannerAdsView>();
        f.Pump(0.7);
        Assert.True(f.Host.Runtime.Scenes.FindComponent<HouseAdBanner>()!.Content.ActiveSelf);
        Assert.Contains("TAVRIK", Texts(f.Host));
        Assert.Contains("Visit", Texts(f.Host));

        LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese);
        f.Host.Tick();
        var ja = Texts(f.Host);
        Assert.Contains("タヴリク", ja);
        Assert.Contains("見る", ja);
        Assert.Contains("広告", ja);
        Assert.DoesNotContain("Visit", ja);
        Assert.DoesNotContain(ja, t => t.Contains("Quick-draw", StringComparison.Ordinal));

        // The second line, when its turn comes, is in the new language too; and back to English.
        f.Host.Advance(HouseAdBanner.SwapSeconds + 0.1);
        Assert.Contains("エンドレス", Texts(f.Host));
        LocalizeManager.ChangeSetting(EnumLangaugeSetting.English);
        f.Host.Tick();
        Assert.Contains("Endless mode", Texts(f.Host));
        Assert.Contains("Visit", Texts(f.Host));
    }
}
