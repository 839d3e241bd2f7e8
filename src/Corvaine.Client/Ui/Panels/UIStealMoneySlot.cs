namespace Corvaine.Client.Ui.Panels;

/// <summary>One player to steal from: the name, and the attack button unless it is the player's own name.</summary>
public sealed class UIStealMoneySlot(UiContext context, UIStealMoney panel) : IPanelModel
{
    /// <summary>The name shown, and the one the attack button names.</summary>
    public string nameText = "";

    /// <summary>Whether the attack button is shown.</summary>
    public bool attackButton;

    /// <summary>Whether the attack button takes presses: not while the steal cooldown runs.</summary>
    public bool attackInteractable;

    /// <summary>The attack button's label.</summary>
    public string attackText = "";

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        attackButton = !string.Equals(nameText, mirror.charName, StringComparison.Ordinal);
        attackInteractable = !panel.timerVisible;
        attackText = context.T("stealAttack");
    }

    /// <summary>Tries to steal from the row's player.</summary>
    public void Click()
    {
        string name = nameText;
        context.Send((client, _) => client.StealMoneyRequest(name));
    }
}
