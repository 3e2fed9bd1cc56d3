using System.Numerics;

namespace Platform.Layout;

/// <summary>
/// Places the children in cells of <see cref="CellSize"/>, in rows and columns inside the rectangle less
/// the padding. <see cref="StartAxis"/> says whether a row or a column fills first, <see cref="StartCorner"/>
/// where the first child goes (the fill runs away from that corner), and the block of used cells is
/// placed inside the padded rectangle by <see cref="LayoutGroup.ChildAlignment"/>. Children are sized to
/// the cell exactly. The grid asks its parent for the padding plus the block. Derived grids may add to its
/// passes (to size the cells from the rectangle, say), calling the grid's own pass first.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    /// <summary>Gaps between columns (x) and between rows (y).</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>
    /// The fixed number of columns or rows; unused when <see cref="Constraint"/> is flexible. Kept as written
    /// (0 says "none" beside a flexible constraint); a fixed constraint counts anything below 1 as 1.
    /// </summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => SetProperty(ref _constraintCount, Math.Max(0, value));
    }

    private int FixedCount => Math.Max(1, _constraintCount);

    protected override void MeasureWidth()
    {
        int n = LayoutChildren.Count;
        float pad = Padding.Horizontal;
        if (_constraint == GridConstraint.Flexible)
        {
            // The real count depends on the size the parent gives; ask for at least one cell, ideally a square block.
            SetMeasuredWidth(pad + Block(Math.Min(n, 1), _cellSize.X, _spacing.X), pad + Block(SquareSide(n), _cellSize.X, _spacing.X), 0);
            return;
        }

        UsedCells(n, 0, 0, out int columns, out _);
        float width = pad + Block(columns, _cellSize.X, _spacing.X);
        SetMeasuredWidth(width, width, 0);
    }

    protected override void MeasureHeight()
    {
        int n = LayoutChildren.Count;
        float pad = Padding.Vertical;
        if (_constraint == GridConstraint.Flexible && _startAxis == GridAxis.Vertical)
        {
            SetMeasuredHeight(pad + Block(Math.Min(n, 1), _cellSize.Y, _spacing.Y), pad + Block(SquareSide(n), _cellSize.Y, _spacing.Y), 0);
            return;
        }

        // Widths are final by now, so a flexible grid filling rows knows its column count.
        UsedCells(n, OwnSize(false), 0, out _, out int rows);
        float height = pad + Block(rows, _cellSize.Y, _spacing.Y);
        SetMeasuredHeight(height, height, 0);
    }

    protected override void ArrangeWidth() => Arrange(setY: false);

    // The vertical pass sets both axes, so cell columns follow a height that changed after the width pass.
    protected override void ArrangeHeight() => Arrange(setY: true);

    private void Arrange(bool setY)
    {
        IReadOnlyList<Node> children = LayoutChildren;
        int n = children.Count;
        if (n == 0)
        {
            return;
        }

        float width = OwnSize(false);
        float height = OwnSize(true);
        Dimensions(n, width, height, out int columns, out int rows);
        UsedCells(n, width, height, out int usedColumns, out int usedRows);
        float blockWidth = Block(usedColumns, _cellSize.X, _spacing.X);
        float blockHeight = Block(usedRows, _cellSize.Y, _spacing.Y);
        float left = StartPadding(false) + ((width - Padding.Horizontal - blockWidth) * AlignmentFactor(false));
        float top = StartPadding(true) + ((height - Padding.Vertical - blockHeight) * AlignmentFactor(true));
        bool fromRight = _startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        for (int i = 0; i < n; i++)
        {
            int column = _startAxis == GridAxis.Horizontal ? i % columns : i / rows;
            int row = _startAxis == GridAxis.Horizontal ? i / columns : i % rows;
            if (fromRight)
            {
                column = usedColumns - 1 - column;
            }

            if (fromBottom)
            {
                row = usedRows - 1 - row;
            }

            PlaceChild(children[i], false, left + (column * (_cellSize.X + _spacing.X)), _cellSize.X);
            if (setY)
            {
                PlaceChild(children[i], true, top + (row * (_cellSize.Y + _spacing.Y)), _cellSize.Y);
            }
        }
    }

    /// <summary>The grid's columns and rows for n children in a rectangle of this size.</summary>
    private void Dimensions(int n, float width, float height, out int columns, out int rows)
    {
        n = Math.Max(n, 1);
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = FixedCount;
                rows = CeilDiv(n, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = FixedCount;
                columns = CeilDiv(n, rows);
                break;
            default:
                if (_startAxis == GridAxis.Horizontal)
                {
                    columns = Fit(width - Padding.Horizontal, _cellSize.X, _spacing.X, n);
                    rows = CeilDiv(n, columns);
                }
                else
                {
                    rows = Fit(height - Padding.Vertical, _cellSize.Y, _spacing.Y, n);
                    columns = CeilDiv(n, rows);
                }

                break;
        }
    }

    /// <summary>The columns and rows that n children actually take: a short first line uses fewer cells.</summary>
    private void UsedCells(int n, float width, float height, out int columns, out int rows)
    {
        if (n == 0)
        {
            columns = 0;
            rows = 0;
            return;
        }

        Dimensions(n, width, height, out int gridColumns, out int gridRows);
        if (_startAxis == GridAxis.Horizontal)
        {
            columns = Math.Min(gridColumns, n);
            rows = CeilDiv(n, gridColumns);
        }
        else
        {
            rows = Math.Min(gridRows, n);
            columns = CeilDiv(n, gridRows);
        }
    }

    private static int Fit(float room, float cell, float spacing, int n)
    {
        float step = cell + spacing;
        if (step <= 0)
        {
            return n;
        }

        // The tolerance keeps a block that fits exactly from losing a cell to rounding.
        int count = (int)MathF.Floor((room + spacing + 0.001f) / step);
        return Math.Max(1, count);
    }

    private static int SquareSide(int n) => n == 0 ? 0 : (int)MathF.Ceiling(MathF.Sqrt(n));

    private static int CeilDiv(int a, int b) => (a + b - 1) / b;

    private static float Block(int count, float cell, float spacing) => count <= 0 ? 0 : (count * cell) + ((count - 1) * spacing);
}
