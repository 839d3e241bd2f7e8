/*
 * Pins the text form in which lists are stored in columns, by writing small lists, comparing the
 * exact text and reading some of it back. Exact strings are compared, so a change of property
 * order or spacing fails here.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Payloads;

public class ListColumnsTests
{
    /// <summary>
    /// Write gives null for an empty list while WriteText gives "", so the readers must accept
    /// both.
    /// </summary>
    [Fact]
    public void Empty_lists_are_null_columns_or_empty_texts_and_both_read_back_as_empty()
    {
        Assert.Null(ListColumns.Write(new List<Buff>()));
        Assert.Null(ListColumns.Write<Buff>(null));
        Assert.Equal("", ListColumns.WriteText(new List<string>()));
        Assert.Empty(ListColumns.Read<Buff>(null));
        Assert.Empty(ListColumns.Read<string>(""));
        Assert.Null(ListColumns.ReadOrNull<ScriptableItemAndAmount>("", PayloadFixtures.Content));
    }

    [Fact]
    public void Lists_are_json_arrays_in_slot_order_empty_slots_included()
    {
        // The empty first slot must be written out; dropping it would move the second item to slot
        // 0.
        var inventory = new List<ScriptableItemAndAmount> { new(), new(PayloadFixtures.Hash42, 3) };
        string? column = ListColumns.Write(inventory);
        Assert.Equal("[{\"item\":null,\"amount\":0},{\"item\":{\"hash\":42,\"name\":\"ahyacmzt\",\"hideFlags\":0},\"amount\":3}]", column);
        var read = ListColumns.Read<ScriptableItemAndAmount>(column, PayloadFixtures.Content);
        Assert.Equal((0, 3), (read[0].amount, read[1].amount));
        // Same instance, not just equal: the reader resolves hash 42 through the content passed
        // in.
        Assert.Same(PayloadFixtures.Hash42, read[1].item);

        Assert.Equal("[\"G1\",\"G2\"]", ListColumns.WriteText(new List<string> { "G1", "G2" }));
        Assert.Equal("[{\"hash\":0},{\"hash\":42}]", ListColumns.Write(new List<Item> { new(), new(PayloadFixtures.Hash42) }));
    }

    /// <summary>
    /// In order: the JSON word null (unlike a null column, which reads as empty), an object, a
    /// number as element, and a fractional hash.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("[{\"hash\":1.5}]")]
    public void A_column_that_is_not_an_array_of_its_elements_is_a_format_error(string text)
    {
        Assert.Throws<PayloadFormatException>(() => ListColumns.Read<Item>(text));
    }
}
