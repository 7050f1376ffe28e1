/*
 * Pins down how player names and country codes are normalised before they are kept. A name is
 * cleaned, trimmed and cut, or becomes null when nothing visible is left; a country outside the
 * shipped list becomes UnknownCode instead. The shipped list itself is compared with the
 * repository's countries.csv.
 */
namespace Tavrik.Server.Tests.Rules;

public class NameAndCountryTests
{
    /// <summary>
    /// The limit of 16 counts characters as shown, not UTF-16 units. In the blank case the first 16
    /// are fifteen letters and a space, and dropping that space leaves 15.
    /// </summary>
    [Theory]
    [InlineData("Kaito", "Kaito")]
    [InlineData("  Kaito  ", "Kaito")]
    [InlineData("Ka\u202Eito\u0007", "Kaito")]                           // an override and a control character
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]     // cut to 16, no ellipsis
    [InlineData("ABCDEFGHIJKLMNO PQR", "ABCDEFGHIJKLMNO")]              // the cut's own trailing blank goes
    [InlineData("👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦", "👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦")] // 16 as shown, never a split family
    [InlineData("   ", null)]
    [InlineData("\u200E\u200F\n", null)]
    [InlineData(null, null)]
    public void A_name_is_kept_cleaned_and_cut_or_not_at_all(string? raw, string? kept) =>
        Assert.Equal(kept, PlayerNames.Normalize(raw));

    [Fact]
    public void A_huge_name_is_cut_without_reading_it_all() =>
        Assert.Equal(new string('W', 16), PlayerNames.Normalize(new string('W', 100_000)));

    [Theory]
    [InlineData("JP", "JP")]
    [InlineData("FR", "FR")]
    [InlineData("UnknownCode", "UnknownCode")]
    [InlineData("jp", "UnknownCode")]          // codes are as the list writes them
    [InlineData("ZZ", "UnknownCode")]          // plain, but not on the list
    [InlineData("../JP", "UnknownCode")]
    [InlineData("", "UnknownCode")]
    [InlineData(null, "UnknownCode")]
    public void A_country_is_a_code_of_the_shipped_list_or_the_unknown_code(string? code, string kept) =>
        Assert.Equal(kept, CountryCodes.Normalize(code));

    [Fact]
    public void The_shipped_list_is_the_game_s_country_file()
    {
        var file = Path.Combine(RepoRoot(), "assets", "countries.csv");
        // Compared as sets, so order and repeats in the file do not matter; the count below keeps
        // two empty sets from passing.
        Assert.Equal(CountryCodes.ReadCodes(File.ReadAllText(file)).ToHashSet(), CountryCodes.Shipped);
        Assert.True(CountryCodes.Shipped.Count > 200);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until one holds Tavrik.sln, and throws rather than
    /// return null when the root is reached.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tavrik.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Tavrik.sln not found above " + AppContext.BaseDirectory);
    }
}
