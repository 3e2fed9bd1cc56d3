using Platform;

/// <summary>Keeps exactly one music object: the first survives scene loads, copies that later scenes bring remove themselves.</summary>
public class MusicManager : Component
{
    protected override void OnStarted()
    {
        if (Runtime.CountLive<MusicManager>() < 2)
        {
            Runtime.MarkPersistent(Node);
        }
        else
        {
            Runtime.Destroy(Node);
        }
    }
}
