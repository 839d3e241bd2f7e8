/*
 * Pins which texts WireJson.TryReadInt takes as an integer and which it refuses. One theory checks
 * the value that comes out, the other that a refused text leaves 0 in the out value. The accepted
 * rows reach both ends of int, and refused rows go one step past each end.
 */
using Corvaine.Game.Payloads;

namespace Corvaine.Game.Tests.Payloads;

/// <summary>Integer payloads: an optional minus sign and decimal digits, and nothing else.</summary>
public sealed class IntegerPayloadTests
{
    [Theory]
    [InlineData("0", 0)]
    [InlineData("-5", -5)]
    [InlineData("007", 7)]
    [InlineData("-0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void Digits_with_an_optional_minus_sign_are_read(string text, int expected)
    {
        Assert.True(WireJson.TryReadInt(text, out int value));
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("-")]
    [InlineData(" -5")]
    [InlineData("-5 ")]
    [InlineData("\t5")]
    [InlineData("5\n")]
    [InlineData("+5")]
    [InlineData("5-")]
    [InlineData("--5")]
    [InlineData("1,000")]
    [InlineData("1.0")]
    [InlineData("0x10")]
    [InlineData("1e3")]
    [InlineData("\u0663")]
    [InlineData("\uFF15")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999999")]
    public void Anything_else_is_refused(string? text)
    {
        Assert.False(WireJson.TryReadInt(text, out int value));
        Assert.Equal(0, value);
    }
}
