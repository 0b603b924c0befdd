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

    private Scene? _active;
    private int _nextWalk;
    private int _walksSinceLoad;

    /// <summary>Renderers, their draws (one per sub-mesh or sprite), lights, cameras and UI graphics found by the last walk.</summary>
    public int Renderers { get; private set; }
    public int Draws { get; private set; }
    public int Lights { get; private set; }
    public int Cameras { get; private set; }
    public int Graphics { get; private set; }

    /// <summary>
    /// Walks <see cref="FirstWalkFrames"/> after a scene change (and then releases what the new
    /// scenes do not hold), <see cref="SecondWalkFrames"/> after that, then every <see cref="WalkFrames"/>.
    /// </summary>
    /// <returns>True when it walked this frame.</returns>
    public bool Update(EngineHost host, int frame)
    {
        if (!ReferenceEquals(host.ActiveScene, _active))
        {
            _active = host.ActiveScene;
            _walksSinceLoad = 0;
            _nextWalk = frame + FirstWalkFrames;
            return false;
        }
        if (frame < _nextWalk) return false;
        Walk(host);
        if (_walksSinceLoad == 0) gpu.ReleaseUnusedThisFrame();
        _walksSinceLoad++;
        _nextWalk = frame + (_walksSinceLoad == 1 ? SecondWalkFrames : WalkFrames);
        return true;
    }

    public void Walk(EngineHost host)
    {
        Renderers = Draws = Lights = Cameras = Graphics = 0;
        Walk(host.ActiveScene);
        Walk(host.PersistentScene);
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Mesh: { } mesh } mr:
                    gpu.Mesh(mesh);
                    Renderers++;
                    Draws += mesh.SubMeshCount;
                    for (int s = 0; s < mesh.SubMeshCount; s++) Textures(mr.GetMaterial(s));
                    break;
                case SpriteRenderer { Sprite: { } sprite }:
                    gpu.Texture(sprite.Texture, sceneCoding);
                    gpu.Mesh(Primitives.Quad());
                    Renderers++;
                    Draws++;
                    break;
                case Light:
                    Lights++;
                    break;
                case Camera c:
                    Cameras++;
                    if (c.TargetTexture is { } rt) gpu.Target(rt);
                    break;
                case Image img:
                    if (img.Sprite is { } s2) gpu.Texture(s2.Texture, TexelCoding.AsStored);
                    Graphics++;
                    break;
                case Graphic:
                    Graphics++;
                    break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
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
