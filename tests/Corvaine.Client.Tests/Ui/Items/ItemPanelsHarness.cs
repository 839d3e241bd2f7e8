using Corvaine.Client.Localisation;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Items;

/// <summary>The item panels of one shell over a client core with a recording transport, a clock of the app the test moves, and the shipped English terms.</summary>
public sealed class ItemPanelsHarness : IDisposable
{
    /// <summary>A harness over <paramref name="content"/>, the harness's small set when null.</summary>
    public ItemPanelsHarness(ContentSet? content = null)
    {
        var terms = TermTableLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        terms.SetCurrentLanguage("EN");
        World = new UiWorld(new UiWorldOptions { Terms = terms, Content = content, Now = 100 });
        Panels = World.Panels.Items;
    }

    /// <summary>The panels' test world under this harness.</summary>
    public UiWorld World { get; }

    public ClientHarness Core => World.Harness;

    public UiContext Context => World.Context;

    public ItemPanels Panels { get; }

    /// <summary>Seconds since the app started, as the panels read it.</summary>
    public double Now { get => World.Now; set => World.Now = value; }

    /// <summary>One frame of both menu panels.</summary>
    public void Frame()
    {
        Panels.ShopMenu.Update();
        Panels.InventoryMenu.Update();
    }

    /// <summary>The requests sent so far as code and payload.</summary>
    public List<(NetMessageTypes code, string? payload)> Sent =>
        Core.Transport.Sent.Select(m => (m.netMessageType, m.message)).ToList();

    public void Dispose() => World.Dispose();
}
