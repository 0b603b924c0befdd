using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop;

/// <summary>One sub-mesh on the GPU, split in parts of at most 65,535 vertices (16-bit indices).</summary>
internal sealed class GpuMesh
{
    public int Version;
    public int LastUsed;
    public RlMesh[][] Parts = [];
    /// <summary>The mesh carries vertex colours.</summary>
    public bool Coloured;
}

internal sealed class GpuTexture
{
    public int Version = int.MinValue;
    public int LastUsed;
    public TexelCoding Coding;
    public RlTexture Texture;
    public FilterMode Filter;
    public WrapMode Wrap;
}

internal sealed class GpuTarget
{
    public int LastUsed;
    public RenderTexture2D Target;
}

/// <summary>
/// Meshes, textures and render targets uploaded once and re-uploaded when their version changes.
/// What the loaded scenes hold is kept (see <see cref="SceneUploads"/>); entries neither drawn nor
/// held for a while are released, so content a level makes and drops does not pile up, and a
/// scene change releases what the new scenes do not hold.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int MaxPartVertices = 65535;
    // About half a minute: rooms hidden for a while come back without a hitch, old levels go.
    private const int ReleaseAfterFrames = 1800;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    // One upload per coding a texture is asked for (a sprite can be both in the scene and in the interface).
    private readonly Dictionary<Texture2D, GpuTexture>[] _textures =
        [new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance)];
    private readonly Dictionary<RenderTexture, GpuTarget> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mesh> _warned = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private readonly List<Texture2D> _staleTextures = new();
    private int[] _remap = [];
    private byte[] _chain = [];
    private byte[] _recoded = [];
    private readonly List<int> _partVerts = new();
    private readonly List<int> _partTris = new();
    private readonly List<RlMesh> _parts = new();
    private int _frame;

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }
    public int LiveMeshes => _meshes.Count;
    /// <summary>Whether the mesh or texture is on the GPU now.</summary>
    public bool Holds(Mesh mesh) => _meshes.ContainsKey(mesh);
    public bool Holds(Texture2D texture)
    {
        foreach (var textures in _textures) if (textures.ContainsKey(texture)) return true;
        return false;
    }

    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void BeginFrame(int frame)
    {
        _frame = frame;
        if (frame % ReleaseAfterFrames == 0) Release(frame - ReleaseAfterFrames);
    }

    /// <summary>Releases every entry neither drawn nor held by a scene in this frame (a scene change).</summary>
    public void ReleaseUnusedThisFrame() => Release(_frame);

    public GpuMesh Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh { Version = int.MinValue };
            _meshes[mesh] = g;
        }
        if (g.Version != mesh.Version)
        {
            Unload(g);
            Upload(mesh, g);
            g.Version = mesh.Version;
            MeshUploads++;
        }
        g.LastUsed = _frame;
        return g;
    }

    /// <param name="coding">How the bytes go up: as authored (the interface), in the squared coding the
    /// scene shader decodes, or as data (normal maps). A camera's render target is always as it was drawn.</param>
    public RlTexture Texture(Texture2D? tex, TexelCoding coding = TexelCoding.AsStored)
    {
        if (tex is null) return White;
        if (tex is RenderTexture rt) return Target(rt).Texture;
        var textures = _textures[(int)coding];
        if (!textures.TryGetValue(tex, out var g))
        {
            g = new GpuTexture { Coding = coding };
            textures[tex] = g;
            Upload(tex, g);
        }
        else if (g.Version != tex.Version) Upload(tex, g);
        else if (g.Filter != tex.Filter || g.Wrap != tex.Wrap)
        {
            // A texture switched to trilinear after its upload needs its mip levels now.
            if (tex.Filter == FilterMode.Trilinear && g.Texture.Mipmaps <= 1) Upload(tex, g);
            else ApplySampling(tex, g);
        }
        g.LastUsed = _frame;
        return g.Texture;
    }

    private void Upload(Texture2D tex, GpuTexture g)
    {
        bool mips = tex.Filter == FilterMode.Trilinear;
        byte[] level0 = tex.Pixels;
        if (!mips && g.Coding == TexelCoding.Squared)
        {
            if (_recoded.Length < tex.Pixels.Length) _recoded = new byte[tex.Pixels.Length];
            MipChain.Recode(tex.Pixels, _recoded);
            level0 = _recoded;
        }
        if (!mips && g.Texture.Id != 0 && g.Texture.Mipmaps == 1)
        {
            fixed (byte* p = level0) Raylib.UpdateTexture(g.Texture, p);
        }
        else
        {
            if (g.Texture.Id != 0) Rlgl.UnloadTexture(g.Texture.Id);
            int levels = 1;
            if (mips) levels = MipChain.Build(tex.Pixels, tex.Width, tex.Height, ref _chain, g.Coding);
            fixed (byte* p = mips ? _chain : level0)
                g.Texture = new RlTexture
                {
                    Id = Rlgl.LoadTexture(p, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, levels),
                    Width = tex.Width, Height = tex.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8,
                };
        }
        g.Version = tex.Version;
        ApplySampling(tex, g);
        TextureUploads++;
    }

    public RenderTexture2D Target(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var g))
        {
            g = new GpuTarget { Target = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
            Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(g.Target.Texture, TextureWrap.Clamp);
            _targets[rt] = g;
        }
        g.LastUsed = _frame;
        return g.Target;
    }

    /// <summary>Copies a render target into its texture's pixels (rows from the bottom, as GL reads them).</summary>
    public void ReadBack(RenderTexture rt, int frame)
    {
        var t = Target(rt).Texture;
        byte* data = (byte*)Rlgl.ReadTexturePixels(t.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data is null) return;
        try { new ReadOnlySpan<byte>(data, rt.Pixels.Length).CopyTo(rt.Pixels); }
        finally { Raylib.MemFree(data); }
        rt.ReadBackFrame = frame;
    }

    private static void ApplySampling(Texture2D tex, GpuTexture g)
    {
        Raylib.SetTextureFilter(g.Texture, tex.Filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Bilinear => TextureFilter.Bilinear,
            _ => g.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(g.Texture, tex.Wrap == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        g.Filter = tex.Filter;
        g.Wrap = tex.Wrap;
    }

    private void Upload(Mesh mesh, GpuMesh g)
    {
        var verts = mesh.Vertices;
        int vc = verts.Length;
        bool normals = mesh.Normals.Length == vc, uvs = mesh.UVs.Length == vc, colors = mesh.Colors.Length == vc;
        if (_remap.Length < vc) _remap = new int[Math.Max(vc, _remap.Length * 2)];
        bool bad = false;
        // A mesh rebuilt in place (a room resized as it is shown) reuses its arrays: no allocation in play.
        if (g.Parts.Length != mesh.SubMeshCount) g.Parts = new RlMesh[mesh.SubMeshCount][];
        g.Coloured = colors;
        var parts = _parts;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            parts.Clear();
            var tris = mesh.GetTriangles(s);
            Array.Fill(_remap, -1, 0, vc);
            _partVerts.Clear();
            _partTris.Clear();
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)vc || (uint)b >= (uint)vc || (uint)c >= (uint)vc) { bad = true; continue; }
                if (_partVerts.Count + 3 > MaxPartVertices)
                {
                    parts.Add(BuildPart(mesh, normals, uvs, colors));
                    foreach (var v in _partVerts) _remap[v] = -1;
                    _partVerts.Clear();
                    _partTris.Clear();
                }
                _partTris.Add(Local(a)); _partTris.Add(Local(b)); _partTris.Add(Local(c));
            }
            if (_partTris.Count > 0) parts.Add(BuildPart(mesh, normals, uvs, colors));
            foreach (var v in _partVerts) _remap[v] = -1;
            if (g.Parts[s] is { } old && old.Length == parts.Count) parts.CopyTo(old);
            else g.Parts[s] = parts.ToArray();
        }
        if ((bad || (!normals && vc > 0)) && _warned.Add(mesh))
            Log.Warning($"Mesh '{mesh.Name}': {(bad ? "triangles index missing vertices (skipped)" : "no normals (lit as facing up)")}");
    }

    private int Local(int v)
    {
        if (_remap[v] < 0) { _remap[v] = _partVerts.Count; _partVerts.Add(v); }
        return _remap[v];
    }

    private RlMesh BuildPart(Mesh mesh, bool normals, bool uvs, bool colors)
    {
        int n = _partVerts.Count;
        var m = new RlMesh(n, _partTris.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors) m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = colors ? m.ColorsAs<byte>() : default;
        for (int i = 0; i < n; i++)
        {
            int v = _partVerts[i];
            pos[i] = mesh.Vertices[v];
            nor[i] = normals ? mesh.Normals[v] : Vector3.UnitY;
            uv[i] = uvs ? mesh.UVs[v] : Vector2.Zero;
            if (colors)
            {
                var c = mesh.Colors[v];
                col[i * 4] = ToByte(c.R); col[i * 4 + 1] = ToByte(c.G); col[i * 4 + 2] = ToByte(c.B); col[i * 4 + 3] = ToByte(c.A);
            }
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < _partTris.Count; i++) idx[i] = (ushort)_partTris[i];
        Raylib.UploadMesh(ref m, false);
        // The GPU holds the data now; keep only the index pointer, which tells the draw call to index.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        if (colors) { Raylib.MemFree(m.Colors); m.Colors = null; }
        return m;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // The arrays stay for a re-upload of the same shape; the GPU's copies go.
    private static void Unload(GpuMesh g)
    {
        foreach (var sub in g.Parts)
        {
            if (sub is null) continue;
            for (int i = 0; i < sub.Length; i++)
            {
                if (sub[i].VboId == null) continue;
                Raylib.UnloadMesh(sub[i]);
                sub[i] = default;
            }
        }
    }

    // Releases entries last used before frame lastKept.
    private void Release(int lastKept)
    {
        _stale.Clear();
        foreach (var (k, v) in _meshes) if (v.LastUsed < lastKept) _stale.Add(k);
        foreach (var textures in _textures)
        {
            _staleTextures.Clear();
            foreach (var (k, v) in textures) if (v.LastUsed < lastKept) _staleTextures.Add(k);
            foreach (var t in _staleTextures) { Raylib.UnloadTexture(textures[t].Texture); textures.Remove(t); }
        }
        foreach (var (k, v) in _targets) if (v.LastUsed < lastKept) _stale.Add(k);
        foreach (var o in _stale)
        {
            switch (o)
            {
                case Mesh m: Unload(_meshes[m]); _meshes.Remove(m); _warned.Remove(m); break;
                case RenderTexture rt: Raylib.UnloadRenderTexture(_targets[rt].Target); _targets.Remove(rt); break;
            }
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        foreach (var textures in _textures)
        {
            foreach (var g in textures.Values) Raylib.UnloadTexture(g.Texture);
            textures.Clear();
        }
        foreach (var g in _targets.Values) Raylib.UnloadRenderTexture(g.Target);
        _meshes.Clear(); _targets.Clear();
    }

}
