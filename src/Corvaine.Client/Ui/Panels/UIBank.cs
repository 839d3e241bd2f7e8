using Corvaine.Client.Handling;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The bank: the balance, and two inputs to deposit and withdraw whole amounts.</summary>
public sealed class UIBank(UiContext context) : IPanelModel
{
    /// <summary>The amount to deposit, as typed.</summary>
    public string putMoneyIF = "";

    /// <summary>The amount to withdraw, as typed.</summary>
    public string getMoneyIF = "";

    /// <summary>The bank balance.</summary>
    public string moneyBankText = "";

    /// <summary>The money in hand.</summary>
    public string moneyText = "";

    /// <summary>How much more the bank takes now.</summary>
    public string roomText = "";

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        moneyBankText = FigureText.Grouped(context, mirror.moneyBank);
        moneyText = FigureText.Grouped(context, mirror.money);
        roomText = FigureText.Grouped(context, Math.Max(0, BankRoom.DepositRoom(mirror)));
    }

    /// <summary>The deposit button: sends the typed amount and empties the input; a text that is not a whole number sends nothing and stays.</summary>
    public void PutMoney()
    {
        if (Transfer(putMoneyIF, fromBankToInventory: false))
        {
            putMoneyIF = "";
        }
    }

    /// <summary>The withdraw button: sends the typed amount and empties the input; a text that is not a whole number sends nothing and stays.</summary>
    public void GetMoney()
    {
        if (Transfer(getMoneyIF, fromBankToInventory: true))
        {
            getMoneyIF = "";
        }
    }

    private bool Transfer(string typed, bool fromBankToInventory)
    {
        if (!UIUtils.TryInteger(typed, out int amount))
        {
            return false;
        }
        bool sent = false;
        context.Send((client, _) =>
        {
            client.PutMoneyBank(fromBankToInventory, amount);
            sent = true;
        });
        return sent;
    }
}
