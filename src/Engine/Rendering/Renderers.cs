namespace Engine;

/// <summary>Base of things the renderer draws.</summary>
public abstract class Renderer : Behaviour
{
    public bool CastShadows { get; set; } = true;
}

/// <summary>Draws a mesh with one material per sub-mesh (the last material repeats).</summary>
public sealed class MeshRenderer : Renderer
{
    private Material?[] _materials = [null];

    public Mesh? Mesh { get; set; }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set { if (_materials.Length == 0) _materials = [value]; else _materials[0] = value; }
    }

    /// <summary>All material slots; assigning copies the array.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null ? [null] : (Material?[])value.Clone();
    }

    public int MaterialCount => _materials.Length;
    public Material? GetMaterial(int slot) => _materials.Length == 0 ? null : _materials[Math.Min(slot, _materials.Length - 1)];
    public void SetMaterial(int slot, Material? m) => _materials[slot] = m;

    /// <summary>
    /// Lights are chosen for this renderer as for <see cref="LightsFrom"/> (null: by its own bounds).
    /// A piece set into a larger surface, a wall's panel, then shades exactly as the surface around
    /// it: each renderer gets the few lights nearest its own bounds, and a small piece and the wall
    /// it sits in got different sets where more lights were in reach, a hard-edged patch.
    /// </summary>
    public MeshRenderer? LightsFrom { get; set; }

    /// <summary>The world bounds the renderer's lights are chosen by.</summary>
    public Bounds LightingBounds => LightsFrom is { Mesh: not null } from && !ReferenceEquals(from, this) ? from.WorldBounds : WorldBounds;

    public Bounds WorldBounds
    {
        get
        {
            if (Mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = Mesh.Bounds;
            var m = Transform.LocalToWorld;
            var c = Vector3.Transform(b.Center, m);
            var e = b.Extents;
            var ax = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13) * e.X);
            var ay = Vector3.Abs(new Vector3(m.M21, m.M22, m.M23) * e.Y);
            var az = Vector3.Abs(new Vector3(m.M31, m.M32, m.M33) * e.Z);
            return new Bounds(c, (ax + ay + az) * 2f);
        }
    }
}

/// <summary>Draws a sprite as a quad facing its object's forward (−z side visible), one world unit per PixelsPerUnit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingOrder { get; set; }
}

public enum LightType { Point, Spot, Directional }

/// <summary>A point, spot or directional light.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle in degrees (spot lights).</summary>
    public float SpotAngle { get; set; } = 30f;
}

/// <summary>
/// Marks a room for the renderer: lights under it light only what is under it, and what is under
/// it is lit only by its own lights and by lights in no room (a torch). Walls keep a lamp's light
/// in its room instead of letting it through into the next.
/// </summary>
public sealed class LightingRoom : Behaviour { }

public enum CameraClear { SolidColor, Nothing }

/// <summary>A perspective camera looking along its object's forward (+z).</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.05f;
    public float FarClip { get; set; } = 200f;
    /// <summary>Cameras draw in increasing depth order; the highest draws last (on top).</summary>
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.01f, 0.01f, 0.012f);
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.All;
    public float FogDensity { get; set; } = 0.06f;
    public Color FogColor { get; set; } = new(0.01f, 0.01f, 0.012f);

    [ThreadStatic] private static List<Camera>? s_scratch;

    /// <summary>The enabled camera tagged "MainCamera" with the highest depth.</summary>
    public static Camera? Main
    {
        get
        {
            var list = s_scratch ??= new List<Camera>();
            EngineHost.Current.FindComponents(list);
            Camera? best = null;
            foreach (var c in list)
                if (c.Enabled && c.CompareTag("MainCamera") && (best is null || c.Depth > best.Depth)) best = c;
            list.Clear();
            return best;
        }
    }

    public float PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public float PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => PixelWidth / MathF.Max(1f, PixelHeight);

    /// <summary>Ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    /// <summary>Ray through a viewport point (0..1 each way, origin bottom left).</summary>
    public Ray ViewportPointToRay(Vector2 vp)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var local = new Vector3((vp.X * 2 - 1) * tan * Aspect, (vp.Y * 2 - 1) * tan, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    /// <summary>Screen position in pixels (origin bottom left) and depth along forward in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float nx = local.X / (z * tan * Aspect);
        float ny = local.Y / (z * tan);
        return new Vector3((nx + 1) * 0.5f * PixelWidth, (ny + 1) * 0.5f * PixelHeight, local.Z);
    }

    /// <summary>View matrix (row-vector convention) of this camera.</summary>
    public Matrix4x4 View => Transform.WorldToLocal;
}
