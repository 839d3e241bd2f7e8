using Corvaine.Game.Content;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Headless;

/// <summary>The scripted play of one headless player: account, name, first gear, a training, a story mission and a crime.</summary>
/// <remarks>
/// Every step is an ordinary request through the client core and waits for its reply; refusals are part of play, not
/// failures, and are recorded like any other outcome. Only a server that stops answering ends the session early.
/// </remarks>
public static class BotSession
{
    /// <summary>Plays one session on a connected player and returns one line per step ("step: reply code").</summary>
    /// <param name="bot">A connected headless player.</param>
    /// <param name="mail">The account's mail address; registered when new, logged in when it exists.</param>
    /// <param name="password">The account's password.</param>
    /// <param name="charName">The character name used when the account has none yet.</param>
    /// <exception cref="TimeoutException">The server did not answer a step in time.</exception>
    public static List<string> Play(HeadlessPlayer bot, string mail, string password, string charName)
    {
        ArgumentNullException.ThrowIfNull(bot);
        var steps = new List<string>();
        void Step(string name, NetMessageTypes reply) => steps.Add(name + ": " + reply);

        var account = bot.Register(mail, password);
        Step("register", account);
        if (account == NetMessageTypes.RegisterFailed)
        {
            account = bot.Login(mail, password);
            Step("login", account);
            if (account != NetMessageTypes.LoginSucceed)
            {
                return steps;
            }
        }
        var mirror = bot.Mirror!;
        if (string.IsNullOrEmpty(mirror.charName))
        {
            Step("name", bot.SetCharname(charName));
        }

        var content = bot.Client.Content;
        foreach (var category in new[] { PlayerEquipmentTypes.Weapon, PlayerEquipmentTypes.Head })
        {
            if (mirror.equipments[SlotOf(category)].hash == 0 && content.ShopListFor(category) is { items.Count: > 0 })
            {
                Step("buy " + category, bot.Await(() => bot.Client.BuyShopItemRequest(category, 0, 1),
                    NetMessageTypes.BuyShopItemSucceed, NetMessageTypes.BuyShopItemFailed, NetMessageTypes.TryBuyShopItemFailed));
            }
            int slot = mirror.inventory.FindIndex(s => s.amount > 0 && s.item is EquipmentItem e && e.category == category);
            if (slot >= 0)
            {
                int eqNo = mirror.GetEquipableIndex(mirror.inventory[slot].item!);
                if (eqNo >= 0)
                {
                    Step("equip " + category, bot.Await(() => bot.Client.SwapItemRequest(slot, eqNo),
                        NetMessageTypes.SwapItemSucceed, NetMessageTypes.SwapItemFailed, NetMessageTypes.TrySwapItemFailed));
                }
            }
        }

        Step("train", bot.Await(() => bot.Client.TrainRequest("STR"),
            NetMessageTypes.TrainSucceed, NetMessageTypes.TrainFailed, NetMessageTypes.TryTrainFailed));

        var story = content.Stories.Definitions.FirstOrDefault(s => s.storyNo == mirror.lastSucceedStoryNo + 1);
        if (story != null && bot.Client.CanAttack())
        {
            Step("story " + story.name, bot.Await(() => bot.Client.DoStoryRequest(story.name.GetStableHashCode()),
                NetMessageTypes.DoStorySucceed, NetMessageTypes.DoStoryFailed, NetMessageTypes.TryDoStoryFailed));
        }
        var target = content.Enemies.Definitions.FirstOrDefault(e => e.rank <= mirror.lastSucceedStoryNo);
        if (target != null && bot.Client.CanAttack())
        {
            Step("crime " + target.name, bot.Await(() => bot.Client.CommitCrimeRequest(target.name.GetStableHashCode()),
                NetMessageTypes.CommitCrimeSucceed, NetMessageTypes.CommitCrimeFailed, NetMessageTypes.TryCommitCrimeFailed));
        }
        return steps;
    }

    // Equipment slots follow the categories in order, Weapon first.
    private static int SlotOf(PlayerEquipmentTypes category) => (int)category - 1;
}
