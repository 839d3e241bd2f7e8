using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>A view that takes the Enter key: a form, or a menu panel with an input of its own (the chat).</summary>
public interface IEnterKey
{
    /// <summary>Enter pressed while <paramref name="focused"/> has the focus; false when Enter means nothing there.</summary>
    bool Enter(Widget? focused);
}
