using System.Globalization;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The profile's plot: the player's money (in hand and in the bank) and crime points over the last days.</summary>
/// <remarks>Asks the server when the profile opens; a server that does not keep daily figures never answers, and the plot stays hidden.</remarks>
public sealed class UIDailyFigures(UiContext context) : IPanelModel
{
    private readonly RequestOnOpen _open = new(context.appTime);
    private readonly RebuildGate _gate = new();

    /// <summary>Whether there are figures to plot.</summary>
    public bool visible;

    /// <summary>The plot's title.</summary>
    public string title = "";

    /// <summary>The date format of the day labels, in the current language.</summary>
    public string dayFormat = "d";

    /// <summary>The money line (left axis).</summary>
    public PlotSeries money = new("", [], []);

    /// <summary>The crime point line (right axis).</summary>
    public PlotSeries crimePoints = new("", [], []);

    /// <summary>Changes whenever what the plot shows changes.</summary>
    public int version;

    /// <inheritdoc />
    public void Update()
    {
        if (context.Client is not { player: not null } client)
        {
            return;
        }
        if (_open.Opened())
        {
            client.GetDailyFiguresRequest();
        }
        var extras = client.Extras;
        string translated = context.T("profilePlotTitle");
        if (!_gate.Changed(extras.Version, translated))
        {
            return;
        }
        title = translated;
        dayFormat = context.T("plotDayFormat");
        var days = extras.DailyFigures?.days ?? [];
        var times = new List<DateTime>();
        var moneyValues = new List<double>();
        var pointValues = new List<double>();
        foreach (var day in days)
        {
            if (DateTime.TryParseExact(day.day, "yyyy'-'MM'-'dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            {
                times.Add(date);
                moneyValues.Add((double)day.money + day.moneyBank);
                pointValues.Add(day.crimePoints);
            }
        }
        money = new PlotSeries(context.T("profilePlotMoney"), times, moneyValues);
        crimePoints = new PlotSeries(context.T("profilePlotCrimePoints"), times, pointValues);
        visible = times.Count > 0;
        version++;
    }
}
