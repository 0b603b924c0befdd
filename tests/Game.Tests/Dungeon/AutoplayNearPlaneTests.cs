namespace Game.Tests.Dungeon;

/// <summary>The autopilot walks a dungeon level and the camera never comes inside a prop.</summary>
public class AutoplayNearPlaneTests
{
    // Distance from p to a box collider's volume (0 inside), in world units.
    private static float DistanceToBox(BoxCollider b, Vector3 p)
    {
        var local = Vector3.Transform(p, b.Transform.WorldToLocal) - b.Center;
        var scale = b.Transform.LossyScale;
        var half = b.Size * 0.5f;
        var d = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero) * scale;
        return d.Length();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void The_camera_stays_clear_of_props_while_the_autopilot_plays(int seed)
    {
        using var g = new GameHost(seed);
        LaunchSettings.Autoplay = true;
        GameplaySettings.SelectedLevel = 2;
        g.Host.LoadSceneNow("Level");
        var cam = GameManager.Instance!.Camera!;
        float worst = float.MaxValue;
        string? where = null;
        for (int f = 0; f < 1800; f++)
        {
            g.Host.Frame(1f / 60);
            if (f % 3 != 0) continue;
            var eye = cam.Transform.Position;
            foreach (var b in SceneObject.FindComponents<BoxCollider>())
            {
                if (!b.Enabled || !b.SceneObject.ActiveInHierarchy || b.IsTrigger) continue;
                // A prop's collider sits on its model, a child of the copy "Prop <model>".
                if (b.Transform.Parent?.SceneObject.Name.StartsWith("Prop ", StringComparison.Ordinal) != true) continue;
                float d = DistanceToBox(b, eye);
                if (d < worst) { worst = d; where = $"{b.SceneObject.Name} at frame {f}"; }
            }
        }
        Assert.True(worst >= cam.NearClip + 0.1f, $"camera {worst:0.000} m from {where}");
    }
}
