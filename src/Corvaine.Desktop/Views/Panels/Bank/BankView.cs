using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Bank;

/// <summary>The bank: the balance, the money in hand, the room under the cap, and an input with its button to deposit and one to withdraw; Enter in an input presses its button.</summary>
public sealed class BankView : IPanelView, IEnterKey
{
    private readonly UiContext _context;
    private readonly UIBank _model;
    private readonly MenuFrame _frame;
    private readonly CardView _card;
    private readonly Label _balance;
    private readonly Label _inHand;
    private readonly Label _room;
    private readonly TextBox _put;
    private readonly TextBox _get;
    private readonly Button _putButton;
    private readonly Button _getButton;

    /// <summary>A view of the bank.</summary>
    public BankView(WidgetKit kit, UiContext context, UIBank model, UIHelpPanel help)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _context = context;
        _model = model;
        _card = new CardView(kit, context, width: 420, withPicture: false, alone: true);
        _balance = _card.AddFigure("cardBankBalance", Theme.Gain);
        _inHand = _card.AddFigure("cardInHand");
        _room = _card.AddFigure("cardBankRoom");
        _put = kit.Input();
        _put.TextChanged += (_, _) => _model.putMoneyIF = _put.Text ?? "";
        _putButton = kit.Button("", _model.PutMoney, primary: true);
        _get = kit.Input();
        _get.TextChanged += (_, _) => _model.getMoneyIF = _get.Text ?? "";
        _getButton = kit.Button("", _model.GetMoney, primary: true);
        _card.AddBody(Line(kit, _card.InnerWidth, _put, _putButton));
        _card.AddBody(Line(kit, _card.InnerWidth, _get, _getButton));
        _card.WithoutActions();
        _frame = new MenuFrame(kit, context, "menuBank", "hintBank", help, _card.Root);
    }

    /// <inheritdoc />
    public bool Enter(Widget? focused)
    {
        if (focused == _put)
        {
            _model.PutMoney();
            return true;
        }
        if (focused == _get)
        {
            _model.GetMoney();
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    public bool CloseOverlay() => _frame.CloseOverlay();

    /// <inheritdoc />
    public IEnumerable<(string name, Widget widget)> Probes => _frame.Probes.Concat([("bank:put", _put), ("bank:deposit", _putButton)]);

    /// <inheritdoc />
    public Widget Root => _frame.Root;

    /// <inheritdoc />
    public void Sync()
    {
        _frame.Sync();
        _card.Sync(null, "", "");
        WidgetKit.Set(_balance, _model.moneyBankText);
        WidgetKit.Set(_inHand, _model.moneyText);
        WidgetKit.Set(_room, _model.roomText);
        WidgetKit.Set(_put, _model.putMoneyIF);
        WidgetKit.Set(_get, _model.getMoneyIF);
        WidgetKit.SetHint(_put, _context.T("cardAmount"));
        WidgetKit.SetHint(_get, _context.T("cardAmount"));
        WidgetKit.Set(WidgetKit.LabelOf(_putButton), _context.T("cardDeposit"));
        WidgetKit.Set(WidgetKit.LabelOf(_getButton), _context.T("cardWithdraw"));
    }

    private static HorizontalStackPanel Line(WidgetKit kit, int width, TextBox input, Button button)
    {
        var line = kit.Row(8);
        line.Width = width;
        input.MinWidth = null;
        StackPanel.SetProportionType(input, ProportionType.Fill);
        button.MinWidth = kit.Theme.Px(120);
        line.Widgets.Add(input);
        line.Widgets.Add(button);
        return line;
    }
}
