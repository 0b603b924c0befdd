/*
 * Checks the generated surface and decal textures by sampling their shading functions and reading
 * the finished pixels. Surfaces must tile, be opaque and come with a normal map of equal size;
 * decals must be clamped, have a clear border and come without one. The last tests cover the cache
 * behind Get, which returns the same texture until ClearCache is called and must not keep an entry
 * for a name that failed.
 */
namespace Game.Tests;

public class ProceduralTextureTests
{
    public static TheoryData<string> Surfaces() => [.. ProceduralTextures.SurfaceNames];
    public static TheoryData<string> Decals() => [.. ProceduralTextures.DecalNames];

    [Theory, MemberData(nameof(Surfaces))]
    public void Surface_patterns_run_on_across_the_wrap_around_edges(string name)
    {
        // the generator is continuous across u = 1 → 0 and v = 1 → 0, so texels on opposite edges meet without a seam;
        // full-height wall surfaces wrap along u only (floor and ceiling are the ends of v)
        bool wrapsV = !ProceduralTextures.WallHeightNames.Contains(name);
        // Samples the shading function itself, not the finished texture, so the two compared
        // points lie only 2e-5 apart across the edge. Any larger step in colour or height is then
        // a seam and not ordinary detail.
        var shade = SurfaceTextures.Find(name)!.Shader(1234);
        const float eps = 1e-5f;
        for (int k = 0; k < 512; k++)
        {
            float s = (k + 0.5f) / 512f;
            var right = shade(1f - eps, s, out float hr);
            var left = shade(eps, s, out float hl);
            var top = shade(s, 1f - eps, out float ht);
            var bottom = shade(s, eps, out float hb);
            Assert.True(Vector4.Distance(right, left) < 0.03f && MathF.Abs(hr - hl) < 0.03f, $"{name} left/right seam at v={s}: {right} vs {left}");
            // For full-height walls !wrapsV is true and settles the condition, so their floor and
            // ceiling ends may differ.
            Assert.True(!wrapsV || Vector4.Distance(top, bottom) < 0.03f && MathF.Abs(ht - hb) < 0.03f, $"{name} top/bottom seam at u={s}: {top} vs {bottom}");
        }
    }

    [Theory]
    [InlineData(ProceduralTextures.StainedPlaster)]
    [InlineData(ProceduralTextures.StainedConcrete)]
    [InlineData(ProceduralTextures.Wallpaper)]
    public void Full_height_walls_are_dirtier_along_the_floor_than_at_eye_level(string name)
    {
        var t = ProceduralTextures.Get(name);
        float Row(int y) => Enumerable.Range(0, t.Width).Average(x => { var c = t.GetPixel(x, y); return (c.R + c.G + c.B) / 3f; });
        // Low rows are the floor end of the picture. The floor band is rows 1 to 8 and the eye
        // band is eight rows from half height, each averaged over the full width.
        float floor = Enumerable.Range(1, 8).Average(Row), eye = Enumerable.Range(t.Height / 2, 8).Average(Row);
        Assert.True(floor < eye * 0.8f, $"{name}: floor band {floor:0.00} vs eye level {eye:0.00}");
    }

    [Theory, MemberData(nameof(Surfaces))]
    public void Surface_textures_are_opaque_varied_and_have_a_matching_normal_map(string name)
    {
        var t = ProceduralTextures.Get(name);
        var normal = ProceduralTextures.NormalMap(name);
        Assert.NotNull(normal);
        Assert.Equal((t.Width, t.Height), (normal.Width, normal.Height));
        float min = 1, max = 0;
        // Steps four bytes per pixel, red, green, blue, alpha. The same offset is valid in the
        // normal map because the sizes were found equal above.
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            Assert.Equal(255, t.Pixels[i + 3]);
            float l = (t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2]) / (3f * 255f);
            min = MathF.Min(min, l); max = MathF.Max(max, l);
            // tangent-space normals point out of the surface
            Assert.True(normal.Pixels[i + 2] > 127, $"{name} normal z below the surface");
        }
        Assert.True(max - min > 0.08f, $"{name} is flat: luminance {min:0.00}..{max:0.00}");
    }

    [Theory, MemberData(nameof(Decals))]
    public void Decals_have_a_transparent_border_and_painted_middle(string name)
    {
        var t = ProceduralTextures.Get(name);
        Assert.Equal(WrapMode.Clamp, t.Wrap);
        Assert.Null(ProceduralTextures.NormalMap(name));
        // The width serves for both axes from here on, so decals are taken to be square.
        int n = t.Width, opaque = 0;
        // Clamping repeats the edge texels outside the image, so paint on the border would smear
        // across the surface around the decal.
        for (int x = 0; x < n; x++)
        {
            Assert.True(t.GetPixel(x, 0).A < 0.05f && t.GetPixel(x, n - 1).A < 0.05f, $"{name} paint touches the top or bottom edge at x={x}");
            Assert.True(t.GetPixel(0, x).A < 0.05f && t.GetPixel(n - 1, x).A < 0.05f, $"{name} paint touches a side edge at y={x}");
        }
        // Starts at 3 to visit the alpha bytes alone. The share of nearly opaque pixels must be 1
        // to 60 percent, which rules out both an empty decal and a solid block.
        for (int i = 3; i < t.Pixels.Length; i += 4) if (t.Pixels[i] > 200) opaque++;
        float coverage = opaque / (float)(n * n);
        Assert.InRange(coverage, 0.01f, 0.6f);
    }

    [Theory]
    [InlineData(ProceduralTextures.Brick)]
    [InlineData(ProceduralTextures.GraffitiLookAway)]
    public void Generation_is_deterministic_and_cached(string name)
    {
        var first = ProceduralTextures.Get(name);
        Assert.Same(first, ProceduralTextures.Get(name));
        ProceduralTextures.ClearCache();
        var again = ProceduralTextures.Get(name);
        // Shows that the cache really was emptied, without which the pixel comparison would
        // compare a texture with itself.
        Assert.NotSame(first, again);
        Assert.Equal(first.Pixels, again.Pixels);
    }

    [Fact]
    public void Unknown_names_fail_with_the_name_and_do_not_poison_the_cache()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => ProceduralTextures.Get("Marble"));
        Assert.Contains("\"Marble\"", e.Message);
        // The second request must throw as well: a failed first one that left an entry behind
        // would now return it.
        Assert.Throws<KeyNotFoundException>(() => ProceduralTextures.Get("Marble"));
        Assert.False(ProceduralTextures.IsCached("Marble"));
    }
}
