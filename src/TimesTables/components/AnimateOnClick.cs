using System.Numerics;
using Platform;

/// <summary>Gives a pressed button a quick squash: its object shrinks and springs back to its authored size.</summary>
public class AnimateOnClick : Component
{
    public Button? butt;
    public Vector3 originalSize;

    private Button? _listeningTo;

    protected override void OnStarted()
    {
        originalSize = Node.Rect.LocalScale;
        if (butt is null)
        {
            Runtime.Log.Error("AnimateOnClick has no button to listen to.", this);
            return;
        }

        butt.Clicked.Add(Poot);
        _listeningTo = butt;
    }

    protected override void OnDestroyed()
    {
        _listeningTo?.Clicked.Remove(Poot);
        _listeningTo = null;
    }

    /// <summary>Every press starts its own squash; overlapping ones are not cut short.</summary>
    public void Poot() => Tween.Scale(Node, new Vector3(0.8f, 0.8f, 0.8f), 0.1f, ReturnToOriginalSize);

    public void ReturnToOriginalSize()
    {
        // The squash may end after this component was removed from a live object.
        if (IsAlive)
        {
            Tween.Scale(Node, originalSize, 0.1f);
        }
    }
}
