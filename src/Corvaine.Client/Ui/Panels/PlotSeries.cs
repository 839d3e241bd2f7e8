namespace Corvaine.Client.Ui.Panels;

/// <summary>One line of a plot: its translated name and its points in time order.</summary>
/// <param name="name">The line's name in the legend.</param>
/// <param name="times">The times of the points (UTC).</param>
/// <param name="values">The values of the points.</param>
public sealed record PlotSeries(string name, IReadOnlyList<DateTime> times, IReadOnlyList<double> values);
