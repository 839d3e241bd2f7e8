namespace Corvaine.Client.Popups;

/// <summary>A dialog button as the window draws it: whether it shows, its label and the click actions attached to it.</summary>
public sealed class PopupButton
{
    private readonly List<Action> _actions = new();

    /// <summary>Whether the button is shown.</summary>
    public bool visible;

    /// <summary>The label, already translated.</summary>
    public string text = "";

    /// <summary>The click actions attached now, in the order they run.</summary>
    public IReadOnlyList<Action> Actions => _actions;

    /// <summary>Drops every attached action and attaches <paramref name="action"/> alone, or none when it is absent.</summary>
    public void ReplaceActions(Action? action)
    {
        _actions.Clear();
        if (action != null)
        {
            _actions.Add(action);
        }
    }

    /// <summary>Runs the attached actions as a click does; a copy is taken because an action may show the dialog again.</summary>
    public void Click()
    {
        foreach (var action in _actions.ToArray())
        {
            action();
        }
    }
}
