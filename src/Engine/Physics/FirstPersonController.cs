namespace Engine;

/// <summary>
/// First-person walking and looking on the player's body: WASD or the left stick, sprint
/// (shift or stick press), jump, gravity, sliding along walls; mouse or right-stick look.
/// The camera is the first child camera (its pitch); the body turns for yaw.
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    public float WalkSpeed { get; set; } = 3.5f;
    public float SprintSpeed { get; set; } = 6f;
    public float JumpSpeed { get; set; } = 4.5f;
    public float Gravity { get; set; } = 20f;
    public float Radius { get; set; } = 0.35f;
    public float Height { get; set; } = 1.8f;
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Degrees per unit of the look axes.</summary>
    public float LookSensitivity { get; set; } = 2f;
    public float PitchLimit { get; set; } = 85f;
    /// <summary>Layers the body collides with.</summary>
    public int CollisionMask { get; set; } = Layers.All;
    public Transform? CameraPivot { get; set; }

    /// <summary>Walking and looking stopped (pause toggle).</summary>
    public bool Paused { get; private set; }
    public bool IsSprinting { get; private set; }
    public bool IsGrounded { get; private set; }
    public Vector3 Velocity { get; private set; }
    public float Yaw { get; private set; }
    public float Pitch { get; private set; }

    /// <summary>When set and answering false, mouse look is ignored this frame (puzzle framework hook).</summary>
    public Func<bool>? LookAllowed { get; set; }

    public void TogglePause() => Paused = !Paused;
    public void SetPaused(bool paused) => Paused = paused;

    /// <summary>Aligns the look angles with the body's current rotation and a level camera.</summary>
    public void ResetLook()
    {
        Yaw = Transform.EulerAngles.Y;
        Pitch = 0;
        if (CameraPivot is not null) CameraPivot.LocalRotation = Quaternion.Identity;
    }

    internal void SetMotion(Vector3 velocity, bool grounded, bool sprinting)
    {
        Velocity = velocity;
        IsGrounded = grounded;
        IsSprinting = sprinting;
    }

    internal void SetLook(float yaw, float pitch)
    {
        Yaw = yaw;
        Pitch = pitch;
    }
}
