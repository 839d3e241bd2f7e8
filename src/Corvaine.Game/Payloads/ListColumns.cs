using Corvaine.Game.Content;

namespace Corvaine.Game.Payloads;

/// <summary>The text forms of lists kept in a single database column or text field: a JSON array, or NULL or the empty text when empty.</summary>
/// <remarks>
/// The inventory, equipment, buff, real-estate and business columns write NULL for an empty list; the invited-guild
/// column, a mail's attachments and the snapshot's list texts write the empty text.
/// </remarks>
public static class ListColumns
{
    /// <summary>The JSON array of the list, or null (a NULL column) when the list is absent or empty.</summary>
    public static string? Write<T>(IReadOnlyCollection<T>? list) =>
        list is null || list.Count == 0 ? null : WireJson.Write(list as List<T> ?? list.ToList());

    /// <summary>The JSON array of the list, or the empty text when the list is absent or empty.</summary>
    public static string WriteText<T>(IReadOnlyCollection<T>? list) => Write(list) ?? "";

    /// <summary>The list a column or text holds; NULL and the empty text give an empty list.</summary>
    /// <exception cref="PayloadFormatException">The text is not a JSON array of the elements, or names an item the content set lacks.</exception>
    public static List<T> Read<T>(string? text, ContentSet content) => ReadOrNull<T>(text, content) ?? new List<T>();

    /// <summary>The list a text holds of elements that name no item definitions; NULL and the empty text give an empty list.</summary>
    /// <exception cref="PayloadFormatException">The text is not a JSON array of the elements.</exception>
    public static List<T> Read<T>(string? text) => string.IsNullOrEmpty(text) ? new List<T>() : WireJson.Read<List<T>>(text);

    /// <summary>The list a column or text holds, or null (an absent list) for NULL and the empty text.</summary>
    /// <exception cref="PayloadFormatException">The text is not a JSON array of the elements, or names an item the content set lacks.</exception>
    public static List<T>? ReadOrNull<T>(string? text, ContentSet content) =>
        string.IsNullOrEmpty(text) ? null : WireJson.Read<List<T>>(text, content);
}
