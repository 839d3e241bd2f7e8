/*
 * Arranges two widgets in one grid whose proportions are set only by Fit, so Fit has to be called
 * with the available pixel width before the columns get their sizes, and again when it changes.
 */
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>Two columns side by side, or one above the other when the panel is narrower than both need.</summary>
/// <remarks>The columns get their widths in pixels: a wrapped text would otherwise claim its whole length and starve the other column.</remarks>
internal sealed class TwoColumns
{
    private readonly Widget _left;
    private readonly Widget _right;
    private readonly Grid _grid;
    private readonly int _wideFrom;
    private readonly int _spacing;
    private readonly int _leftShare;
    private readonly int _rightShare;
    /// <summary>
    /// No real width equals -1, so the first Fit lays the grid out.
    /// </summary>
    private int _fittedTo = -1;

    public TwoColumns(WidgetKit kit, Widget left, Widget right, int wideFrom, int leftShare, int rightShare = 1)
    {
        _left = left;
        _right = right;
        _leftShare = leftShare;
        _rightShare = rightShare;
        // Scaled here once; the width passed to Fit is compared with it as it stands, so it must
        // already be in scaled pixels.
        _wideFrom = kit.Theme.Px(wideFrom);
        _spacing = kit.Theme.Px(12);
        _grid = new Grid { ColumnSpacing = _spacing, RowSpacing = _spacing };
        left.VerticalAlignment = VerticalAlignment.Top;
        right.VerticalAlignment = VerticalAlignment.Top;
        _grid.Widgets.Add(left);
        _grid.Widgets.Add(right);
    }

    public Grid Root => _grid;

    public void Fit(int width)
    {
        if (width == _fittedTo)
        {
            return;
        }
        _fittedTo = width;
        // Proportions add up across calls, so the old ones go first.
        _grid.ColumnsProportions.Clear();
        _grid.RowsProportions.Clear();
        _grid.RowsProportions.Add(new Proportion(ProportionType.Auto));
        if (width >= _wideFrom)
        {
            // Rounds down, and the right column takes the rest: width 610, spacing 12 and shares 2
            // to 1 give 398 and 200.
            int leftWidth = (width - _spacing) * _leftShare / (_leftShare + _rightShare);
            _grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, leftWidth));
            _grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, width - _spacing - leftWidth));
            Grid.SetColumn(_right, 1);
            Grid.SetRow(_right, 0);
        }
        else
        {
            _grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, width));
            _grid.RowsProportions.Add(new Proportion(ProportionType.Auto));
            // Only the right widget moves; the left keeps the default first cell.
            Grid.SetColumn(_right, 0);
            Grid.SetRow(_right, 1);
        }
    }
}
