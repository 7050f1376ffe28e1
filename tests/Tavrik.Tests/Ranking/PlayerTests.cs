using Game.Scripts.Ranking;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;

namespace Tavrik.Tests.Ranking;

public sealed class PlayerTests : IDisposable
{
    private HeadlessHost? _host;

    private HeadlessHost Host(string language = "English", string region = "FR")
    {
        _host = new HeadlessHost(device: new DeviceInfo { SystemLanguage = language, RegionCode = region });
        return _host;
    }

    [Theory]
    [InlineData("Japanese", "US", "JP")]
    [InlineData("English", "FR", "FR")]
    [InlineData("English", "fr", "FR")]
    [InlineData("English", "", "JP")]
    public void A_fresh_install_takes_its_country_from_the_system(string language, string region, string code)
    {
        var host = Host(language, region);
        Assert.Equal(code, Player.GetCountryCode());
        Assert.Equal(code, Player.CodeCountry);
        Assert.False(host.Runtime.Prefs.HasKey(Player.COUNTRY)); // worked out at the moment of reading, not stored
        if (region.Length == 0) Assert.True(host.Runtime.Log.Contains("no country code"));
    }

    [Fact]
    public void The_setters_keep_memory_and_store_equal_and_a_blank_name_is_no_name()
    {
        var host = Host();
        Assert.False(Player.HasName);
        Player.SetName("   ");
        Assert.False(Player.HasName);
        Player.SetName("Rizoda");
        Player.SetCountryCode("JP");
        Assert.True(Player.HasName);
        Assert.Equal(("Rizoda", "JP"), (host.Runtime.Prefs.GetString(Player.NAME), host.Runtime.Prefs.GetString(Player.COUNTRY)));
        // A new process loads both from the store.
        Assert.Equal(("Rizoda", "JP"), (Player.Name, Player.CodeCountry));
    }

    [Fact]
    public void An_entry_for_the_player_before_any_score_has_score_0_and_an_empty_id()
    {
        Host();
        Player.SetName("P");
        var node = new RankNode(true);
        Assert.Equal(("P", 0, "", "FR", (string?)null), (node.RankName, node.RankScore, node.UHash, node.CountryCode, node.UUID));
        HighScore.SetHighScore(4);
        Assert.Equal((4, HighScore.GetHighScoreHash()), (new RankNode(true).RankScore, new RankNode(true).UHash));
    }

    [Theory]
    [InlineData("JP", "Countries/JP")]
    [InlineData("ZZ", "Countries/UnknownCode")]
    [InlineData("", "Countries/UnknownCode")]
    [InlineData(null, "Countries/UnknownCode")]
    [InlineData("../Fighters/Frog/Idle", "Countries/UnknownCode")]
    public void Flags_by_code_with_the_unknown_flag_for_the_rest(string? code, string picture)
    {
        Host();
        Assert.Equal(picture, Country.GetFlag(code)?.Name);
        Assert.Equal(picture, new Country(0, "x", code).Flag?.Name);
    }

    public void Dispose()
    {
        _host?.Dispose();
    }
}
