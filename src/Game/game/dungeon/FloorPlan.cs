/// <summary>
/// What already stands in a room during one spawn, in the room's frame: pieces turned at random as
/// circles around their origin seen from above (any heading fits inside), pieces square to a wall as
/// rectangles, each with the height it fills. A new piece goes only where it meets none of them, so
/// props never stand inside each other and their colliders never make one odd lump.
/// </summary>
public sealed class FloorPlan
{
    /// <summary>The outline of a template's solid parts in its own frame: x and z bounds, height, reach from the origin.</summary>
    public readonly record struct Footprint(Vector2 Min, Vector2 Max, float Bottom, float Top, float Reach, float Reach3);

    private struct Shape
    {
        public Vector2 Centre, Half;
        public float Radius, Y0, Y1;
        public bool IsCircle; // otherwise a rectangle of half sides Half
    }

    private Shape[] _shapes = new Shape[16];
    private int _count;
    private readonly Dictionary<SceneObject, Footprint?> _cache = new();

    /// <summary>Space kept between two pieces.</summary>
    public float Gap = 0.1f;

    public void Clear() => _count = 0;

    /// <summary>
    /// Keeps the room's middle for the item it holds, when that item is solid (a puzzle console stands
    /// where the item is placed, the room's origin); a floating pick-up has no collider and takes no room.
    /// </summary>
    public void AddHeldItem(Room room)
    {
        var gen = DungeonGenerator.Instance;
        if (room.itemIndex < 0 || gen == null) return;
        var item = gen.ItemAt(room.itemIndex);
        if (item == null) return;
        if (Of(item.SceneObject) is { } f) AddTurned(f, Vector3.Zero, false);
    }

    /// <summary>The template's footprint, or none when it has nothing solid (a stain, a picture).</summary>
    public Footprint? Of(SceneObject template)
    {
        if (!_cache.TryGetValue(template, out var f)) _cache[template] = f = Measure(template);
        return f;
    }

    /// <summary>Outline of the non-trigger colliders, from their bounds taken back into the template's frame.</summary>
    public static Footprint? Measure(SceneObject template)
    {
        var root = template.Transform;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float reach = 0, reach3 = 0;
        bool any = false;
        foreach (var c in template.GetComponentsInChildren<Collider>(true))
        {
            if (c.IsTrigger) continue;
            var b = c.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = root.InverseTransformPoint(corner);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                reach = MathF.Max(reach, new Vector2(p.X, p.Z).Length());
                reach3 = MathF.Max(reach3, p.Length());
            }
            any = true;
        }
        return any ? new Footprint(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), min.Y, max.Y, reach, reach3) : null;
    }

    /// <summary>
    /// A piece at <paramref name="at"/> (room frame) with a heading not known yet; <paramref name="tumbled"/>
    /// when it may be turned about any axis, not only upright.
    /// </summary>
    public bool FitsTurned(Footprint f, Vector3 at, bool tumbled) => Fits(Turned(f, at, tumbled));

    public void AddTurned(Footprint f, Vector3 at, bool tumbled) => Add(Turned(f, at, tumbled));

    /// <summary>A piece at <paramref name="at"/> turned upright by <paramref name="yaw"/>, a quarter turn or several.</summary>
    public bool FitsSquare(Footprint f, Vector3 at, Quaternion yaw) => Fits(Square(f, at, yaw));

    public void AddSquare(Footprint f, Vector3 at, Quaternion yaw) => Add(Square(f, at, yaw));

    private static Shape Turned(Footprint f, Vector3 at, bool tumbled) => tumbled
        ? new Shape { Centre = new Vector2(at.X, at.Z), Radius = f.Reach3, Y0 = at.Y - f.Reach3, Y1 = at.Y + f.Reach3, IsCircle = true }
        : new Shape { Centre = new Vector2(at.X, at.Z), Radius = f.Reach, Y0 = at.Y + f.Bottom, Y1 = at.Y + f.Top, IsCircle = true };

    private static Shape Square(Footprint f, Vector3 at, Quaternion yaw)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = yaw.Rotate(new Vector3((i & 1) == 0 ? f.Min.X : f.Max.X, 0, (i & 2) == 0 ? f.Min.Y : f.Max.Y));
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return new Shape { Centre = new Vector2(at.X, at.Z) + (min + max) / 2, Half = (max - min) / 2, Y0 = at.Y + f.Bottom, Y1 = at.Y + f.Top };
    }

    private bool Fits(Shape s)
    {
        for (int i = 0; i < _count; i++)
            if (Meet(s, _shapes[i], Gap)) return false;
        return true;
    }

    private void Add(Shape s)
    {
        if (_count == _shapes.Length) Array.Resize(ref _shapes, _count * 2);
        _shapes[_count++] = s;
    }

    private static bool Meet(Shape a, Shape b, float gap)
    {
        // A lamp hung above a table, a picture above a chest: one over the other is no clash.
        if (a.Y1 <= b.Y0 || b.Y1 <= a.Y0) return false;
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius + gap;
            return Vector2.DistanceSquared(a.Centre, b.Centre) < r * r;
        }
        if (a.IsCircle || b.IsCircle)
        {
            var (circle, rect) = a.IsCircle ? (a, b) : (b, a);
            var nearest = Vector2.Clamp(circle.Centre, rect.Centre - rect.Half, rect.Centre + rect.Half);
            float r = circle.Radius + gap;
            return Vector2.DistanceSquared(nearest, circle.Centre) < r * r;
        }
        var d = Vector2.Abs(a.Centre - b.Centre);
        return d.X < a.Half.X + b.Half.X + gap && d.Y < a.Half.Y + b.Half.Y + gap;
    }
}
