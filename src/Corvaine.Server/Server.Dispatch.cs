using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Payloads;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

public sealed partial class Server
{
    /// <summary>The dispatcher: decodes one frame of a connection and runs the rule its code names.</summary>
    /// <remarks>
    /// Registration and login act only for a connection without a player, every other code only with one.
    /// Codes whose rule has not landed yet, and unknown codes, are ignored. A frame that does not decode or a
    /// payload that is not the expected record is dropped with one error line and no reply; the connection stays open.
    /// </remarks>
    public void OnNetworkReceive(int connectionId, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var message = new NetworkMessage();
        try
        {
            message.ByteArrayToObject(bytes);
        }
        catch (EnvelopeFormatException error)
        {
            _log.LogError("{Id} sent a frame that is not an envelope; dropped: {Error}", connectionId, error.Message);
            return;
        }
        var code = message.netMessageType;
        _routine.LogError("{Code}", code.ToString());
        players.TryGetValue(connectionId, out var player);
        try
        {
            Route(connectionId, player, code, message.message);
        }
        catch (FormatException error)
        {
            _log.LogError("{Id}: the payload of {Code} is malformed; dropped: {Error}", connectionId, code, error.Message);
        }
        catch (Exception error)
        {
            _log.LogError(error, "{Id}: handling {Code} failed: {Error}", connectionId, code, error.Message);
        }
    }

    private void Route(int connectionId, Player? player, NetMessageTypes code, string? text)
    {
        if (TryRouteInventory(connectionId, player, code, text))
        {
            return;
        }
        if (code is NetMessageTypes.RegisterRequest or NetMessageTypes.LoginRequest)
        {
            if (player is not null)
            {
                _log.LogInformation("{Id}: {Code} from a connection that already holds a player; dropped", connectionId, code);
                return;
            }
            var request = WireJson.Read<PlayerMailPassword>(text);
            if (code == NetMessageTypes.RegisterRequest)
            {
                Register(connectionId, request);
            }
            else
            {
                Login(connectionId, request);
            }
            return;
        }

        if (!IsRouted(code) && !IsActivityRouted(code))
        {
            return;
        }
        if (player is null)
        {
            _log.LogInformation("{Id}: {Code} from a connection without a player; dropped", connectionId, code);
            return;
        }
        switch (code)
        {
            case NetMessageTypes.SetCharnameRequest:
                SetCharname(player, text ?? "");
                break;
            case NetMessageTypes.GetSmugglingItemsRequest:
                GetSmugglingItemsSucceed(player);
                break;
            case NetMessageTypes.GetFreeEnergyRequest:
                ProcessFreeEnergyRequest(player);
                break;
            case NetMessageTypes.GetFreeMoneyRequest:
                ProcessFreeMoneyRequest(player);
                break;
            default:
                RouteActivity(player, code, text);
                break;
        }
    }

    // The codes whose rule exists; the rest of the request table joins as its rules land.
    private static bool IsRouted(NetMessageTypes code) => code is
        NetMessageTypes.SetCharnameRequest or
        NetMessageTypes.GetSmugglingItemsRequest or
        NetMessageTypes.GetFreeEnergyRequest or
        NetMessageTypes.GetFreeMoneyRequest;
}
