namespace Engine;

/// <summary>
/// First-person walking and looking on the player's body: WASD or the left stick, sprint
/// (shift held, or a left-stick press that lasts until the stick is released), jump, gravity,
/// climbing steps up to <see cref="StepOffset"/>, sliding along walls; mouse or right-stick look.
/// The body is an upright capsule standing on the object's origin; it moves by swept casts
/// in small sub-steps, so no frame rate carries it through a wall. The camera is the first
/// child camera (it takes the pitch); the body turns for yaw. Colliders on the body's own
/// object become a kinematic body that follows it (triggers see it, dynamic bodies are pushed);
/// one capsule collider is added when the object has none.
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    private const float Skin = 0.01f;
    private const float MaxSubStep = 1f / 60f;
    private const float WalkableNormalY = 0.7f;
    private const float SupportNormalY = 0.1f;

    public float WalkSpeed { get; set; } = 3.5f;
    public float SprintSpeed { get; set; } = 6f;
    public float JumpSpeed { get; set; } = 4.5f;
    public float Gravity { get; set; } = 20f;
    public float Radius { get; set; } = 0.35f;
    public float Height { get; set; } = 1.8f;
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Degrees per unit of the look axes.</summary>
    public float LookSensitivity { get; set; } = 2f;
    /// <summary>Degrees per second of right-stick look at full tilt (times the sensitivity).</summary>
    public float StickLookRate { get; set; } = 60f;
    public float PitchLimit { get; set; } = 85f;
    /// <summary>Layers the body collides with.</summary>
    public int CollisionMask { get; set; } = Layers.All;
    public Transform? CameraPivot { get; set; }
    /// <summary>Gamepad button that starts a sprint (the left-stick press).</summary>
    public Key SprintButton { get; set; } = Key.GamepadButton8;
    /// <summary>Up on the mouse or stick looks down (the player's choice).</summary>
    public bool InvertLook { get; set; }
    /// <summary>The sprint key starts and stops sprinting instead of being held (the player's choice).</summary>
    public bool SprintToggle { get; set; }

    /// <summary>Walking and looking stopped (pause toggle).</summary>
    public bool Paused { get; private set; }
    public bool IsSprinting { get; private set; }
    public bool IsGrounded { get; private set; }
    /// <summary>Velocity of the body over the last frame (what it actually moved).</summary>
    public Vector3 Velocity { get; private set; }
    public float Yaw { get; private set; }
    public float Pitch { get; private set; }

    /// <summary>When set and answering false, mouse look is ignored this frame (puzzle framework hook).</summary>
    public Func<bool>? LookAllowed { get; set; }

    [NonSerialized] private float _verticalSpeed;
    [NonSerialized] private bool _stickSprint;
    [NonSerialized] private bool _toggledSprint, _wasForward;
    [NonSerialized] private bool _lookTaken;

    public void TogglePause() => Paused = !Paused;
    public void SetPaused(bool paused) => Paused = paused;

    /// <summary>Aligns the look angles with the body's current rotation and a level camera.</summary>
    public void ResetLook()
    {
        Yaw = Transform.EulerAngles.Y;
        Pitch = 0;
        _lookTaken = true;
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
        _lookTaken = true;
    }

    protected override void OnCreate()
    {
        if (CameraPivot is null)
        {
            var cam = SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
            if (cam is not null && !ReferenceEquals(cam.SceneObject, SceneObject)) CameraPivot = cam.Transform;
        }
        if (GetComponent<Collider>() is null)
        {
            var cap = SceneObject.AddComponent<CapsuleCollider>();
            cap.Radius = Radius;
            cap.Height = Height;
            cap.Center = new Vector3(0, Height * 0.5f, 0);
        }
        if (!_lookTaken)
        {
            Yaw = Transform.EulerAngles.Y;
            if (CameraPivot is not null) Pitch = Mathx.DeltaAngle(0, CameraPivot.LocalEulerAngles.X);
            _lookTaken = true;
        }
    }

    protected override void OnEnable() => PhysicsSystem.Of(EngineHost.Current).WorldFor(SceneObject).CharacterChanged(SceneObject);

    protected override void OnDisable()
    {
        Velocity = Vector3.Zero;
        IsSprinting = false;
        EngineHost.CurrentOrNull?.GetSystem<PhysicsSystem>()?.WorldFor(SceneObject).CharacterChanged(SceneObject);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        if (!Paused) Look(dt);
        Move(dt);
    }

    private void Look(float dt)
    {
        float mx = 0, my = 0;
        if (LookAllowed is null || LookAllowed())
        {
            mx = Input.GetAxis("Mouse X");
            my = Input.GetAxis("Mouse Y");
        }
        float sx = Input.GetAxis("Look X"), sy = Input.GetAxis("Look Y");
        float dyaw = (mx + sx * StickLookRate * dt) * LookSensitivity;
        float dpitch = -(my + sy * StickLookRate * dt) * LookSensitivity * (InvertLook ? -1 : 1);
        if (dyaw == 0 && dpitch == 0) return;
        Yaw = Mathx.Repeat(Yaw + dyaw, 360f);
        Pitch = Math.Clamp(Pitch + dpitch, -PitchLimit, PitchLimit);
        Transform.Rotation = Rot.Yaw(Yaw);
        if (CameraPivot is not null) CameraPivot.LocalRotation = Rot.Euler(Pitch, 0, 0);
    }

    private void Move(float dt)
    {
        var world = PhysicsSystem.Of(EngineHost.Current).WorldFor(SceneObject);
        var input = Vector2.Zero;
        bool sprintKey = false, jump = false;
        if (!Paused)
        {
            input = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
            if (input.LengthSquared() > 1) input = Vector2.Normalize(input);
            if (Input.GetKeyDown(SprintButton)) _stickSprint = true;
            if (input.LengthSquared() < 0.01f) _stickSprint = false;
            if (SprintToggle)
            {
                if (Input.GetKeyDown(Key.LeftShift) || Input.GetKeyDown(Key.RightShift)) _toggledSprint = !_toggledSprint;
                // Stopping ends a toggled sprint, as letting go of the stick does; pressed standing, it waits.
                bool forward = input.Y > 0.1f;
                if (_wasForward && !forward) _toggledSprint = false;
                _wasForward = forward;
            }
            sprintKey = (SprintToggle ? _toggledSprint : Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift)) || _stickSprint;
            jump = Input.GetButtonDown("Jump");
        }
        IsSprinting = sprintKey && input.Y > 0.1f;
        float speed = IsSprinting ? SprintSpeed : WalkSpeed;
        var yaw = Rot.Yaw(Yaw);
        var wish = (Vector3.Transform(Vector3.UnitX, yaw) * input.X + Vector3.Transform(Vector3.UnitZ, yaw) * input.Y) * speed;
        if (jump && IsGrounded)
        {
            _verticalSpeed = JumpSpeed;
            IsGrounded = false;
        }

        var start = Transform.Position;
        float half = Height * 0.5f;
        float radius = MathF.Min(Radius, half);
        float halfLength = MathF.Max(0, half - radius);
        // The capsule floats one skin above the feet, so resting on the floor puts the feet on it.
        var center = start + new Vector3(0, half + Skin, 0);
        int steps = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubStep - 1e-4f));
        float h = dt / steps;
        for (int i = 0; i < steps; i++)
            center = SubStep(world, center, radius, halfLength, wish * h, h);
        var end = center - new Vector3(0, half + Skin, 0);
        Velocity = (end - start) / dt;
        if (Vector3.DistanceSquared(end, start) > 1e-12f) Transform.Position = end;
    }

    private Vector3 SubStep(PhysicsWorld world, Vector3 center, float r, float hl, Vector3 horizontal, float h)
    {
        var self = Transform;
        center = world.Depenetrate(center, r, hl, CollisionMask, self, exactMask: true);
        bool wasGrounded = IsGrounded;

        if (horizontal.LengthSquared() > 1e-12f)
        {
            var plain = Slide(world, center, r, hl, horizontal);
            if (wasGrounded && StepOffset > 0)
            {
                var up = Sweep(world, center, r, hl, new Vector3(0, StepOffset, 0), out _, out _);
                float rise = up.Y - center.Y;
                var across = Slide(world, up, r, hl, horizontal);
                var down = Sweep(world, across, r, hl, new Vector3(0, -rise, 0), out bool landed, out _);
                float gainStepped = Vec.Flatten(down - center).LengthSquared();
                float gainPlain = Vec.Flatten(plain - center).LengthSquared();
                // Landing on a step's edge tilts the contact normal, so any landing that gets further counts.
                center = landed && gainStepped > gainPlain + 1e-8f ? down : plain;
            }
            else center = plain;
        }

        _verticalSpeed -= Gravity * h;
        float dy = _verticalSpeed * h;
        if (dy > 0)
        {
            var moved = Sweep(world, center, r, hl, new Vector3(0, dy, 0), out bool hit, out _);
            if (hit) _verticalSpeed = 0;
            center = moved;
            IsGrounded = false;
        }
        else
        {
            // Grounded bodies also probe a step down so they follow stairs and slopes instead of hopping.
            float probe = wasGrounded ? MathF.Max(-dy, StepOffset) : -dy;
            var moved = Sweep(world, center, r, hl, new Vector3(0, -probe, 0), out bool hit, out var n);
            if (hit && (n.Y >= WalkableNormalY || (n.Y > SupportNormalY && center.Y - moved.Y <= -dy)))
            {
                // Flat ground, or a step edge under the rounded bottom: both carry the body.
                center = moved;
                IsGrounded = true;
                _verticalSpeed = 0;
            }
            else if (hit && center.Y - moved.Y <= -dy)
            {
                center = moved;
                IsGrounded = false;
            }
            else
            {
                center.Y += dy;
                IsGrounded = false;
            }
        }
        return center;
    }

    /// <summary>Moves as far as the way is free, keeping a thin skin off the surface hit.</summary>
    private Vector3 Sweep(PhysicsWorld world, Vector3 center, float r, float hl, Vector3 motion, out bool hit, out Vector3 normal)
    {
        hit = world.SweepCapsule(center, r, hl, motion, CollisionMask, Transform, out float f, out normal, out _, exactMask: true);
        if (!hit) return center + motion;
        float len = motion.Length();
        return center + motion / len * MathF.Max(-Skin, f * len - Skin);
    }

    /// <summary>Collide and slide: after each contact the rest of the motion follows the surface (the crease in corners).</summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 center, float r, float hl, Vector3 motion)
    {
        var remaining = motion;
        var first = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            if (!world.SweepCapsule(center, r, hl, remaining, CollisionMask, Transform, out float f, out var n, out _, exactMask: true))
            {
                center += remaining;
                break;
            }
            var dir = remaining / len;
            center += dir * MathF.Max(-Skin, f * len - Skin);
            if (n.Y < WalkableNormalY)
            {
                n = Vec.SafeNormalize(Vec.Flatten(n));
                if (n == Vector3.Zero) break;
            }
            remaining = dir * (len * (1 - f));
            remaining -= n * Vector3.Dot(remaining, n);
            if (i > 0 && Vector3.Dot(remaining, first) < 0)
            {
                var crease = Vec.SafeNormalize(Vector3.Cross(first, n));
                remaining = crease * Vector3.Dot(remaining, crease);
            }
            if (i == 0) first = n;
        }
        return center;
    }
}
