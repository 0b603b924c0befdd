/*
 * Drives a FirstPersonController with simulated keys, mouse and sticks and checks how it walks,
 * collides, climbs, jumps, looks and pauses. Each test opens a TestHost, builds its obstacles,
 * creates the player through Player, sets input on the host and then advances frames. Keys and
 * sticks stay as set until a test changes them, so input given before a run lasts through it. Run
 * converts seconds to frames, which lets one scenario be repeated at several frame rates.
 */
namespace Engine.Tests;

public class PhysicsControllerTests
{
    /// <summary>
    /// Builds a player whose transform position is at its feet, with a camera 1.6 m up as a child.
    /// The controller is added last, when the camera is already in place beneath it.
    /// </summary>
    private static FirstPersonController Player(Vector3 feet)
    {
        var p = new SceneObject("Player");
        p.Transform.Position = feet;
        var cam = new SceneObject("Eyes");
        cam.Transform.SetParent(p.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        cam.AddComponent<Camera>();
        return p.AddComponent<FirstPersonController>();
    }

    private static void Run(TestHost t, float seconds, float fps)
    {
        // Rounding keeps a product just under a whole number from losing a frame in the cast.
        // Simulated time stays the same whatever the rate: 3 s is 30 frames of 0.1 s at 10 fps and
        // 900 frames at 300 fps.
        int frames = (int)MathF.Round(seconds * fps);
        t.Frames(frames, 1f / fps);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(60f)]
    [InlineData(300f)]
    public void WalkingIntoAWallStopsAtItAtAnyFrameRate(float fps)
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        PhysicsFixtures.Box("Wall", new Vector3(0, 1.5f, 3f), new Vector3(6, 3, 0.1f));
        var fpc = Player(Vector3.Zero);
        t.Host.Input.SetKey(Key.W, true);
        t.Host.Input.SetKey(Key.LeftShift, true);
        Run(t, 3f, fps);
        var p = fpc.Transform.Position;
        Assert.True(fpc.IsGrounded);
        // The wall's near face is at 3 - 0.05 = 2.95, and the body's centre stops one radius
        // before it. It may stay up to 5 cm short but reach no more than 1 mm too far.
        Assert.InRange(p.Z, 2.95f - fpc.Radius - 0.05f, 2.95f - fpc.Radius + 1e-3f);
        Assert.InRange(p.Y, -0.02f, 0.02f);
        Assert.True(fpc.IsSprinting);
        // Sprint stays on while the keys are held, yet the velocity must be close to zero: it
        // reports the movement achieved, not the movement asked for.
        Assert.True(fpc.Velocity.Length() < 0.1f, $"velocity {fpc.Velocity} against the wall");
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(60f)]
    public void ThinWallsHoldAtSprintSpeedAndLowFrameRates(float fps)
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        PhysicsFixtures.Box("Sheet", new Vector3(0, 1.5f, 1f), new Vector3(6, 3, 0.01f));
        var fpc = Player(Vector3.Zero);
        // At 30 m/s and 10 fps one frame can cover 3 m, hundreds of times the 1 cm sheet. Checking
        // for overlap only at the end of a move would miss it.
        fpc.SprintSpeed = 30f;
        t.Host.Input.SetKey(Key.W, true);
        t.Host.Input.SetKey(Key.LeftShift, true);
        Run(t, 1f, fps);
        Assert.True(fpc.Transform.Position.Z < 1f - fpc.Radius + 1e-3f);
    }

    [Fact]
    public void WalkingIntoACornerSlidesIntoItAndStops()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        PhysicsFixtures.Box("North", new Vector3(0, 1.5f, 3f), new Vector3(10, 3, 0.2f));
        PhysicsFixtures.Box("East", new Vector3(3f, 1.5f, 0), new Vector3(0.2f, 3, 10));
        var fpc = Player(Vector3.Zero);
        t.Host.Input.SetKey(Key.W, true);
        t.Host.Input.SetKey(Key.D, true);
        Run(t, 4f, 60f);
        var p = fpc.Transform.Position;
        // Both walls are 0.2 m thick and centred at 3, so their inner faces are at 2.9. The body
        // has to end close to both at once, without being pushed through one by the other.
        float limit = 2.9f - fpc.Radius;
        Assert.InRange(p.X, limit - 0.05f, limit + 1e-3f);
        Assert.InRange(p.Z, limit - 0.05f, limit + 1e-3f);
    }

    [Fact]
    public void WallSlideKeepsTheAlongWallPart()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        // The wall is 40 m wide so that the body cannot slide past its end during the run.
        PhysicsFixtures.Box("North", new Vector3(0, 1.5f, 1f), new Vector3(40, 3, 0.2f));
        var fpc = Player(Vector3.Zero);
        t.Host.Input.SetKey(Key.W, true);
        t.Host.Input.SetKey(Key.D, true);
        Run(t, 2f, 60f);
        var p = fpc.Transform.Position;
        Assert.True(p.Z < 0.9f - fpc.Radius + 1e-3f);
        Assert.True(p.X > 3f, $"slid only to {p.X}");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void StepsUpToTheStepOffsetAreClimbed(float stepHeight, bool climbs)
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        // Centred at half its height, the box stands on the floor with its top at stepHeight. It
        // spans z from 2 to 22, long enough for the walk to end on top of it.
        PhysicsFixtures.Box("Step", new Vector3(0, stepHeight / 2, 12f), new Vector3(4, stepHeight, 20));
        var fpc = Player(Vector3.Zero);
        t.Host.Input.SetKey(Key.W, true);
        Run(t, 2f, 60f);
        var p = fpc.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, stepHeight - 0.03f, stepHeight + 0.03f);
            // Half a metre past the front edge at z = 2 means the body is standing on the step,
            // not caught at its rim.
            Assert.True(p.Z > 2.5f);
        }
        else
        {
            Assert.InRange(p.Y, -0.03f, 0.03f);
            // When the step is too high it acts as a wall, so the centre stays one radius short of
            // the edge.
            Assert.True(p.Z < 2f - fpc.Radius + 1e-3f);
        }
    }

    [Fact]
    public void FallsLandsAndJumps()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var fpc = Player(new Vector3(0, 3, 0));
        t.Frames(5);
        Assert.False(fpc.IsGrounded);
        // Five frames are too few to fall 3 m, so the body is still in the air and gaining
        // downward speed.
        Assert.True(fpc.Velocity.Y < 0);
        Run(t, 2f, 60f);
        Assert.True(fpc.IsGrounded);
        Assert.InRange(fpc.Transform.Position.Y, -0.02f, 0.02f);
        // The jump is tapped only after the asserts above have shown the body to be on the ground.
        t.Host.Input.Tap(Key.Space);
        t.Frames(10);
        Assert.True(fpc.Transform.Position.Y > 0.3f);
        Run(t, 2f, 60f);
        Assert.InRange(fpc.Transform.Position.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void PauseStopsWalkingAndLookingAndResumes()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var fpc = Player(Vector3.Zero);
        t.Frames(2);
        fpc.TogglePause();
        t.Host.Input.SetKey(Key.W, true);
        t.Host.Input.AddMouseDelta(new Vector2(100, 0));
        t.Frames(30);
        Assert.Equal(0f, fpc.Transform.Position.Z, 3);
        Assert.Equal(0f, fpc.Yaw, 3);
        // W is still held from the pause, so walking must resume without a new key press.
        fpc.TogglePause();
        t.Host.Input.AddMouseDelta(new Vector2(10, 0));
        t.Frames(30);
        Assert.True(fpc.Yaw > 1f);
        // Uses the distance from the start rather than Z, because the mouse movement has turned
        // the walking direction.
        Assert.True(fpc.Transform.Position.Length() > 1f);
    }

    [Fact]
    public void LookFollowsMouseAndStickWithSensitivityAndHonoursTheHook()
    {
        using var t = new TestHost();
        var fpc = Player(Vector3.Zero);
        fpc.LookSensitivity = 3f;
        t.Host.Input.AddMouseDelta(new Vector2(100, 50));
        t.Frames(1);
        // 100 px * 0.1 axis scale * 3 degrees.
        Assert.Equal(30f, fpc.Yaw, 3);
        Assert.Equal(-15f, fpc.Pitch, 3);
        // An Euler angle may be read back as 345 instead of -15; DeltaAngle makes the two equal.
        Assert.Equal(-15f, Mathx.DeltaAngle(0, fpc.CameraPivot!.LocalEulerAngles.X), 2);
        // The hook holds back the mouse but not the stick: the same kind of mouse movement now
        // leaves the yaw at 30, while the right stick still turns it.
        fpc.LookAllowed = () => false;
        t.Host.Input.AddMouseDelta(new Vector2(100, 0));
        t.Frames(1);
        Assert.Equal(30f, fpc.Yaw, 3);
        t.Host.Input.RightStick = new Vector2(1, 0);
        t.Frames(1);
        Assert.True(fpc.Yaw > 30f);
        t.Host.Input.RightStick = Vector2.Zero;
        fpc.LookAllowed = null;
        // Unclamped, this would be 10000 * 0.1 * 3 = 3000 degrees, so the pitch must stop exactly
        // at PitchLimit. Moving the mouse by a negative Y raises the pitch value.
        t.Host.Input.AddMouseDelta(new Vector2(0, -10000));
        t.Frames(1);
        Assert.Equal(fpc.PitchLimit, fpc.Pitch, 3);
    }

    [Fact]
    public void ResetLookTakesTheBodysYawAndLevelsTheCamera()
    {
        using var t = new TestHost();
        var fpc = Player(Vector3.Zero);
        t.Host.Input.AddMouseDelta(new Vector2(0, -200));
        t.Frames(1);
        Assert.NotEqual(0f, fpc.Pitch);
        // The body is turned from outside while the controller is off. ResetLook must then take
        // over that heading, or the next frame would turn the body back to the old yaw.
        fpc.Enabled = false;
        fpc.Transform.Rotation = Rot.Yaw(120);
        fpc.Enabled = true;
        fpc.ResetLook();
        Assert.Equal(120f, fpc.Yaw, 2);
        Assert.Equal(0f, fpc.Pitch);
        t.Frames(1);
        Assert.Equal(120f, fpc.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void DisabledControllerDoesNotMove()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var fpc = Player(Vector3.Zero);
        fpc.Enabled = false;
        t.Host.Input.SetKey(Key.W, true);
        t.Frames(30);
        Assert.Equal(Vector3.Zero, fpc.Transform.Position);
    }

    [Theory]
    [InlineData("walk", false, 3.5f)]
    [InlineData("shift", true, 6f)]
    [InlineData("stick press", true, 6f)]
    [InlineData("shift backwards", false, 3.5f)]
    public void SprintNeedsShiftOrAStickPressWhileMovingForward(string how, bool sprinting, float speed)
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var fpc = Player(Vector3.Zero);
        var input = t.Host.Input;
        // The case name selects the input: "backwards" pulls the stick back, a leading "shift"
        // holds the key, and "stick press" taps the gamepad button once.
        input.LeftStick = new Vector2(0, how.Contains("backwards") ? -1 : 1);
        if (how.StartsWith("shift")) input.SetKey(Key.LeftShift, true);
        if (how == "stick press") input.Tap(Key.GamepadButton8);
        // Gives the body time to get up to speed, since the velocity is compared to one decimal
        // place.
        t.Frames(20);
        Assert.Equal(sprinting, fpc.IsSprinting);
        Assert.Equal(speed, fpc.Velocity.Length(), 1);
        // Letting go of the stick ends a stick sprint.
        input.LeftStick = Vector2.Zero;
        t.Frames(2);
        input.LeftStick = new Vector2(0, 1);
        t.Frames(2);
        // Shift is still held, so those cases sprint as soon as the stick points forward again.
        // That includes "shift backwards", which did not sprint before. A stick press was a single
        // tap and does not outlast the release.
        Assert.Equal(how.StartsWith("shift", StringComparison.Ordinal), fpc.IsSprinting);
    }

    [Fact]
    public void AWallMovedOntoTheBodyPushesItOut()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var wall = PhysicsFixtures.Box("Door", new Vector3(0, 1.5f, 2f), new Vector3(4, 3, 0.2f));
        var fpc = Player(Vector3.Zero);
        t.Frames(2);
        // The wall jumps so that its near face is at 0.3 - 0.1 = 0.2, overlapping the body at the
        // origin. No key is held, so any movement comes from being pushed out, here towards
        // negative Z.
        wall.Transform.Position = new Vector3(0, 1.5f, 0.3f);
        t.Frames(3);
        Assert.True(fpc.Transform.Position.Z < 0.2f - fpc.Radius + 0.02f, $"at {fpc.Transform.Position}");
    }

    [Fact]
    public void TheBodyIsAKinematicColliderOthersSee()
    {
        using var t = new TestHost();
        var fpc = Player(new Vector3(0, 0, 5));
        t.Frames(1);
        // Player adds no capsule itself; it comes with the controller.
        var cap = fpc.GetComponent<CapsuleCollider>();
        Assert.NotNull(cap);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Same(fpc.SceneObject, hit.SceneObject);
        Assert.Equal(5f - fpc.Radius, hit.Distance, 2);
        // From the eyes, the body's own capsule is not in the way.
        Assert.False(Physics.Raycast(new Vector3(0, 1.6f, 5), Vector3.UnitZ, out _));
    }

    [Fact]
    public void WalksUpAndDownAGentleRamp()
    {
        using var t = new TestHost();
        PhysicsFixtures.Floor();
        var ramp = PhysicsFixtures.Box("Ramp", new Vector3(0, 0, 6), new Vector3(4, 0.2f, 8));
        // The tilt sinks the near end below the floor, so the ramp's surface rises out of the
        // ground at about z = 5.6 and there is no edge to step over. The far end is near z = 9.9.
        ramp.Transform.Rotation = Rot.Euler(-15, 0, 0);
        var fpc = Player(Vector3.Zero);
        t.Host.Input.SetKey(Key.W, true);
        float top = 0;
        for (int i = 0; i < 240; i++)
        {
            t.Frames(1);
            // The peak is recorded on each frame because the body is back at floor level by the
            // end.
            top = MathF.Max(top, fpc.Transform.Position.Y);
        }
        // Up the ramp (its top edge is about 1.1 m high) and down off its far end.
        Assert.True(top > 0.9f, $"reached only {top}");
        Assert.InRange(fpc.Transform.Position.Y, -0.03f, 0.03f);
        // Beyond z = 10 the body has left the ramp, so a height near zero means it landed, not
        // that it never climbed.
        Assert.True(fpc.Transform.Position.Z > 10f);
    }
}
