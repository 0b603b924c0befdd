namespace Game.Tests.PlayerTests;

/// <summary>A wall or door burst shakes the camera, but never into a wall or a prop the player stands by.</summary>
public sealed class ShakeClearanceTests
{
    // Everything solid the camera could be shaken into: walls, frames, props (not the player, not flying debris).
    private static List<BoxCollider> Solid(Transform player) => SceneObject.FindComponents<BoxCollider>().Where(b =>
        b.Enabled && b.SceneObject.ActiveInHierarchy && !b.IsTrigger && !b.Transform.IsChildOf(player)
        && b.GetComponentInParent<ShatteredObject>() == null && b.Transform.Root.SceneObject.Name != "Physics Simulation").ToList();

    /// <summary>Where the player stands: against each wall of the room he is in, beside its exit, and against each side of the props.</summary>
    private static IEnumerable<Vector3> Spots(float floor, float reach)
    {
        var room = DungeonGenerator.Instance!.CurrentRoom!;
        for (int k = 0; k < 4; k++)
        {
            var exit = room.FindExitPosition(k);
            var inward = Vector3.Normalize((room.Transform.Position - exit) with { Y = 0 });
            var along = new Vector3(-inward.Z, 0, inward.X);
            foreach (float s in new[] { -1.8f, -1.2f, 1.2f, 1.8f })
                yield return new Vector3(exit.X, floor, exit.Z) + inward * reach + along * s;
        }
        foreach (var prop in FlightLandingTests.PropBoxes().ToList())
        {
            var t = prop.Transform;
            var centre = t.TransformPoint(prop.Center);
            foreach (var (axis, half) in new[] { (t.Right, prop.Size.X * t.LossyScale.X / 2), (-t.Right, prop.Size.X * t.LossyScale.X / 2),
                (t.Forward, prop.Size.Z * t.LossyScale.Z / 2), (-t.Forward, prop.Size.Z * t.LossyScale.Z / 2) })
                yield return new Vector3(centre.X, floor, centre.Z) + Vector3.Normalize(axis with { Y = 0 }) * (half + reach);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_burst_keeps_the_camera_out_of_walls_and_props(int seed)
    {
        using var g = new GameHost(seed);
        var player = g.InDungeon(3);
        var controller = player.GetComponent<FirstPersonController>()!;
        var cam = GameManager.Instance!.Camera!;
        var shake = GameManager.Instance.ScreenShake!;
        var gs = GraphicSettings.Instance!;
        float floor = player.Transform.Position.Y;
        float eye = cam.Transform.Position.Y - floor;
        int bursts = 0;
        float worst = float.MaxValue, moved = 0;
        string? where = null;
        var room = DungeonGenerator.Instance!.CurrentRoom!;
        foreach (var spot in Spots(floor, controller.Radius + 0.06f).ToList())
        {
            if (!room.CheckIfInside(spot, controller.Radius)) continue;
            controller.Enabled = false;
            player.Transform.Position = spot;
            controller.Enabled = true;
            g.Frames(2);
            if (Vector3.Distance(player.Transform.Position, spot) > 0.1f) continue;
            // Only where the camera at rest is clear: what the shake adds is the question.
            var solid = Solid(player.Transform);
            if (solid.Any(b => FlightLandingTests.DistanceToBox(b, cam.Transform.Position) < 0.3f)) continue;
            // As every break does (Room.ShatterWall, Door.Shatter).
            shake.Shake(gs.WallBreakShakeIntensity, gs.WallBreakShakeDecay);
            int still = 0;
            for (int f = 0; f < 70; f++)
            {
                g.Frames(1);
                // The body itself may be pushed off a spot it was set down on: only the shake is measured.
                if (Vector3.Distance(player.Transform.Position, spot) > 0.1f) break;
                still++;
                moved = MathF.Max(moved, shake.Transform.LocalPosition.Length());
                foreach (var b in solid)
                {
                    float d = FlightLandingTests.DistanceToBox(b, cam.Transform.Position);
                    if (d < worst) { worst = d; where = $"{b.SceneObject.Name} (burst at {spot}, frame {f})"; }
                }
            }
            if (still == 70) bursts++;
            g.Frames(30);
        }
        Assert.True(bursts >= 8, $"only {bursts} places to stand");
        Assert.True(moved > 0.25f, $"the camera hardly shook ({moved:0.00} m)");
        Assert.True(worst >= cam.NearClip + 0.1f, $"camera {worst:0.000} m from {where}");
    }
}
