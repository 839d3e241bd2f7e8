/*
 * Extends the general popup with a row of three figures and a row of pictures, all built once in
 * the constructor. Sync then copies the model's current state into those widgets, so it has to run
 * after a model change for the change to appear. The picture list pairs each model picture with
 * its image, which lets Sync update visibility without rebuilding anything.
 */
using Corvaine.Client.Popups;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The result dialog: the general dialog plus the three figures coloured by sign and the winner and loser pictures.</summary>
public sealed class WinLoseView : PopupView
{
    private readonly CGUIPopUpWinLose model;
    private readonly WidgetKit kit;
    private readonly Label crimePoints;
    private readonly Label money;
    private readonly Label health;
    private readonly HorizontalStackPanel pictures;
    private readonly List<(PopupPicture picture, Image image)> shown = new();

    /// <summary>A view of <paramref name="model"/>.</summary>
    public WinLoseView(WidgetKit kit, CGUIPopUpWinLose model) : base(kit, model)
    {
        this.model = model;
        this.kit = kit;
        crimePoints = kit.Figure();
        money = kit.Figure();
        health = kit.Figure();
        var figures = kit.Row(24);
        figures.HorizontalAlignment = HorizontalAlignment.Center;
        figures.Widgets.Add(Pair(kit, "CP", crimePoints));
        figures.Widgets.Add(Pair(kit, "$", money));
        figures.Widgets.Add(Pair(kit, "HP", health));
        pictures = kit.Row(12);
        pictures.HorizontalAlignment = HorizontalAlignment.Center;
        // Both inserts use index 2, so the later one pushes the figures down to index 3 and the
        // pictures end up above them. The base constructor must already have put at least two
        // widgets in the box.
        Box.Widgets.Insert(2, figures);
        Box.Widgets.Insert(2, pictures);
        foreach (var picture in model.PlayerWins.Concat(model.EnemyLoses))
        {
            var image = kit.Picture(96);
            kit.SetPicture(image, picture.name);
            image.Visible = false;
            pictures.Widgets.Add(image);
            shown.Add((picture, image));
        }
    }

    /// <inheritdoc />
    public override void Sync()
    {
        base.Sync();
        // While the panel is hidden, the figures and pictures keep their last values.
        if (!model.panelVisible)
        {
            return;
        }
        SetFigure(crimePoints, model.textCrimePoint);
        SetFigure(money, model.textMoney);
        SetFigure(health, model.textHealth);
        foreach (var (picture, image) in shown)
        {
            WidgetKit.Show(image, picture.visible);
        }
        WidgetKit.Show(pictures, shown.Any(p => p.picture.visible));
    }

    private static HorizontalStackPanel Pair(WidgetKit kit, string caption, Label figure)
    {
        var pair = kit.Row(6);
        pair.Widgets.Add(kit.Hint(caption));
        pair.Widgets.Add(figure);
        return pair;
    }

    private static void SetFigure(Label label, string text)
    {
        WidgetKit.Set(label, text);
        // The sign is read from the text itself: "-20" gets Danger, "0" or empty gets Text, and
        // anything else, such as "50", gets Gain.
        WidgetKit.Colour(label, text.StartsWith('-') ? Theme.Danger : text is "0" or "" ? Theme.Text : Theme.Gain);
    }
}
