using Corvaine.Game.Content;

namespace Corvaine.Game.Records;

/// <summary>One inventory slot (also a mail attachment or a content list entry): an item and how many; amount 0 is empty.</summary>
public class ScriptableItemAndAmount
{
    /// <summary>The item; may still refer to a definition after the slot has been emptied.</summary>
    public ScriptableItem? item;
    /// <summary>Units in the slot; never negative.</summary>
    public int amount;

    /// <summary>An empty slot.</summary>
    public ScriptableItemAndAmount()
    {
    }

    /// <summary>A slot of the given item and amount.</summary>
    public ScriptableItemAndAmount(ScriptableItem? item, int amount)
    {
        this.item = item;
        this.amount = amount;
    }

    /// <summary>Adds as many of <paramref name="n"/> units as the stack takes and returns how many were added.</summary>
    /// <remarks>
    /// The count is n limited to 0 .. (maxStack − amount), lower bound first: a negative n adds nothing. A slot
    /// already above maxStack has negative room; the result is then that negative room and the slot shrinks
    /// to maxStack.
    /// </remarks>
    /// <exception cref="InvalidOperationException">The slot has no item.</exception>
    public int IncreaseAmount(int n)
    {
        if (item == null)
        {
            throw new InvalidOperationException("A slot without item has no stack size to fill.");
        }
        int room = item.maxStack - amount;
        int added = n < 0 ? 0 : Math.Min(n, room);
        amount += added;
        return added;
    }

    /// <summary>Takes away up to <paramref name="n"/> units (none for a negative n) and returns how many were taken.</summary>
    public int DecreaseAmount(int n)
    {
        int taken = n < 0 ? 0 : Math.Min(n, amount);
        amount -= taken;
        return taken;
    }
}
