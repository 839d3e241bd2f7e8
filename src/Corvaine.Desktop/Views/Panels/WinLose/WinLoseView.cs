/*
 * Extends the general dialog with a row of pictures and a row of three figures, both inserted into
 * the Box that the base constructor has built. The picture widgets are created once from the
 * model's two lists; Sync first lets the base update the dialog, then sets and colours the figures
 * and switches the pictures on or off.
 */
using Corvaine.Client.Popups;
using Corvaine.Desktop.Views.Panels.Popup;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.WinLose;

/// <summary>The result dialog: the general dialog plus the three figures coloured by sign and the winner and loser pictures.</summary>
public sealed class WinLoseView : PopupView
{
    /// <summary>
    /// Kept here with its derived type, as the base class holds its own reference privately.
    /// </summary>
    private readonly CGUIPopUpWinLose _model;
    private readonly WidgetKit _kit;
    private readonly Label _crimePoints;
    private readonly Label _money;
    private readonly Label _health;
    private readonly HorizontalStackPanel _pictures;
    private readonly List<(PopupPicture picture, Image image)> _shown = new();

    /// <summary>A view of <paramref name="model"/>.</summary>
    public WinLoseView(WidgetKit kit, CGUIPopUpWinLose model) : base(kit, model)
    {
        _model = model;
        _kit = kit;
        _crimePoints = kit.Figure();
        _money = kit.Figure();
        _health = kit.Figure();
        var figures = kit.Row(24);
        figures.HorizontalAlignment = HorizontalAlignment.Center;
        figures.Widgets.Add(Pair(kit, "CP", _crimePoints));
        figures.Widgets.Add(Pair(kit, "$", _money));
        figures.Widgets.Add(Pair(kit, "HP", _health));
        _pictures = kit.Row(12);
        _pictures.HorizontalAlignment = HorizontalAlignment.Center;
        // The base fills Box with header, description and buttons, at 0, 1 and 2. Inserting twice
        // at 2 puts the later one higher: header, description, pictures, figures, buttons.
        // Changing the base's order moves these rows too.
        Box.Widgets.Insert(2, figures);
        Box.Widgets.Insert(2, _pictures);
        foreach (var picture in model.PlayerWins.Concat(model.EnemyLoses))
        {
            var image = kit.Picture(96);
            kit.SetPicture(image, picture.name);
            image.Visible = false;
            _pictures.Widgets.Add(image);
            _shown.Add((picture, image));
        }
    }

    /// <inheritdoc />
    public override void Sync()
    {
        base.Sync();
        // The base has already hidden the dialog by now.
        if (!_model.panelVisible)
        {
            return;
        }
        SetFigure(_crimePoints, _model.textCrimePoint);
        SetFigure(_money, _model.textMoney);
        SetFigure(_health, _model.textHealth);
        foreach (var (picture, image) in _shown)
        {
            WidgetKit.Show(image, picture.visible);
        }
        // The row goes when no picture shows, so it takes no space in the box.
        WidgetKit.Show(_pictures, _shown.Any(p => p.picture.visible));
    }

    private static HorizontalStackPanel Pair(WidgetKit kit, string caption, Label figure)
    {
        var pair = kit.Row(6);
        pair.Widgets.Add(kit.Hint(caption));
        pair.Widgets.Add(figure);
        return pair;
    }

    /// <summary>
    /// Judges the sign by the text alone: "-50" gets the danger colour, "0" and an empty text the
    /// plain one, anything else, such as "120", the gain colour.
    /// </summary>
    private static void SetFigure(Label label, string text)
    {
        WidgetKit.Set(label, text);
        WidgetKit.Colour(label, text.StartsWith('-') ? Theme.Danger : text is "0" or "" ? Theme.Text : Theme.Gain);
    }
}
