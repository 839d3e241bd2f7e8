/*
 * Runs the top bar, the bank, the result dialog and the item tooltips in English and German, whose
 * grouping and decimal marks are swapped. InLanguage builds the harness and sets the language; a
 * test then logs a player in or makes an item, updates the panels or delivers a server message,
 * and compares the finished text.
 */
using Corvaine.Client.Localisation;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Tests.Ui.Lists;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Tuning;

namespace Corvaine.Client.Tests.Ui.Figures;

/// <summary>The panels show every figure in the form of the language chosen, with the shipped term tables.</summary>
public sealed class FiguresInPanelsTests
{
    // The client picks the system's language when it starts; the player's choice comes after.
    private static ListPanelHarness InLanguage(string language)
    {
        // The term tables are read from the content folder beside the test binaries. The caller
        // owns the harness and disposes of it.
        var h = new ListPanelHarness(TermTableLoader.Load(Path.Combine(AppContext.BaseDirectory, "content")));
        h.Client.Terms.SetCurrentLanguage(language);
        return h;
    }

    [Theory]
    [InlineData("EN", "2,172", "95,000", "12.5", "1,000,000/40,000")]
    [InlineData("DE", "2.172", "95.000", "12,5", "1.000.000/40.000")]
    public void The_top_bar_and_the_bank_group_thousands_and_mark_decimals_by_language(string language, string money, string bank, string strength, string crimePoints)
    {
        using var h = InLanguage(language);
        // The player's 1,000,000 points lie beyond the last grade, so the figure after the slash
        // stays at the highest threshold, 40,000.
        h.Client.Game.gradePoints.AddRange([new GradePoint { point = 0 }, new GradePoint { point = 40_000 }]);
        h.Client.Login(p =>
        {
            p.money = 2172;
            p.moneyBank = 95_000;
            // The top bar is expected to show 12.5, one more than this field, so the shown
            // strength is not the bare field.
            p._strength = 11.5f;
            p.crimePoints = 1_000_000;
        });
        var bankPanel = new UIBank(h.Context);

        h.Shell.Update();
        bankPanel.Update();

        Assert.Equal((money, strength), (h.Shell.moneyText, h.Shell.strenghtText));
        Assert.Equal(crimePoints, h.Shell.crimePointsText);
        Assert.Equal((bank, money), (bankPanel.moneyBankText, bankPanel.moneyText));
    }

    [Theory]
    [InlineData("EN", "1,500")]
    [InlineData("DE", "1.500")]
    public void The_result_dialog_groups_its_figures_by_language(string language, string shown)
    {
        using var h = InLanguage(language);
        h.Client.Login(p => p.money = 100);

        // A theft that brought 1,500: the money goes from 100 to 1,600.
        h.Client.Receive(NetMessageTypes.StealMoneySucceed, WireJson.Write(new StealMoneyDatas
        {
            enemyName = "Sal", curMoney = 1600, lastStealMoneyTime = ClientHarness.TimeTextOf(ClientHarness.Start.AddMinutes(15)),
        }));

        Assert.Equal(shown, h.Client.WinLose.textMoney);
    }

    [Theory]
    [InlineData("EN", "+1.25")]
    [InlineData("DE", "+1,25")]
    public void Item_tooltips_mark_fractional_bonuses_by_language(string language, string bonus)
    {
        using var h = InLanguage(language);
        var ring = new Corvaine.Game.Content.EquipmentItem { name = "Ring", category = Corvaine.Game.Content.PlayerEquipmentTypes.Hands, strengthBonus = 1.25f, buyPrice = 12_500 };

        // The price goes in as text already grouped, while the tooltip formats the bonus itself;
        // both must follow the language.
        string tip = ItemTexts.Tooltip(h.Context, ring, ItemTexts.WithValue(h.Context, "tipPrice", FigureText.Grouped(h.Context, ring.buyPrice)));

        Assert.Contains(bonus, tip, StringComparison.Ordinal);
        Assert.Contains(language == "EN" ? "12,500" : "12.500", tip, StringComparison.Ordinal);
    }
}
