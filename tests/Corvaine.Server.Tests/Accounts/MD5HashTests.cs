/*
 * Pins GameUtils.MD5Hash to standard MD5 in lowercase hex, and to its lossy treatment of text
 * outside ASCII, on which matching older stored digests depends.
 */
using Corvaine.GameServer.Accounts;

namespace Corvaine.GameServer.Tests.Accounts;

public class MD5HashTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Rfc1321TestSuiteGivesPublishedDigestsInLowercaseHex(string text, string digest)
    {
        Assert.Equal(digest, GameUtils.MD5Hash(text));
    }

    /// <summary>
    /// The replacement works per UTF-16 code unit, not per visible character: the emoji is a
    /// surrogate pair and becomes two question marks.
    /// </summary>
    [Theory]
    [InlineData("pässword", "p?ssword")]
    [InlineData("日本", "??")]
    [InlineData("a\U0001F600b", "a??b")]
    public void NonAsciiCodeUnitsAreDigestedAsQuestionMarks(string text, string asDigested)
    {
        Assert.Equal(GameUtils.MD5Hash(asDigested), GameUtils.MD5Hash(text));
        // Rules out a change to UTF-8, which would give such passwords another digest than the one
        // already stored.
        string utf8Digest = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.NotEqual(utf8Digest, GameUtils.MD5Hash(text));
    }
}
