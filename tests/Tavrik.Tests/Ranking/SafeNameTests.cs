using Game.Scripts.Ranking;

namespace Tavrik.Tests.Ranking;

public class SafeNameTests
{
    [Theory]
    [InlineData("Rizoda", "Rizoda")]
    [InlineData("<b>Boss</b>", "<b>Boss</b>")]                        // kept as typed; the row draws it as plain text
    [InlineData("evil\u202Egnp.exe", "evilgnp.exe")]                  // right-to-left override
    [InlineData("\u2066a\u2069\u200Fb\u061C", "ab")]                    // isolates and marks
    [InlineData("line1\nline2\r\tend\u0007", "line1line2end")]
    [InlineData("a\u2028b\u2029c", "abc")]
    [InlineData("  spaced  ", "spaced")]
    [InlineData("たろう", "たろう")]
    [InlineData("frog🐸", "frog🐸")]                                    // a surrogate pair stays whole
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJKLMNOP")]                // exactly the limit
    [InlineData("ABCDEFGHIJKLMNOPQ", "ABCDEFGHIJKLMNOP…")]
    [InlineData("あいうえおかきくけこさしすせそたち", "あいうえおかきくけこさしすせそた…")]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", "👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽…")] // cut between whole characters
    public void Names_from_the_rankings_are_shown_cleaned_and_cut(string? raw, string shown) =>
        Assert.Equal(shown, SafeName.ForDisplay(raw));

    [Fact]
    public void Lone_surrogate_halves_are_dropped() => Assert.Equal("badhalf", SafeName.ForDisplay("bad\uD83Dhalf\uDC38"));

    [Fact]
    public void A_huge_name_is_cut_without_reading_all_of_it()
    {
        var huge = new string('W', 5_000_000);
        Assert.Equal(new string('W', SafeName.Limit) + SafeName.Ellipsis, SafeName.ForDisplay(huge));
    }
}
