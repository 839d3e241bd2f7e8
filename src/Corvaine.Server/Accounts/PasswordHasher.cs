using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Corvaine.GameServer.Accounts;

/// <summary>
/// Makes and checks the stored form of account passwords: a salted PBKDF2-SHA256 digest written as
/// "pbkdf2-sha256$iterations$salt$hash" (salt and hash in Base64), still accepting the legacy
/// unsalted MD5 digest so that old accounts can log in and be upgraded.
/// </summary>
public sealed class PasswordHasher
{
    /// <summary>The prefix that names the algorithm of the stored form.</summary>
    public const string Scheme = "pbkdf2-sha256";

    /// <summary>The iteration count used when no other is configured.</summary>
    public const int DefaultIterations = 210_000;

    /// <summary>
    /// The largest iteration count accepted, in the setting and in a stored form. A stored text
    /// claiming more is treated as malformed, so that a damaged or planted row cannot keep the
    /// server busy for seconds per login attempt.
    /// </summary>
    public const int MaxIterations = 2_000_000;

    /// <summary>The length of a freshly drawn salt in bytes.</summary>
    public const int SaltSize = 16;

    /// <summary>The length of a fresh digest in bytes (the SHA-256 output size).</summary>
    public const int HashSize = 32;

    // Bounds for what a stored form may carry; wider than what Hash writes so that a later change
    // of sizes keeps older rows readable, narrow enough that parsing stays cheap.
    private const int MinStoredBytes = 16;
    private const int MaxStoredBytes = 64;
    private const int MaxStoredLength = 256;
    private const int LegacyDigestLength = 32;

    /// <summary>Creates a hasher that writes, and expects at least, the given PBKDF2 iteration count.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The count is below 1 or above <see cref="MaxIterations"/>.</exception>
    public PasswordHasher(int iterations = DefaultIterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(iterations, MaxIterations);
        Iterations = iterations;
    }

    /// <summary>The iteration count that <see cref="Hash"/> writes; stored forms with fewer need an upgrade.</summary>
    public int Iterations { get; }

    /// <summary>The stored form of a password, with a fresh random salt (so two calls never give the same text).</summary>
    public string Hash(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        Span<byte> salt = stackalloc byte[SaltSize];
        RandomNumberGenerator.Fill(salt);
        byte[] hash = Derive(password, salt, Iterations, HashSize);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Scheme}${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");
    }

    /// <summary>
    /// Checks a password against a stored form (PBKDF2 or legacy MD5 digest). A missing password, a
    /// missing or malformed stored form, or an iteration count above <see cref="MaxIterations"/>
    /// never matches and never throws; the digests are compared in constant time.
    /// </summary>
    public PasswordCheck Verify(string? password, string? stored)
    {
        if (password is null || string.IsNullOrEmpty(stored) || stored.Length > MaxStoredLength)
        {
            return PasswordCheck.Failed;
        }

        if (stored.Length == LegacyDigestLength && IsHex(stored))
        {
            return VerifyLegacy(password, stored);
        }

        return VerifyPbkdf2(password, stored);
    }

    private static PasswordCheck VerifyLegacy(string password, string stored)
    {
        Span<byte> expected = stackalloc byte[LegacyDigestLength / 2];
        if (Convert.FromHexString(stored, expected, out _, out int written) != System.Buffers.OperationStatus.Done
            || written != expected.Length)
        {
            return PasswordCheck.Failed;
        }

        // The legacy digest was made from the ASCII bytes, non-ASCII characters as question marks.
        Span<byte> actual = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(Encoding.ASCII.GetBytes(password), actual);
        bool matches = CryptographicOperations.FixedTimeEquals(actual, expected);
        return new PasswordCheck(matches, matches);
    }

    private PasswordCheck VerifyPbkdf2(string password, string stored)
    {
        ReadOnlySpan<char> rest = stored;
        if (!TryTakeField(ref rest, out ReadOnlySpan<char> scheme)
            || !scheme.SequenceEqual(Scheme)
            || !TryTakeField(ref rest, out ReadOnlySpan<char> iterationText)
            || !TryTakeField(ref rest, out ReadOnlySpan<char> saltText)
            || rest.Contains('$'))
        {
            return PasswordCheck.Failed;
        }

        ReadOnlySpan<char> hashText = rest;
        if (!TryParseIterations(iterationText, out int iterations)
            || !TryDecodeBase64(saltText, out byte[]? salt)
            || !TryDecodeBase64(hashText, out byte[]? expected))
        {
            return PasswordCheck.Failed;
        }

        byte[] actual = Derive(password, salt, iterations, expected.Length);
        bool matches = CryptographicOperations.FixedTimeEquals(actual, expected);
        return new PasswordCheck(matches, matches && iterations < Iterations);
    }

    private static byte[] Derive(string password, ReadOnlySpan<byte> salt, int iterations, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);

    private static bool TryTakeField(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> field)
    {
        int end = rest.IndexOf('$');
        if (end < 0)
        {
            field = default;
            return false;
        }

        field = rest[..end];
        rest = rest[(end + 1)..];
        return true;
    }

    // Plain decimal digits only: no sign, no spaces, no leading zeros, nothing above the cap.
    private static bool TryParseIterations(ReadOnlySpan<char> text, out int iterations)
    {
        iterations = 0;
        if (text.IsEmpty || text.Length > 10 || (text[0] == '0') || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out iterations))
        {
            return false;
        }

        return iterations is >= 1 and <= MaxIterations;
    }

    // Only the canonical Base64 text that Convert writes: TryFromBase64String alone would also skip white space.
    private static bool TryDecodeBase64(ReadOnlySpan<char> text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? bytes)
    {
        bytes = null;
        if (text.IsEmpty || text.Length % 4 != 0)
        {
            return false;
        }

        Span<byte> buffer = stackalloc byte[MaxStoredBytes];
        if (!Convert.TryFromBase64Chars(text, buffer, out int written)
            || written < MinStoredBytes
            || written > MaxStoredBytes)
        {
            return false;
        }

        byte[] decoded = buffer[..written].ToArray();
        if (!text.SequenceEqual(Convert.ToBase64String(decoded)))
        {
            return false;
        }

        bytes = decoded;
        return true;
    }

    private static bool IsHex(string text)
    {
        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
