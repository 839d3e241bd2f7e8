using System.Text.RegularExpressions;
using Corvaine.GameServer.Accounts;

namespace Corvaine.GameServer.Tests.Accounts;

public class IsValidEmailTests
{
    [Theory]
    [InlineData("ab@cd.ef")]
    [InlineData("first.last@example.com")]
    [InlineData("user+tag@mail.example.co.uk")]
    [InlineData("o'brien_99@example.org")]
    [InlineData("a-b!c#d$e%f&g*h/i=j?k^l`m{n}o|p~q@example.com")]
    [InlineData("USER@EXAMPLE.COM")]
    [InlineData("jörg@example.com")]            // word characters include every letter inside the local part
    [InlineData("\"john doe\"@example.com")]
    [InlineData("user@[192.168.0.1]")]
    [InlineData("user@bücher.de")]              // the domain passes after its conversion to xn--bcher-kva.de
    [InlineData("user@BÜCHER.de")]
    [InlineData("user@123.example.museum")]
    [InlineData("user@example.abcdefghijklmnopqrstuvwx")] // last label of 24 characters
    public void AcceptsValidAddresses(string mail)
    {
        Assert.True(GameUtils.IsValidEmail(mail));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\n")]
    [InlineData("a..b@example.com")]       // two dots in a row before the at-sign
    [InlineData(".ab@example.com")]
    [InlineData("ab.@example.com")]
    [InlineData("ab@localhost")]           // domain without a dot
    [InlineData("ab@cd@example.com")]      // two at-signs
    [InlineData("ab@")]
    [InlineData("@example.com")]
    [InlineData("example.com")]
    [InlineData("ab@example.c")]           // last label of one character
    [InlineData("ab@example.abcdefghijklmnopqrstuvwxy")] // last label of 25 characters
    [InlineData("ab@example.com-")]
    [InlineData("a b@example.com")]
    [InlineData("ab@exa mple.com")]
    [InlineData("émile@example.com")]      // the first character must be an ASCII letter or digit
    [InlineData("ab@exa..mple.com")]       // empty label: the domain conversion fails
    [InlineData("ab@-example.com")]        // the domain conversion refuses a leading hyphen
    [InlineData("ab@[1234.1.1.1]")]
    [InlineData("ab@example.com\n")]
    public void RefusesInvalidAddresses(string? mail)
    {
        Assert.False(GameUtils.IsValidEmail(mail));
    }

    [Fact]
    public void TheDomainLabelLimitOfTheConversionApplies()
    {
        Assert.True(GameUtils.IsValidEmail("ab@" + new string('a', 63) + ".com"));
        Assert.False(GameUtils.IsValidEmail("ab@" + new string('a', 64) + ".com"));
    }

    [Theory]
    [MemberData(nameof(VeryLongInputs))]
    public void VeryLongInputsAreRefusedWithoutThrowing(string mail)
    {
        Assert.False(GameUtils.IsValidEmail(mail));
    }

    public static TheoryData<string> VeryLongInputs() => new()
    {
        new string('a', 200_000),                                   // no at-sign at all
        new string('a', 200_000) + "..@example.com",                // fails only at its end
        "ab@" + string.Concat(Enumerable.Repeat("abc.", 50_000)) + "com", // domain far beyond 253 characters
        string.Concat(Enumerable.Repeat("a.", 100_000)) + "@example.com", // local part ends in a dot
    };

    [Fact]
    public void ExceedingEitherTimeLimitMakesTheAddressInvalid()
    {
        // A limit of one tick has passed before the first check, so the outcome does not depend on machine speed.
        TimeSpan spent = TimeSpan.FromTicks(1);
        TimeSpan ample = TimeSpan.FromSeconds(30);
        Assert.True(GameUtils.IsValidEmail("user@bücher.de", ample, ample));
        Assert.False(GameUtils.IsValidEmail("user@bücher.de", spent, ample));
        Assert.False(GameUtils.IsValidEmail("user@bücher.de", ample, spent));
    }

    [Fact]
    public void DomainMapperReplacesTheDomainByItsAsciiForm()
    {
        Match match = Regex.Match("user@Bücher.example", "(@)(.+)$");
        Assert.Equal("@xn--bcher-kva.example", GameUtils.DomainMapper(match));
    }

    [Fact]
    public void DomainMapperThrowsArgumentExceptionForAnInvalidDomain()
    {
        Match match = Regex.Match("user@exa..mple.com", "(@)(.+)$");
        Assert.Throws<ArgumentException>(() => GameUtils.DomainMapper(match));
    }
}
