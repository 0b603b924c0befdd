namespace Engine.Desktop;

/// <summary>
/// What a frame draws: the enabled cameras, renderers (with their world bounds) and lights of the
/// active scenes, and for each renderer the lights that reach it: in range of its bounds (and of a
/// spot's cone), and in its room (<see cref="LightingRoom"/>) or in none; directional lights first, then the nearest and
/// brightest, at most <see cref="MaxLights"/>. Objects switched off (a hidden room) are not gathered.
/// </summary>
internal sealed class SceneGather
{
    public const int MaxLights = ShaderSource.MaxLights;

    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<Bounds> Bounds = new();
    private readonly List<LightingRoom?> _rendererRoom = new();
    private readonly List<LightingRoom?> _lightRoom = new();
    private int[] _lightIndex = new int[64 * MaxLights];
    private int[] _lightCount = new int[64];
    private readonly float[] _scoreScratch = new float[MaxLights];

    public void Collect(EngineHost host)
    {
        Cameras.Clear(); Lights.Clear(); Renderers.Clear(); Bounds.Clear();
        _rendererRoom.Clear(); _lightRoom.Clear();
        Walk(host.ActiveScene);
        Walk(host.PersistentScene);
        int n = Renderers.Count;
        if (_lightCount.Length < n)
        {
            _lightCount = new int[n * 2];
            _lightIndex = new int[n * 2 * MaxLights];
        }
        for (int i = 0; i < n; i++) PickLights(i);
    }

    /// <summary>Sizes the lists for this many renderers, lights and cameras at most.</summary>
    public void Reserve(int renderers, int lights, int cameras)
    {
        Cameras.EnsureCapacity(cameras);
        Lights.EnsureCapacity(lights);
        _lightRoom.EnsureCapacity(lights);
        Renderers.EnsureCapacity(renderers);
        Bounds.EnsureCapacity(renderers);
        _rendererRoom.EnsureCapacity(renderers);
        if (_lightCount.Length < renderers)
        {
            _lightCount = new int[renderers];
            _lightIndex = new int[renderers * MaxLights];
        }
    }

    /// <summary>How many lights reach renderer <paramref name="r"/>; <see cref="LightOf"/> gives them.</summary>
    public int LightCount(int r) => _lightCount[r];

    public Light LightOf(int r, int k) => Lights[_lightIndex[r * MaxLights + k]];

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], null);
    }

    private void Walk(SceneObject o, LightingRoom? room)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LightingRoom { Enabled: true } lr) room = lr;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.Enabled && mr.Mesh is not null:
                    Renderers.Add(mr);
                    Bounds.Add(mr.WorldBounds);
                    _rendererRoom.Add(room);
                    break;
                case SpriteRenderer sr when sr.Enabled && sr.Sprite is not null:
                    Renderers.Add(sr);
                    Bounds.Add(SpriteBounds(sr));
                    _rendererRoom.Add(room);
                    break;
                case Light l when l.Enabled && l.Intensity > 0:
                    Lights.Add(l);
                    _lightRoom.Add(room);
                    break;
                case Camera c when c.Enabled:
                    Cameras.Add(c);
                    break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, room);
    }

    private void PickLights(int r)
    {
        // A renderer that takes another's lights (a wall's panel) is lit by that one's bounds.
        var b = Renderers[r] is MeshRenderer { LightsFrom: not null } mr ? mr.LightingBounds : Bounds[r];
        var room = _rendererRoom[r];
        int count = 0;
        int baseIdx = r * MaxLights;
        for (int li = 0; li < Lights.Count; li++)
        {
            var l = Lights[li];
            var lightRoom = _lightRoom[li];
            if (lightRoom is not null && room is not null && !ReferenceEquals(lightRoom, room)) continue;
            float score;
            if (l.Type == LightType.Directional) score = -1f;
            else
            {
                var p = l.Transform.Position;
                var closest = Vector3.Clamp(p, b.Min, b.Max);
                float d = Vector3.Distance(p, closest);
                if (d >= l.Range) continue;
                // A spot lights nothing outside its cone: every pixel of a draw it cannot reach
                // would still pay for it in the shader.
                if (l.Type == LightType.Spot && !ConeReaches(l, b)) continue;
                score = d / MathF.Max(l.Intensity, 1e-3f);
            }
            int at = count < MaxLights ? count : MaxLights;
            while (at > 0 && _scoreScratch[at - 1] > score) at--;
            if (at >= MaxLights) continue;
            int last = Math.Min(count, MaxLights - 1);
            for (int k = last; k > at; k--)
            {
                _scoreScratch[k] = _scoreScratch[k - 1];
                _lightIndex[baseIdx + k] = _lightIndex[baseIdx + k - 1];
            }
            _scoreScratch[at] = score;
            _lightIndex[baseIdx + at] = li;
            if (count < MaxLights) count++;
        }
        _lightCount[r] = count;
    }

    /// <summary>
    /// Whether a spot's cone, cut at its range, may touch the box: the box of the cone
    /// (apex, and the discs of the cone's radius at the rim's depth and at full range, which
    /// hold the rounded cap between them) against the draw's box. Never false for a box the
    /// cone reaches; true for some it only comes near.
    /// </summary>
    internal static bool ConeReaches(Light l, Bounds b)
    {
        var apex = l.Transform.Position;
        var axis = l.Transform.Forward;
        if (axis.LengthSquared() < 1e-8f) return true;
        axis = Vector3.Normalize(axis);
        float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathx.Deg2Rad;
        float range = l.Range;
        float radius = range * MathF.Sin(half);
        var extent = radius * new Vector3(
            MathF.Sqrt(MathF.Max(0f, 1f - axis.X * axis.X)),
            MathF.Sqrt(MathF.Max(0f, 1f - axis.Y * axis.Y)),
            MathF.Sqrt(MathF.Max(0f, 1f - axis.Z * axis.Z)));
        var rim = apex + axis * (range * MathF.Cos(half));
        var tip = apex + axis * range;
        var min = Vector3.Min(apex, Vector3.Min(rim - extent, tip - extent));
        var max = Vector3.Max(apex, Vector3.Max(rim + extent, tip + extent));
        return b.Min.X <= max.X && b.Max.X >= min.X && b.Min.Y <= max.Y && b.Max.Y >= min.Y && b.Min.Z <= max.Z && b.Max.Z >= min.Z;
    }

    private static Bounds SpriteBounds(SpriteRenderer sr)
    {
        var s = sr.Sprite!;
        var size = new Vector3(s.Rect.Z, s.Rect.W, 0) / MathF.Max(s.PixelsPerUnit, 1e-3f);
        var scale = sr.Transform.LossyScale;
        float radius = (size * scale).Length() * 0.5f;
        return new Bounds(sr.Transform.Position, new Vector3(radius * 2));
    }
}
