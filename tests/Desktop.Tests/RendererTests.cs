/*
 * Draws small scenes in a real window and checks colours, brightness and upload counts in the
 * result. Each test places a camera, boxes and lights in its own in-memory host, calls Frame to
 * render and capture one image, and probes it with At, which projects a world point through the
 * same camera. Near and Pixels.Luma then judge the probed colour. The window and its renderer come
 * from the fixture and are shared, so tests that count uploads compare against a starting value
 * instead of zero.
 */
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The renderer in a real window: each test lays out a few objects and checks the captured frame.</summary>
[Collection("window")]
public sealed class RendererTests(WindowFixture fx) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with an
    /// empty scene.
    /// </summary>
    private readonly EngineHost _host = new(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });

    public void Dispose()
    {
        // The shared renderer outlives this host, so it is detached before the host goes.
        _host.Renderer = null;
        _host.Dispose();
    }

    /// <summary>
    /// Fog is off unless asked for and the background is black, so a probed colour comes from the
    /// object alone and a miss reads as black.
    /// </summary>
    private Camera MainCamera(Vector3 position, Quaternion? rotation = null, float fog = 0f)
    {
        var o = new SceneObject("Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var c = o.AddComponent<Camera>();
        c.FogDensity = fog;
        c.BackgroundColor = Color.Black;
        return c;
    }

    /// <summary>
    /// The size is applied as scale to a unit mesh, so a box at z 5.5 with depth 1 has its front
    /// face at z 5, where the lighting tests probe.
    /// </summary>
    private static MeshRenderer Box(Vector3 pos, Vector3 size, Material m, Mesh? mesh = null)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = pos;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Cube();
        r.SharedMaterial = m;
        return r;
    }

    private static Material Unlit(Color c) => new("Unlit", ShaderKind.Unlit) { Color = c };

    private static Light AddLight(LightType type, Vector3 pos, Quaternion rot, float range, float angle = 30f)
    {
        var o = new SceneObject("Light");
        o.Transform.Position = pos;
        o.Transform.Rotation = rot;
        var l = o.AddComponent<Light>();
        l.Type = type;
        l.Range = range;
        l.SpotAngle = angle;
        l.Intensity = 2f;
        return l;
    }

    /// <summary>
    /// Runs exactly one frame. The screen size is synced before rendering because At uses the
    /// camera's screen coordinates directly as pixel indices; the width check catches a capture of
    /// another size. The renderer stays attached afterwards.
    /// </summary>
    private Texture2D Frame(GlRenderer? renderer = null)
    {
        renderer ??= fx.Renderer;
        _host.Renderer = renderer;
        fx.Window.Sync(_host.Screen);
        renderer.CaptureNextFrame = true;
        _host.Frame(1f / 60);
        var shot = renderer.LastCapture!;
        Assert.Equal(_host.Screen.Width, shot.Width);
        return shot;
    }

    /// <summary>
    /// Only meaningful for points inside the view: the projected position is cut to whole pixels
    /// without a bounds check here.
    /// </summary>
    private static Color At(Texture2D shot, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Compares each channel on its own and ignores alpha. The default tolerance is about 15 steps
    /// of 255.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 0.06f)
    {
        bool ok = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    [WindowFact]
    public void Objects_appear_where_the_engine_camera_puts_them_not_mirrored()
    {
        var cam = MainCamera(Vector3.Zero);
        Box(new Vector3(2, 0, 6), Vector3.One, Unlit(Color.Red));
        Box(new Vector3(-2, 0, 6), Vector3.One, Unlit(Color.Blue));
        Box(new Vector3(0, 1.6f, 6), Vector3.One * 0.8f, Unlit(Color.Green));
        var shot = Frame();
        var red = cam.WorldToScreenPoint(new Vector3(2, 0, 6));
        // Checks the camera's own projection first. At uses that projection too, so if it were
        // mirrored together with the drawing, the colour probes alone would still agree.
        Assert.True(red.X > shot.Width / 2f, "the object at +x is on the right half");
        Near(Color.Red, At(shot, cam, new Vector3(2, 0, 6)));
        Near(Color.Blue, At(shot, cam, new Vector3(-2, 0, 6)));
        Near(Color.Green, At(shot, cam, new Vector3(0, 1.6f, 6)));
        // Thirty pixels below the centre, in the gap between the side boxes and away from the
        // green one above, only background may show.
        Near(Color.Black, shot.GetPixel(shot.Width / 2, shot.Height / 2 - 30));
    }

    /// <summary>
    /// The quad faces -z, toward the camera. A yaw of 180 shows its back, which only a double-sided
    /// material draws. A negative x scale reverses the winding but not the side being seen, so the
    /// renderer must swap its culling for that case to stay visible.
    /// </summary>
    [WindowTheory]
    [InlineData(0f, 1f, false, true)]
    [InlineData(180f, 1f, false, false)]
    [InlineData(180f, 1f, true, true)]
    [InlineData(0f, -1f, false, true)]
    public void Back_faces_are_culled_unless_double_sided(float yaw, float scaleX, bool doubleSided, bool visible)
    {
        var cam = MainCamera(new Vector3(0, 0, -3));
        var m = Unlit(Color.White);
        m.DoubleSided = doubleSided;
        var quad = Box(Vector3.Zero, new Vector3(scaleX * 2, 2, 1), m, Primitives.Quad());
        quad.Transform.Rotation = Rot.Yaw(yaw);
        var c = At(Frame(), cam, Vector3.Zero);
        Near(visible ? Color.White : Color.Black, c);
    }

    [WindowFact]
    public void Vertex_colours_tint_their_mesh_and_leave_meshes_without_them_as_they_are()
    {
        var cam = MainCamera(Vector3.Zero);
        var quad = Primitives.Quad();
        var tinted = new Mesh
        {
            Name = "Tinted",
            Vertices = quad.Vertices,
            Normals = quad.Normals,
            UVs = quad.UVs,
            Triangles = quad.Triangles,
            Colors = [Color.Red, Color.Red, Color.Red, Color.Red],
        };
        // Bounds are derived from the vertices, so they are worked out once those are set.
        tinted.RecalculateBounds();
        var m = Unlit(Color.White);
        m.DoubleSided = true;
        Box(new Vector3(-1.5f, 0, 5), Vector3.One * 2, m, tinted);
        // Both meshes use the same material, so a tint left over from the first would turn this
        // one red.
        Box(new Vector3(1.5f, 0, 5), Vector3.One * 2, m, Primitives.Quad());
        var shot = Frame();
        Near(Color.Red, At(shot, cam, new Vector3(-1.5f, 0, 5)));
        Near(Color.White, At(shot, cam, new Vector3(1.5f, 0, 5)));
    }

    /// <summary>
    /// The wall's face is at z 5. The point lamp sits 0.8 in front of it with range 3, and its dark
    /// probe is 4 to the side, out of reach. The spot shines from z 0, where the probe at x 2.2 is
    /// about 24 degrees off its axis, outside a cone of 20.
    /// </summary>
    [WindowTheory]
    [InlineData(LightType.Point, 2f, 0f, 2f, -2f)]
    [InlineData(LightType.Spot, 0f, 0f, 0f, 2.2f)]
    public void Lights_brighten_what_they_reach_and_leave_the_rest_dark(LightType type, float lx, float ly, float litX, float darkX)
    {
        var cam = MainCamera(new Vector3(0, 0, -1));
        Box(new Vector3(0, 0, 5.5f), new Vector3(12, 8, 1), new Material("Wall") { Color = new Color(0.7f, 0.7f, 0.7f) });
        AddLight(type, new Vector3(lx, ly, type == LightType.Spot ? 0 : 4.2f), Quaternion.Identity, type == LightType.Spot ? 10 : 3, 20);
        var shot = Frame();
        float lit = Pixels.Luma(At(shot, cam, new Vector3(litX, 0, 5)));
        float dark = Pixels.Luma(At(shot, cam, new Vector3(darkX, 0, 5)));
        Assert.True(lit > 0.35f, $"lit spot luma {lit}");
        Assert.True(dark < 0.2f, $"unlit spot luma {dark}");
    }

    [WindowFact]
    public void A_point_lamp_and_a_spot_on_one_draw_each_light_only_their_own_share()
    {
        // The shader loops over the two kinds separately: a spot taken for a point would light
        // beside its cone, a point taken for a spot would be cut to a cone it does not have.
        var cam = MainCamera(new Vector3(0, 0, -1));
        Box(new Vector3(0, 0, 5.5f), new Vector3(14, 8, 1), new Material("Wall") { Color = new Color(0.7f, 0.7f, 0.7f) });
        AddLight(LightType.Spot, new Vector3(3, 0, 0), Quaternion.Identity, 10, 20);
        AddLight(LightType.Point, new Vector3(-3, 0, 4.2f), Quaternion.Identity, 3, 20);
        var shot = Frame();
        foreach (float x in new[] { -3f, 3f })
            Assert.True(Pixels.Luma(At(shot, cam, new Vector3(x, 0, 5))) > 0.35f, $"lit at x {x}");
        // Both probes lie between the lamps. At x 0.6 the point lamp is about 3.7 away with range
        // 3, and the spot sees it about 26 degrees off axis.
        foreach (float x in new[] { 0.6f, 0f })
            Assert.True(Pixels.Luma(At(shot, cam, new Vector3(x, 0, 5))) < 0.2f, $"dark at x {x}");
    }

    [WindowFact]
    public void A_lamp_going_out_compiles_no_shader_at_that_frame()
    {
        // The kinds of lamp reaching a draw pick its variant; the other kinds' variants are built
        // in the frames after its first, so a power cut leaving only a spot costs no compile.
        _ = fx.Window;
        // A renderer of its own starts with no variants, so other tests cannot have built them in
        // advance.
        using var renderer = new GlRenderer();
        MainCamera(new Vector3(0, 0, -1));
        Box(new Vector3(0, 0, 5.5f), new Vector3(14, 8, 1), new Material("Wall") { Color = new Color(0.7f, 0.7f, 0.7f) });
        var point = AddLight(LightType.Point, new Vector3(-1, 0, 4.2f), Quaternion.Identity, 3);
        // Eight frames leave time for the variants that are built after the first draw; the count
        // is taken only then.
        for (int i = 0; i < 8; i++) Frame(renderer);
        int built = renderer.VariantsBuilt;
        // Zero intensity stands for the power cut. The next frame has only the spot shining and
        // the one after it has both kinds, and neither may raise the count.
        point.Intensity = 0f;
        AddLight(LightType.Spot, new Vector3(1, 0, 0), Quaternion.Identity, 10);
        Frame(renderer);
        point.Intensity = 2f;
        Frame(renderer);
        Assert.Equal(built, renderer.VariantsBuilt);
    }

    /// <summary>
    /// An unlit grey of 0.8 is expected near 0.9 because output is gamma-encoded: 0.8 to the power
    /// 1/2.2 is about 0.9. The lit surface keeps only a faint ambient level, accepted from 0 to
    /// 0.24.
    /// </summary>
    [WindowTheory]
    [InlineData(ShaderKind.Lit, 0.8f, 0f, 0.12f)]
    [InlineData(ShaderKind.Unlit, 0.8f, 0f, 0.9f)]
    [InlineData(ShaderKind.Emissive, 0f, 1f, 1f)]
    public void Without_lamps_only_unlit_and_emissive_surfaces_show(ShaderKind kind, float grey, float emission, float expectedLuma)
    {
        var cam = MainCamera(Vector3.Zero);
        Box(new Vector3(0, 0, 4), Vector3.One, new Material("M", kind) { Color = new Color(grey, grey, grey), EmissionColor = new Color(emission, emission, emission) });
        float luma = Pixels.Luma(At(Frame(), cam, new Vector3(0, 0, 4)));
        Assert.InRange(luma, expectedLuma - 0.12f, expectedLuma + 0.1f);
    }

    [WindowTheory]
    [InlineData(0f, 1f)]
    [InlineData(0.2f, 0f)]
    public void Fog_swallows_distant_objects(float density, float whiteness)
    {
        var cam = MainCamera(Vector3.Zero, fog: density);
        cam.FogColor = Color.Blue;
        Box(new Vector3(0, 0, 20), Vector3.One * 4, Unlit(Color.White));
        var c = At(Frame(), cam, new Vector3(0, 0, 20));
        // White and the blue fog both have full blue, so only red and green tell them apart: 1
        // when the box shows, 0 when fog has covered it.
        Near(new Color(whiteness, whiteness, 1), c, 0.08f);
    }

    [WindowFact]
    public void Normal_maps_turn_the_surface_toward_or_away_from_a_lamp()
    {
        // A lamp off to the right of a wall: texels whose normals lean right (+u on this face) catch it.
        var cam = MainCamera(Vector3.Zero);
        static Texture2D Leaning(float x)
        {
            var t = new Texture2D(4, 4) { Name = "Bumps" };
            var n = Vector3.Normalize(new Vector3(x, 0, 0.8f));
            // Packs a direction from -1..1 into the 0..1 a texture holds. A lean of 0.6 gives the
            // normal (0.6, 0, 0.8), stored as (0.8, 0.5, 0.9).
            var c = new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f);
            for (int y = 0; y < 4; y++) for (int i = 0; i < 4; i++) t.SetPixel(i, y, c);
            t.Apply();
            return t;
        }
        var wall = new Material("Wall") { Color = new Color(0.7f, 0.7f, 0.7f) };
        Box(new Vector3(0, 0, 4), new Vector3(6, 6, 1), wall);
        AddLight(LightType.Point, new Vector3(3, 0, 2.5f), Quaternion.Identity, 8);
        var spot = new Vector3(0.5f, 0, 3.5f);
        // Measured before any normal map is set, as the baseline that both leans must differ from,
        // in opposite directions.
        float flat = Pixels.Luma(At(Frame(), cam, spot));
        wall.NormalMap = Leaning(0.6f);
        float toward = Pixels.Luma(At(Frame(), cam, spot));
        wall.NormalMap = Leaning(-0.6f);
        float away = Pixels.Luma(At(Frame(), cam, spot));
        Assert.True(toward > flat + 0.05f && flat > away + 0.05f, $"leaning toward {toward}, flat {flat}, away {away}");
    }

    /// <summary>
    /// At z 3 the lamp hangs between camera and wall. At z 6.8 it is behind the wall, whose back is
    /// at z 6.5, so its glow must be hidden.
    /// </summary>
    [WindowTheory]
    [InlineData(3f, true)]
    [InlineData(6.8f, false)]
    public void Lamps_glow_in_the_air_around_them_but_not_through_walls(float lampZ, bool glows)
    {
        // A black wall (front face at z 5.5) reflects nothing: what shows is light scattered on the way.
        var cam = MainCamera(Vector3.Zero, fog: 0.09f);
        Box(new Vector3(0, 0, 6), new Vector3(20, 20, 1), new Material("Black") { Color = Color.Black });
        AddLight(LightType.Point, new Vector3(0, 0, lampZ), Quaternion.Identity, 6);
        var shot = Frame();
        float halo = Pixels.Luma(At(shot, cam, new Vector3(0, 0, 5.5f)));
        // A point on the same wall but away from the lamp gives the background level, so the
        // hidden case is judged relative to the haze instead of to pure black.
        float aside = Pixels.Luma(At(shot, cam, new Vector3(3f, 0, 5.5f)));
        Assert.True(aside < 0.2f, $"beside the lamp {aside}");
        Assert.True(glows ? halo > 0.4f : halo < aside + 0.03f, $"at the lamp {halo}, beside it {aside}");
    }

    [WindowFact]
    public void Light_shaft_adds_light_inside_its_cone_only()
    {
        var cam = MainCamera(new Vector3(0, 0, -2));
        var m = new Material("Dust", ShaderKind.LightShaft) { Color = new Color(1, 1, 1, 0.8f), DoubleSided = true };
        m.SetVector("_LightPosition", new Vector3(0, 2, 4));
        // The vector points up although the lit probe lies below the lamp, so it runs against the
        // beam, not along it.
        m.SetVector("_LightDirection", new Vector3(0, 1, 0));
        m.SetFloat("_LightAngle", 40);
        Box(new Vector3(0, 0, 4), new Vector3(8, 6, 1), m, Primitives.Quad());
        var shot = Frame();
        Assert.True(Pixels.Luma(At(shot, cam, new Vector3(0, 0.5f, 4))) > 0.2f, "on the axis below the lamp");
        // This probe is 2.5 to the side and 1.5 below the lamp, about 59 degrees off the axis and
        // well outside an angle of 40.
        Assert.True(Pixels.Luma(At(shot, cam, new Vector3(2.5f, 0.5f, 4))) < 0.05f, "outside the cone");
        Assert.True(Pixels.Luma(At(shot, cam, new Vector3(0, 2.6f, 4))) < 0.05f, "behind the lamp");
    }

    [WindowFact]
    public void Camera_with_a_target_texture_renders_into_it_and_the_pixels_are_read_back()
    {
        var rt = new RenderTexture(64, 32);
        var screenCam = MainCamera(new Vector3(0, 0, -3));
        var monitorCam = new SceneObject("Monitor camera");
        // A hundred units to the side keeps the monitor's scene out of the main camera's view, so
        // red can reach the screen only through the texture.
        monitorCam.Transform.Position = new Vector3(100, 0, -4);
        var mc = monitorCam.AddComponent<Camera>();
        mc.TargetTexture = rt;
        mc.FogDensity = 0;
        Box(new Vector3(100, 0, 0), Vector3.One * 3, Unlit(Color.Red));
        // The screen shows the target through a material.
        Box(Vector3.Zero, new Vector3(2, 2, 1), new Material("Screen", ShaderKind.Unlit) { MainTexture = rt }, Primitives.Quad());
        var shot = Frame();
        // The pixels must be read back in the very frame that drew them, not a frame later.
        Assert.Equal(_host.Clock.FrameCount, rt.ReadBackFrame);
        Near(Color.Red, rt.GetPixel(32, 16));
        // The default background, gamma-encoded like everything the shader writes.
        Near(new Color(0.12f, 0.12f, 0.13f), rt.GetPixel(1, 1), 0.03f);
        // Only one frame has run, so the target must have been drawn before the screen camera used
        // it.
        Near(Color.Red, At(shot, screenCam, Vector3.Zero));
    }

    [WindowFact]
    public void Changed_meshes_and_textures_are_uploaded_again()
    {
        var cam = MainCamera(new Vector3(0, 0, -3));
        var mesh = Primitives.BuildBox(Vector3.One);
        var tex = new Texture2D(2, 2) { Filter = FilterMode.Point };
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) tex.SetPixel(x, y, Color.Red);
        tex.Apply();
        Box(Vector3.Zero, Vector3.One, new Material("T", ShaderKind.Unlit) { MainTexture = tex }, mesh);
        Near(Color.Red, At(Frame(), cam, Vector3.Zero));

        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) tex.SetPixel(x, y, Color.Green);
        // Pixels are changed in place in the same texture object; Apply marks them as ready to
        // upload again.
        tex.Apply();
        Near(Color.Green, At(Frame(), cam, Vector3.Zero));

        int uploads = fx.Renderer.Resources.MeshUploads;
        var v = mesh.Vertices;
        // Edits the mesh's own vertex array, which the renderer cannot notice until Touch is
        // called. The box then spans x 1 to 2, so -0.3 must turn black and 1.5 green.
        for (int i = 0; i < v.Length; i++) v[i] += new Vector3(1.5f, 0, 0);
        mesh.Touch();
        var shot = Frame();
        // Exactly one more upload: the changed mesh is sent once, and nothing else is sent again.
        Assert.Equal(uploads + 1, fx.Renderer.Resources.MeshUploads);
        Near(Color.Black, At(shot, cam, new Vector3(-0.3f, 0, 0)));
        Near(Color.Green, At(shot, cam, new Vector3(1.5f, 0, 0)));
    }

    [WindowFact]
    public void What_a_scene_holds_is_uploaded_as_it_loads_kept_while_hidden_and_released_with_it()
    {
        var cam = MainCamera(new Vector3(0, 0, -3));
        var tex = new Texture2D(2, 2) { Filter = FilterMode.Point };
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) tex.SetPixel(x, y, Color.Red);
        tex.Apply();
        var normals = new Texture2D(2, 2);
        var box = Box(Vector3.Zero, Vector3.One, new Material("T", ShaderKind.Unlit) { MainTexture = tex, NormalMap = normals }, Primitives.BuildBox(Vector3.One));
        // Switched off (a hidden room, a pooled object) under a switched-off parent.
        var parent = new SceneObject("Hidden");
        parent.SetActive(false);
        box.Transform.SetParent(parent.Transform, false);
        // The scene's first frame is drawn as it is; the walk comes with the next.
        Frame();
        Frame();
        var gpu = fx.Renderer.Resources;
        // The box hangs under an inactive parent, so these entries come from walking the scene and
        // not from drawing it.
        Assert.True(gpu.Holds(box.Mesh!));
        Assert.True(gpu.Holds(tex));
        Assert.True(gpu.Holds(normals));

        // Hidden for longer than an unused entry is kept, then shown: no upload in between.
        _host.Renderer = fx.Renderer;
        // 1900 frames of 1/60 second are almost 32 seconds of game time.
        for (int i = 0; i < 1900; i++) _host.Frame(1f / 60);
        // Counted after the wait, so an entry dropped in the meantime would show up as a new
        // upload once the box is shown.
        int meshes = gpu.MeshUploads, textures = gpu.TextureUploads;
        parent.SetActive(true);
        Near(Color.Red, At(Frame(), cam, Vector3.Zero));
        Assert.Equal(meshes, gpu.MeshUploads);
        Assert.Equal(textures, gpu.TextureUploads);

        // Another scene: what the old one held goes at once.
        _host.SceneList.Add("Other", () => MainCamera(new Vector3(0, 0, -3)));
        _host.LoadSceneNow("Other");
        Frame();
        Frame();
        // The test still holds the box and its texture, so their release follows from the scene
        // change and not from the objects being collected.
        Assert.False(gpu.Holds(box.Mesh!));
        Assert.False(gpu.Holds(tex));
    }

    [WindowFact]
    public void Later_walks_of_the_scene_come_in_slices_and_count_what_a_whole_walk_counts()
    {
        MainCamera(new Vector3(0, 0, -3));
        var parent = new SceneObject("Hidden");
        parent.SetActive(false);
        // Three full slices and a remainder, so a sliced walk needs at least four frames.
        int boxes = 3 * SceneUploads.SliceObjects + 10;
        for (int i = 0; i < boxes; i++)
            Box(new Vector3(i, 0, 0), Vector3.One, Unlit(Color.White)).Transform.SetParent(parent.Transform, false);
        _host.Renderer = fx.Renderer;
        var uploads = fx.Renderer.Uploads;
        // Long enough for the two early walks, the wait before the next one, and 60 frames for its
        // slices.
        int frames = SceneUploads.FirstWalkFrames + SceneUploads.SecondWalkFrames + SceneUploads.WalkFrames + 60;
        int whole = 0, slices = 0, most = 0, sliced = -1;
        for (int f = 0; f < frames; f++)
        {
            _host.Frame(1f / 60);
            // The early walks visit everything in one frame, so their renderer count is the
            // reference for the sliced walk.
            if (_host.Clock.FrameCount <= SceneUploads.FirstWalkFrames + SceneUploads.SecondWalkFrames + 1)
            {
                if (uploads.Visited > 0) whole = uploads.Renderers;
                continue;
            }
            most = Math.Max(most, uploads.Visited);
            if (uploads.Visited > 0) slices++;
            // Once slicing has begun, the first frame that visits less than a full slice marks the
            // end of the walk, and the count is complete there. The -1 means not found yet, so
            // only the first such frame is kept.
            if (slices > 0 && sliced < 0 && uploads.Visited < SceneUploads.SliceObjects) sliced = uploads.Renderers;
        }
        Assert.Equal(boxes, whole);
        // The lower bound of 1 makes the test fail if no later walk happened at all.
        Assert.InRange(most, 1, SceneUploads.SliceObjects);
        Assert.True(slices >= 4, $"the later walk took {slices} frames");
        Assert.Equal(whole, sliced);
    }

    [WindowFact]
    public void Broken_meshes_are_reported_and_the_rest_still_draws()
    {
        var cam = MainCamera(new Vector3(0, 0, -3));
        // Index 7 points past the three vertices, so the mesh cannot be drawn as given.
        var bad = new Mesh { Name = "Broken", Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 7] };
        Box(new Vector3(-1, 0, 0), Vector3.One, Unlit(Color.White), bad);
        Box(new Vector3(1, 0, 0), Vector3.One, Unlit(Color.Red));
        var shot = Frame();
        Assert.True(_host.Console.Contains("Mesh 'Broken'", LogLevel.Warning));
        // The problem must come out as a warning, not as an exception caught along the way.
        Assert.Equal(0, _host.Console.Exceptions);
        Near(Color.Red, At(shot, cam, new Vector3(1, 0, 0)));
    }

    [WindowTheory]
    [InlineData(CameraClear.Nothing, true)]
    [InlineData(CameraClear.SolidColor, false)]
    public void Cameras_draw_in_depth_order_and_the_later_one_may_clear(CameraClear topClear, bool lowerStillVisible)
    {
        var low = MainCamera(new Vector3(0, 0, -3));
        var top = new SceneObject("Top camera");
        top.Transform.Position = new Vector3(50, 0, -3);
        var tc = top.AddComponent<Camera>();
        // The higher depth draws later. Its scene lies 50 units away, and its green box lands
        // right of centre while the red one lands left, so they never cover each other and only
        // clearing can remove the red.
        tc.Depth = 1;
        tc.Clear = topClear;
        tc.BackgroundColor = Color.Black;
        Box(new Vector3(-1, 0, 0), Vector3.One, Unlit(Color.Red));
        Box(new Vector3(51, 0, 0), Vector3.One, Unlit(Color.Green));
        var shot = Frame();
        Near(Color.Green, At(shot, tc, new Vector3(51, 0, 0)));
        Near(lowerStillVisible ? Color.Red : Color.Black, At(shot, low, new Vector3(-1, 0, 0)));
    }

    [WindowFact]
    public void Sprites_show_their_part_of_the_texture()
    {
        var cam = MainCamera(new Vector3(0, 0, -3));
        var tex = new Texture2D(2, 1) { Filter = FilterMode.Point };
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.Green);
        tex.Apply();
        var o = new SceneObject("Sprite");
        var sr = o.AddComponent<SpriteRenderer>();
        // The rectangle starts at x 1 and selects the right-hand green texel. One pixel per unit
        // makes the sprite large enough to cover the probed centre.
        sr.Sprite = new Sprite(tex, new Vector4(1, 0, 1, 1)) { PixelsPerUnit = 1 };
        Near(Color.Green, At(Frame(), cam, Vector3.Zero));
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_falls_back_to_unlit_drawing()
    {
        // The renderer made next needs the window's GL context, so the window is touched first.
        _ = fx.Window;
        using var fallback = new GlRenderer(fragmentSource: "#version 330\nthis is not a shader");
        Assert.False(fallback.Lit);
        var cam = MainCamera(new Vector3(0, 0, -3));
        // A lit material with no lamp in the scene would come out nearly black, so full red proves
        // that the unlit fallback drew it.
        Box(Vector3.Zero, Vector3.One, new Material("Lit wall") { Color = new Color(1, 0, 0) });
        var shot = Frame(fallback);
        Assert.True(_host.Console.Contains("did not compile", LogLevel.Warning));
        Near(Color.Red, At(shot, cam, Vector3.Zero));
    }
}
