using Corvaine.Game.Payloads;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One arena opponent: position, name, crime points and the attack button (not on the player's own row).</summary>
public sealed class UIArenaSlot(UiContext context)
{
    /// <summary>The entry drawn.</summary>
    public ArenaListDatas? arenaData;

    /// <summary>Position, counted from 1.</summary>
    public string noText = "";

    /// <summary>The opponent's name.</summary>
    public string nameText = "";

    /// <summary>The opponent's crime points.</summary>
    public string crimepointText = "";

    /// <summary>Whether the attack button shows: on every row but the player's own and a row without a name.</summary>
    public bool attackVisible;

    /// <summary>Whether the attack button takes presses: not while the arena cooldown runs.</summary>
    public bool attackInteractable;

    /// <summary>Whether this is the player's own row.</summary>
    public bool own;

    /// <summary>What stands in the attack button's place on the player's own row.</summary>
    public string ownText = "";

    /// <summary>The attack button's label.</summary>
    public string attackText = "";

    /// <summary>Binds the row to <paramref name="entry"/> and draws it.</summary>
    public void Draw(Player mirror, ArenaListDatas entry, bool coolingDown)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        ArgumentNullException.ThrowIfNull(entry);
        arenaData = entry;
        if (entry.no != -1)
        {
            noText = FigureText.Grouped(context, entry.no + 1L);
            nameText = entry.name ?? "";
            crimepointText = FigureText.Grouped(context, entry.crimePoints);
        }
        own = entry.name == mirror.charName;
        attackVisible = !own && !string.IsNullOrEmpty(entry.name);
        attackInteractable = !coolingDown;
        attackText = context.T("ATTACK");
        ownText = own ? context.T("arenaYou") : "";
    }

    /// <summary>Attacks the row's opponent.</summary>
    public void Click()
    {
        if (arenaData?.name is { Length: > 0 } name)
        {
            context.Send((client, _) => client.ArenaAttackRequest(name));
        }
    }
}
