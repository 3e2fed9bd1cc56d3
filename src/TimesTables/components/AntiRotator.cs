using Platform;

/// <summary>Spins its object clockwise by a fixed step every frame, the mirror of <see cref="Rotator"/>.</summary>
public class AntiRotator : Component
{
    public float speed;

    protected override void OnUpdate() => Node.Rect.Rotate(speed * -360f * 10000f);
}
