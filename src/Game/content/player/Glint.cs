/// <summary>
/// A small star of light over a pick-up that turns to face the player and swells and shrinks
/// slowly, so a small thing reads from across a dim room. With Reduce flashing it holds still.
/// </summary>
public sealed class Glint : Behaviour
{
    public float period = 1.8f;
    public float smallest = 0.55f;
    public float largest = 1f;

    [ThreadStatic] private static Sprite? s_sprite;

    /// <summary>A glint <paramref name="size"/> metres across at <paramref name="localPos"/> under <paramref name="parent"/>.</summary>
    public static Glint Add(Transform parent, Vector3 localPos, float size)
    {
        var o = new SceneObject("Glint");
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPos;
        var star = new SceneObject("Star");
        star.Transform.SetParent(o.Transform, false);
        var sprite = s_sprite ??= new Sprite(StarTexture(), "Glint") { PixelsPerUnit = TextureSize };
        star.Transform.LocalScale = new Vector3(size);
        var r = star.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = new Color(1f, 0.93f, 0.78f);
        r.CastShadows = false;
        return o.AddComponent<Glint>();
    }

    private const int TextureSize = 64;

    // A soft round light with four faint rays, white at the middle, fading out to the edge.
    private static Texture2D StarTexture()
    {
        const int n = TextureSize;
        var t = new Texture2D(n, n) { Name = "Glint", Wrap = WrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float halo = MathF.Exp(-r * r * 3.5f) * MathF.Max(0, 1 - r * r);
                float rays = MathF.Max(MathF.Exp(-MathF.Abs(u) * 28f), MathF.Exp(-MathF.Abs(v) * 28f)) * MathF.Max(0, 1 - r);
                float a = Math.Clamp(halo + rays * 0.8f, 0, 1);
                float white = Math.Clamp(MathF.Exp(-r * r * 40f) + rays * 0.5f, 0, 1);
                t.SetPixel(x, y, new Color(1f, 0.85f + 0.15f * white, 0.6f + 0.4f * white, a));
            }
        t.Apply();
        return t;
    }

    protected override void OnLateFrame()
    {
        var cam = GameManager.Instance?.Camera;
        if (cam != null) Transform.LookAt(cam.Transform.Position);
        float s = PlayerSettings.ReduceFlashing ? largest * 0.85f
            : smallest + (largest - smallest) * (0.5f + 0.5f * MathF.Sin((float)(Time.NowDouble % period / period * 2 * Math.PI)));
        Transform.LocalScale = new Vector3(s);
    }
}
