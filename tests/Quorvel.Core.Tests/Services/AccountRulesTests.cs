/*
 * Checks the account rules step by step, from typed text to a stored hash. EmailAddress.Normalize
 * gives the form to keep, or null if the address is refused, and EmailAddress.Key turns a kept
 * address into the one used for comparing accounts. AccountFields.Check applies these rules along
 * with the password limits and reports a refusal as an AuthException with a code. PasswordHashing
 * and the wording of waiting times are tested on their own.
 */
namespace Quorvel.Core.Tests;

/// <summary>The shared account rules: which addresses are one account, which are refused, and how passwords are hashed.</summary>
public class AccountRulesTests
{
    [Theory]
    [InlineData("pilot@example.org", "pilot@example.org")]
    [InlineData("  Pilot@Example.org\t", "Pilot@Example.org")]
    [InlineData("ju\u0308rgen@example.de", "j\u00FCrgen@example.de")]             // composed (NFC)
    [InlineData("\u00E9lise@exa\u0301mple.fr", "\u00E9lise@ex\u00E1mple.fr")]
    [InlineData("\U0001F680pilot@example.org", "\U0001F680pilot@example.org")]       // a pair of surrogates is one character
    public void An_address_is_kept_trimmed_and_composed(string typed, string kept) =>
        Assert.Equal(kept, EmailAddress.Normalize(typed));

    /// <summary>
    /// A refusal is a null result, not an exception. The last rows have no hidden character but a
    /// broken form: a space inside, a domain without a dot, two @ signs, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("pil\u202Etol@example.org")]     // right-to-left override: shows as another address
    [InlineData("pilot\u202D@example.org")]      // left-to-right override
    [InlineData("pilot\u2066@example.org")]      // isolates
    [InlineData("pilot\u200F@example.org")]      // right-to-left mark
    [InlineData("pi\u200Blot@example.org")]      // zero-width space
    [InlineData("pi\u200Dlot@example.org")]      // zero-width joiner
    [InlineData("\uFEFFpilot@example.org")]      // byte-order mark
    [InlineData("pi\u00ADlot@example.org")]      // soft hyphen
    [InlineData("pi\u3164lot@example.org")]      // a letter that draws nothing
    [InlineData("pilot\u0000@example.org")]
    [InlineData("pilot\uE000@example.org")]      // private use
    [InlineData("pi lot@example.org")]
    [InlineData("pilot@example")]
    [InlineData("pilot@@example.org")]
    [InlineData("")]
    public void An_address_that_hides_characters_or_is_malformed_is_refused(string typed) =>
        Assert.Null(EmailAddress.Normalize(typed));

    [Fact]
    public void An_address_with_half_a_character_is_refused()
    {
        // built here: a theory's data would carry the lone surrogate away as U+FFFD
        foreach (var half in new[] { '\uD800', '\uDC00' })
            Assert.Null(EmailAddress.Normalize("pilot" + half + "@example.org"));
    }

    /// <summary>
    /// The three spellings differ in case, composition and outer spaces. Normalize must run before
    /// Key, as it settles the last two; if one account could have two keys, the same address could
    /// register twice.
    /// </summary>
    [Fact]
    public void Spellings_of_one_address_share_one_key() =>
        Assert.Single(new[] { "J\u00FCrgen@Example.de", "ju\u0308rgen@example.de", " JU\u0308RGEN@EXAMPLE.DE " }
            .Select(a => EmailAddress.Key(EmailAddress.Normalize(a)!)).Distinct());

    /// <summary>
    /// Some rows fix which code wins: a lone space is a missing address, not an invalid one. The
    /// upper length limit holds for signing in and registering alike, while the row for a weak
    /// password registers.
    /// </summary>
    public static TheoryData<string?, string?, bool, int> FieldCases => new()
    {
        { null, "secret1", false, AuthErrors.MISSING_EMAIL },
        { " ", "secret1", true, AuthErrors.MISSING_EMAIL },
        { "pilot@example.org", "", false, AuthErrors.MISSING_PASSWORD },
        { "pilot\u202E@example.org", "secret1", false, AuthErrors.INVALID_EMAIL },
        { "pilot@example.org", new string('x', PasswordHashing.MAX_PASSWORD_LENGTH + 1), false, AuthErrors.PASSWORD_TOO_LONG },
        { "pilot@example.org", new string('x', PasswordHashing.MAX_PASSWORD_LENGTH + 1), true, AuthErrors.PASSWORD_TOO_LONG },
        { "pilot@example.org", "12345", true, AuthErrors.WEAK_PASSWORD },
    };

    [Theory, MemberData(nameof(FieldCases))]
    public void Field_refusals_carry_their_codes(string? email, string? password, bool registering, int code) =>
        Assert.Equal(code, Assert.Throws<AuthException>(() => AccountFields.Check(email, password, registering)).ErrorCode);

    /// <summary>
    /// The same five characters that are too weak for a new account pass at sign-in. Check returns
    /// the normalized address, here without its leading space, and callers can go on with that.
    /// </summary>
    [Fact]
    public void A_short_password_only_matters_when_registering() =>
        Assert.Equal("pilot@example.org", AccountFields.Check(" pilot@example.org", "12345", registering: false));

    [Fact]
    public void A_hash_verifies_its_own_password_only_and_salts_differ()
    {
        var salt = PasswordHashing.NewSalt();
        var hash = PasswordHashing.Hash("secret1", salt, 1_000);
        Assert.Equal((PasswordHashing.SALT_BYTES, PasswordHashing.HASH_BYTES), (salt.Length, hash.Length));
        Assert.True(PasswordHashing.Verify("secret1", salt, 1_000, hash));
        Assert.False(PasswordHashing.Verify("secret2", salt, 1_000, hash));
        // The iteration count is part of the result, so it has to be kept with the salt and the
        // hash: 1,001 rounds instead of 1,000 already fail for the right password.
        Assert.False(PasswordHashing.Verify("secret1", salt, 1_001, hash));
        Assert.False(PasswordHashing.Verify("secret1", PasswordHashing.NewSalt(), 1_000, hash));
    }

    /// <summary>
    /// Rounding goes up, so the shown wait is never shorter than the real one: 4.1 gives 5 s. Up to
    /// 90 seconds are shown as seconds; 91 is about 1.5 minutes and reads 2 min.
    /// </summary>
    [Theory]
    [InlineData(0.2, "1 s")]
    [InlineData(4.1, "5 s")]
    [InlineData(90, "90 s")]
    [InlineData(91, "2 min")]
    [InlineData(900, "15 min")]
    public void A_wait_reads_in_whole_seconds_then_minutes_rounded_up(double seconds, string shown)
    {
        using var game = new TempDataDir();   // labels belong to a game session
        // XX0 marks the place in the label where the number goes. Loading the two labels here
        // keeps the expected texts independent of the game's own wording.
        Labels.LoadFromDictionary([new("WAIT_SECONDS", "XX0 s"), new("WAIT_MINUTES", "XX0 min")]);
        Assert.Equal(shown, AuthMessages.Wait(TimeSpan.FromSeconds(seconds)));
    }
}
