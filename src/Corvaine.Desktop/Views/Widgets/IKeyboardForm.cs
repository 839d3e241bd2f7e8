using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>A view with a form that the keyboard drives: Tab order, the field focused when it opens, and Enter.</summary>
public interface IKeyboardForm : IEnterKey
{
    /// <summary>The form's fields and buttons in reading order.</summary>
    FocusRing Focus { get; }

    /// <summary>The widget that takes the focus when the form opens.</summary>
    Widget? FirstField { get; }

    /// <summary>Counts each opening of the form, so the window knows when to put the focus in <see cref="FirstField"/>.</summary>
    int Openings { get; }
}
