/*
 * Keeps a tracked size and a grid's scale moving together: each zoom method checks its limit,
 * passes a signed step to Resize, then refreshes the buttons from the tracked size.
 */
using System.Numerics;
using Platform;

/// <summary>Scales a grid up and down in steps of 0.25 between two limits; each button is disabled at its limit.</summary>
public class Zoom : Component
{
    private const float Step = 0.25f;

    public Node? grid;
    public float minSize = 0.75f;
    public float currentSize = 1f;
    public float maxSize = 1.5f;
    public Button? zoomOutButton;
    public Button? zoomInButton;

    public void ZoomIn()
    {
        // Checked before the step is added, so the limit must lie whole steps from 1 to be hit
        // exactly: 1, 1.25, 1.5, then no more.
        if (currentSize < maxSize)
        {
            Resize(Step);
        }

        refreshButtonStates();
    }

    public void ZoomOut()
    {
        if (minSize < currentSize)
        {
            Resize(-Step);
        }

        refreshButtonStates();
    }

    public void refreshButtonStates()
    {
        if (zoomInButton is not null)
        {
            zoomInButton.Interactable = currentSize < maxSize;
        }

        if (zoomOutButton is not null)
        {
            zoomOutButton.Interactable = minSize < currentSize;
        }
    }

    protected override void OnStarted()
    {
        currentSize = 1f;
        refreshButtonStates();
    }

    private void Resize(float by)
    {
        currentSize += by;
        if (grid is not null)
        {
            Vector3 scale = grid.Rect.LocalScale;
            // Adds to the grid's existing scale instead of assigning currentSize, so a grid at 2
            // goes to 2.25.
            grid.Rect.LocalScale = new Vector3(scale.X + by, scale.Y + by, scale.Z);
        }
    }
}
