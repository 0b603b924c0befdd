/*
 * Draws widgets through the window fixture's renderer and overlay and judges them by the captured
 * pixels; the radial edge geometry is checked without a window. A window test builds a Canvas,
 * places a Widget on it and calls Frame, which connects the host to the shared renderer and
 * returns the capture. Pixel rows count upwards from the bottom of the picture. The renderer
 * outlives each test, so changes to it have to be undone.
 */
using Engine.Desktop;

namespace Desktop.Tests;

public class RadialEdgeTests
{
    /// <summary>
    /// The angle is a true direction from the centre, not a share of the outline. An eighth of a
    /// turn in this 100 by 40 rectangle leaves (50, 20) at 45 degrees and meets the top edge after
    /// rising 20, at (70, 40), not at the corner.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 40f)]
    [InlineData(0.25f, 100f, 20f)]
    [InlineData(0.5f, 50f, 0f)]
    [InlineData(0.75f, 0f, 20f)]
    [InlineData(0.125f, 70f, 40f)]
    public void Radial_fill_sweeps_clockwise_from_the_top(float turns, float x, float y)
    {
        var p = UiOverlay.EdgePoint(new Rect(0, 0, 100, 40), turns * MathF.Tau);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }
}

/// <summary>The UI drawn over the picture, checked on captured frames.</summary>
[Collection("window")]
public sealed class UiTests(WindowFixture fx) : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });

    /// <summary>
    /// The fixture owns the renderer, so it is cleared of overlays and detached, not disposed; only
    /// the host belongs to this test.
    /// </summary>
    public void Dispose()
    {
        fx.Renderer.Overlays.Clear();
        _host.Renderer = null;
        _host.Dispose();
    }

    /// <summary>
    /// The camera clears to black, so any bright or red pixel in a capture comes from what the test
    /// drew.
    /// </summary>
    private SceneObject Canvas()
    {
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>().BackgroundColor = Color.Black;
        var o = new SceneObject("Canvas");
        var c = o.AddComponent<Canvas>();
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        return o;
    }

    /// <summary>
    /// With a zero SizeDelta the rectangle is exactly the part of the canvas between the anchors:
    /// 0.75 to 1 across is the right quarter.
    /// </summary>
    private static T Widget<T>(SceneObject canvas, Vector2 anchorMin, Vector2 anchorMax) where T : Graphic, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(canvas.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchors(anchorMin, anchorMax);
        rt.SizeDelta = Vector2.Zero;
        return o.AddComponent<T>();
    }

    private Texture2D Frame()
    {
        // The overlay is added once even if a test takes several frames; a second entry would draw
        // the interface twice.
        if (!fx.Renderer.Overlays.Contains(fx.Ui)) fx.Renderer.Overlays.Add(fx.Ui);
        _host.Renderer = fx.Renderer;
        fx.Window.Sync(_host.Screen);
        // Has to be set before the frame runs, since it asks for the capture of the next one.
        fx.Renderer.CaptureNextFrame = true;
        _host.Frame(1f / 60);
        return fx.Renderer.LastCapture!;
    }

    private static bool IsRed(Color c) => c.R > 0.9f && c.G < 0.1f && c.B < 0.1f;

    /// <summary>
    /// Origin 0 fills from the left or the bottom, and origin 1 from the right. The radial fill
    /// runs clockwise from the top, so a quarter covers only the top right and three quarters leave
    /// only the top left empty.
    /// </summary>
    [WindowTheory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 1f, new[] { true, true, true, true })]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0.5f, new[] { true, false, true, false })]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1, 0.5f, new[] { false, true, false, true })]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0, 0.5f, new[] { true, true, false, false })]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0, 0.25f, new[] { false, false, false, true })]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0, 0.75f, new[] { true, true, false, true })]
    public void Images_fill_the_part_they_are_asked_to(ImageType type, FillMethod method, int origin, float amount, bool[] quadrants)
    {
        // quadrants: bottom-left, bottom-right, top-left, top-right
        var img = Widget<Image>(Canvas(), Vector2.Zero, Vector2.One);
        img.Color = Color.Red;
        img.Type = type;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var shot = Frame();
        var at = new[] { (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) };
        for (int q = 0; q < 4; q++)
        {
            // Samples the centre of each quadrant, well away from the fill edges at half the width
            // and height.
            var c = shot.GetPixel((int)(at[q].Item1 * shot.Width), (int)(at[q].Item2 * shot.Height));
            Assert.True(IsRed(c) == quadrants[q], $"quadrant {q}: {c}");
        }
    }

    [WindowFact]
    public void Sprites_in_images_keep_their_orientation()
    {
        // Point filtering keeps the two texels from blending, so each half of the picture has one
        // pure colour.
        var tex = new Texture2D(1, 2) { Filter = FilterMode.Point };
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(0, 1, Color.Green);
        tex.Apply();
        var img = Widget<Image>(Canvas(), Vector2.Zero, Vector2.One);
        img.Sprite = new Sprite(tex);
        var shot = Frame();
        Assert.True(IsRed(shot.GetPixel(shot.Width / 2, shot.Height / 4)), "row 0 of the texture at the bottom");
        Assert.True(shot.GetPixel(shot.Width / 2, shot.Height * 3 / 4).G > 0.9f, "the top row at the top");
    }

    [WindowFact]
    public void A_texture_shows_its_authored_colour_both_in_the_scene_and_in_the_interface()
    {
        // The scene samples its own recoded upload, the interface the bytes as authored: the
        // same texture in both must come out as authored in both, in either order.
        var tex = new Texture2D(1, 1) { Filter = FilterMode.Point };
        tex.Pixels[0] = 40; tex.Pixels[1] = 128; tex.Pixels[2] = 200; tex.Pixels[3] = 255;
        var canvas = Canvas();
        var cam = new SceneObject("Scene camera").AddComponent<Camera>();
        cam.FogDensity = 0;
        cam.BackgroundColor = Color.Black;
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(-0.45f, 0, 3);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        r.SharedMaterial = new Material("Plain", ShaderKind.Unlit) { MainTexture = tex, DoubleSided = true };
        var img = Widget<Image>(canvas, new Vector2(0.75f, 0), Vector2.One);
        img.Sprite = new Sprite(tex);
        // Grain and vignette would shift the colours compared below. Their values are saved
        // because the renderer is shared, and restored even on failure.
        float grain = fx.Renderer.Grain, vignette = fx.Renderer.Vignette;
        fx.Renderer.Grain = 0;
        fx.Renderer.Vignette = 0;
        try
        {
            // The second round checks again once the scene and the interface have both used the
            // texture.
            for (int round = 0; round < 2; round++)
            {
                var shot = Frame();
                var p = cam.WorldToScreenPoint(box.Transform.Position);
                AssertBytes(shot.GetPixel((int)p.X, (int)p.Y), 2, "scene");
                // Seven eighths across is the middle of the image, which spans the last quarter.
                AssertBytes(shot.GetPixel(shot.Width * 7 / 8, shot.Height / 2), 1, "interface");
            }
        }
        finally
        {
            fx.Renderer.Grain = grain;
            fx.Renderer.Vignette = vignette;
        }

        // Compares in whole bytes. The scene gets a tolerance of 2 against 1 for the interface,
        // since its texels are recoded on the way.
        static void AssertBytes(Color c, int tolerance, string where)
        {
            int r = (int)MathF.Round(c.R * 255), g = (int)MathF.Round(c.G * 255), b = (int)MathF.Round(c.B * 255);
            Assert.True(Math.Abs(r - 40) <= tolerance && Math.Abs(g - 128) <= tolerance && Math.Abs(b - 200) <= tolerance,
                $"{where}: ({r}, {g}, {b}) instead of (40, 128, 200)");
        }
    }

    [WindowTheory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Text_is_drawn_in_its_rectangle_and_wraps_at_its_width(bool wrap, int minLines)
    {
        var canvas = Canvas();
        var text = Widget<Text>(canvas, new Vector2(0.1f, 0.1f), new Vector2(0.5f, 0.9f));
        text.Value = "the rooms shift while nobody looks at them";
        text.FontSize = 14;
        text.Wrap = wrap;
        text.Alignment = TextAnchor.UpperLeft;
        var shot = Frame();
        int lines = 0;
        bool inLine = false;
        int minX = shot.Width, maxX = 0;
        // Goes down from the top row and counts a line whenever a row with ink follows one
        // without. Lines whose rows touch would count as one, so the test asks only for a minimum.
        for (int y = shot.Height - 1; y >= 0; y--)
        {
            bool ink = false;
            for (int x = 0; x < shot.Width; x++)
                if (Pixels.Luma(shot.GetPixel(x, y)) > 0.5f) { ink = true; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
            if (ink && !inLine) lines++;
            inLine = ink;
        }
        Assert.True(lines >= minLines, $"{lines} lines of text");
        // One pixel of slack allows for rounding and soft glyph edges: at a width of 320 the limit
        // is 31.
        Assert.True(minX >= (int)(0.1f * shot.Width) - 1, "text starts inside its rectangle");
        // Unwrapped text may run past the right edge, so only the wrapped case is held to it.
        if (wrap) Assert.True(maxX <= (int)(0.5f * shot.Width) + 1, "wrapped text stays inside its width");
        if (File.Exists(Path.Combine(UiOverlay.FontFolder, "DejaVuSans.ttf"))) Assert.Equal("DejaVu Sans", fx.Ui.FontName);
    }
}
