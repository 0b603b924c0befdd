namespace Engine.Desktop;

/// <summary>
/// Walks the loaded scenes, switched-off objects included (hidden rooms, pooled objects, closed
/// menus), and uploads every mesh and texture they can show, so nothing is first uploaded in the
/// middle of play, and marks them in use, so what a scene holds is not released while it is
/// loaded. It also counts what a frame's draw lists can come to, so they are sized once.
/// </summary>
internal sealed class SceneUploads(GpuResources gpu, TexelCoding sceneCoding)
{
    // The first walk comes a frame after a load: the scene's first frame is shown as soon as it can
    // be (the main menu's walk uploads its closed panels too, about 45 ms). Once more soon after, for
    // what a level builds in its first frames (inside the run's warm-up), then seldom: often enough
    // to keep held entries marked well inside the release age, rarely enough that the walk (about
    // 2 ms in a level) stays out of the slowest frame in a hundred.
    public const int FirstWalkFrames = 1;
    public const int SecondWalkFrames = 60;
    public const int WalkFrames = 600;
    /// <summary>
    /// Objects the later walks visit a frame: a level's whole walk took about 3 ms in one frame
    /// every ten seconds; in slices it costs a few tenths of a millisecond over a score of frames.
    /// </summary>
    public const int SliceObjects = 256;

    private Scene? _active;
    private int _nextWalk;
    private int _walksSinceLoad;
    // A sliced walk in progress: the scene (0 active, 1 persistent; -1 none), its next root, and
    // the children still to visit at each depth below it.
    private int _sliceScene = -1, _sliceRoot, _depth;
    private Pending[] _stack = new Pending[32];
    private int _renderers, _draws, _lights, _cameras, _graphics;

    private struct Pending
    {
        public IReadOnlyList<Transform> Children;
        public int Next;
    }

    /// <summary>Renderers, their draws (one per sub-mesh or sprite), lights, cameras and UI graphics found by the last whole walk.</summary>
    public int Renderers { get; private set; }
    public int Draws { get; private set; }
    public int Lights { get; private set; }
    public int Cameras { get; private set; }
    public int Graphics { get; private set; }
    /// <summary>Objects visited by the last <see cref="Update"/>.</summary>
    internal int Visited { get; private set; }

    /// <summary>
    /// Walks <see cref="FirstWalkFrames"/> after a scene change (and then releases what the new
    /// scenes do not hold) and <see cref="SecondWalkFrames"/> after that, each in one go; then
    /// every <see cref="WalkFrames"/>, <see cref="SliceObjects"/> objects a frame, so no steady
    /// frame carries the whole walk.
    /// </summary>
    /// <returns>True when a walk ended this frame (the counts are new).</returns>
    public bool Update(EngineHost host, int frame)
    {
        Visited = 0;
        if (!ReferenceEquals(host.ActiveScene, _active))
        {
            _active = host.ActiveScene;
            _walksSinceLoad = 0;
            _nextWalk = frame + FirstWalkFrames;
            EndSlices();
            return false;
        }
        if (frame < _nextWalk) return false;
        if (_walksSinceLoad < 2)
        {
            Walk(host);
            if (_walksSinceLoad == 0) gpu.ReleaseUnusedThisFrame();
        }
        else
        {
            if (_sliceScene < 0)
            {
                BeginCount();
                _sliceScene = 0;
                _sliceRoot = 0;
            }
            if (!Slice(host, SliceObjects)) return false;
            EndSlices();
            Publish();
        }
        _walksSinceLoad++;
        _nextWalk = frame + (_walksSinceLoad == 1 ? SecondWalkFrames : WalkFrames);
        return true;
    }

    public void Walk(EngineHost host)
    {
        EndSlices();
        BeginCount();
        Walk(host.ActiveScene);
        Walk(host.PersistentScene);
        Publish();
    }

    private void BeginCount()
    {
        _renderers = _draws = _lights = _cameras = _graphics = 0;
    }

    private void EndSlices()
    {
        _sliceScene = -1;
        // Let go of the lists held for the next slice.
        Array.Clear(_stack, 0, _depth);
        _depth = 0;
    }

    private void Publish()
    {
        Renderers = _renderers;
        Draws = _draws;
        Lights = _lights;
        Cameras = _cameras;
        Graphics = _graphics;
    }

    /// <summary>Visits up to <paramref name="budget"/> objects of the walk in progress; true when it is done.</summary>
    /// <remarks>
    /// The scenes may change between slices: lists are read by index with their bounds checked,
    /// so an object added or removed meanwhile is at worst missed or counted twice in this walk
    /// (the next one sees it; counts only ever size lists up).
    /// </remarks>
    private bool Slice(EngineHost host, int budget)
    {
        while (budget > 0)
        {
            SceneObject next;
            if (_depth > 0)
            {
                ref var top = ref _stack[_depth - 1];
                if (top.Next >= top.Children.Count)
                {
                    top.Children = null!;
                    _depth--;
                    continue;
                }
                next = top.Children[top.Next++].SceneObject;
            }
            else
            {
                var roots = (_sliceScene == 0 ? host.ActiveScene : host.PersistentScene).Roots;
                if (_sliceRoot >= roots.Count)
                {
                    if (_sliceScene == 1) return true;
                    _sliceScene = 1;
                    _sliceRoot = 0;
                    continue;
                }
                next = roots[_sliceRoot++];
            }
            Visit(next);
            Visited++;
            budget--;
            var children = next.Transform.Children;
            if (children.Count == 0) continue;
            if (_depth == _stack.Length) Array.Resize(ref _stack, _depth * 2);
            _stack[_depth++] = new Pending { Children = children };
        }
        return false;
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(SceneObject o)
    {
        Visit(o);
        Visited++;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }

    private void Visit(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Mesh: { } mesh } mr:
                    gpu.Mesh(mesh);
                    _renderers++;
                    _draws += mesh.SubMeshCount;
                    for (int s = 0; s < mesh.SubMeshCount; s++) Textures(mr.GetMaterial(s));
                    break;
                case SpriteRenderer { Sprite: { } sprite }:
                    gpu.Texture(sprite.Texture, sceneCoding);
                    gpu.Mesh(Primitives.Quad());
                    _renderers++;
                    _draws++;
                    break;
                case Light:
                    _lights++;
                    break;
                case Camera c:
                    _cameras++;
                    if (c.TargetTexture is { } rt) gpu.Target(rt);
                    break;
                case Image img:
                    if (img.Sprite is { } s2) gpu.Texture(s2.Texture, TexelCoding.AsStored);
                    _graphics++;
                    break;
                case Graphic:
                    _graphics++;
                    break;
            }
        }
    }

    private void Textures(Material? m)
    {
        if (m is null) return;
        // In the codings the renderer asks for them: scene colours as its shader decodes them,
        // normal maps as data.
        gpu.Texture(m.MainTexture, sceneCoding);
        if (m.GetTexture("_EmissionMap") is { } emission) gpu.Texture(emission, TexelCoding.Squared);
        if (m.NormalMap is { } normals) gpu.Texture(normals, TexelCoding.Data);
    }
}
