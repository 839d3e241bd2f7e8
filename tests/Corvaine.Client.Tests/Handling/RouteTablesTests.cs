using Corvaine.Game.Protocol;
using Corvaine.GameServer;

namespace Corvaine.Client.Tests.Handling;

/// <summary>
/// Both tables against the protocol's own directions: a code the client sends has exactly one request route on the
/// server, a code the server sends exactly one reply route on the client, and neither table has a row for a code that
/// does not travel its way.
/// </summary>
public sealed class RouteTablesTests
{
    public static TheoryData<NetMessageTypes> EveryCode => new(Enum.GetValues<NetMessageTypes>());

    [Theory]
    [MemberData(nameof(EveryCode))]
    public void A_code_has_one_route_on_the_side_it_is_sent_to_and_none_on_the_other(NetMessageTypes code)
    {
        var direction = NetMessageDirections.Of(code);

        Assert.NotEqual(MessageDirection.None, direction);
        Assert.Equal(direction.HasFlag(MessageDirection.ToServer) ? 1 : 0, Server.RequestRoutes.Count(r => r.Code == code));
        Assert.Equal(direction.HasFlag(MessageDirection.ToClient) ? 1 : 0, CorvaineClient.ReplyRoutes.Count(r => r.Code == code));
    }

    [Fact]
    public void No_table_has_a_row_for_a_number_the_protocol_does_not_name()
    {
        Assert.All(Server.RequestRoutes, r => Assert.True(Enum.IsDefined(r.Code), r.Code.ToString()));
        Assert.All(CorvaineClient.ReplyRoutes, r => Assert.True(Enum.IsDefined(r.Code), r.Code.ToString()));
        Assert.Equal(MessageDirection.None, NetMessageDirections.Of((NetMessageTypes)999));
    }
}
