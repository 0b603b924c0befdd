using System.Collections;

/// <summary>
/// The built-in player of the puzzle scenes (--autoplay in the PuzzleGallery). It walks and looks
/// through the same input axes a person drives, aims at a puzzle's detector and presses the validate
/// input, presses buttons inside a puzzle with the gamepad pointer (the path that works in a window
/// and headless alike), and leaves by the back input or the exit button. Each alcove adds its plan
/// with <see cref="AddPlan"/>; when every plan has run the run ends.
/// </summary>
public sealed class PuzzleAutopilot : Behaviour
{
    /// <summary>Plans of the scene being built, in alcove order (cleared when a gallery is built).</summary>
    [ThreadStatic] private static List<(string Name, Func<PuzzleAutopilot, IEnumerator> Plan)>? s_plans;

    public float stepTimeout = 8f;
    public bool quitWhenDone = true;

    [NonSerialized] private FirstPersonController? _controller;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private List<(string Name, Func<PuzzleAutopilot, IEnumerator> Plan)> _plans = [];

    public int PlansDone { get; private set; }
    public bool Finished { get; private set; }

    public static void ClearPlans() => (s_plans ??= []).Clear();

    public static void AddPlan(string name, Func<PuzzleAutopilot, IEnumerator> plan) => (s_plans ??= []).Add((name, plan));

    protected override void OnStart()
    {
        // Taken at the first frame: every alcove of the scene has added its plan by then.
        _plans = s_plans is null ? [] : [.. s_plans];
        _controller = GetComponent<FirstPersonController>();
        var player = GetComponent<Player>();
        _camera = player != null ? player.cam : Camera.Main;
        StartRoutine(Run());
    }

    protected override void OnDisable() => Release();

    private IEnumerator Run()
    {
        yield return new WaitSeconds(0.5f);
        foreach (var (name, plan) in _plans)
        {
            Log.Info("Autopilot: " + name);
            yield return plan(this);
            Release();
            PlansDone++;
        }
        Finished = true;
        Log.Info("Autopilot: every puzzle plan has run");
        if (quitWhenDone && LaunchSettings.Autoplay) EngineHost.Current.RequestQuit();
    }

    // ---- steps a plan is made of ----

    /// <summary>Walks (looking where it goes) until the body is within <paramref name="near"/> of the point on the floor.</summary>
    public IEnumerator WalkTo(Vector3 point, float near = 0.25f)
    {
        float t = 0;
        var input = EngineHost.Current.Input;
        while (Flat(point - Transform.Position).Length() > near && t < stepTimeout)
        {
            var to = Flat(point - Transform.Position);
            float want = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
            float err = Mathx.DeltaAngle(Transform.EulerAngles.Y, want);
            Look(err, 0);
            input.OverrideAxis("Vertical", MathF.Abs(err) < 30 ? Math.Clamp(to.Length() * 2, 0.25f, 1f) : 0);
            t += Time.DeltaTime;
            yield return null;
        }
        // Let go of the axis (an override of 0 would also hold the stick that moves the gamepad pointer).
        input.OverrideAxis("Vertical", null);
        Look(0, 0);
        if (t >= stepTimeout) Log.Warning($"Autopilot: could not walk to {point}");
    }

    /// <summary>Turns the view onto a world point until it looks within a fraction of a degree of it.</summary>
    public IEnumerator AimAt(Vector3 point)
    {
        float t = 0;
        while (t < stepTimeout)
        {
            var (yawErr, pitchErr) = ViewError(point);
            if (MathF.Abs(yawErr) < 0.3f && MathF.Abs(pitchErr) < 0.3f) break;
            Look(yawErr, pitchErr);
            t += Time.DeltaTime;
            yield return null;
        }
        Look(0, 0);
        yield return null;
    }

    /// <summary>Presses a key (or button) for one frame, as a device or an on-screen control would.</summary>
    public IEnumerator Press(Key key)
    {
        TouchRig.Press(key);
        yield return null;
        TouchRig.Release(key);
        yield return null;
    }

    /// <summary>The validate input of the keyboard and mouse.</summary>
    public IEnumerator Validate()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        return Press(gm != null ? gm.validationButtonKeyboard : Key.Mouse0);
    }

    /// <summary>The back input of the keyboard and mouse.</summary>
    public IEnumerator Back()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        return Press(gm != null ? gm.backButtonKeyboard : Key.Mouse1);
    }

    /// <summary>Inside a focus puzzle: puts the gamepad pointer over a world point seen by <paramref name="camera"/> and presses.</summary>
    public IEnumerator ClickWithPointer(Camera camera, Vector3 worldPoint)
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm == null) yield break;
        if (!gm.b_Joystick)
        {
            gm.ZQ_SwitchPuzzleInputsToGamepad(true);
            yield return null;
            yield return null;
        }
        var pointer = gm.FindJoystickReticule();
        if (pointer == null) yield break;
        var s = camera.WorldToScreenPoint(worldPoint);
        pointer.newPosition(s.X, s.Y);
        yield return null;
        pointer.newPosition(s.X, s.Y);
        yield return Press(gm.validationButtonJoystick);
    }

    /// <summary>Waits for a condition, at most <see cref="stepTimeout"/> seconds (then says so and goes on).</summary>
    public IEnumerator Until(Func<bool> done, string what)
    {
        float t = 0;
        while (!done())
        {
            if (t >= stepTimeout)
            {
                Log.Warning("Autopilot: waited in vain for " + what);
                yield break;
            }
            t += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    public IEnumerator Seconds(float s)
    {
        yield return new WaitRealSeconds(s);
    }

    // ---- looking ----

    private (float Yaw, float Pitch) ViewError(Vector3 point)
    {
        var eye = _camera != null ? _camera.Transform.Position : Transform.Position + new Vector3(0, 1.6f, 0);
        var d = point - eye;
        float wantYaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        float wantPitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg;
        float yawErr = Mathx.DeltaAngle(Transform.EulerAngles.Y, wantYaw);
        float pitch = _controller != null ? _controller.Pitch : 0;
        return (yawErr, wantPitch - pitch);
    }

    /// <summary>Looks through the right stick's axes (the mouse's first move after a cursor change is held back by design).</summary>
    private void Look(float yawErr, float pitchErr)
    {
        var input = EngineHost.Current.Input;
        float dt = MathF.Max(Time.DeltaTime, 1e-4f);
        float rate = (_controller != null ? _controller.StickLookRate : 60f) * dt * (_controller != null && _controller.LookSensitivity > 0 ? _controller.LookSensitivity : 2f);
        input.OverrideAxis("Look X", yawErr == 0 ? null : Math.Clamp(yawErr * 0.5f / rate, -8f, 8f));
        input.OverrideAxis("Look Y", pitchErr == 0 ? null : Math.Clamp(-pitchErr * 0.5f / rate, -8f, 8f));
    }

    private static void Release()
    {
        var input = EngineHost.CurrentOrNull?.Input;
        if (input == null) return;
        input.OverrideAxis("Vertical", null);
        input.OverrideAxis("Horizontal", null);
        input.OverrideAxis("Look X", null);
        input.OverrideAxis("Look Y", null);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
