/*
 * Runs one table of addresses past each judge of an email: EmailAddress.IsValid and Problem, the
 * pop-up's ConnectionPanel.IsValidEmail and the backend's TryEmailKey. They must agree row by row,
 * so a changed rule shows up as a changed row in Addresses. A second test checks that a refusal
 * names its cause.
 */
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;

namespace Rampart.Game.Tests;

public sealed class EmailAddressTests
{
    /// <summary>
    /// Exactly the longest part allowed before the at-sign; a row below adds one letter to go over
    /// it.
    /// </summary>
    private static readonly string Local64 = new('a', 64);

    /// <summary>
    /// The two rows on total length differ by one character: 64 + 1 + (3 × 61 + 2 dots) + 4 for
    /// ".abc" makes 254, and ".abcd" makes 255.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        // Common addresses mail systems take.
        { "ana@example.com", true },
        { "first+tag@example.com", true },
        { "o'brien@example.ie", true },
        { "ana@x.example.com", true },
        { "ana@example.photography", true },
        { "ana@3com.com", true },
        { "1@example.com", true },
        { "_@example.com", true },
        { "a-b.c_d.e@example.com", true },
        { "!#$%&'*+/=?^_`{|}~-@example.com", true },
        { "élodie.côté@exemple.fr", true },
        { "ana@exemple.côte.fr", true },
        { "ana@mail-box.org", true },
        { "ana@example.COM", true },
        { "ana@[192.168.0.255]", true },
        { "ana@xn--bcher-kva.example", true },
        // Lengths of mail transport: 64 before the at-sign, 63 per label, 254 in all.
        { Local64 + "@example.com", true },
        { Local64 + "b@example.com", false },
        { "ana@" + new string('d', 63) + ".com", true },
        { "ana@" + new string('d', 64) + ".com", false },
        { Local64 + "@" + string.Join(".", Enumerable.Repeat(new string('d', 61), 3)) + ".abc", true },
        { Local64 + "@" + string.Join(".", Enumerable.Repeat(new string('d', 61), 3)) + ".abcd", false },
        // Shapes no mail system takes.
        { "", false },
        { "ana.example.com", false },
        { "@example.com", false },
        { "ana@", false },
        { "ana@@example.com", false },
        { "first..last@example.com", false },
        { ".first@example.com", false },
        { "first.@example.com", false },
        { "ana example@example.com", false },
        { "ana@example.com\n", false },
        { " ana@example.com", false },
        { "\"ana\"@example.com", false },
        { "ana(x)@example.com", false },
        { "ana@example", false },
        { "ana@example.c", false },
        { "ana@-mail.org", false },
        { "ana@mail-.org", false },
        { "ana@mail..org", false },
        { "ana@mail_box.org", false },
        { "ab@192.168.0.255", false },
        { "ab@[192.168.0.256]", false },
        { "ab@[1.2.3]", false },
    };

    // The pop-up and the backend take exactly the same addresses: nothing the pop-up sends is refused later.
    [Theory]
    [MemberData(nameof(Addresses))]
    public void One_check_for_the_pop_up_and_the_backend(string email, bool valid)
    {
        // The rows with a leading blank or a trailing line break are refused here, but would pass
        // once trimmed, so TryEmailKey is not asked about them.
        Assert.Equal(valid, EmailAddress.IsValid(email));
        // Problem returns null for a good address and otherwise the reason.
        Assert.Equal(valid, EmailAddress.Problem(email) == null);
        Assert.Equal(valid, ConnectionPanel.IsValidEmail(email));
        // The backend trims pasted blanks first, as the pop-up does; the rest is the same check.
        if (email.Trim() == email) Assert.Equal(valid, EmbeddedAuthService.TryEmailKey(email, out _));
    }

    /// <summary>
    /// Only a fragment of each message is matched, so the rest of the sentence can be reworded
    /// freely.
    /// </summary>
    [Theory]
    [InlineData("ana.example.com", "at-sign")]
    [InlineData("first..last@example.com", "two dots")]
    [InlineData("ana@example", "no dot")]
    public void A_refused_address_says_why(string email, string words) => Assert.Contains(words, EmailAddress.Problem(email));
}
