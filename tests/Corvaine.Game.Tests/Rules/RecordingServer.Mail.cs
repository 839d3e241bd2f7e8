/*
 * Records mail replies and item storage in the shared Calls list, so their order can be checked; a
 * mail whose item list is null counts as 0 items.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Rules;

namespace Corvaine.Game.Tests.Rules;

internal sealed partial class RecordingServer
{
    public void GetItemsFromMailSucceed(Player player) => Calls.Add("GetItemsFromMailSucceed");

    public void GetItemsFromMailFailed(Player player, string reason) => Calls.Add("GetItemsFromMailFailed " + reason);

    public void StoreMailItems(Player player, Mail mail) => Calls.Add("StoreMailItems " + mail.id + " " + (mail.items?.Count ?? 0));
}
