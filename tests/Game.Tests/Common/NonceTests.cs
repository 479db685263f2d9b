/*
 * Checks the random nonce and its SHA-256 hash. The nonce is drawn from a set of 64 characters and
 * refuses a length below 1; the hash turns the nonce's UTF-8 bytes into lower-case hex. Both are
 * static functions, so the tests need no runtime.
 */
using Rampart.Game.Common;

namespace Rampart.Game.Tests;

public class NonceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(32)]
    [InlineData(100)]
    public void A_random_string_has_the_length_asked_and_only_nonce_characters(int length)
    {
        var text = Utilities.GenerateRandomString(length);
        Assert.Equal(length, text.Length);
        Assert.All(text, ch => Assert.Contains(ch, Utilities.NonceCharacters));
        // Checked apart from the set, so a W is still caught if the set itself ever gains one.
        Assert.DoesNotContain('W', text);
    }

    [Fact]
    public void The_character_set_has_64_different_characters_without_a_capital_w()
    {
        // Length and distinct count go together: a repeated character would keep the length at 64
        // but come up twice as often as the others.
        Assert.Equal(64, Utilities.NonceCharacters.Length);
        Assert.Equal(64, Utilities.NonceCharacters.Distinct().Count());
        Assert.DoesNotContain('W', Utilities.NonceCharacters);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_random_string_of_no_length_is_refused(int length)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Utilities.GenerateRandomString(length));
        // Looks for a part of the message, because ArgumentOutOfRangeException adds the
        // parameter's name to the text it is given.
        Assert.Contains("Expected nonce to have positive length", error.Message);
    }

    [Fact]
    public void Random_strings_differ_and_use_the_whole_character_set()
    {
        var seen = new HashSet<char>();
        var strings = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            var text = Utilities.GenerateRandomString(32);
            strings.Add(text);
            seen.UnionWith(text);
        }
        // With 64 to the power of 32 possible strings, a repeat among 200 would point to a
        // generator that starts over, not to chance.
        Assert.Equal(200, strings.Count);
        // 6,400 draws from 64 characters: missing one by chance is all but impossible.
        Assert.Equal(64, seen.Count);
    }

    /// <summary>
    /// The expected values are well-known SHA-256 results, so the check doesn't lean on the code's
    /// own hashing. Empty text is valid input here, though a nonce of length 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    public void The_hashed_nonce_is_the_sha256_of_the_utf8_text_in_small_hex(string raw, string expected) =>
        Assert.Equal(expected, Utilities.GenerateSHA256NonceFromRawNonce(raw));

    [Fact]
    public void The_hashed_nonce_is_64_small_hex_digits_and_the_same_for_the_same_raw_nonce()
    {
        var raw = Utilities.GenerateRandomString(32);
        var hashed = Utilities.GenerateSHA256NonceFromRawNonce(raw);
        // SHA-256 gives 32 bytes, two digits each, hence 64. The anchors rule out separators or a
        // prefix.
        Assert.Matches("^[0-9a-f]{64}$", hashed);
        Assert.Equal(hashed, Utilities.GenerateSHA256NonceFromRawNonce(raw));
        Assert.NotEqual(hashed, Utilities.GenerateSHA256NonceFromRawNonce(raw + "."));
        // Accented text is hashed from its UTF-8 bytes.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("é"))),
            Utilities.GenerateSHA256NonceFromRawNonce("é"));
    }
}
