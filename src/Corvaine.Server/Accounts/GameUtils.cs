using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Corvaine.GameServer.Accounts;

/// <summary>The account helpers that need no state: the legacy password digest and the mail address test.</summary>
public static class GameUtils
{
    /// <summary>How long the domain step of <see cref="IsValidEmail(string?)"/> may search for the at-sign.</summary>
    public static readonly TimeSpan DomainMatchTimeout = TimeSpan.FromMilliseconds(200);

    /// <summary>How long the address pattern of <see cref="IsValidEmail(string?)"/> may run.</summary>
    public static readonly TimeSpan MailMatchTimeout = TimeSpan.FromMilliseconds(250);

    // The first at-sign and everything after it.
    internal const string DomainPattern = "(@)(.+)$";

    // Local part (quoted, or letters/digits with single dots and the usual symbols), one at-sign,
    // then a bracketed IPv4 address or dot-separated labels ending in a 2..24 character label.
    // It ends in \z rather than $: $ would also match before a final line break and let
    // "ab@example.com\n" pass as an account of its own beside "ab@example.com".
    internal const string MailPattern =
        @"^(?("")("".+?(?<!\\)""@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))" +
        @"(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-0-9a-z]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))\z";

    // Culture-invariant so that a server running under a Turkish culture still matches "I" with [a-z].
    private const RegexOptions MailOptions = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;

    private static readonly Regex DomainRegex =
        new(DomainPattern, RegexOptions.Compiled, DomainMatchTimeout);

    private static readonly Regex MailRegex =
        new(MailPattern, MailOptions | RegexOptions.Compiled, MailMatchTimeout);

    /// <summary>
    /// The MD5 digest of the text's ASCII bytes as 32 lowercase hexadecimal digits; every character
    /// outside ASCII is digested as a question mark, one per UTF-16 code unit (a character beyond the
    /// Basic Multilingual Plane gives two).
    /// </summary>
    /// <remarks>Kept only to read and write the legacy stored form; new passwords go through <see cref="PasswordHasher"/>.</remarks>
    public static string MD5Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] bytes = Encoding.ASCII.GetBytes(text);
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    /// <summary>
    /// Whether the text is an acceptable mail address: its domain is converted to the ASCII form of
    /// internationalised domain names, then the whole address must match the address pattern. A
    /// conversion failure or a pattern that runs too long counts as invalid.
    /// </summary>
    public static bool IsValidEmail(string? mail) => IsValidEmail(mail, DomainRegex, MailRegex);

    /// <summary>Same as <see cref="IsValidEmail(string?)"/> with other time limits, so that their outcome can be shown.</summary>
    internal static bool IsValidEmail(string? mail, TimeSpan domainTimeout, TimeSpan mailTimeout) =>
        IsValidEmail(mail, new Regex(DomainPattern, RegexOptions.None, domainTimeout), new Regex(MailPattern, MailOptions, mailTimeout));

    private static bool IsValidEmail(string? mail, Regex domainRegex, Regex mailRegex)
    {
        if (string.IsNullOrWhiteSpace(mail))
        {
            return false;
        }

        string converted;
        try
        {
            // The pattern ends at the end of the text, so at most one match can be replaced.
            converted = domainRegex.Replace(mail, DomainMapper);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            // IdnMapping refuses the domain (empty label, label too long, forbidden code point ...).
            return false;
        }

        try
        {
            return mailRegex.IsMatch(converted);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// The domain step of the mail test: the match's at-sign followed by the ASCII form of the
    /// internationalised domain name after it; throws <see cref="ArgumentException"/> when the
    /// domain is not a valid domain name.
    /// </summary>
    public static string DomainMapper(Match match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var idn = new IdnMapping();
        string domainName = idn.GetAscii(match.Groups[2].Value);
        return match.Groups[1].Value + domainName;
    }
}
