namespace Corvaine.Desktop.Views.Widgets;

/// <summary>Forwards a press on a widget made for one entry of a model list to that entry.</summary>
public static class ListPress
{
    /// <summary>Calls <paramref name="click"/> with entry <paramref name="index"/> of <paramref name="list"/>; a list that shrank since drawing has no entry there any more, and nothing happens.</summary>
    public static void At<T>(List<T> list, int index, Action<T> click)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(click);
        if (index < list.Count)
        {
            click(list[index]);
        }
    }
}
