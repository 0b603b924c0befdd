namespace Game.Tests;

/// <summary>The showcase as a visitor plays it: scripted keys walk the body into the walls while the boxes and the dummy come down.</summary>
public class ShowcaseWalkTests
{
    private static (GameHost G, FirstPersonController Body) Visit()
    {
        var g = new GameHost();
        g.Host.LoadSceneNow("Showcase");
        g.Frames(2);
        var body = SceneObject.Find("Player")!.GetComponent<FirstPersonController>()!;
        return (g, body);
    }

    [Theory]
    [InlineData("S", 60f, 0f, -1f)]
    [InlineData("W", 60f, 0f, 1f)]
    [InlineData("D", 60f, 1f, 0f)]
    [InlineData("A", 10f, -1f, 0f)]
    [InlineData("WD", 300f, 1f, 1f)]
    [InlineData("WA", 10f, -1f, 1f)]
    public void The_walls_hold_the_visitor_in_the_room(string keys, float fps, float towardX, float towardZ)
    {
        var (g, body) = Visit();
        using var _ = g;
        var input = g.Host.Input;
        input.SetKey(Key.LeftShift, true);
        foreach (char k in keys) input.SetKey((Key)char.ToLowerInvariant(k), true);
        // Inside faces of the walls (0.1 m thick) less the body's radius.
        float limit = ShowcaseScene.RoomHalf - 0.05f - body.Radius + 1e-3f;
        int frames = (int)(4f * fps);
        for (int i = 0; i < frames; i++)
        {
            g.Host.Frame(1f / fps);
            var p = body.Transform.Position;
            Assert.True(MathF.Abs(p.X) <= limit && MathF.Abs(p.Z) <= limit, $"{keys} at {fps} fps: through a wall at {p}, frame {i}");
        }
        var end = body.Transform.Position;
        // It walked all the way over to the wall it was heading for.
        if (towardX != 0) Assert.True(end.X * towardX > limit - 0.1f, $"{keys}: stopped at {end}");
        if (towardZ != 0) Assert.True(end.Z * towardZ > limit - 0.1f, $"{keys}: stopped at {end}");
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void The_loose_boxes_and_the_dummy_fall_and_settle_inside_the_room()
    {
        var (g, _) = Visit();
        using var _g = g;
        var boxes = Enumerable.Range(0, ShowcaseScene.LooseBoxes)
            .Select(i => SceneObject.Find($"Loose box {i}")!.GetComponent<Rigidbody>()!).ToList();
        var dummy = SceneObject.FindComponents<Rigidbody>().Where(r => r.SceneObject.Name.StartsWith("Dummy ", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, dummy.Count);
        g.Seconds(8f);
        foreach (var rb in boxes.Concat(dummy))
        {
            var p = rb.Transform.Position;
            Assert.True(rb.Velocity.Length() < 0.05f, $"{rb.SceneObject.Name} still moves at {rb.Velocity}");
            Assert.InRange(p.Y, 0.03f, 1.2f);
            Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 0f, ShowcaseScene.RoomHalf);
        }
        // The boxes came down from their drop heights onto the floor or the pile.
        for (int i = 0; i < boxes.Count; i++)
            Assert.True(boxes[i].Transform.Position.Y < ShowcaseScene.DropPoint(i).Y - 0.3f, $"box {i} hangs at {boxes[i].Transform.Position}");
    }
}
