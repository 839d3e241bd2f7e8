using Corvaine.Game.Protocol;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client;

// Stands in for CorvaineClient.SharedRules.cs until the player model holds its guild and mails and the smuggling
// rules: delete this file and the Compile Remove lines of this project and of the client tests to switch them on.
public sealed partial class CorvaineClient
{
    private bool DispatchSharedRule(NetMessageTypes code, string? text)
    {
        if (code is NetMessageTypes.SellSmugglingItemsSucceed or NetMessageTypes.BuySmugglingItemsSucceed
            or NetMessageTypes.BroadcastGuildData or NetMessageTypes.SyncMails or NetMessageTypes.GetItemsFromMailSucceed)
        {
            logger.LogWarning("{Text}", "Message " + (int)code + " is not applied: this build's player model has no guild, mail or smuggling rules.");
            return true;
        }
        return false;
    }
}
