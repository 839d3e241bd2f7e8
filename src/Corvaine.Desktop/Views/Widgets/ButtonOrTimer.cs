using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>One place on a card where either its button or a timer stands.</summary>
/// <param name="Button">The button.</param>
/// <param name="Timer">The timer with its caption.</param>
/// <param name="Time">The timer's figure.</param>
public sealed record ButtonOrTimer(Button Button, Widget Timer, Label Time)
{
    /// <summary>Shows the button, or the timer with <paramref name="time"/>, or (both false) neither, keeping the place.</summary>
    public void Sync(bool buttonVisible, bool timerVisible, string time)
    {
        WidgetKit.Show(Button, buttonVisible);
        WidgetKit.Show(Timer, timerVisible);
        WidgetKit.Set(Time, time);
    }
}
