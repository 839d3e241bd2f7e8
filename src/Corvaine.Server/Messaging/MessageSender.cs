using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Transport;

namespace Corvaine.GameServer.Messaging;

/// <summary>What every service sends through: one envelope to one connection or to many, handed to the server's transport.</summary>
/// <param name="sendData">The server's <c>SendData</c>: encodes the envelope and hands it to the transport.</param>
/// <param name="broadcastData">The server's <c>SendData</c> for many connections: encodes the envelope once and shares its bytes.</param>
public sealed class MessageSender(Action<int, NetworkMessage> sendData, Action<IEnumerable<int>, NetworkMessage> broadcastData)
{
    /// <summary>Sends one envelope to a connection.</summary>
    public void Send(int connectionId, NetMessageTypes code, string? text) => sendData(connectionId, new NetworkMessage(code, text));

    /// <summary>Sends one envelope to a player's connection.</summary>
    public void Send(Player player, NetMessageTypes code, string? text)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player.connectionID, code, text);
    }

    /// <summary>Sends one envelope to every receiver's connection, encoded once and shared by their send queues.</summary>
    public void Broadcast(IEnumerable<Player> receivers, NetMessageTypes code, string? text)
    {
        ArgumentNullException.ThrowIfNull(receivers);
        broadcastData(receivers.Select(p => p.connectionID), new NetworkMessage(code, text));
    }

    /// <summary>Sends a payload record, written as JSON, to a player.</summary>
    public void SendRecord<T>(Player player, NetMessageTypes code, T record) => Send(player, code, WireJson.Write(record));

    /// <summary>Code 30: the player's current health.</summary>
    public void SyncHealth(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.SyncHealth, player.curHealth.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Code 31: the player's money.</summary>
    public void SyncMoney(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.SyncMoney, player.money.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether a reply fits one transport frame.</summary>
    /// <remarks>
    /// A larger one would be refused by the transport and never arrive, so lists that outside players can grow
    /// (applicants, guild names, mails) are kept within it.
    /// </remarks>
    public static bool FitsInFrame(NetMessageTypes code, string text) =>
        new NetworkMessage(code, text).ObjectToByteArray().Length <= TransportLimits.MaxMessageSize;
}
