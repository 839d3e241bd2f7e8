namespace Corvaine.Game.Payloads;

/// <summary>An equipment swap between an inventory slot and an equipment slot, as requested and as echoed.</summary>
public sealed class SwapItemDatas
{
    /// <summary>The inventory slot index.</summary>
    public int invNo;
    /// <summary>The equipment slot index.</summary>
    public int eqNo;
}
