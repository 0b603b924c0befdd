/*
 * Plays the tutorial scene through real input to check its locked door, the key and the key's
 * glint. Tutorial loads the scene and returns a host that the caller must dispose. LookAt then
 * places and aims the player, and taps of E or the right mouse button act on whatever is in view.
 * Aiming has to come first, because reach and view decide what a press does.
 */
namespace Game.Tests.TutorialTests;

/// <summary>The tutorial's locked door and its key on the table.</summary>
public sealed class TutorialKeyDoorTests
{
    private static (GameHost G, LockedDoor Door) Tutorial(bool autoplay = false)
    {
        var g = new GameHost(3);
        // The flag is static, so it is written on every call, or the autopilot run could carry
        // over into other tests. It is set before the scene loads.
        LaunchSettings.Autoplay = autoplay;
        g.Host.LoadSceneNow("Tutorial");
        g.Frames(2);
        return (g, SceneObject.FindComponent<LockedDoor>()!);
    }

    /// <summary>Stands the player at <paramref name="at"/> and turns body and camera onto <paramref name="point"/> through the look axes.</summary>
    private static void LookAt(GameHost g, Vector3 at, Vector3 point)
    {
        var player = GameManager.Instance!.Player!;
        player.Transform.Position = at;
        var fp = player.GetComponent<FirstPersonController>()!;
        var input = g.Host.Input;
        // Corrects the aim frame by frame, measuring again from the camera's current position. It
        // stops within half a degree on both axes; after 120 frames it gives up without failing.
        for (int i = 0; i < 120; i++)
        {
            var eye = Camera.Main!.Transform.Position;
            var to = point - eye;
            // Yaw is 0 along +Z and 90 along +X, hence X before Z in Atan2. DeltaAngle takes the
            // short way round.
            float yawErr = Mathx.DeltaAngle(player.Transform.EulerAngles.Y, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg);
            // Pitch grows downwards, hence the minus: a point as far above the eye as it is ahead
            // needs -45.
            float pitchErr = -MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * Mathx.Rad2Deg - fp.Pitch;
            if (MathF.Abs(yawErr) < 0.5f && MathF.Abs(pitchErr) < 0.5f) break;
            float s = fp.LookSensitivity > 0 ? fp.LookSensitivity : 2f;
            // Each frame asks for half the remaining error, so 40 degrees shrink to 20, then 10,
            // without overshoot. Dividing by the sensitivity offsets the controller's scaling.
            input.OverrideAxis("Mouse X", yawErr * 0.5f / s);
            input.OverrideAxis("Mouse Y", -pitchErr * 0.5f / s);
            g.Frames(1);
        }
        // Without the zeros, the last correction could go on turning the view.
        input.OverrideAxis("Mouse X", 0);
        input.OverrideAxis("Mouse Y", 0);
        g.Frames(1);
    }

    /// <summary>
    /// One frame lets the tap register; the 1.5 seconds after it give the door time to finish
    /// swinging.
    /// </summary>
    private static void Fire2(GameHost g)
    {
        g.Host.Input.Tap(Key.Mouse1);
        g.Frames(1);
        g.Seconds(1.5f);
    }

    [Fact]
    public void The_door_stays_shut_without_the_key_and_opens_once_it_is_on_the_ring()
    {
        var (g, door) = Tutorial();
        using var _ = g;
        var source = door.audioChild!.GetComponent<AudioSource>()!;
        var key = door.requiredKey!;
        LookAt(g, new Vector3(0, 0, TutorialKeyDoor.WallZ - 1f), door.Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.True(door.inTrigger);

        Fire2(g);
        Assert.False(door.doorOpen);
        Assert.True(door.doorLocked);
        Assert.Same(door.lockedSound, source.Clip);
        // The leaf blocks the doorway.
        Assert.True(Physics.Raycast(new Vector3(0, 1f, 2.5f), Vector3.UnitZ, out var hit, 5f, Layers.All, QueryTriggers.Ignore));
        Assert.True(hit.SceneObject.Name == "Leaf", $"{hit.SceneObject.Name} at {hit.Point}");

        // The offset puts the player beside the key and 0.76 below it, as the position is that of
        // the feet and not the eye.
        LookAt(g, key.Transform.Position + new Vector3(0.85f, -0.76f, -0.6f), key.Transform.Position);
        g.Host.Input.Tap(Key.E);
        g.Frames(2);
        Assert.Equal(1, g.Host.Counters.Get("keysPicked"));
        Assert.False(key.SceneObject.ActiveInHierarchy);

        LookAt(g, new Vector3(0, 0, TutorialKeyDoor.WallZ - 1f), door.Transform.Position + new Vector3(0, 1.2f, 0));
        Fire2(g);
        Assert.True(door.doorOpen);
        Assert.False(door.doorLocked);
        Assert.Same(door.openSound, source.Clip);
        // Swung away from the player into the second room, and the doorway is clear.
        var tip = door.doorChild!.Transform.TransformPoint(new Vector3(-ProceduralMeshes.DefaultDoorSize.X, 1f, 0));
        Assert.True(tip.Z > TutorialKeyDoor.WallZ + 0.8f, $"leaf's free edge at z {tip.Z}");
        // The ray reaches z 5.5, but only a hit nearer than 4.5 counts as blocking, so objects
        // deeper in the second room don't matter.
        Assert.False(Physics.Raycast(new Vector3(-0.2f, 1f, 2.5f), Vector3.UnitZ, out hit, 3f, Layers.All, QueryTriggers.Ignore) && hit.Point.Z < 4.5f,
            "doorway still blocked");
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    /// <summary>
    /// The first spot is about 1.04 from the key on the floor plane, the second about 5.08.
    /// </summary>
    [Theory]
    [InlineData(0.85f, -0.6f, 1)]
    [InlineData(3.0f, -4.1f, 0)]
    public void E_at_the_key_picks_it_up_only_within_reach(float dx, float dz, int picked)
    {
        var (g, door) = Tutorial();
        using var _ = g;
        var key = door.requiredKey!;
        var at = key.Transform.Position;
        LookAt(g, new Vector3(at.X + dx, 0, at.Z + dz), at);
        g.Host.Input.Tap(Key.E);
        g.Frames(2);
        Assert.Equal(picked, g.Host.Counters.Get("keysPicked"));
        // A picked key is hidden and on the ring; one out of reach stays visible and off it.
        Assert.Equal(picked == 0, key.SceneObject.ActiveInHierarchy);
        Assert.Equal(picked == 1, door.keyRing!.HasKey(key));
    }

    [Fact]
    public void The_autopilot_takes_the_key_opens_the_door_and_wins()
    {
        var (g, door) = Tutorial(autoplay: true);
        using var _ = g;
        // Allows 40 seconds of game time (2400 / 60) and stops at the first win. If none comes,
        // the count below fails.
        for (int f = 0; f < 2400 && g.Host.Counters.Get("wins") == 0; f++) g.Host.Frame(1f / 60);
        Assert.Equal(1, g.Host.Counters.Get("keysPicked"));
        Assert.True(door.doorOpen);
        Assert.Equal(1, g.Host.Counters.Get("wins"));
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_key_stands_out_from_the_start_with_a_glint_that_faces_the_player(bool reduceFlashing)
    {
        var (g, door) = Tutorial();
        using var _ = g;
        // Set when the scene is already running, so the glint has to follow the setting without a
        // reload.
        PlayerSettings.SetReduceFlashing(reduceFlashing);
        var key = door.requiredKey!;
        Assert.Equal(TutorialKeyDoor.KeyAt, key.Transform.Position);
        var cam = Camera.Main!;
        var glint = key.GetComponentInChildren<Glint>()!;
        var sizes = new HashSet<float>();
        float narrowest = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            g.Frames(1);
            // The drawn corners are projected to pixels; a positive Z means in front of the
            // camera.
            var xs = PuzzleKit.DrawnCorners(key.SceneObject).Select(p => cam.WorldToScreenPoint(p)).ToArray();
            Assert.All(xs, p => Assert.True(p.Z > 0 && p.X > 0 && p.X < cam.PixelWidth && p.Y > 0 && p.Y < cam.PixelHeight));
            narrowest = MathF.Min(narrowest, xs.Max(p => p.X) - xs.Min(p => p.X));
            var toEye = Vector3.Normalize(cam.Transform.Position - glint.Transform.Position);
            // A dot product above 0.99 allows about 8 degrees between the glint's facing and the
            // eye.
            Assert.True(Vector3.Dot(glint.Transform.Forward, toEye) > 0.99f);
            // Rounding to three decimals keeps float noise from counting as a new size, which the
            // single-size check below depends on.
            sizes.Add(MathF.Round(glint.Transform.LocalScale.X, 3));
        }
        // at least 4 % of the view's width at its smallest, seen from where the tutorial starts
        Assert.True(narrowest >= cam.PixelWidth * 0.04f, $"the key shows {narrowest:0} px wide");
        if (reduceFlashing) Assert.Single(sizes);
        else Assert.True(sizes.Count > 10, "the glint does not swell and shrink");
    }
}
