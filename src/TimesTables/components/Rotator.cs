using Platform;

/// <summary>Spins its object anticlockwise by a fixed step every frame (the step does not follow frame time).</summary>
public class Rotator : Component
{
    public float speed;

    protected override void OnUpdate() => Node.Rect.Rotate(speed * 360f * 10000f);
}
