using Platform;

/// <summary>A flag that starts out cleared.</summary>
public class IsAssigned : Component
{
    public bool isThisAssigned;

    protected override void OnStarted() => isThisAssigned = false;
}
