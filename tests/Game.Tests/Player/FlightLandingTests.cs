namespace Game.Tests.PlayerTests;

/// <summary>Flights in a furnished level land on clear floor: the camera never comes inside a prop while the player lands and stands up.</summary>
public sealed class FlightLandingTests
{
    private static float DistanceToBox(BoxCollider b, Vector3 p)
    {
        var local = Vector3.Transform(p, b.Transform.WorldToLocal) - b.Center;
        var half = b.Size * 0.5f;
        return (Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero) * b.Transform.LossyScale).Length();
    }

    private static IEnumerable<BoxCollider> PropBoxes() => SceneObject.FindComponents<BoxCollider>().Where(b =>
        b.Enabled && b.SceneObject.ActiveInHierarchy && !b.IsTrigger && b.Transform.Parent?.SceneObject.Name.StartsWith("Prop ", StringComparison.Ordinal) == true);

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(11)]
    public void Landings_keep_the_camera_clear_of_props(int seed)
    {
        using var g = new GameHost(seed);
        GameplaySettings.SelectedLevel = 3;
        g.Host.LoadSceneNow("Level");
        g.Frames(5);
        var player = Player.Instance!;
        var cam = GameManager.Instance!.Camera!;
        float worst = float.MaxValue;
        string? where = null;
        for (int flight = 0; flight < 30; flight++)
        {
            player.lives = 10;
            var t = player.Transform;
            player.SendFlying(t.Position + t.Forward * 3);
            Assert.Equal(Player.States.flying, player.State);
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
        Assert.True(worst >= cam.NearClip + 0.1f, $"camera {worst:0.000} m from {where}");
    }
}
