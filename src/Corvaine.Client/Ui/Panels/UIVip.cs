using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The card of one VIP level: its picture, name, description and every bonus it gives.</summary>
public sealed class UIVip(UiContext context, ScriptableVIP vip) : IPanelModel
{
    /// <summary>The VIP level of this card.</summary>
    public readonly ScriptableVIP vip = vip;

    /// <summary>The level's picture (content path).</summary>
    public string image = "";

    /// <summary>The translated name.</summary>
    public string nameText = "";

    /// <summary>The translated description.</summary>
    public string descText = "";

    /// <summary>The whole days the level lasts, a month counted as 30 days.</summary>
    public string textVipDay = "";

    /// <summary>"+" and the extra inventory slots.</summary>
    public string textInventorySize = "";

    /// <summary>"-%" and the crime cooldown cut.</summary>
    public string textAttackTimeDecreaser = "";

    /// <summary>"-%" and the arena cooldown cut.</summary>
    public string textArenaAttackTimeDecreaser = "";

    /// <summary>"-%" and the theft cooldown cut.</summary>
    public string textStealMoneyAttackTimeDecreaser = "";

    /// <summary>"+%" and the income increase.</summary>
    public string incomeIncreaser = "";

    /// <summary>"-%" and the jail time cut.</summary>
    public string jailTimeDecreaser = "";

    /// <summary>"+%" and the bank cap increase.</summary>
    public string maxMoneyBankIncreaser = "";

    /// <summary>"+" and the strength bonus.</summary>
    public string textStrengthBonus = "";

    /// <summary>"+" and the intelligence bonus.</summary>
    public string textIntelligenceBonus = "";

    /// <summary>Whether the mirror holds this level now.</summary>
    public bool held;

    /// <summary>"Your level" on the level held, else nothing.</summary>
    public string heldText = "";

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        image = vip.image;
        nameText = context.T(vip._name);
        descText = context.T(vip.description);
        textVipDay = FigureText.Grouped(context, (long)Math.Floor(vip.GetDuration().TotalDays));
        textInventorySize = "+" + FigureText.Grouped(context, vip.inventorySizeBonus);
        textAttackTimeDecreaser = "-%" + FigureText.Fraction(context, vip.attackTimeDecreaser);
        textArenaAttackTimeDecreaser = "-%" + FigureText.Fraction(context, vip.arenaAttackTimeDecreaser);
        textStealMoneyAttackTimeDecreaser = "-%" + FigureText.Fraction(context, vip.stealMoneyAttackTimeDecreaser);
        incomeIncreaser = "+%" + FigureText.Fraction(context, vip.incomeIncreaser);
        jailTimeDecreaser = "-%" + FigureText.Fraction(context, vip.jailTimeDecreaser);
        maxMoneyBankIncreaser = "+%" + FigureText.Fraction(context, vip.maxMoneyBankIncreaser);
        textStrengthBonus = "+" + FigureText.Fraction(context, vip.strengthBonus);
        textIntelligenceBonus = "+" + FigureText.Fraction(context, vip.intelligenceBonus);
        held = ReferenceEquals(VipEffects.Held(mirror), vip);
        heldText = held ? context.T("cardVipHeld") : "";
    }
}
