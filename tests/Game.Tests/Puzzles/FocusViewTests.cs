/*
 * Runs the gallery scene in a hosted game and measures what the focus camera of a puzzle shows.
 * One test projects the prop's drawn corners into view coordinates for each puzzle type and window
 * shape, another sends sight lines from the camera to the state badge through SegmentHitsBox, and
 * the third turns the levers through their notches and holds the knobs against the panel rails.
 * Each test starts its own GameHost on the temporary folder and looks scene objects up only after
 * Play has built the scene and run two frames.
 */
namespace Game.Tests.Puzzles;

/// <summary>Each puzzle type's focus view: the whole prop in view, clear of the keys line, and filling the view on its longer side, at each window shape.</summary>
public sealed class FocusViewTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gallery-focus-").FullName;

    public static TheoryData<string> Types => new() { "Digicode", "Levers", "Pipes", "Sliding", "Cylinders" };

    // 4:3, 16:10, 16:9 and 21:9 windows.
    public static TheoryData<string, int, int> TypesAndWindows()
    {
        // Five types by four windows make 20 rows, and each row runs as a test of its own with a
        // new folder.
        var data = new TheoryData<string, int, int>();
        foreach (var name in Types)
            foreach (var (w, h) in new[] { (1024, 768), (1280, 800), (1280, 720), (2560, 1080) })
                data.Add(name, w, h);
        return data;
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; a leftover temporary folder
        // must not fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory, MemberData(nameof(TypesAndWindows))]
    public void The_focus_view_frames_the_whole_prop_large(string name, int width, int height)
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        g.Play(PuzzleGalleryScene.Name, 1, frames: 2);
        var p = SceneObject.FindComponents<PuzzleType>().Single(x => x.SceneObject.Name == name);
        var cam = p.cameraUseForFocus!;
        // Built for the window the game started in; the view comes on in a window of another shape.
        g.Host.Screen.Width = width;
        g.Host.Screen.Height = height;
        cam.SceneObject.SetActive(true);
        g.Frames(1);
        // The cast comes before the division, so 1024 by 768 gives 1.3333 and not the integer 1.
        Assert.Equal((float)width / height, cam.GetComponent<FocusFraming>()!.FramedAspect, 4);
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var world in PuzzleKit.DrawnCorners(p.SceneObject))
        {
            var v = cam.Transform.InverseTransformPoint(world);
            Assert.True(v.Z > cam.NearClip, $"{name}: a part is behind the camera");
            // Dividing by depth times the half-angle tangent puts the view's edges at -1 and 1.
            // With depth 2, tangent 0.5 and aspect 1.6, a corner at X 0.8 lands at 0.8 / 1.6 =
            // 0.5, halfway to the right edge. Depth must be positive for this to hold, hence the
            // check before it.
            var ndc = new Vector2(v.X / (v.Z * tan * cam.Aspect), v.Y / (v.Z * tan));
            lo = Vector2.Min(lo, ndc);
            hi = Vector2.Max(hi, ndc);
        }
        const float slack = 0.01f;
        Assert.True(lo.X >= -PuzzleKit.FocusSide - slack && hi.X <= PuzzleKit.FocusSide + slack, $"{name}: sideways {lo.X:0.00}..{hi.X:0.00}");
        Assert.True(lo.Y >= PuzzleKit.FocusBottom - slack && hi.Y <= PuzzleKit.FocusTop + slack, $"{name}: up and down {lo.Y:0.00}..{hi.Y:0.00}");
        float tall = (hi.Y - lo.Y) / (PuzzleKit.FocusTop - PuzzleKit.FocusBottom);
        float wide = (hi.X - lo.X) / (2 * PuzzleKit.FocusSide);
        // Only the larger share has to pass 0.95: a tall, narrow prop cannot fill the width
        // without overflowing the height.
        Assert.True(MathF.Max(tall, wide) > 0.95f, $"{name}: fills {tall:P0} of the height and {wide:P0} of the width");
        // The buttons and the front sit around the middle of the view, not off to one side.
        Assert.InRange((lo.X + hi.X) / 2, -0.05f, 0.05f);
    }

    [Theory, MemberData(nameof(Types))]
    public void The_state_badge_is_in_plain_sight_of_the_focus_view(string name)
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        g.Play(PuzzleGalleryScene.Name, 1, frames: 2);
        var p = SceneObject.FindComponents<PuzzleType>().Single(x => x.SceneObject.Name == name);
        var eye = p.cameraUseForFocus!.Transform.Position;
        var badge = p.Transform.Find(conditionsToAccessThePuzzle_Vx.StateSpriteName)!.GetComponent<SpriteRenderer>()!;
        // Sprite size in world units, halved, then pulled in to 80 percent so the aims land inside
        // the badge's rim. A sprite 100 pixels wide at 100 pixels per unit has a half width of 0.5
        // and is aimed at 0.4.
        var half = new Vector2(badge.Sprite!.Rect.Z, badge.Sprite.Rect.W) / badge.Sprite.PixelsPerUnit / 2 * 0.8f;
        var m = badge.Transform.LocalToWorld;
        // its middle and the middles of its edges (a round badge: the corners are empty)
        var aims = new[] { Vector3.Zero, new(-half.X, 0, 0), new(half.X, 0, 0), new(0, -half.Y, 0), new(0, half.Y, 0) }
            .Select(v => Vector3.Transform(v, m)).ToArray();
        foreach (var r in p.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is null || !r.SceneObject.ActiveInHierarchy) continue;
            var b = r.Mesh.Bounds;
            // Eye and aim are taken into the mesh's own space, where its bounds are axis-aligned,
            // so a turned part needs no special case. The box can be larger than the mesh, which
            // makes the test stricter than real sight.
            var toLocal = r.Transform.WorldToLocal;
            foreach (var aim in aims)
                Assert.False(SegmentHitsBox(Vector3.Transform(eye, toLocal), Vector3.Transform(aim, toLocal), b.Min, b.Max),
                    $"{name}: {r.SceneObject.Name} hides the state badge");
        }
    }

    // Slab test over the part of the segment short of its end (what stands right behind the badge
    // does not hide it).
    private static bool SegmentHitsBox(Vector3 from, Vector3 to, Vector3 min, Vector3 max)
    {
        float t0 = 0, t1 = 0.98f;
        var d = to - from;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], v = d[axis], lo = min[axis], hi = max[axis];
            // A segment parallel to this pair of faces would divide by zero: it misses if it
            // starts outside them, and otherwise this axis sets no limit.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) / v, c = (hi - o) / v;
            // A segment running in the negative direction meets the far face first, so the two
            // crossings are put in order.
            if (a > c) (a, c) = (c, a);
            // The span inside the box is what all axes share. If X allows 0.4 to 0.6 and Y allows
            // 0.7 to 0.9, t0 becomes 0.7, t1 stays 0.6, and the segment misses.
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, c);
            if (t0 > t1) return false;
        }
        return true;
    }

    [Fact]
    public void A_lever_knob_stays_between_the_panel_rails_at_every_notch()
    {
        using var g = new GameHost(seed: 3, dataDir: _dir);
        g.Play(PuzzleGalleryScene.Name, 1, frames: 2);
        var p = SceneObject.FindComponents<LeverPuzzle_Vx>().Single();
        var root = p.Transform;
        var cam = p.cameraUseForFocus!;
        var panel = root.Find("Panel")!.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // These limits come from the panel mesh's own space and are compared with points in root
        // space, so the two must line up in height.
        float low = panel.Min.Y + LeverProp.RailHeight, high = panel.Max.Y - LeverProp.RailHeight;
        float ScreenY(Vector3 local) => cam.WorldToScreenPoint(root.TransformPoint(local)).Y;
        // Failures are gathered rather than asserted one by one, so a single run reports every
        // lever and notch that is out.
        var problems = new List<string>();
        for (int n = 0; n < p.tilesList.Count; n++)
        {
            var pivot = p.tilesList[n]!.Transform;
            float x = root.InverseTransformPoint(pivot.Position).X;
            for (int notch = 0; notch < p.HowManyLeverPosition; notch++)
            {
                // The knob points below go through this pivot, so the turn must come first. Of
                // their 27 grid directions, index 13 is left out because it works out to (0, 0,
                // 0), which cannot be normalized.
                pivot.LocalEulerAngles = new Vector3(p.AngleOf(notch), 0, 0);
                // points over the knob's round surface
                var knob = Enumerable.Range(0, 27).Where(i => i != 13).Select(i => Vector3.Normalize(new Vector3(i % 3 - 1, i / 3 % 3 - 1, i / 9 - 1)))
                    .Select(d => root.InverseTransformPoint(pivot.TransformPoint(LeverProp.KnobCentre + LeverProp.KnobHalf * d))).ToArray();
                // on the panel itself, and as the focus view shows it from above
                if (knob.Min(v => v.Y) < low || knob.Max(v => v.Y) > high) problems.Add($"lever {n} notch {notch} leaves the panel");
                // The knob stands out from the panel, so perspective can carry it over a rail on
                // screen even when its height is within the limits. The rails are projected at the
                // lever's own X to compare like with like.
                if (knob.Min(ScreenY) < ScreenY(new Vector3(x, low, 0.004f)) || knob.Max(ScreenY) > ScreenY(new Vector3(x, high, 0.004f)))
                    problems.Add($"lever {n} notch {notch} shows past a rail (knob {knob.Min(ScreenY):0}..{knob.Max(ScreenY):0} px, rails {ScreenY(new Vector3(x, low, 0.004f)):0}..{ScreenY(new Vector3(x, high, 0.004f)):0})");
            }
        }
        Assert.Empty(problems);
    }
}
