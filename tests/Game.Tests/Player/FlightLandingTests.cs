/*
 * Sends the player on repeated flights through a generated level and watches what surrounds the
 * landing. Each test tops up the lives, calls SendFlying with a point three units ahead, then
 * steps single frames while reading the player's state, with a frame cap on the waiting loops. One
 * test measures the camera against prop colliders through PropBoxes and DistanceToBox, one follows
 * the cover outside the broken exit until mending ends, and one tracks how near the stalker gets.
 */
namespace Game.Tests.PlayerTests;

/// <summary>Flights in a furnished level land on clear floor: the camera never comes inside a prop while the player lands and stands up.</summary>
public sealed class FlightLandingTests
{
    /// <summary>
    /// Takes the point into the box's own space, keeps only what sticks out beyond the half size on
    /// each axis, and scales that back to world units. With half size 0.5, a local x of 2 sticks
    /// out 1.5, which at scale 2 is 3 units. A point inside the box gives 0.
    /// </summary>
    internal static float DistanceToBox(BoxCollider b, Vector3 p)
    {
        var local = Vector3.Transform(p, b.Transform.WorldToLocal) - b.Center;
        var half = b.Size * 0.5f;
        return (Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero) * b.Transform.LossyScale).Length();
    }

    /// <summary>
    /// Picks solid, active boxes whose direct parent's name starts with "Prop ". A box without a
    /// parent yields null, which is not equal to true, so it is left out.
    /// </summary>
    internal static IEnumerable<BoxCollider> PropBoxes() => SceneObject.FindComponents<BoxCollider>().Where(b =>
        b.Enabled && b.SceneObject.ActiveInHierarchy && !b.IsTrigger && b.Transform.Parent?.SceneObject.Name.StartsWith("Prop ", StringComparison.Ordinal) == true);

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(11)]
    public void Landings_keep_the_camera_clear_of_props(int seed)
    {
        using var g = new GameHost(seed);
        var player = g.InDungeon(3);
        var cam = GameManager.Instance!.Camera!;
        float worst = float.MaxValue;
        string? where = null;
        for (int flight = 0; flight < 30; flight++)
        {
            // A flight costs a life, so the count is refilled before each of the 30.
            player.lives = 10;
            var t = player.Transform;
            player.SendFlying(t.Position + t.Forward * 3);
            Assert.Equal(Player.States.flying, player.State);
            // The cap of 240 frames makes a stuck flight fail at the state check below instead of
            // hanging the run.
            for (int f = 0; f < 240 && player.State != Player.States.normal; f++)
            {
                g.Frames(1);
                // from the touch-down on: the flight itself passes through breaking walls
                if (player.State != Player.States.standing_up) continue;
                foreach (var b in PropBoxes())
                {
                    float d = DistanceToBox(b, cam.Transform.Position);
                    if (d < worst) { worst = d; where = $"{b.SceneObject.Name} in flight {flight}"; }
                }
            }
            Assert.Equal(Player.States.normal, player.State);
            g.Frames(20);
        }
        // The near plane lies NearClip ahead of the camera, so a prop closer than that would be
        // cut open on screen; 0.1 is extra room.
        Assert.True(worst >= cam.NearClip + 0.1f, $"camera {worst:0.000} m from {where}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void The_landing_exit_shows_a_covered_passage_until_it_is_mended(int seed)
    {
        using var g = new GameHost(seed);
        var player = g.InDungeon(2);
        for (int flight = 0; flight < 4; flight++)
        {
            var t = player.Transform;
            player.lives = 10;
            player.SendFlying(t.Position + t.Forward * 3);
            var room = player.targetRoom!;
            int exit = player.destinationRoomExit;
            // The target exit holds the last thresholds, so its debris exists once all of them are
            // passed.
            for (int f = 0; f < 240 && player.nextShattered < player.ThresholdCount; f++) g.Frames(1);
            var door = room.doors[exit];
            // The exit may be a door or a plain wall, and each keeps its debris in a different
            // place.
            var debris = door is { exists: true } ? door.currentShatteredDoor : room.walls[exit].brokenWallObject?.GetComponent<ShatteredObject>();
            Assert.NotNull(debris);
            // Held in a local because HoleHider is null once the mending is over, while the object
            // itself must still be checked.
            var cover = debris!.HoleHider;
            Assert.NotNull(cover);
            Assert.True(cover!.ActiveInHierarchy);
            // just outside the exit, leading away from the room
            var exitAt = room.FindExitPosition(exit);
            // rooms are never turned: the wall's outward normal is along x or z
            var outward = exitAt - room.Transform.Position;
            var away = MathF.Abs(outward.X) > MathF.Abs(outward.Z) ? new Vector3(MathF.Sign(outward.X), 0, 0) : new Vector3(0, 0, MathF.Sign(outward.Z));
            Assert.False(room.CheckIfInside(cover.Transform.Position, 0));
            // A dot product above 0.99 between unit vectors allows a turn of about 8 degrees.
            Assert.True(Vector3.Dot(cover.Transform.Forward, away) > 0.99f, $"cover faces {cover.Transform.Forward}, away is {away}");
            Assert.InRange(Vector3.Distance(Utils.Flatten(cover.Transform.Position), Utils.Flatten(exitAt)), 0, 0.5f);
            for (int f = 0; f < 60 * 15 && debris.state != ShatteredObject.State.idle; f++) g.Frames(1);
            Assert.Equal(ShatteredObject.State.idle, debris.state);
            Assert.Null(debris.HoleHider);
            Assert.False(cover.ActiveSelf);
            g.Frames(30);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void The_stalker_does_not_jump_onto_a_player_in_flight(int seed)
    {
        using var g = new GameHost(seed);
        var player = g.InDungeon(1);
        var stalker = Stalker.Instance!;
        // Smallest flat distance over all six flights, sampled only while the player stands up.
        float nearest = float.MaxValue;
        for (int flight = 0; flight < 6; flight++)
        {
            var t = player.Transform;
            // out of sight behind the player's back: it keeps close to a walking player there
            stalker.Transform.Position = t.Position - t.Forward * 8;
            g.Frames(2);
            player.lives = 10;
            player.SendFlying(t.Position + t.Forward * 3);
            for (int f = 0; f < 240 && player.State != Player.States.normal; f++)
            {
                g.Frames(1);
                // where he lands, far from where he was struck, it can only have walked
                if (player.State == Player.States.standing_up)
                    nearest = MathF.Min(nearest, Vector3.Distance(Utils.Flatten(stalker.Transform.Position), Utils.Flatten(player.Transform.Position)));
            }
            g.Frames(20);
        }
        Assert.True(nearest > 5f, $"the stalker stood {nearest:0.0} m from the landing player");
    }
}
