using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>Builds the game's widgets in its look, and sets their state without redoing work when nothing changed.</summary>
public sealed class WidgetKit(Theme theme, Textures textures)
{
    /// <summary>The look.</summary>
    public Theme Theme { get; } = theme;

    /// <summary>The content's pictures.</summary>
    public Textures Textures { get; } = textures;

    /// <summary>A text in body size.</summary>
    public Label Text(string text = "", Color? color = null) => new()
    {
        Text = Plain(text),
        Font = Theme.Body,
        TextColor = color ?? Theme.Text,
        VerticalAlignment = VerticalAlignment.Center,
    };

    /// <summary>A secondary line.</summary>
    public Label Hint(string text = "") => new()
    {
        Text = Plain(text),
        Font = Theme.Small,
        TextColor = Theme.Secondary,
        Wrap = true,
    };

    /// <summary>A heading.</summary>
    public Label Heading(string text = "") => new()
    {
        Text = Plain(text),
        Font = Theme.Heading,
        TextColor = Theme.Text,
    };

    /// <summary>A figure in bold.</summary>
    public Label Figure(string text = "", Color? color = null) => new()
    {
        Text = Plain(text),
        Font = Theme.Strong,
        TextColor = color ?? Theme.Text,
        VerticalAlignment = VerticalAlignment.Center,
    };

    /// <summary>A button with a text label that runs <paramref name="click"/>.</summary>
    public Button Button(string text, Action click, bool primary = false)
    {
        var label = new Label
        {
            Text = Plain(text),
            Font = Theme.Strong,
            TextColor = primary ? Theme.Background : Theme.Text,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        var button = new Button
        {
            Content = label,
            Padding = ButtonPadding(14, 7),
            Background = Theme.Brush(primary ? Theme.Accent : Theme.Card),
            OverBackground = Theme.Brush(primary ? Color.Lerp(Theme.Accent, Color.White, 0.2f) : Color.Lerp(Theme.Card, Color.White, 0.1f)),
            PressedBackground = Theme.Brush(primary ? Color.Lerp(Theme.Accent, Color.Black, 0.25f) : Color.Lerp(Theme.Card, Color.Black, 0.3f)),
            DisabledBackground = Theme.Brush(new Color(0x33, 0x35, 0x3a)),
            MinWidth = Theme.Px(80),
        };
        button.Click += (_, _) => click();
        FocusRing(button, Color.White);
        return button;
    }

    /// <summary>A check box with its label, sized by the UI scale; it shows a ring while it has the keyboard.</summary>
    public CheckButton CheckBox(Label label)
    {
        var box = new CheckButton { Content = label, Padding = new Thickness(Theme.Px(2)), CheckContentSpacing = Theme.Px(8) };
        // The box grows with the UI scale, as the text beside it does.
        box.CheckImage.Width = Theme.Px(16);
        box.CheckImage.Height = Theme.Px(16);
        box.CheckImage.ResizeMode = ImageResizeMode.Stretch;
        box.CheckImage.VerticalAlignment = VerticalAlignment.Center;
        FocusRing(box, Theme.Accent);
        return box;
    }

    /// <summary>The width of the ring around the control that has the keyboard.</summary>
    public int RingThickness => Math.Max(1, Theme.Px(2));

    /// <summary>
    /// The padding of a button with <paramref name="horizontal"/> and <paramref name="vertical"/> pixels (at 100 %) around its
    /// content, less the ring's width: the ring takes its place from the padding, so a button is as large with it as without.
    /// </summary>
    public Thickness ButtonPadding(int horizontal, int vertical) => new(Theme.Px(horizontal) - RingThickness, Theme.Px(vertical) - RingThickness);

    /// <summary>Gives a control that Tab reaches a ring shown while it has the keyboard (white on buttons, gold on check boxes and text boxes).</summary>
    /// <remarks>The ring is always there, transparent until the control has the keyboard, so that nothing moves when it lights up.</remarks>
    public void FocusRing(Widget widget, Color colour)
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.Border = Theme.Brush(Color.Transparent);
        widget.FocusedBorder = Theme.Brush(colour);
        widget.BorderThickness = new Thickness(RingThickness);
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Label LabelOf(Button button) => (Label)button.Content;

    /// <summary>The widget whose tooltip was made last: the one the window's tooltip belongs to while it is shown.</summary>
    public Widget? TooltipOwner { get; private set; }

    /// <summary>Whether the tooltip shown belongs to a widget the pointer at <paramref name="pointer"/> is no longer over, or that is no longer shown (gone, or in a panel that closed under a still pointer).</summary>
    public bool TooltipOutlived(Point pointer) =>
        TooltipOwner is not { } owner || !LayoutProbe.IsShown(owner) || !owner.ContainsGlobalPoint(pointer);

    /// <summary>The tooltip of <paramref name="owner"/> in the game's look and size: its text (as <see cref="SetTooltip"/> stored it), line by line, on a dark box with a gold edge.</summary>
    public Widget Tooltip(Widget owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        TooltipOwner = owner;
        return new Label
        {
            Text = owner.Tooltip,
            Font = Theme.Small,
            TextColor = Theme.Text,
            Background = Theme.Brush(new Color(0x0f, 0x11, 0x15, 0xf0)),
            Border = Theme.Brush(Theme.Accent),
            BorderThickness = new Thickness(1),
            Padding = new Thickness(Theme.Px(8), Theme.Px(6)),
        };
    }

    /// <summary>A text input; masked when <paramref name="password"/>.</summary>
    public TextBox Input(bool password = false, string hint = "") => new()
    {
        Font = Theme.Body,
        TextColor = Theme.Text,
        PasswordField = password,
        // The text box draws its raw text whenever it leaves or enters its hint state (a value set by code, a focus
        // change), so a masked field must have no hint at all: then only the masked form is ever drawn.
        HintText = password ? null : hint,
        MinWidth = Theme.Px(260),
        // The edge is as wide as the ring of the other controls and turns gold while the box has the keyboard; it takes
        // its place from the padding, so that the box keeps its size.
        Padding = new Thickness(Theme.Px(6) + 1 - RingThickness, Theme.Px(5) + 1 - RingThickness),
        Background = Theme.Brush(new Color(0x10, 0x12, 0x16)),
        FocusedBackground = Theme.Brush(new Color(0x0b, 0x0c, 0x10)),
        Border = Theme.Brush(new Color(0x44, 0x48, 0x52)),
        FocusedBorder = Theme.Brush(Theme.Accent),
        BorderThickness = new Thickness(RingThickness),
    };

    /// <summary>A picture of fixed size.</summary>
    public Image Picture(int size) => new()
    {
        Width = Theme.Px(size),
        Height = Theme.Px(size),
        ResizeMode = ImageResizeMode.Stretch,
    };

    /// <summary>A vertical stack with spacing.</summary>
    public VerticalStackPanel Column(int spacing = 6) => new() { Spacing = Theme.Px(spacing) };

    /// <summary>A horizontal stack with spacing.</summary>
    public HorizontalStackPanel Row(int spacing = 8) => new() { Spacing = Theme.Px(spacing) };

    /// <summary>A card: a lighter box with padding.</summary>
    public VerticalStackPanel Card(int width) => new()
    {
        Spacing = Theme.Px(4),
        Width = Theme.Px(width),
        Padding = new Thickness(Theme.Px(10)),
        Background = Theme.Brush(Theme.Card),
    };

    /// <summary>A panel's frame: title, a one-line hint and the body, scrolling when it is taller than the main area.</summary>
    public Panel Frame(Label title, Label hint, Widget body)
    {
        var column = Column(10);
        column.Padding = new Thickness(Theme.Px(18));
        column.Widgets.Add(title);
        column.Widgets.Add(hint);
        column.Widgets.Add(body);
        var scroll = new ScrollViewer { Content = column, ShowHorizontalScrollBar = false };
        var frame = new Panel { Background = Theme.Brush(Theme.Panel) };
        frame.Widgets.Add(scroll);
        return frame;
    }

    /// <summary>A grid of cards that wraps at <paramref name="columns"/> per row.</summary>
    public static Grid CardGrid(int columns, int spacing)
    {
        var grid = new Grid { ColumnSpacing = spacing, RowSpacing = spacing };
        for (int i = 0; i < columns; i++)
        {
            grid.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        }
        return grid;
    }

    /// <summary>Places <paramref name="widget"/> as cell <paramref name="index"/> of a grid of <paramref name="columns"/> columns.</summary>
    public static void PlaceInGrid(Grid grid, Widget widget, int index, int columns)
    {
        Grid.SetColumn(widget, index % columns);
        Grid.SetRow(widget, index / columns);
        grid.Widgets.Add(widget);
    }

    /// <summary>Sets a label's text when it differs; the text is shown as written, never read as markup.</summary>
    public static void Set(Label label, string text)
    {
        string plain = Plain(text);
        if (!string.Equals(label.Text, plain, StringComparison.Ordinal))
        {
            label.Text = plain;
        }
    }

    /// <summary>Sets the text of a label that cuts itself with an ellipsis, and the whole text as its tooltip while it is cut.</summary>
    /// <remarks>Whether it is cut is judged on the width of the last layout; the next frame corrects a text that just changed.</remarks>
    public static void SetCutting(Label label, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(text);
        Set(label, text);
        SetTooltip(label, Cuts(label, text) ? text : null);
    }

    /// <summary>Whether <paramref name="text"/> is wider than the place <paramref name="label"/> had in the last layout.</summary>
    public static bool Cuts(Label label, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        int width = label.ActualBounds.Width;
        return width > 0 && label.Font is { } font && text.Length > 0 && font.MeasureString(text).X > width + 0.5f;
    }

    /// <summary>
    /// A text as a label must be given it to show it as written: labels read "/" as the start of a formatting command, and a
    /// name or line from another player such as "/f[x]" would otherwise change the drawing or stop it with an error.
    /// </summary>
    public static string Plain(string? text) => (text ?? "").Replace("/", "//", StringComparison.Ordinal);

    /// <summary>Sets a widget's tooltip, shown as written.</summary>
    public static void SetTooltip(Widget widget, string? text)
    {
        string? plain = string.IsNullOrEmpty(text) ? null : Plain(text);
        if (!string.Equals(widget.Tooltip, plain, StringComparison.Ordinal))
        {
            widget.Tooltip = plain;
        }
    }

    /// <summary>Sets a widget's visibility when it differs.</summary>
    public static void Show(Widget widget, bool visible)
    {
        if (widget.Visible != visible)
        {
            widget.Visible = visible;
        }
    }

    /// <summary>Sets whether a widget takes input when it differs.</summary>
    public static void Enable(Widget widget, bool enabled)
    {
        if (widget.Enabled != enabled)
        {
            widget.Enabled = enabled;
        }
    }

    /// <summary>Sets a label's colour when it differs.</summary>
    public static void Colour(Label label, Color color)
    {
        if (label.TextColor != color)
        {
            label.TextColor = color;
        }
    }

    /// <summary>Sets an input's text when the model changed it (the player's typing reaches the model first).</summary>
    /// <remarks>An input emptied by code (after a deposit, say) shows its hint again, as it did before anything was typed.</remarks>
    public static void Set(TextBox input, string text)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(text);
        if (string.Equals(input.Text ?? "", text, StringComparison.Ordinal))
        {
            return;
        }
        if (text.Length > 0)
        {
            input.Text = text;
            return;
        }
        input.Text = null;
        // The box takes its hint up again only when the hint is set while its text is null.
        input.HintText = input.HintText;
    }

    /// <summary>Sets an input's hint (the grey text of an empty box) when it differs, and shows the new one at once.</summary>
    /// <remarks>
    /// The text box takes up a new hint only while its text is null (not merely empty), and setting any text turns the
    /// hint off until the box loses the keyboard. An empty box is given a null text first, so that the hint of the
    /// language now chosen shows at once.
    /// </remarks>
    public static void SetHint(TextBox input, string hint)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (string.Equals(input.HintText, hint, StringComparison.Ordinal))
        {
            return;
        }
        if (string.IsNullOrEmpty(input.Text))
        {
            input.Text = null;
        }
        input.HintText = hint;
    }

    /// <summary>Shows the content picture of <paramref name="path"/> in <paramref name="image"/>, or nothing when it has none.</summary>
    public void SetPicture(Image image, string? path)
    {
        var texture = Textures.Get(path);
        SetTexture(image, texture);
    }

    /// <summary>Shows a texture in <paramref name="image"/>, or nothing.</summary>
    public static void SetTexture(Image image, Texture2D? texture)
    {
        if (image.Renderable is TextureRegion region && ReferenceEquals(region.Texture, texture))
        {
            return;
        }
        if (texture == null && image.Renderable == null)
        {
            return;
        }
        image.Renderable = texture == null ? null : new TextureRegion(texture);
    }
}
