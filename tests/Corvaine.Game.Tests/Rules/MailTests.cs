/*
 * Pins how a player collects mail attachments and how mails travel in the snapshot.
 * GetItemsFromMail finds the mail by id, checks the free slots, moves the attachments into the
 * inventory, stores the mail's new state and replies. The tests read those calls in order from the
 * recording server and the slots through ItemWorld.Describe. The last test sends the player
 * through PlayerDatas and JSON to the client mirror.
 */
using Corvaine.Game.Payloads;

namespace Corvaine.Game.Tests.Rules;

public class MailTests
{
    // A mail of n attachments needs n + 1 empty slots; attachments stack onto what the inventory holds.
    [Theory]
    [InlineData("Gem:1 _ _ Coin:1", "Coin:2 Gem:1", "GetItemsFromMailFailed notenoughtspacebag", "Gem:1 _ _ Coin:1")]
    [InlineData("_ _ _ Coin:1", "Coin:2 Gem:1", "StoreMailItems 7 0|GetItemsFromMailSucceed", "Gem:1 _ _ Coin:3")]
    [InlineData("Gem:1 Gem:1 Gem:1 _", "", "GetItemsFromMailSucceed", "Gem:1 Gem:1 Gem:1 _")]
    [InlineData("Gem:1 Gem:1 Gem:1 Gem:1", "", "GetItemsFromMailFailed notenoughtspacebag", "Gem:1 Gem:1 Gem:1 Gem:1")]
    // Twelve coins need three slots, more than the rule counted: they stay in the mail rather than being lost.
    [InlineData("Gem:1 _ _ Gem:1", "Coin:12", "StoreMailItems 7 0|StoreMailItems 7 1|GetItemsFromMailSucceed", "Gem:1 _ _ Gem:1")]
    public void Attachments_need_one_empty_slot_more_than_their_number(string inventory, string attachments, string calls, string after)
    {
        var world = new ItemWorld();
        world.Set(inventory);
        var mail = Mail(7, attachments);
        // Another mail stands first, so the mail has to be picked by its id and not by its
        // position.
        world.Player.mails = [Mail(3, ""), mail];

        world.Player.GetItemsFromMail(7);

        // Two attachments need 3 empty slots, so 2 are refused. Coin:12 is one attachment and
        // passes with 2 empty slots, but at 5 per stack it needs 3: the mail is stored empty, then
        // again with the one attachment that did not fit, and the reply is still a success.
        Assert.Equal(calls.Split('|'), world.Server.Calls);
        Assert.Equal(after, ItemWorld.Describe(world.Player));
    }

    [Fact]
    public void Collected_attachments_are_gone_from_the_mail_so_a_second_request_adds_nothing()
    {
        var world = new ItemWorld();
        world.Set("_ _ _ _");
        var mail = Mail(7, "Gem:1 Coin:4");
        world.Player.mails = [mail];

        world.Player.GetItemsFromMail(7);
        world.Player.GetItemsFromMail(7);

        // The second request has nothing to store, so only its reply follows. It is a success,
        // because a mail without attachments asks for just one empty slot.
        Assert.Equal(["StoreMailItems 7 0", "GetItemsFromMailSucceed", "GetItemsFromMailSucceed"], world.Server.Calls);
        Assert.Equal("Gem:1 Coin:4 _ _", ItemWorld.Describe(world.Player));
        // A collected mail has null items, not an empty list, and stays in the player's list.
        Assert.Null(mail.items);
        Assert.Same(mail, Assert.Single(world.Player.mails));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    [InlineData(0)]
    public void An_id_the_list_does_not_hold_is_not_found(int id)
    {
        var world = new ItemWorld();
        world.Set("_ _ _ _");
        world.Player.mails = [Mail(7, "Gem:1")];

        // Zero and negative ids get the same answer as an unused one, and nothing is stored.
        world.Player.GetItemsFromMail(id);

        Assert.Equal(["GetItemsFromMailFailed mailisnotfound"], world.Server.Calls);
        Assert.Equal("_ _ _ _", ItemWorld.Describe(world.Player));
    }

    [Fact]
    public void The_snapshot_carries_the_mails_with_their_attachments_and_the_empty_text_for_none()
    {
        var world = new ItemWorld();
        world.Player.charName = "Ann";
        Assert.Equal("", Snapshot(world).mails);

        world.Player.mails = [Mail(7, "Coin:2 Gem:1"), Mail(8, "")];
        var text = WireJson.Write(Snapshot(world));
        // Going through text onto another player means the mails compared below cannot be the
        // server player's own objects.
        WireJson.Read<PlayerDatas>(text, world.Content).CopyPlayer(world.Mirror);

        Assert.Equal([7, 8], world.Mirror.mails.Select(m => m.id));
        Assert.Equal(["Coin:2", "Gem:1"], world.Mirror.mails[0].items!.Select(s => s.item!.name + ":" + s.amount));
        Assert.Null(world.Mirror.mails[1].items);
    }

    private static PlayerDatas Snapshot(ItemWorld world)
    {
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(world.Player);
        return snapshot;
    }

    /// <summary>
    /// Empty text gives null, the same form a collected mail has; Slots would give an empty list
    /// instead.
    /// </summary>
    private static Mail Mail(int id, string attachments) => new()
    {
        id = id,
        sender = "{system}",
        getter = "Ann",
        subject = "s",
        message = "m",
        items = attachments.Length == 0 ? null : ItemWorld.Slots(attachments),
    };
}
