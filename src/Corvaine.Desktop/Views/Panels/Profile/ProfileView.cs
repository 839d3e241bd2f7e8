using System.Globalization;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Profile;

/// <summary>The profile: the character's name and record, the VIP level held with its picture and time left, and a plot of money and crime points over the last days.</summary>
public sealed class ProfileView : IPanelView, IDisposable
{
    // The plot grows with the panel up to this width (at 100 %).
    private const int PlotMaxWidth = 760;

    private readonly UiContext _context;
    private readonly UIPlayerProfile _model;
    private readonly MenuFrame _frame;
    private readonly CardView _card;
    private readonly Label _pveKill;
    private readonly Label _pveDeath;
    private readonly Label _arenaKill;
    private readonly Label _arenaDeath;
    private readonly Label _vipTime;
    private readonly UIDailyFigures _figures;
    private readonly Label _plotTitle;
    private readonly PlotPicture _plot;
    private readonly VerticalStackPanel _plotBox;
    private readonly int _plotMaxWidth;

    /// <summary>A view of the profile <paramref name="model"/> with its daily <paramref name="figures"/>.</summary>
    public ProfileView(WidgetKit kit, UiContext context, UIPlayerProfile model, UIDailyFigures figures, UIHelpPanel help)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        _model = model;
        _card = new CardView(kit, context, width: 420, alone: true);
        _pveKill = _card.AddFigure("cardPvEKill", Theme.Gain);
        _pveDeath = _card.AddFigure("cardPvEDeath", Theme.Danger);
        _arenaKill = _card.AddFigure("cardArenaKill", Theme.Gain);
        _arenaDeath = _card.AddFigure("cardArenaDeath", Theme.Danger);
        _vipTime = _card.AddFigure("cardVipTime", Theme.Accent);
        _card.AddButton("cardVipButton", _model.VIPButtonClick);
        _figures = figures;
        _plotTitle = kit.Figure(color: Theme.Accent);
        _plot = new PlotPicture(kit, 240);
        _plotMaxWidth = kit.Theme.Px(PlotMaxWidth);
        _plotBox = kit.Column(4);
        _plotBox.Widgets.Add(_plotTitle);
        _plotBox.Widgets.Add(_plot.Root);
        _plotBox.Visible = false;
        var body = kit.Column(12);
        body.Widgets.Add(_card.Root);
        body.Widgets.Add(_plotBox);
        _frame = new MenuFrame(kit, context, "menuProfile", "hintProfile", help, body);
    }

    /// <inheritdoc />
    public bool CloseOverlay() => _frame.CloseOverlay();

    /// <inheritdoc />
    public IEnumerable<(string name, Widget widget)> Probes => _frame.Probes;

    /// <inheritdoc />
    public Widget Root => _frame.Root;

    /// <inheritdoc />
    public void Sync()
    {
        _frame.Sync();
        _card.Sync(_model.vipImage, _model.charName, "", _model.vipLevelText);
        _card.Dim(!_model.hasVip);
        WidgetKit.Set(_pveKill, _model.totalPvEKill);
        WidgetKit.Set(_pveDeath, _model.totalPvEDeath);
        WidgetKit.Set(_arenaKill, _model.totalArenaKill);
        WidgetKit.Set(_arenaDeath, _model.totalArenaDeath);
        WidgetKit.Set(_vipTime, _model.vipTimeRemaining);
        _card.ShowFigure(_vipTime, _model.vipTimeRemainingVisible);
        WidgetKit.Show(_plotBox, _figures.visible);
        if (_figures.visible)
        {
            WidgetKit.Set(_plotTitle, _figures.title);
            int width = Math.Min(_frame.BodyWidth, _plotMaxWidth);
            _plotBox.Width = width;
            _plot.Draw(_figures.version, width, plot =>
            {
                PlotPicture.Times(plot, day => day.ToString(_figures.dayFormat, CultureInfo.InvariantCulture));
                var money = PlotPicture.Lines(plot, [_figures.money])[0];
                money.Color = PlotPicture.ToPlot(Theme.Gain);
                var points = PlotPicture.Lines(plot, [_figures.crimePoints])[0];
                points.Color = PlotPicture.ToPlot(Theme.Accent);
                points.Axes.YAxis = plot.Axes.Right;
                PlotPicture.Numbers(plot.Axes.Left, v => FigureText.Grouped(_context, (long)Math.Round(v)), logarithmic: false);
                PlotPicture.Numbers(plot.Axes.Right, v => FigureText.Grouped(_context, (long)Math.Round(v)), logarithmic: false);
                // The last days from the first shown to today, and both figures from 0.
                var last = _figures.money.times[^1];
                plot.Axes.SetLimitsX(PlotPicture.X(last.AddDays(1 - Corvaine.Game.Payloads.DailyFiguresDatas.Days)) - 0.5, PlotPicture.X(last) + 0.5);
                plot.Axes.SetLimitsY(0, Top(_figures.money.values), plot.Axes.Left);
                plot.Axes.SetLimitsY(0, Top(_figures.crimePoints.values), plot.Axes.Right);
                plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
            });
        }
    }

    /// <summary>The plot of the last days, shown once the server sent them.</summary>
    public Widget Plot => _plot.Root;

    /// <inheritdoc />
    public void Dispose() => _plot.Dispose();

    // Room above the highest value for the legend; an axis of zeros still spans 0 to 1.
    private static double Top(IReadOnlyList<double> values) => Math.Max(1, values.Max() * 1.3);
}
