using System.Numerics;
using Platform;

namespace GridLayoutGroupOrientationSwitcher;

/// <summary>
/// A grid that sizes its own cells on every layout pass: the settings of the screen's orientation give the
/// items per row, which share the width; the active children give the rows, and the settings' behaviour
/// the cell height. <see cref="Columns"/> and <see cref="Rows"/> show what the last pass used.
/// </summary>
public class GridFlex : GridLayoutGroup
{
    public enum FlexBehaviour
    {
        FitToContainerHeight = 0,
        WidthControlsHeight = 1,
        UseFixedHeight = 2,
        HeightControlsWidth = 3,
    }

    /// <summary>Used while the screen is portrait (taller than wide).</summary>
    public FlexOrientationSettings Portrait = new();

    /// <summary>Used otherwise, a square screen included.</summary>
    public FlexOrientationSettings Landscape = new();

    /// <summary>The screen's height over its width, as of the last pass.</summary>
    public float HeightPerWidth;

    /// <summary>Items per row used by the last pass.</summary>
    public int Columns;

    /// <summary>Rows counted by the last pass.</summary>
    public int Rows;

    // Each pass first lays out as a grid, then sizes the cells again for what it now knows of the rectangle.
    protected override void MeasureWidth()
    {
        base.MeasureWidth();
        SetChildren();
    }

    protected override void MeasureHeight()
    {
        base.MeasureHeight();
        SetChildren();
    }

    protected override void ArrangeWidth()
    {
        base.ArrangeWidth();
        SetChildren();
    }

    protected override void ArrangeHeight()
    {
        base.ArrangeHeight();
        SetChildren();
    }

    /// <summary>Recomputes <see cref="HeightPerWidth"/>, <see cref="Columns"/>, <see cref="Rows"/> and the cell size.</summary>
    public virtual void SetChildren()
    {
        Node node = Node;
        int active = 0;
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).ActiveInHierarchy)
            {
                active++;
            }
        }

        Screen screen = Runtime.Screen;
        HeightPerWidth = (float)screen.Height / screen.Width;

        // The screen decides portrait (taller than wide, as this ratio above 1 says), for every layout alike.
        FlexOrientationSettings settings = screen.IsPortrait ? Portrait : Landscape;
        if (settings.ItemsPerRow == 0)
        {
            settings.ItemsPerRow = 1;
        }

        Columns = settings.ItemsPerRow;
        Rows = (int)MathF.Ceiling(active / (float)Columns);
        RectF own = node.Rect.Rect;
        Vector2 spacing = Spacing;
        float cellWidth = (own.Width - Padding.Horizontal - ((Columns - 1) * spacing.X)) / Columns;

        // Without active children there are no rows to share the height: the cells get no height.
        float fitted = Rows == 0 ? 0 : (own.Height - Padding.Vertical - ((Rows - 1) * spacing.Y)) / Rows;
        float height = settings.HeightBehaviour switch
        {
            FlexBehaviour.FitToContainerHeight => fitted,
            FlexBehaviour.WidthControlsHeight => cellWidth,
            FlexBehaviour.UseFixedHeight => settings.FixedHeight,
            FlexBehaviour.HeightControlsWidth => fitted,
            _ => 0,
        };
        CellSize = new Vector2(settings.HeightBehaviour == FlexBehaviour.HeightControlsWidth ? height : cellWidth, height);
    }

    /// <summary>(<see cref="Columns"/> − 1) gaps of the grid's column spacing.</summary>
    public float GetXSpacing() => (Columns - 1) * Spacing.X;

    /// <summary>(<see cref="Rows"/> − 1) gaps of the grid's row spacing.</summary>
    public float GetYSpacing() => (Rows - 1) * Spacing.Y;

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Portrait = Portrait.Copy();
        Landscape = Landscape.Copy();
    }
}

/// <summary>The settings of a <see cref="GridFlex"/> for one orientation.</summary>
[Serializable]
public class FlexOrientationSettings
{
    public GridFlex.FlexBehaviour HeightBehaviour = GridFlex.FlexBehaviour.FitToContainerHeight;

    /// <summary>Cells per row; authored at 1 or more, and 0 is taken as 1 (and kept so).</summary>
    public int ItemsPerRow;

    /// <summary>The cell height for <see cref="GridFlex.FlexBehaviour.UseFixedHeight"/>.</summary>
    public float FixedHeight;

    public FlexOrientationSettings Copy() => (FlexOrientationSettings)MemberwiseClone();
}
