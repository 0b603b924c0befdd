/// <summary>
/// The pin of a leaf that opens both ways. A pin in the middle of the frame would bury the open
/// leaf in the trim and the wall at a shallow angle, and the depth test flickers in stripes where
/// they cross; so the pin steps out to the face the leaf swings to, in step with the swing, and the
/// open leaf stands clear in front of them. The pin sits in the frame's middle plane (z = 0) while
/// the leaf is shut; the leaf runs along the pin's local +x.
/// </summary>
public sealed class HingePin : Behaviour
{
    /// <summary>How far in front of the frame's middle the pin stands once the leaf is fully open.</summary>
    public float step;
    /// <summary>The leaf's fully open angle, degrees.</summary>
    public float openAngle = 175f;

    // After the door has turned the leaf for this frame.
    protected override void OnLateFrame() => Place();

    public void Place()
    {
        var along = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
        float angle = MathF.Acos(Math.Clamp(along.X, -1f, 1f)) * Mathx.Rad2Deg;
        float z = MathF.Sign(along.Z) * Mathx.SmoothStep(0, step, angle / openAngle);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }
}
