using Corvaine.Game.Protocol;
using Corvaine.GameServer.Dispatch;

namespace Corvaine.GameServer.Tests.Dispatch;

/// <summary>The routine line of a received code keeps its text: the code's name, or the number of a code that has none.</summary>
public sealed class CodeNamesTests
{
    [Fact]
    public void Every_code_is_written_by_its_name()
    {
        Assert.All(Enum.GetValues<NetMessageTypes>(), code => Assert.Equal(code.ToString(), CodeNames.Of(code)));
    }

    [Theory]
    [InlineData(-1, "-1")]
    [InlineData(9999, "9999")]
    public void A_number_without_a_code_is_written_in_decimal(int number, string text) =>
        Assert.Equal(text, CodeNames.Of((NetMessageTypes)number));

    [Fact]
    public void A_name_is_made_once()
    {
        Assert.Same(CodeNames.Of(NetMessageTypes.LoginRequest), CodeNames.Of(NetMessageTypes.LoginRequest));
    }
}
