using Corvaine.Game.Content;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Players;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Players;

/// <summary>The name look-up of the logged-in players follows the map and every name change it is told of.</summary>
public sealed class OnlinePlayersTests
{
    private readonly GameManager _gameManager = new(TimeProvider.System, runsServer: false);
    private readonly ContentSet _content = TestContent.Create();
    private readonly OnlinePlayers _online = new(new Dictionary<int, Player>());

    private Player Entered(int connectionId, string name)
    {
        var player = new Player(_gameManager, _content, null, null) { connectionID = connectionId, charName = name };
        _online.Enter(connectionId, player);
        return player;
    }

    [Fact]
    public void A_name_finds_its_player_through_logins_name_choices_renames_and_logouts()
    {
        var named = Entered(1, "Named");
        var unnamed = Entered(2, "");
        Assert.Same(named, _online.Find("Named"));
        Assert.Null(_online.Find("named"));
        Assert.Null(_online.Find("Nobody"));

        // A name chosen after the login, then a rename: the new name finds the player, the old one nobody.
        unnamed.charName = "Chosen";
        _online.Renamed(unnamed, "");
        Assert.Same(unnamed, _online.Find("Chosen"));
        named.charName = "Renamed";
        _online.Renamed(named, "Named");
        Assert.Null(_online.Find("Named"));
        Assert.Same(named, _online.Find("Renamed"));

        // The logout of one, and another player logged in on the other's connection in its place.
        Assert.True(_online.Leave(1, out var left));
        Assert.Same(named, left);
        Assert.False(_online.Leave(1, out _));
        Assert.Null(_online.Find("Renamed"));
        var successor = Entered(2, "Successor");
        Assert.Null(_online.Find("Chosen"));
        Assert.Same(successor, _online.Find("Successor"));

        // A player told of a name while not logged in is not found by it; logged in again, it is.
        left.charName = "Away";
        _online.Renamed(left, "Renamed");
        Assert.Null(_online.Find("Away"));
        _online.Enter(1, left);
        Assert.Same(left, _online.Find("Away"));
    }

    [Fact]
    public void The_empty_name_finds_the_first_unnamed_player_in_the_map_order()
    {
        Entered(1, "Named");
        Entered(4, "");
        Entered(3, "");
        Assert.True(_online.Leave(4, out _));
        // The freed slot of the map takes the next player: the map's order is no longer the order of the logins.
        Entered(5, "");
        Assert.Same(_online.All.First(p => p.charName.Length == 0), _online.Find(""));
    }
}
