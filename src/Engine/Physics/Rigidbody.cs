namespace Engine;

/// <summary>A simulated body; colliders on its object and children are its shape.</summary>
public sealed class Rigidbody : Behaviour
{
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public bool DetectCollisions { get; set; } = true;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool IsSleeping { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        Velocity += mode switch
        {
            ForceMode.Force => force / Mass * dt,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / Mass,
            _ => force,
        };
        IsSleeping = false;
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => AddForce(force, mode);

    /// <summary>Push away from <paramref name="center"/>, falling off linearly to 0 at <paramref name="radius"/>; lifted by <paramref name="upwardsModifier"/>.</summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var pos = Transform.Position;
        var dir = pos - (center - Vector3.UnitY * upwardsModifier);
        float dist = (pos - center).Length();
        if (radius > 0 && dist > radius) return;
        float falloff = radius > 0 ? 1f - dist / radius : 1f;
        AddForce(Vec.SafeNormalize(dir) * force * falloff, mode);
    }

    public void Sleep() { IsSleeping = true; Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
    public void WakeUp() => IsSleeping = false;
    public void MovePosition(Vector3 p) => Transform.Position = p;
    public void MoveRotation(Quaternion q) => Transform.Rotation = q;
}
