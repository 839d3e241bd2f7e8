/*
 * Checks PasswordHasher, which writes salted PBKDF2 hashes in a text form and verifies passwords
 * against that form or against an older MD5 digest. Verify returns a PasswordCheck of two flags:
 * whether the password matches, and whether the stored value should be replaced by a new hash. The
 * upgrade is asked for on MD5 digests and on hashes with fewer iterations than configured.
 * Malformed or oversized stored values have to come back as Failed, not as an exception.
 */
using System.Security.Cryptography;
using System.Text;
using Corvaine.GameServer.Accounts;

namespace Corvaine.GameServer.Tests.Accounts;

public class PasswordHasherTests
{
    // Few iterations keep the suite fast; the stored form and the checks are the same at any count.
    private const int TestIterations = 1_000;
    private readonly PasswordHasher _hasher = new(TestIterations);

    [Fact]
    public void HashWritesTheSelfDescribingFormWithAFreshSalt()
    {
        string stored = _hasher.Hash("correct horse");
        // The fields are scheme, iteration count, salt and hash. Base64 never contains a dollar
        // sign, so the split is unambiguous.
        string[] fields = stored.Split('$');

        Assert.Equal(4, fields.Length);
        Assert.Equal("pbkdf2-sha256", fields[0]);
        Assert.Equal("1000", fields[1]);
        byte[] salt = Convert.FromBase64String(fields[2]);
        Assert.Equal(16, salt.Length);
        // Recomputes the hash directly with the framework from the stored salt, so the format is
        // tied to UTF-8 input, SHA-256 and 32 bytes of output.
        byte[] expected = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes("correct horse"), salt, 1000, HashAlgorithmName.SHA256, 32);
        Assert.Equal(Convert.ToBase64String(expected), fields[3]);

        // A new random salt makes the same password give another stored text, so stored values
        // cannot be compared as strings; Verify must be used.
        Assert.NotEqual(stored, _hasher.Hash("correct horse"));
    }

    [Theory]
    [InlineData("correct horse")]
    [InlineData("")]
    [InlineData("pässwörd 日本 \U0001F600")]
    public void AFreshHashMatchesItsPasswordAndNoOther(string password)
    {
        string stored = _hasher.Hash(password);

        Assert.Equal(new PasswordCheck(true, false), _hasher.Verify(password, stored));
        Assert.Equal(PasswordCheck.Failed, _hasher.Verify(password + "x", stored));
        // The added "X" keeps this a wrong password even for the empty one, which upper-casing
        // leaves unchanged.
        Assert.Equal(PasswordCheck.Failed, _hasher.Verify(password.ToUpperInvariant() + "X", stored));
    }

    [Fact]
    public void NonAsciiLettersAreNotFoldedIntoQuestionMarksAsTheLegacyDigestDid()
    {
        string stored = _hasher.Hash("pässword");
        Assert.False(_hasher.Verify("p?ssword", stored).Matches);
        // FormD splits "ä" into "a" and a combining mark. The bytes differ, so the hasher must not
        // normalize its input.
        Assert.False(_hasher.Verify("pässword".Normalize(NormalizationForm.FormD), stored).Matches);
    }

    [Theory]
    [InlineData("secret", "secret")]
    [InlineData("pässword", "pässword")]
    [InlineData("pässword", "p?ssword")]   // the legacy digest could not tell these apart
    public void ALegacyDigestStillMatchesAndAsksForAnUpgrade(string registered, string typed)
    {
        string legacy = GameUtils.MD5Hash(registered);

        Assert.Equal(new PasswordCheck(true, true), _hasher.Verify(typed, legacy));
        // Hex digits of a stored digest count in either case, while the password itself stays
        // case-sensitive.
        Assert.Equal(new PasswordCheck(true, true), _hasher.Verify(typed, legacy.ToUpperInvariant()));
    }

    [Fact]
    public void ALegacyDigestRefusesAWrongPassword()
    {
        Assert.Equal(PasswordCheck.Failed, _hasher.Verify("Secret", GameUtils.MD5Hash("secret")));
        Assert.Equal(PasswordCheck.Failed, _hasher.Verify("secret", "9098b617171e5464c43a69093fed6963"));
    }

    [Fact]
    public void FewerStoredIterationsThanConfiguredAskForAnUpgrade()
    {
        // Stored counts are 500 and 2000 against a configured 1000. Only the lower one asks for an
        // upgrade, so a stronger hash is never replaced by a weaker one.
        string weaker = new PasswordHasher(TestIterations / 2).Hash("secret");
        string stronger = new PasswordHasher(TestIterations * 2).Hash("secret");

        Assert.Equal(new PasswordCheck(true, true), _hasher.Verify("secret", weaker));
        Assert.Equal(new PasswordCheck(true, false), _hasher.Verify("secret", stronger));
        // A wrong password must not ask for an upgrade, or a caller could store a hash of the
        // wrong text.
        Assert.Equal(PasswordCheck.Failed, _hasher.Verify("wrong", weaker));
    }

    [Theory]
    [MemberData(nameof(MalformedStoredForms))]
    public void AMalformedStoredFormNeverMatches(string? stored)
    {
        Assert.Equal(PasswordCheck.Failed, _hasher.Verify("secret", stored));
    }

    public static TheoryData<string?> MalformedStoredForms()
    {
        // Every entry but the first spoils one part of an otherwise matching stored form of "secret".
        string good = new PasswordHasher(TestIterations).Hash("secret");
        string[] f = good.Split('$');
        string Join(params string[] parts) => string.Join('$', parts);
        string md5 = GameUtils.MD5Hash("secret");
        // 8 bytes instead of the 16 a salt has; the 65 bytes below are likewise more than the 32
        // of a hash.
        string shortSalt = Convert.ToBase64String(new byte[8]);
        string longHash = Convert.ToBase64String(new byte[65]);

        // Several entries would match under lenient parsing and so demand strict checks: "+1000",
        // " 1000" and "01000" can all be read as 1000, and Convert.FromBase64String skips white
        // space inside a salt or hash. Cutting the last character of the salt removes a padding
        // sign, as 16 bytes encode to 24 characters ending in "==".
        return new TheoryData<string?>
        {
            null,
            "",
            "secret",                                   // a password stored in the clear is not a digest
            md5[..31],
            md5 + "0",
            "g" + md5[1..],                             // 32 characters, one not hexadecimal
            " " + md5[1..],
            Join(f[0], f[1], f[2]),
            Join(f[0], f[1], f[2], f[3], ""),
            Join(f[0], f[1], f[2], f[3], f[3]),
            Join("pbkdf2-sha1", f[1], f[2], f[3]),
            Join("PBKDF2-SHA256", f[1], f[2], f[3]),
            Join(f[0], "", f[2], f[3]),
            Join(f[0], "0", f[2], f[3]),
            Join(f[0], "-1000", f[2], f[3]),
            Join(f[0], "+1000", f[2], f[3]),
            Join(f[0], " 1000", f[2], f[3]),
            Join(f[0], "01000", f[2], f[3]),
            Join(f[0], "1e3", f[2], f[3]),
            Join(f[0], "99999999999999999999", f[2], f[3]),
            Join(f[0], f[1], "", f[3]),
            Join(f[0], f[1], f[2] + " ", f[3]),
            Join(f[0], f[1], f[2][..^1], f[3]),
            Join(f[0], f[1], "!" + f[2][1..], f[3]),
            Join(f[0], f[1], shortSalt, f[3]),
            Join(f[0], f[1], f[2], ""),
            Join(f[0], f[1], f[2], f[3][..^4] + " " + f[3][^4..]),
            Join(f[0], f[1], f[2], longHash),
            good + new string('=', 300),
        };
    }

    [Theory]
    [InlineData(PasswordHasher.MaxIterations + 1)]
    [InlineData(int.MaxValue)]
    public void AStoredIterationCountAboveTheCapIsRefusedWithoutComputingIt(int iterations)
    {
        // Were the count honoured, int.MaxValue rounds of PBKDF2 would keep the main thread busy for hours.
        string[] f = _hasher.Hash("secret").Split('$');
        // Salt and hash stay well-formed and only the count is changed, so the cap is what refuses
        // this value.
        string planted = string.Join('$', f[0], iterations.ToString(System.Globalization.CultureInfo.InvariantCulture), f[2], f[3]);

        Assert.Equal(PasswordCheck.Failed, _hasher.Verify("secret", planted));
    }

    [Fact]
    public void AMissingPasswordNeverMatches()
    {
        Assert.Equal(PasswordCheck.Failed, _hasher.Verify(null, _hasher.Hash("secret")));
        // The digest of the empty string is stored here, so treating null as empty would produce a
        // match.
        Assert.Equal(PasswordCheck.Failed, _hasher.Verify(null, GameUtils.MD5Hash("")));
        // Hashing null is a caller's error and throws, whereas verifying null is just a failed
        // check.
        Assert.Throws<ArgumentNullException>(() => _hasher.Hash(null!));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(PasswordHasher.MaxIterations + 1)]
    public void TheConfiguredIterationCountMustLieWithinTheCap(int iterations)
    {
        // The constructor applies the same cap as Verify; a higher setting would produce hashes
        // that Verify then refuses.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PasswordHasher(iterations));
    }
}
