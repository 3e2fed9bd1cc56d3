using Platform;

namespace GameProfiles;

/// <summary>Escape leaves "Who is playing?" for the menu, on the child who was playing, as on every other screen.</summary>
public sealed class LeaveOnEscape : Component
{
    public Action? Leave { get; set; }

    protected override void OnUpdate()
    {
        if (Runtime.Ui.KeyWentDown(Key.Escape))
        {
            Leave?.Invoke();
        }
    }
}
