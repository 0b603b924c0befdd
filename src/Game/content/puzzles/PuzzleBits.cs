/// <summary>Small building blocks of the puzzle props.</summary>
public static class PuzzleBits
{
    /// <summary>A box of real size (UVs in metres) with its own mesh, no collider.</summary>
    public static SceneObject Plate(Transform parent, Vector3 localPos, Vector3 size, Material m, string name = "Plate")
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh(name, b => b.Box(Vector3.Zero, size));
        r.SharedMaterial = m;
        return o;
    }

    /// <summary>A renderer on a new child with a mesh from <paramref name="build"/> and one material per slot.</summary>
    public static SceneObject Part(Transform parent, string name, Vector3 localPos, Action<MeshBuilder> build, params Material[] materials)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh(name, build);
        r.SharedMaterials = materials;
        return o;
    }

    /// <summary>A raised frame <paramref name="band"/> wide round a <paramref name="w"/> by <paramref name="h"/> face, standing <paramref name="depth"/> out of it.</summary>
    public static void Rim(MeshBuilder b, float w, float h, float band, float depth)
    {
        float z = depth / 2;
        b.Box(new Vector3(0, h / 2 - band / 2, z), new Vector3(w, band, depth));
        b.Box(new Vector3(0, -h / 2 + band / 2, z), new Vector3(w, band, depth));
        b.Box(new Vector3(w / 2 - band / 2, 0, z), new Vector3(band, h - 2 * band, depth));
        b.Box(new Vector3(-w / 2 + band / 2, 0, z), new Vector3(band, h - 2 * band, depth));
    }

    public static Mesh Mesh(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }

    /// <summary>A front quad facing +z, text reading left to right for a viewer in front.</summary>
    public static MeshBuilder FrontQuad(this MeshBuilder b, Vector3 centre, float w, float h)
    {
        var x = new Vector3(w / 2, 0, 0);
        var y = new Vector3(0, h / 2, 0);
        return b.Quad(centre + x - y, centre - x - y, centre - x + y, centre + x + y, Vector3.UnitZ);
    }
}

/// <summary>
/// Eases a piece's visible part after the puzzle moves it: the logical object jumps at once (as the
/// rules say), the mesh below it follows over a few frames.
/// </summary>
public sealed class PieceEase : Behaviour
{
    public float speed = 18f;
    [NonSerialized] private Quaternion _rotation;
    [NonSerialized] private Vector3 _position;
    [NonSerialized] private bool _placed;

    public void Snap() => _placed = false;

    protected override void OnLateFrame()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var targetRot = parent.Rotation;
        var targetPos = parent.Position;
        if (!_placed)
        {
            _rotation = targetRot;
            _position = targetPos;
            _placed = true;
        }
        float k = 1f - MathF.Exp(-speed * Time.DeltaTime);
        _rotation = Quaternion.Normalize(Quaternion.Slerp(_rotation, targetRot, k));
        _position = Vector3.Lerp(_position, targetPos, k);
        Transform.Rotation = _rotation;
        Transform.Position = _position;
    }
}

/// <summary>A button or key that dips in when it is clicked.</summary>
public sealed class PressEase : Behaviour
{
    public float depth = 0.005f;
    [NonSerialized] private float _t = 1f;
    [NonSerialized] private Vector3 _rest;
    [NonSerialized] private bool _hasRest;
    [NonSerialized] private Action<Transform>? _handler;

    protected override void OnEnable()
    {
        _handler ??= OnActivated;
        PuzzleMoveType.Activated += _handler;
    }

    protected override void OnDisable()
    {
        if (_handler != null) PuzzleMoveType.Activated -= _handler;
    }

    private void OnActivated(Transform t)
    {
        if (t != Transform) return;
        if (!_hasRest) { _rest = Transform.LocalPosition; _hasRest = true; }
        _t = 0;
    }

    protected override void OnFrame()
    {
        if (!_hasRest || _t >= 1f) return;
        _t = MathF.Min(1f, _t + Time.DeltaTime / 0.18f);
        float dip = _t < 0.3f ? _t / 0.3f : 1f - (_t - 0.3f) / 0.7f;
        Transform.LocalPosition = _rest - new Vector3(0, 0, depth * dip);
    }
}

/// <summary>The solved lamp's light; the pieces snap to their place when the puzzle is restored.</summary>
public sealed class PuzzleSolvedShow : Behaviour
{
    public Light? light;
    public SceneObject? reward;
    [NonSerialized] private PuzzleType? _puzzle;
    [NonSerialized] private Action<PuzzleType>? _restored;

    protected override void OnStart()
    {
        _puzzle = GetComponent<PuzzleType>();
        if (_puzzle == null) return;
        _restored = _ =>
        {
            foreach (var e in GetComponentsInChildren<PieceEase>(true)) e.Snap();
        };
        _puzzle.Restored += _restored;
    }

    protected override void OnFrame()
    {
        if (light != null && _puzzle != null && light.Enabled != _puzzle.b_PuzzleSolved) light.Enabled = _puzzle.b_PuzzleSolved;
    }
}
