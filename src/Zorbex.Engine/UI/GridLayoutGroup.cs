/*
 * Sizes and places children as equal cells, one axis at a time. CalculateInput turns the child
 * count into columns or rows and hands the resulting extent to LayoutUtility.Set; SetLayout later
 * gives each child its offset and cell size. Under the flexible constraint the row count comes
 * from the rectangle's current width, so the width must be settled before the vertical pass.
 */
using System.Numerics;

namespace Zorbex.Engine.UI;

/// <summary>Children in cells of one size, filled row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; Changed(); } }

    public Vector2 Spacing { get => _spacing; set { _spacing = value; Changed(); } }

    public GridConstraint Constraint { get => _constraint; set { _constraint = value; Changed(); } }

    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); Changed(); } }

    internal override void CalculateInput(int axis)
    {
        var n = Children.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            // Taking 0.001 off before rounding up keeps float error from adding a column: 6
            // children in 2 rows give 3 columns, 7 give 4.
            if (_constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
            else if (_constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
            else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
            LayoutUtility.Set(Rect, 0, Extent(0, minColumns), Extent(0, preferredColumns), 0f);
        }
        else
        {
            int rows;
            if (_constraint == GridConstraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
            else if (_constraint == GridConstraint.FixedRowCount) rows = _constraintCount;
            else rows = (int)MathF.Ceiling(n / (float)FittingColumns() - 0.001f);
            var h = Extent(1, rows);
            LayoutUtility.Set(Rect, 1, h, h, 0f);
        }
    }

    private float Extent(int axis, int count)
    {
        var cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        var gap = axis == 0 ? _spacing.X : _spacing.Y;
        // There is one gap fewer than cells, so one comes off again: 3 cells of 100 with gap 10
        // and padding 20 give 20 + 330 - 10 = 340.
        return Pad(axis) + (cell + gap) * Math.Max(0, count) - (count > 0 ? gap : 0f);
    }

    private int FittingColumns()
    {
        var width = Rect.Width;
        // The width gets one extra gap because the last column has none after it: 340 wide with
        // padding 20 gives 330 / 110 = 3 columns.
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
    }

    private int Columns()
    {
        var n = Children.Count;
        return _constraint switch
        {
            GridConstraint.FixedColumnCount => _constraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f)),
            _ => FittingColumns(),
        };
    }

    internal override void SetLayout(int axis)
    {
        var n = Children.Count;
        if (n == 0) return;
        // Capping at the child count aligns a short single row by the cells it really has. The
        // early return for no children keeps this divisor above zero.
        var columns = Math.Min(Columns(), n);
        var rows = (int)MathF.Ceiling(n / (float)columns - 0.001f);
        var used = axis == 0
            ? columns * _cellSize.X + (columns - 1) * _spacing.X
            : rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        var start = StartOffset(axis, used);
        for (var i = 0; i < n; i++)
        {
            var index = axis == 0 ? i % columns : i / columns;
            var cell = axis == 0 ? _cellSize.X : _cellSize.Y;
            var gap = axis == 0 ? _spacing.X : _spacing.Y;
            Children[i].SetDriven(axis, start + index * (cell + gap), cell, true);
        }
    }
}
