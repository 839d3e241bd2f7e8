/*
 * Lays out the bank as a single card with three figures and two input lines, one to deposit and
 * one to withdraw. Typed amounts go into the model as they change, the buttons call the model, and
 * Sync writes the model's texts and amounts back to the widgets. The help model is shared between
 * the frame that shows it and the group exposed as the panel's model.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The bank: the balance, the money in hand, the room under the cap, and an input with its button to deposit and one to withdraw.</summary>
public sealed class BankView : IPanelView
{
    private readonly UiContext context;
    private readonly UIBank model;
    private readonly MenuFrame frame;
    private readonly CardView card;
    private readonly Label balance;
    private readonly Label inHand;
    private readonly Label room;
    private readonly TextBox put;
    private readonly TextBox get;
    private readonly Button putButton;
    private readonly Button getButton;

    /// <summary>A view of the bank.</summary>
    public BankView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.context = context;
        model = new UIBank(context);
        var help = MenuFrame.Help(context, "cardHelpBank");
        card = new CardView(kit, context, width: 420, withPicture: false, alone: true);
        balance = card.AddFigure("cardBankBalance", Theme.Gain);
        inHand = card.AddFigure("cardInHand");
        room = card.AddFigure("cardBankRoom");
        put = kit.Input();
        // Keeps the model's amount current while typing, so PutMoney needs no argument; a null
        // text is stored as an empty string.
        put.TextChanged += (_, _) => model.putMoneyIF = put.Text ?? "";
        putButton = kit.Button("", model.PutMoney, primary: true);
        get = kit.Input();
        get.TextChanged += (_, _) => model.getMoneyIF = get.Text ?? "";
        getButton = kit.Button("", model.GetMoney, primary: true);
        card.AddBody(Line(kit, card.InnerWidth, put, putButton));
        card.AddBody(Line(kit, card.InnerWidth, get, getButton));
        card.WithoutActions();
        // Callers see one panel model, which takes in the bank and its help together.
        Model = new ModelGroup([model, help]);
        frame = new MenuFrame(kit, context, "menuBank", "hintBank", help, card.Root);
    }

    /// <inheritdoc />
    public Widget Root => frame.Root;

    /// <inheritdoc />
    public IPanelModel Model { get; }

    /// <inheritdoc />
    public void Sync()
    {
        frame.Sync();
        card.Sync(null, "", "");
        WidgetKit.Set(balance, model.moneyBankText);
        WidgetKit.Set(inHand, model.moneyText);
        WidgetKit.Set(room, model.roomText);
        // Writes the model's amount back, so an amount changed by the model also shows in the box.
        WidgetKit.Set(put, model.putMoneyIF);
        WidgetKit.Set(get, model.getMoneyIF);
        string hint = context.T("cardAmount");
        // Both boxes get the same hint in the same step, so comparing one is enough for the two.
        if (!string.Equals(put.HintText, hint, StringComparison.Ordinal))
        {
            put.HintText = hint;
            get.HintText = hint;
        }
        WidgetKit.Set(WidgetKit.LabelOf(putButton), context.T("cardDeposit"));
        WidgetKit.Set(WidgetKit.LabelOf(getButton), context.T("cardWithdraw"));
    }

    private static HorizontalStackPanel Line(WidgetKit kit, int width, TextBox input, Button button)
    {
        var line = kit.Row(8);
        line.Width = width;
        // Clearing the minimum lets the input shrink to what the button leaves of the line's
        // width; the button keeps at least 120 scaled pixels, 150 at a scale of 1.25.
        input.MinWidth = null;
        StackPanel.SetProportionType(input, ProportionType.Fill);
        button.MinWidth = kit.Theme.Px(120);
        line.Widgets.Add(input);
        line.Widgets.Add(button);
        return line;
    }
}
