/*
 * Checks the two halves of RoomCode against each other: Normalize turns what was typed into the
 * code or null, and New makes codes that Normalize must accept.
 */
namespace Tavrik.Online.Tests;

public class RoomCodeTests
{
    [Theory]
    [InlineData("K7QX2M", "K7QX2M")]
    [InlineData(" k7q-x2m ", "K7QX2M")]
    [InlineData("K7QX2", null)]      // short
    [InlineData("K7QX2MM", null)]    // long
    [InlineData("K7QX0M", null)]     // 0, O, 1, I, L are never in a code
    [InlineData("K7QXOM", null)]
    [InlineData("K7QX1M", null)]
    [InlineData("K7QXIM", null)]
    [InlineData("K7QXLM", null)]
    [InlineData("K7QX2é", null)]
    [InlineData(null, null)]
    public void A_typed_code_is_read_as_the_service_keys_it(string? typed, string? code) =>
        Assert.Equal(code, RoomCode.Normalize(typed));

    [Fact]
    public void New_codes_use_every_letter_of_the_alphabet_and_no_other()
    {
        // The fixed seed makes each run draw the same 500 codes.
        var random = new Random(3);
        var seen = new HashSet<char>();
        for (int i = 0; i < 500; i++)
        {
            string code = RoomCode.New(random.Next);
            // A new code must already be in its normal form, or a player typing it exactly would
            // look up another key.
            Assert.Equal(code, RoomCode.Normalize(code));
            seen.UnionWith(code);
        }
        // Both sides are sorted because a set has no order; a letter repeated in Alphabet would
        // fail here too.
        Assert.Equal(RoomCode.Alphabet.Order(), seen.Order());
        Assert.DoesNotContain(RoomCode.Alphabet, c => "0O1IL".Contains(c));
    }
}
