using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The root of a screen: its rectangle is the whole window in reference units. The scale factor keeps
/// the reference size (landscape or portrait, as the screen's orientation says) inside the window, so authored
/// screens fit from small laptop windows to 4K and in portrait. Canvases draw in ascending
/// <see cref="SortOrder"/>; the highest takes the pointer first (popups live on a high one).
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _landscape = new(1920, 1080);
    private Vector2 _portrait = new(1080, 1920);
    private int _sortOrder;

    public Vector2 LandscapeReference
    {
        get => _landscape;
        set => Change(ref _landscape, value);
    }

    public Vector2 PortraitReference
    {
        get => _portrait;
        set => Change(ref _portrait, value);
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (IsAlive)
            {
                Runtime.Ui.CanvasesChanged();
            }
        }
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        if (IsAlive)
        {
            Runtime.Ui.Layout.MarkDirty(Node);
        }
    }

    /// <summary>Window pixels per reference unit (valid after layout).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas size in reference units (valid after layout).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Window pixels per reference unit on this screen: the reference of its orientation fits inside the window.</summary>
    public float ScaleFor(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Vector2 reference = screen.IsPortrait ? PortraitReference : LandscapeReference;
        float scale = MathF.Min(screen.Width / reference.X, screen.Height / reference.Y);
        return scale > 0 && float.IsFinite(scale) ? scale : 1f;
    }

    protected internal override void OnEnabled() => Runtime.Ui.CanvasesChanged();

    protected internal override void OnDisabled() => Runtime.Ui.CanvasesChanged();
}
