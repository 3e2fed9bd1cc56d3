using Platform;

/// <summary>
/// Asks the layout for room for its grid at the zoom's largest size, so that a zoomed grid covers nothing around
/// it; where room is short it makes do with the grid's own size.
/// </summary>
public class ZoomRoom : Component, ILayoutSizeSource
{
    public GridLayoutGroup? grid;
    public Zoom? zoom;

    private float Largest => Math.Max(1f, zoom?.maxSize ?? 1f);

    public float MinWidth => grid?.PreferredWidth ?? -1;

    public float PreferredWidth => grid is null ? -1 : grid.PreferredWidth * Largest;

    public float FlexibleWidth => -1;

    public float MinHeight => grid?.PreferredHeight ?? -1;

    public float PreferredHeight => grid is null ? -1 : grid.PreferredHeight * Largest;

    public float FlexibleHeight => -1;

    // Over the grid's own measure, which it would otherwise give.
    public int SizePriority => 1;
}
