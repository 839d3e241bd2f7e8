using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Guild;

/// <summary>A logged-in client core over the recording transport with the guild panel on its context; terms show as their keys.</summary>
public sealed class GuildPanelWorld : IDisposable
{
    public GuildPanelWorld() => Panel = World.Panels.Guild;

    /// <summary>The panels' test world under this one.</summary>
    public UiWorld World { get; } = new();

    public ClientHarness Harness => World.Harness;

    public UiContext Context => World.Context;

    public UIGuild Panel { get; }

    /// <summary>A guild of the given members, in order, each online with as many crime points as its place times ten.</summary>
    public static Game.Guilds.Guild GuildOf(string name, params (string member, GuildRank rank)[] members) => new()
    {
        name = name,
        notice = "",
        members = members.Select((m, i) => new GuildMember(m.member, i * 10, true, m.rank)).ToList(),
        appliedPlayers = [],
    };

    /// <summary>The server's broadcast of a guild record, then one frame of the panel.</summary>
    public void Broadcast(Game.Guilds.Guild guild)
    {
        Harness.Receive(NetMessageTypes.BroadcastGuildData, WireJson.Write(guild));
        Panel.Update();
    }

    /// <summary>The requests sent since the last call, as "code:text".</summary>
    public List<string> TakeSent()
    {
        var sent = Harness.Transport.Sent.Select(m => (int)m.netMessageType + ":" + m.message).ToList();
        Harness.Transport.Frames.Clear();
        return sent;
    }

    public void Dispose() => World.Dispose();
}
