namespace Corvaine.Client.Ui.Panels;

/// <summary>The steal-money panel: the players offered by the server, a name typed by the player, and the cooldown.</summary>
public sealed class UIStealMoney(UiContext context) : IPanelModel
{
    /// <summary>The process's steal-money panel, set by the window's wiring; no rule reads it.</summary>
    public static UIStealMoney? instance;

    /// <summary>The rows, one per listed player in list order.</summary>
    public readonly List<UIStealMoneySlot> rows = new();

    /// <summary>The cooldown left, as h:m:s.</summary>
    public string stealMoneyTimer = "";

    /// <summary>Whether the cooldown runs (and its timer shows).</summary>
    public bool timerVisible;

    /// <summary>The name input's text.</summary>
    public string ifPlayerName = "";

    /// <summary>The panel's title and one-line hint.</summary>
    public string title = "", hint = "";

    /// <summary>The labels of the list button, the name steal button and the timer's caption.</summary>
    public string listText = "", stealText = "", timerCaption = "", nameHint = "";

    /// <summary>The text shown while no player is listed.</summary>
    public string emptyText = "";

    /// <summary>Whether no player is listed.</summary>
    public bool emptyVisible = true;

    /// <summary>Whether the name's steal button takes presses: a name is typed and the cooldown is over.</summary>
    public bool stealInteractable;

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        title = context.T("menuSteal");
        hint = context.T("hintSteal");
        listText = context.T("stealFindPlayers");
        stealText = context.T("stealAttack");
        timerCaption = context.T("stealWait");
        nameHint = context.T("stealNameHint");
        emptyText = context.T("stealEmpty");

        double remaining = (mirror.lastStealMoneyTime - context.gameManager.ServerTime).TotalSeconds;
        timerVisible = remaining > 0;
        if (timerVisible)
        {
            stealMoneyTimer = UIUtils.Duration(remaining);
        }
        stealInteractable = !timerVisible && ifPlayerName.Length > 0;

        var names = mirror.stealMoneyPlayerList;
        emptyVisible = names.Count == 0;
        UIUtils.BalancePrefabs(rows, names.Count, () => new UIStealMoneySlot(context, this));
        for (int i = 0; i < names.Count; i++)
        {
            rows[i].nameText = names[i] ?? "";
            rows[i].Update();
        }
    }

    /// <summary>Asks the server for players to steal from.</summary>
    public void GetStealMoneyPlayersList() => context.Send((client, _) => client.GetStealMoneyPlayersList());

    /// <summary>Tries to steal from the player named in the input; an empty input sends nothing.</summary>
    public void StealMoneyRequest()
    {
        string name = ifPlayerName;
        if (name.Length == 0)
        {
            return;
        }
        context.Send((client, _) => client.StealMoneyRequest(name));
    }
}
