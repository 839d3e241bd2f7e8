namespace Corvaine.Client.Ui.Panels;

/// <summary>One marked point of a plot, such as one of the player's own trades.</summary>
/// <param name="series">The index of the line it belongs to.</param>
/// <param name="time">When (UTC).</param>
/// <param name="value">The value it marks.</param>
/// <param name="up">True for a purchase (drawn as a rising mark), false for a sale.</param>
public sealed record PlotMark(int series, DateTime time, double value, bool up);
