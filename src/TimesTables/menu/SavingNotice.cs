using Platform;

/// <summary>
/// Shows its notice only while the settings cannot be saved, so a grown-up sees that today's choices will not be
/// there next time. It listens for the store giving up rather than looking every frame.
/// </summary>
public class SavingNotice : Component
{
    public Node? notice;

    protected override void OnEnabled()
    {
        Runtime.Preferences.SavingStopped.Add(Refresh);
        Refresh();
    }

    protected override void OnDisabled() => Runtime.Preferences.SavingStopped.Remove(Refresh);

    private void Refresh() => notice?.SetActive(!Runtime.Preferences.IsSaving);
}
