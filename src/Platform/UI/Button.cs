namespace Platform.UI;

/// <summary>A control that raises <see cref="Clicked"/> when pressed and released over it, or on Return/Space with the focus.</summary>
public sealed class Button : Selectable
{
    public GameEvent Clicked { get; } = new();

    protected override void OnClick() => Clicked.Raise();

    /// <summary>Works the button as a press would, if it is usable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractableInHierarchy)
        {
            Clicked.Raise();
        }
    }
}
