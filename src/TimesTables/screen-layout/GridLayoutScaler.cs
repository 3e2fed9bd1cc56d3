using System.Numerics;
using Platform;

/// <summary>
/// Lays its children out in a grid whose rows and columns follow the number of children and whose cells
/// fill its rectangle on each axis that is fitted: with <see cref="FitType.Uniform"/> as square a grid as
/// the count allows. Everything happens in the vertical measure pass, when the rectangle's width and height
/// are known; the counts and fitted cell sizes are written back into the fields.
/// </summary>
public class GridLayoutScaler : LayoutGroup
{
    public enum FitType
    {
        Uniform = 0,
        Width = 1,
        Height = 2,
        FixedRows = 3,
        FixedColumns = 4,
    }

    public FitType fitType;

    /// <summary>Rows: authored for <see cref="FitType.FixedRows"/> (at least 1), worked out otherwise.</summary>
    public int rows;

    /// <summary>Columns: authored for <see cref="FitType.FixedColumns"/> (at least 1), worked out otherwise.</summary>
    public int columns;

    /// <summary>Cell width and height: worked out on a fitted axis, authored on the other.</summary>
    public Vector2 cellSize;

    /// <summary>Gap between columns (x) and between rows (y).</summary>
    public Vector2 spacing;

    public bool fitX;

    public bool fitY;

    protected override void MeasureHeight()
    {
        CollectLayoutChildren();
        int n = Node.ChildCount;
        CheckFixedCount();
        if (fitType is FitType.Uniform or FitType.Width or FitType.Height)
        {
            fitX = true;
            fitY = true;
            int side = (int)MathF.Ceiling(MathF.Sqrt(n));
            rows = side;
            columns = side;
        }

        if (fitType is FitType.Uniform or FitType.Width or FitType.FixedColumns)
        {
            rows = CeilingOf(n, columns);
        }

        if (fitType is FitType.Uniform or FitType.Height or FitType.FixedRows)
        {
            columns = CeilingOf(n, rows);
        }

        float w = OwnSize(false);
        float h = OwnSize(true);
        Padding padding = Padding;

        // Without children there are no cells to share the rectangle: a fitted axis gets no size.
        if (fitX)
        {
            cellSize.X = columns == 0
                ? 0
                : (w / columns) - (spacing.X / columns * (columns - 1)) - (padding.Left / (float)columns) - (padding.Right / (float)columns);
        }

        if (fitY)
        {
            cellSize.Y = rows == 0
                ? 0
                : (h / rows) - (spacing.Y / rows * (rows - 1)) - (padding.Top / (float)rows) - (padding.Bottom / (float)rows);
        }

        IReadOnlyList<Node> children = LayoutChildren;
        for (int i = 0; i < children.Count; i++)
        {
            int row = i / columns;
            int column = i - (row * columns);
            float x = (spacing.X * column) + (cellSize.X * column) + padding.Left;
            float y = (spacing.Y * row) + (cellSize.Y * row) + padding.Top;
            PlaceChild(children[i], false, x, cellSize.X);
            PlaceChild(children[i], true, y, cellSize.Y);
        }
    }

    // The children are placed by the vertical measure pass already.
    protected override void ArrangeWidth()
    {
    }

    protected override void ArrangeHeight()
    {
    }

    private void CheckFixedCount()
    {
        if (fitType == FitType.FixedRows && rows < 1)
        {
            throw new InvalidOperationException(
                $"{nameof(GridLayoutScaler)} on \"{Node.Name}\" keeps {nameof(rows)} fixed at {rows}; a fixed count must be at least 1.");
        }

        if (fitType == FitType.FixedColumns && columns < 1)
        {
            throw new InvalidOperationException(
                $"{nameof(GridLayoutScaler)} on \"{Node.Name}\" keeps {nameof(columns)} fixed at {columns}; a fixed count must be at least 1.");
        }
    }

    // No children need no rows or columns (rather than 0 ÷ 0).
    private static int CeilingOf(int count, int per) => count == 0 ? 0 : (int)MathF.Ceiling(count / (float)per);
}
