using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop;

/// <summary>Something drawn over the 3D picture each frame (the UI), in window pixels with the origin at the top left.</summary>
public interface IOverlay
{
    void Draw(EngineHost host, int width, int height);
}

/// <summary>
/// Draws the active and persistent scenes: every enabled camera by depth (cameras with a target
/// texture first, read back into its pixels), then the overlays. One GLSL 330 source does lit,
/// unlit, emissive, light-shaft and transparent materials, compiled once per variant a material
/// needs (on first use); when it does not compile, the window library's default shader draws
/// everything unlit.
/// </summary>
public sealed unsafe class GlRenderer : IRenderer, IDisposable
{
    private const int MaxLights = ShaderSource.MaxLights;

    private readonly GpuResources _gpu = new();
    private readonly SceneUploads _uploads;
    private Shader _shader;
    private readonly bool _lit;
    private RlMaterial _material;
    private Locations _loc;
    private readonly string _vertexSource, _fragmentSource;
    private readonly Program?[] _programs = new Program?[ShaderSource.VariantCount];
    private readonly bool[] _queued = new bool[ShaderSource.VariantCount];
    private readonly Queue<int> _pending = new(64);
    private Program? _current;
    // What every program is given once per camera (set on a program when it is first used in it).
    private int _cameraPass;
    private Vector3 _eye, _fogColor;
    private float _fogDensity, _vignette, _grain;
    private Vector4 _vignetteMap;
    private GrainShift _grainOffset;

    private readonly SceneGather _scene = new();
    private List<Camera> _cameras => _scene.Cameras;
    private List<Renderer> _renderers => _scene.Renderers;
    private List<Bounds> _bounds => _scene.Bounds;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _blended = new();
    private readonly Vector4[] _lp = new Vector4[MaxLights], _ld = new Vector4[MaxLights], _lc = new Vector4[MaxLights];
    private readonly int[] _order = new int[MaxLights];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly List<IOverlay> _overlays = new();
    private static readonly Comparison<Camera> s_cameraOrder = CompareCameras;
    private static readonly Comparison<DrawItem> s_opaqueOrder = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> s_blendOrder = CompareBlended;
    private static readonly Material s_defaultMaterial = new("Default") { Color = new Color(0.6f, 0.6f, 0.6f) };
    private RenderSettings _settings = new();
    private RenderTexture2D _scaled;
    private bool _disposed;
    private int _frame;

    private struct GrainShift
    {
        public uint X, Y;
    }

    private struct DrawItem
    {
        public int Renderer;
        public int SubMesh;
        public Material Material;
        public float Distance;
        public int SortingOrder;
    }

    private sealed class Program(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly Locations Loc = new(shader);
        public int CameraPass = -1;
        public int LightsFor = -1;
        public int Mirrored = -1;
    }

    private readonly struct Locations(Shader s)
    {
        public readonly int BaseColor = Raylib.GetShaderLocation(s, "baseColor");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int Grain = Raylib.GetShaderLocation(s, "grain");
        public readonly int GrainOffset = Raylib.GetShaderLocation(s, "grainOffset");
        public readonly int Mirrored = Raylib.GetShaderLocation(s, "mirrored");
        public readonly int UvTransform = Raylib.GetShaderLocation(s, "uvTransform");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambient");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
        public readonly int FogFalloff = Raylib.GetShaderLocation(s, "fogFalloff");
        public readonly int VignetteMap = Raylib.GetShaderLocation(s, "vignetteMap");
        public readonly int Vignette = Raylib.GetShaderLocation(s, "vignette");
        public readonly int LightCount = Raylib.GetShaderLocation(s, "lightCount");
        public readonly int PointCount = Raylib.GetShaderLocation(s, "pointCount");
        public readonly int LightPos = Raylib.GetShaderLocation(s, "lightPos");
        public readonly int LightDir = Raylib.GetShaderLocation(s, "lightDir");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "lightColor");
        public readonly int ShaftPos = Raylib.GetShaderLocation(s, "shaftPos");
        public readonly int ShaftDir = Raylib.GetShaderLocation(s, "shaftDir");
    }

    /// <summary>Needs an open window. Other shader sources are for tests of the fallback.</summary>
    public GlRenderer(string? vertexSource = null, string? fragmentSource = null)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window.");
        _material = Raylib.LoadMaterialDefault();
        _vertexSource = vertexSource ?? ShaderSource.Vertex;
        _fragmentSource = fragmentSource ?? ShaderSource.Fragment;
        // The plain lit variant is compiled now: it tells whether the source works here at all.
        var first = Compile(0);
        _lit = first is not null;
        if (_lit)
        {
            _programs[0] = first;
            Use(first!);
        }
        else
        {
            _shader = _material.Shader;
            Log.Warning("The lit shader did not compile (GLSL 330 needed); drawing without lights or fog.");
        }
        _material.Shader = _shader;
        _uploads = new SceneUploads(_gpu, _lit ? TexelCoding.Squared : TexelCoding.AsStored);
    }

    /// <summary>False when the lit shader failed and everything is drawn unlit.</summary>
    public bool Lit => _lit;
    /// <summary>Light every lit surface receives regardless of lamps (linear).</summary>
    public Vector3 Ambient { get; set; } = new(0.022f, 0.023f, 0.03f);
    /// <summary>Darkening toward the window corners, 0..1.</summary>
    public float Vignette { get; set; } = 0.5f;
    /// <summary>Strength of the film grain on screen cameras (display units; 0 turns it off).</summary>
    public float Grain { get; set; } = 0.03f;
    /// <summary>Capture the window at the end of the next frame into <see cref="LastCapture"/>.</summary>
    public bool CaptureNextFrame { get; set; }
    /// <summary>The last captured frame, rows from the bottom.</summary>
    public Texture2D? LastCapture { get; private set; }
    public int DrawCalls { get; private set; }
    internal GpuResources Resources => _gpu;
    /// <summary>UI graphics the loaded scenes hold, shown or not: what an overlay's draw list can come to.</summary>
    internal int SceneGraphics => _uploads.Graphics;
    internal SceneUploads Uploads => _uploads;
    public IList<IOverlay> Overlays => _overlays;

    public void Render(EngineHost host)
    {
        Raylib.BeginDrawing();
        try { Draw(host); }
        finally { Raylib.EndDrawing(); }
    }

    private void Draw(EngineHost host)
    {
        int frame = host.Clock.FrameCount;
        _frame = frame;
        _gpu.BeginFrame(frame);
        // What the scenes can show is uploaded when they load, and the lists sized for it, so
        // steady frames neither upload for the first time nor grow a list.
        if (_uploads.Update(host, frame))
        {
            _opaque.EnsureCapacity(_uploads.Draws);
            _blended.EnsureCapacity(_uploads.Draws);
            _scene.Reserve(_uploads.Renderers, _uploads.Lights, _uploads.Cameras);
        }
        DrawCalls = 0;
        _scene.Collect(host);
        _settings = RenderSettings.Of(host);
        int sw = Raylib.GetRenderWidth(), sh = Raylib.GetRenderHeight();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        _cameras.Sort(s_cameraOrder);
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is { } rt)
            {
                var target = _gpu.Target(rt);
                Raylib.BeginTextureMode(target);
                RenderCamera(cam, rt.Width, rt.Height, 0f, 0f);
                Raylib.EndTextureMode();
                _gpu.ReadBack(rt, frame);
            }
            else RenderScaled(cam, sw, sh);
        }
        foreach (var o in _overlays)
        {
            try { o.Draw(host, sw, sh); }
            catch (Exception e) { host.Console.WriteException(e, $"Exception in overlay {o.GetType().Name}"); }
        }
        Rlgl.DrawRenderBatchActive();
        BuildOnePending();
        if (CaptureNextFrame)
        {
            CaptureNextFrame = false;
            LastCapture = Capture(sw, sh);
        }
    }

    // A screen camera at a render scale below 1 draws into a smaller target, stretched over the window.
    private void RenderScaled(Camera cam, int sw, int sh)
    {
        float grain = _settings.Grain ? Grain : 0f;
        float scale = _settings.RenderScale;
        int w = Math.Max(1, (int)MathF.Round(sw * scale)), h = Math.Max(1, (int)MathF.Round(sh * scale));
        if (w >= sw && h >= sh)
        {
            RenderCamera(cam, sw, sh, Vignette, grain);
            return;
        }
        if (_scaled.Id == 0 || _scaled.Texture.Width != w || _scaled.Texture.Height != h)
        {
            if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
            _scaled = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_scaled);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        RenderCamera(cam, w, h, Vignette, grain);
        Raylib.EndTextureMode();
        // Render targets are stored bottom row first: flip while stretching.
        Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
    }

    private static Texture2D Capture(int w, int h)
    {
        var shot = new Texture2D(w, h) { Name = "Screenshot" };
        byte* top = Rlgl.ReadScreenPixels(w, h);
        try
        {
            int stride = w * 4;
            var src = new ReadOnlySpan<byte>(top, stride * h);
            for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * stride, stride).CopyTo(shot.Pixels.AsSpan(y * stride, stride));
        }
        finally { Raylib.MemFree(top); }
        for (int i = 3; i < shot.Pixels.Length; i += 4) shot.Pixels[i] = 255;
        return shot;
    }

    // ---- gathering ----

    private static int CompareCameras(Camera a, Camera b)
    {
        int ta = a.TargetTexture is null ? 1 : 0, tb = b.TargetTexture is null ? 1 : 0;
        return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
    }

    private static int CompareBlended(DrawItem a, DrawItem b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : b.Distance.CompareTo(a.Distance);

    /// <summary>
    /// Sort key of an opaque draw, smaller first: the distance to the nearest point of its bounds
    /// plus its largest half-extent. The depth test rejects what lies behind pixels already drawn
    /// before it is shaded, so nearest first saves shading; but a big surface's nearest point
    /// (the floor under the eye) says little about where its pixels are, and drawn first it is
    /// shaded under every prop that stands on it. Pushed back by its size, the props in front of
    /// it go first, while the room's own surfaces still come before the next room's.
    /// </summary>
    internal static float OpaqueOrder(Vector3 eye, Bounds b)
    {
        var e = b.Extents;
        return Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max)) + MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    // ---- one camera ----

    private void RenderCamera(Camera cam, int width, int height, float vignette, float grain)
    {
        if (cam.Clear == CameraClear.SolidColor) Raylib.ClearBackground(Encode(cam.BackgroundColor));
        float aspect = width / MathF.Max(1f, height);
        var proj = GlMath.Perspective(cam.FieldOfView, aspect, MathF.Max(cam.NearClip, 1e-4f), MathF.Max(cam.FarClip, cam.NearClip + 1e-3f));
        var view = GlMath.View(cam.Transform.WorldToLocal);
        Frustum.Extract(view * proj, _planes);
        var eye = cam.Transform.Position;

        _opaque.Clear();
        _blended.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var b = _bounds[i];
            if (!Frustum.Visible(_planes, b)) continue;
            float dist = Vector3.DistanceSquared(eye, b.Center);
            if (r is SpriteRenderer sr)
            {
                _blended.Add(new DrawItem { Renderer = i, SubMesh = -1, Material = s_defaultMaterial, Distance = dist, SortingOrder = sr.SortingOrder });
                continue;
            }
            var mr = (MeshRenderer)r;
            int subs = mr.Mesh!.SubMeshCount;
            for (int s = 0; s < subs; s++)
            {
                var m = mr.GetMaterial(s) ?? s_defaultMaterial;
                if (m.Shader is ShaderKind.LightShaft or ShaderKind.Transparent) _blended.Add(new DrawItem { Renderer = i, SubMesh = s, Material = m, Distance = dist });
                else _opaque.Add(new DrawItem { Renderer = i, SubMesh = s, Material = m, Distance = OpaqueOrder(eye, b) });
            }
        }
        _opaque.Sort(s_opaqueOrder);
        _blended.Sort(s_blendOrder);

        // A throwaway 3D mode gives the push/pop of the library's matrices; ours replace them.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        _cameraPass++;
        _eye = eye;
        _fogColor = new Vector3(cam.FogColor.R, cam.FogColor.G, cam.FogColor.B);
        _fogDensity = MathF.Max(0, cam.FogDensity);
        // What used to be worked out in every pixel: the vignette's centre and aspect (its plane is
        // 0.75 of the height wide per unit of height, centred) and the grain's shift this frame.
        float h = MathF.Max(1f, height);
        _vignetteMap = new Vector4(0.75f / h, 1f / h, -0.375f * width / h, -0.5f);
        _vignette = MathF.Max(0f, vignette);
        _grain = grain;
        _grainOffset = new GrainShift { X = (uint)(Math.Abs(_frame % 64) * 37), Y = (uint)(Math.Abs(_frame % 61) * 11) };
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        foreach (var item in _opaque) DrawItemNow(item);
        Rlgl.DisableDepthMask();
        foreach (var item in _blended)
        {
            bool additive = item.SubMesh >= 0 && item.Material.Shader == ShaderKind.LightShaft;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawItemNow(item);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void DrawItemNow(in DrawItem item)
    {
        var r = _renderers[item.Renderer];
        if (item.SubMesh < 0)
        {
            DrawSprite((SpriteRenderer)r, item.Renderer);
            return;
        }
        var mr = (MeshRenderer)r;
        var gpu = _gpu.Mesh(mr.Mesh!);
        if (item.SubMesh >= gpu.Parts.Length) return;
        var parts = gpu.Parts[item.SubMesh];
        if (parts.Length == 0) return;
        var m = item.Material;
        var model = mr.Transform.LocalToWorld;
        var uv = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
        var color = m.Shader == ShaderKind.Emissive && !_lit ? m.EmissionColor : m.Color;
        // The relief only bends the light of lamps: a draw no lamp reaches looks the same without it.
        int lamps = _lit ? LampKinds(item.Renderer) : 0;
        var normalMap = _lit && lamps == 0 ? null : m.NormalMap;
        SetMaterial(m.Shader, color, m.EmissionColor, uv, m.MainTexture, m.GetTexture("_EmissionMap"), normalMap, gpu.Coloured, lamps);
        SetCulling(m.DoubleSided, GlMath.Mirrors(model));
        if (_lit && _current!.LightsFor != item.Renderer) UploadLights(item.Renderer);
        if (_lit && m.Shader == ShaderKind.LightShaft) SetShaft(m, _bounds[item.Renderer]);
        if (!_lit && m.Shader == ShaderKind.LightShaft) return;
        var t = Matrix4x4.Transpose(model);
        foreach (var p in parts)
        {
            Raylib.DrawMesh(p, _material, t);
            DrawCalls++;
        }
    }

    private void DrawSprite(SpriteRenderer sr, int renderer)
    {
        var s = sr.Sprite!;
        var tex = s.Texture;
        float ppu = MathF.Max(s.PixelsPerUnit, 1e-3f);
        float w = s.Rect.Z / ppu, h = s.Rect.W / ppu;
        var local = Matrix4x4.CreateScale(w, h, 1) * Matrix4x4.CreateTranslation((0.5f - s.Pivot.X) * w, (0.5f - s.Pivot.Y) * h, 0);
        var model = local * sr.Transform.LocalToWorld;
        float sx = s.Rect.Z / tex.Width, sy = s.Rect.W / tex.Height, ox = s.Rect.X / tex.Width, oy = s.Rect.Y / tex.Height;
        if (sr.FlipX) { ox += sx; sx = -sx; }
        if (sr.FlipY) { oy += sy; sy = -sy; }
        SetMaterial(ShaderKind.Transparent, sr.Color, Color.Black, new Vector4(sx, sy, ox, oy), tex, null, null, coloured: false, lamps: 0);
        SetCulling(doubleSided: true, mirrored: false);
        if (_lit && _current!.LightsFor != renderer) UploadLights(renderer);
        Raylib.DrawMesh(_gpu.Mesh(Primitives.Quad()).Parts[0][0], _material, Matrix4x4.Transpose(model));
        DrawCalls++;
    }

    private void SetCulling(bool doubleSided, bool mirrored)
    {
        if (_lit && _current!.Mirrored != (mirrored ? 1 : 0))
        {
            _current.Mirrored = mirrored ? 1 : 0;
            Raylib.SetShaderValue(_shader, _loc.Mirrored, _current.Mirrored, ShaderUniformDataType.Int);
        }
        if (doubleSided) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.EnableBackfaceCulling();
        // Engine front faces are clockwise on screen, which GL calls back faces: cull GL's front.
        Rlgl.SetCullFace(mirrored ? 1 : 0);
    }

    private void SetMaterial(ShaderKind kind, Color color, Color emission, Vector4 uv, Texture2D? main, Texture2D? emissionMap, Texture2D? normalMap, bool coloured, int lamps)
    {
        // The library's own shader (no lit one here) samples the bytes as authored.
        _material.Maps[0].Texture = _gpu.Texture(main, _lit ? TexelCoding.Squared : TexelCoding.AsStored);
        _material.Maps[0].Color = Encode(color);
        if (!_lit) return;
        _material.Maps[1].Texture = emissionMap is null ? GpuResources.White : _gpu.Texture(emissionMap, TexelCoding.Squared);
        // Normal maps hold directions, not colours: their mip levels are averaged as stored.
        bool bumped = normalMap is not null && _settings.NormalDetail && kind is ShaderKind.Lit or ShaderKind.Emissive;
        _material.Maps[2].Texture = bumped ? _gpu.Texture(normalMap, TexelCoding.Data) : GpuResources.White;
        Select(Variant(kind, bumped, emissionMap is not null, lamps) | (main is RenderTexture ? ShaderSource.GammaTexture : 0)
            | (coloured ? ShaderSource.VertexColor : 0));
        Raylib.SetShaderValue(_shader, _loc.BaseColor, color.ToVector4(), ShaderUniformDataType.Vec4);
        SetVec3(_loc.Emission, new Vector3(emission.R, emission.G, emission.B));
        Raylib.SetShaderValue(_shader, _loc.UvTransform, uv, ShaderUniformDataType.Vec4);
    }

    private void SetShaft(Material m, Bounds b)
    {
        var apex = m.GetVector("_LightPosition");
        var back = m.GetVector("_LightDirection");
        var axis = -new Vector3(back.X, back.Y, back.Z);
        axis = axis.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(axis);
        float angle = m.HasFloat("_LightAngle") ? m.GetFloat("_LightAngle") : 30f;
        float half = Math.Clamp(angle, 1f, 170f) * 0.5f * Mathx.Deg2Rad;
        var apexPos = new Vector3(apex.X, apex.Y, apex.Z);
        float length = MathF.Max(Vector3.Distance(apexPos, b.Center) + b.Extents.Length(), 0.1f);
        Raylib.SetShaderValue(_shader, _loc.ShaftPos, new Vector4(apexPos, length), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _loc.ShaftDir, new Vector4(axis, half), ShaderUniformDataType.Vec4);
    }

    // The variant bits for the kinds of lamp a draw has: its point lamps and its other lamps
    // (spots, directional lights) are looped over separately.
    private int LampKinds(int r)
    {
        int n = _scene.LightCount(r), bits = 0;
        for (int k = 0; k < n; k++)
            bits |= _scene.LightOf(r, k).Type == LightType.Point ? ShaderSource.PointLamps : ShaderSource.OtherLamps;
        return bits;
    }

    private void UploadLights(int r)
    {
        _current!.LightsFor = r;
        int n = _scene.LightCount(r);
        // Point lamps first, in the list's order, then the others: the shader's two loops.
        int points = 0;
        for (int k = 0; k < n; k++) if (_scene.LightOf(r, k).Type == LightType.Point) _order[points++] = k;
        for (int k = 0, o = points; k < n; k++) if (_scene.LightOf(r, k).Type != LightType.Point) _order[o++] = k;
        for (int k = 0; k < n; k++)
        {
            var l = _scene.LightOf(r, _order[k]);
            var t = l.Transform;
            float type = l.Type switch { LightType.Spot => 1, LightType.Directional => 2, _ => 0 };
            _lp[k] = new Vector4(t.Position, type);
            float cosHalf = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
            _ld[k] = new Vector4(t.Forward, cosHalf);
            _lc[k] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, l.Range);
        }
        Raylib.SetShaderValue(_shader, _loc.LightCount, n, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _loc.PointCount, points, ShaderUniformDataType.Int);
        if (n == 0) return;
        Raylib.SetShaderValueV(_shader, _loc.LightPos, _lp.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(_shader, _loc.LightDir, _ld.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(_shader, _loc.LightColor, _lc.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private Program? Compile(int variant)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSource.WithDefines(_vertexSource, variant), ShaderSource.WithDefines(_fragmentSource, variant));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new Program(shader);
    }

    private void Use(Program p)
    {
        _current = p;
        _shader = p.Shader;
        _loc = p.Loc;
        _material.Shader = p.Shader;
    }

    // Picks the material's variant; a variant that fails to compile falls back to the plain lit one.
    private void Select(int variant)
    {
        var p = _programs[variant] ?? Build(variant);
        if (p != _current) Use(p);
        if (p.CameraPass != _cameraPass) SetCameraUniforms(p);
    }

    /// <summary>Shader variants compiled so far (each once).</summary>
    internal int VariantsBuilt { get; private set; }

    private Program Build(int variant)
    {
        VariantsBuilt++;
        var p = Compile(variant);
        if (p is null) Log.Warning($"Shader variant {variant} did not compile; using the plain one.");
        p ??= _programs[0]!;
        _programs[variant] = p;
        QueueLampSiblings(variant);
        return p;
    }

    // A lit material's variant changes with the kinds of lamp that reach its draw (a power cut
    // leaves only the torch's spot): its siblings are compiled a frame at a time right after it,
    // while the scene that needed it is still starting, not at the moment a lamp goes out.
    private void QueueLampSiblings(int variant)
    {
        if ((variant & (ShaderSource.Unlit | ShaderSource.Transparent | ShaderSource.Shaft)) != 0) return;
        const int kinds = ShaderSource.PointLamps | ShaderSource.OtherLamps;
        foreach (int lamps in s_lampKinds)
        {
            // A draw no lamp reaches is drawn without its relief.
            int v = (variant & ~kinds) | lamps;
            if (lamps == 0) v &= ~ShaderSource.NormalMap;
            if (_programs[v] is null && !_queued[v] && _pending.Count < _pending.Capacity)
            {
                _queued[v] = true;
                _pending.Enqueue(v);
            }
        }
    }

    private static readonly int[] s_lampKinds = [0, ShaderSource.PointLamps, ShaderSource.OtherLamps, ShaderSource.PointLamps | ShaderSource.OtherLamps];

    private void BuildOnePending()
    {
        if (_pending.Count == 0) return;
        int v = _pending.Dequeue();
        if (_programs[v] is null) Build(v);
    }

    private void SetCameraUniforms(Program p)
    {
        p.CameraPass = _cameraPass;
        p.LightsFor = -1;
        p.Mirrored = -1;
        SetVec3(_loc.ViewPos, _eye);
        SetVec3(_loc.Ambient, Ambient);
        SetVec3(_loc.FogColor, _fogColor);
        Raylib.SetShaderValue(_shader, _loc.FogDensity, _fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _loc.FogFalloff, -(_fogDensity * _fogDensity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _loc.VignetteMap, _vignetteMap, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _loc.Vignette, _vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _loc.Grain, _grain, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _loc.GrainOffset, _grainOffset, ShaderUniformDataType.UIVec2);
    }

    private int Variant(ShaderKind kind, bool normalMapped, bool emissionMapped, int lamps) => kind switch
    {
        ShaderKind.Unlit => ShaderSource.Unlit,
        ShaderKind.Transparent => ShaderSource.Transparent,
        ShaderKind.LightShaft => ShaderSource.Shaft,
        _ => (normalMapped ? ShaderSource.NormalMap : 0) | (emissionMapped ? ShaderSource.EmissionMap : 0)
            | (_settings.AirGlow ? ShaderSource.AirGlow : 0) | lamps,
    };

    /// <summary>Linear colour to display bytes (the same gamma the shader writes).</summary>
    internal static RlColor Encode(Color c)
    {
        static byte E(float v) => (byte)Math.Clamp((int)MathF.Round(MathF.Pow(Math.Clamp(v, 0f, 1f), 1f / 2.2f) * 255f), 0, 255);
        return new RlColor(E(c.R), E(c.G), E(c.B), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _gpu.Dispose();
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        // Variants that failed share the plain program: unload each shader once.
        for (int i = 0; i < _programs.Length; i++)
        {
            var p = _programs[i];
            if (p is null || Array.IndexOf(_programs, p) != i) continue;
            Raylib.UnloadShader(p.Shader);
        }
        // The default material's maps array is ours; its shader and textures belong to the library.
        Raylib.MemFree(_material.Maps);
    }
}
