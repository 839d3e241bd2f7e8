using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Tests.Ui.Cards;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Content;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Client.Tests.Ui.Pictures;

/// <summary>Every picture the window can ask the shipped content folder for is there, and is a PNG.</summary>
public sealed class ShippedPicturesTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];

    /// <summary>The activities whose result dialog shows a winner and a loser picture, and whose loss shows a loser picture.</summary>
    public static readonly TheoryData<string> Activities = new() { "crime", "story", "arena", "theft" };

    [Fact]
    public void Every_definition_picture_and_every_menu_icon_exists()
    {
        var content = ContentLoader.Load(ShippedServer.ContentFolder, NullLogger.Instance);
        var wanted = new List<(string owner, string path)>();
        void Want<T>(Catalogue<T> catalogue, Func<T, string?> image) where T : ScriptableDefinition
        {
            wanted.AddRange(catalogue.Definitions.Select(d => (d.ToString(), image(d) ?? "")));
        }
        Want(content.Items, d => d.image);
        Want(content.Enemies, d => d.image);
        Want(content.Stories, d => d.image);
        Want(content.RealEstates, d => d.image);
        Want(content.Managements, d => d.image);
        Want(content.Buffs, d => d.image);
        Want(content.VIPs, d => d.image);

        using var world = new CardsWorld();
        var shell = new UIManager(world.Context);
        foreach (var button in shell.MenuGroups.SelectMany(g => g.buttons).Prepend(shell.MainMenuButton))
        {
            wanted.Add((button.label, MenuIcons.PathOf(button.panel)));
        }

        Assert.Equal(21, wanted.Count(w => w.path.StartsWith("images/menu/", StringComparison.Ordinal)));
        var missing = wanted.Where(w => !IsPng(w.path)).Select(w => w.owner + " -> " + (w.path.Length == 0 ? "(no picture)" : w.path)).ToList();
        Assert.True(missing.Count == 0, "pictures missing or not PNG:\n" + string.Join("\n", missing));
    }

    [Theory]
    [MemberData(nameof(Activities))]
    public void The_result_dialog_finds_a_winner_and_a_loser_picture_of_each_activity(string activity)
    {
        // The window's result lookup takes images/results/win*.png as winner and lose*.png as loser pictures; a win
        // shows one of each, a lost fight's information box the loser picture of its activity.
        Assert.True(IsPng("images/results/win-" + activity + ".png"), "no winner picture for " + activity);
        Assert.True(IsPng("images/results/lose-" + activity + ".png"), "no loser picture for " + activity);
    }

    private static bool IsPng(string contentPath)
    {
        if (contentPath.Length == 0)
        {
            return false;
        }
        string file = Path.Combine(ShippedServer.ContentFolder, contentPath);
        if (!File.Exists(file))
        {
            return false;
        }
        var head = new byte[PngSignature.Length];
        using var stream = File.OpenRead(file);
        return stream.Read(head) == head.Length && head.AsSpan().SequenceEqual(PngSignature);
    }
}
