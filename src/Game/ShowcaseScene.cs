/// <summary>
/// Developer scene: a closed room lit by a swinging bulb and a ceiling spot with a dusty beam,
/// a few objects, and a label. It exercises every material kind the renderer knows.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Half the room's side, measured to the wall centres: the walls are 0.1 thick and centred on
    /// ±5, so their inner faces stand at ±4.95.
    /// </summary>
    public const float RoomHalf = 5f, RoomHeight = 3.2f;
    public static readonly Vector3 CameraPosition = new(0, 1.6f, -4f);
    public static readonly Vector3 CratePosition = new(-1.6f, 0.4f, 1.2f);
    public static readonly Vector3 SpotPosition = new(1.6f, RoomHeight - 0.15f, 2f);
    public const float EyeHeight = 1.6f;
    /// <summary>Where the loose boxes are dropped from (left of the view, clear of the crate).</summary>
    public static readonly Vector3 DropPosition = new(-3.2f, 1.2f, 0.6f);

    /// <summary>
    /// Names given here double as lookup keys: ShowcaseVisitor finds "Dummy head" and "Loose box 0"
    /// to "Loose box 5" by name, so renaming an object here silently disables its key.
    /// </summary>
    public static void Build()
    {
        // The visitor: a walking body with the camera at eye height (WASD, mouse, shift, space; Escape frees the mouse).
        var player = new SceneObject("Player");
        // The player's origin is at the feet, so eye height is taken off here and added back by
        // the camera's local offset: the body starts at (0, 0, -4) and the camera ends up at
        // CameraPosition.
        player.Transform.Position = CameraPosition - new Vector3(0, EyeHeight, 0);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.SetParent(player.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        cam.Transform.LocalRotation = Rot.Euler(8, 0, 0);
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        player.AddComponent<FirstPersonController>();
        player.AddComponent<ShowcaseVisitor>();

        var floor = new Material("Floor tiles") { Color = new Color(0.55f, 0.52f, 0.48f), MainTexture = Tiles(), TextureScale = new Vector2(5, 5) };
        var plaster = new Material("Plaster") { Color = new Color(0.62f, 0.58f, 0.5f) };
        // Box takes a centre, so the slab is sunk by half its thickness to put the walking surface
        // at y = 0; the ceiling is raised likewise to put its underside at RoomHeight.
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(RoomHalf * 2, 0.1f, RoomHalf * 2), floor);
        Box("Ceiling", new Vector3(0, RoomHeight + 0.05f, 0), new Vector3(RoomHalf * 2, 0.1f, RoomHalf * 2), plaster);
        Box("Back wall", new Vector3(0, RoomHeight / 2, RoomHalf), new Vector3(RoomHalf * 2, RoomHeight, 0.1f), plaster);
        Box("Front wall", new Vector3(0, RoomHeight / 2, -RoomHalf), new Vector3(RoomHalf * 2, RoomHeight, 0.1f), plaster);
        Box("Left wall", new Vector3(-RoomHalf, RoomHeight / 2, 0), new Vector3(0.1f, RoomHeight, RoomHalf * 2), plaster);
        Box("Right wall", new Vector3(RoomHalf, RoomHeight / 2, 0), new Vector3(0.1f, RoomHeight, RoomHalf * 2), plaster);
        Box("Crate", CratePosition, new Vector3(0.8f, 0.8f, 0.8f), new Material("Wood") { Color = new Color(0.45f, 0.27f, 0.12f) });
        Box("Pillar", new Vector3(2.4f, RoomHeight / 2, 3.4f), new Vector3(0.5f, RoomHeight, 0.5f), plaster);
        // Centred at z = 4.92 and 0.06 deep, the leaf spans 4.89 to 4.95 and so rests against the
        // back wall's inner face instead of sharing its plane.
        Box("Door", new Vector3(-2.2f, 1.05f, RoomHalf - 0.08f), new Vector3(1f, 2.1f, 0.06f), new Material("Door") { Color = new Color(0.2f, 0.12f, 0.07f) });

        var cardboard = new Material("Cardboard") { Color = new Color(0.6f, 0.45f, 0.28f) };
        for (int i = 0; i < LooseBoxes; i++)
        {
            // Sizes cycle through 0.35, 0.40 and 0.45. The start comes from DropPoint, which R
            // uses again; box 5, for example, starts at (-2.44, 2.4, 0.84), since 5 / 2 is integer
            // division and gives level 2.
            var b = Box($"Loose box {i}", DropPoint(i), new Vector3(0.35f + 0.05f * (i % 3)), cardboard);
            b.Transform.Rotation = Rot.Euler(i * 23f, i * 41f, i * 17f);
            b.AddComponent<Rigidbody>().Mass = 2f;
        }

        Dummy(DummyFeet, new Material("Dummy cloth") { Color = new Color(0.35f, 0.36f, 0.4f) });

        var bulb = new SceneObject("Moving light");
        bulb.Transform.Position = new Vector3(0, 2.6f, 0);
        var l = bulb.AddComponent<Light>();
        l.Color = new Color(1f, 0.78f, 0.5f);
        l.Intensity = 1.6f;
        l.Range = 7f;
        bulb.AddComponent<ShowcaseMover>();
        // Built at zero and then parented without keeping its world position, so the glass takes
        // zero as its local offset and sits exactly on the light, following it as ShowcaseMover
        // moves the parent.
        var glass = Box("Bulb", Vector3.Zero, new Vector3(0.12f, 0.16f, 0.12f), new Material("Bulb glass", ShaderKind.Emissive) { Color = Color.Black, EmissionColor = new Color(1f, 0.8f, 0.55f) * 2f });
        glass.Transform.SetParent(bulb.Transform, false);

        var spot = new SceneObject("Ceiling spot");
        spot.Transform.Position = SpotPosition;
        spot.Transform.Rotation = Rot.Euler(90, 0, 0);
        var s = spot.AddComponent<Light>();
        s.Type = LightType.Spot;
        s.Color = new Color(0.75f, 0.85f, 1f);
        s.Intensity = 2.2f;
        s.Range = 6f;
        s.SpotAngle = 50f;
        // The spot's 90 degree turn about X makes its local Z vertical, so this offset and the 0.1
        // thickness both run up and down in the room.
        var shade = Box("Lamp shade", new Vector3(0, 0, -0.05f), new Vector3(0.5f, 0.5f, 0.1f), new Material("Lamp metal", ShaderKind.Emissive) { Color = new Color(0.05f, 0.05f, 0.05f), EmissionColor = new Color(0.5f, 0.6f, 0.8f) });
        shade.Transform.SetParent(spot.Transform, false);

        var dust = new Material("Dust beam", ShaderKind.LightShaft) { Color = new Color(0.45f, 0.55f, 0.7f, 0.5f), DoubleSided = true };
        // The shaft material gets its own copy of the light's position and angle. Moving the spot
        // or changing its angle later would leave the beam behind unless these and the cone mesh
        // are updated too.
        dust.SetVector("_LightPosition", SpotPosition);
        dust.SetVector("_LightDirection", Vector3.UnitY);
        dust.SetFloat("_LightAngle", s.SpotAngle);
        var beam = new SceneObject("Beam");
        beam.Transform.Position = SpotPosition;
        var br = beam.AddComponent<MeshRenderer>();
        // Half the spot angle gives the radius: tan(25°) × 3.2 is about 1.49. The cone is as tall
        // as the room but starts 0.15 below the ceiling, so its open rim ends at y = -0.15, hidden
        // beneath the floor slab.
        br.Mesh = Cone(MathF.Tan(s.SpotAngle * 0.5f * Mathx.Deg2Rad) * RoomHeight, RoomHeight, 24);
        br.SharedMaterial = dust;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(canvas.Transform, false);
        var rt = label.AddComponent<RectTransform>();
        // Anchors and pivot all sit at the top left corner, so the position below reads as 40 to
        // the right and 30 down from that corner, whatever the canvas size.
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(900, 60);
        rt.AnchoredPosition = new Vector2(40, -30);
        var text = label.AddComponent<Text>();
        text.Value = "Shifting Rooms – showcase";
        text.FontSize = 40;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = new Color(0.85f, 0.8f, 0.7f, 0.9f);
    }

    /// <summary>
    /// Shared by Build and ShowcaseVisitor.DropBoxes, so that the number of boxes made and the
    /// number reset stay equal.
    /// </summary>
    public const int LooseBoxes = 6;
    /// <summary>Where the jointed dummy stands; it is given a shove at the start and collapses.</summary>
    public static readonly Vector3 DummyFeet = new(-0.4f, 0.02f, 3.6f);

    /// <summary>A 12-part jointed dummy: ball joints at neck, spine, shoulders and hips, hinges at elbows and knees.</summary>
    public static List<Rigidbody> Dummy(Vector3 feet, Material m)
    {
        // Filled in creation order: pelvis, spine, chest, head, then upper arm, forearm, thigh and
        // shin for the left side and again for the right. The shove at the end relies on this
        // order.
        var parts = new List<Rigidbody>();
        Rigidbody Part(string name, Vector3 at, Vector3 size, float mass)
        {
            var o = Box("Dummy " + name, feet + at, size, m);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = mass;
            parts.Add(rb);
            return rb;
        }
        // Joins child to parent at a point given relative to the feet, like the part positions.
        // The joint lives on the child, and both parts must already be in place because the anchor
        // is converted through the child's current transform.
        void Ball(Rigidbody child, Rigidbody parent, Vector3 at, Vector3 axis, float swing, float twist)
        {
            var j = child.SceneObject.AddComponent<BallSocketJoint>();
            j.Anchor = child.Transform.InverseTransformPoint(feet + at);
            j.Axis = axis;
            j.SwingLimit = swing;
            j.TwistMin = -twist;
            j.TwistMax = twist;
            j.ConnectedBody = parent;
        }
        // Works as Ball does, but turns about one axis only. Angle 0 is the pose the parts are
        // built in, so min and max are measured from a straight limb.
        void Hinge(Rigidbody child, Rigidbody parent, Vector3 at, Vector3 axis, float min, float max)
        {
            var j = child.SceneObject.AddComponent<HingeJoint>();
            j.Anchor = child.Transform.InverseTransformPoint(feet + at);
            j.Axis = axis;
            j.UseLimits = true;
            j.MinAngle = min;
            j.MaxAngle = max;
            j.ConnectedBody = parent;
        }
        // Parts are stacked with 2 cm gaps and the joint is put mid-gap: the pelvis ends at 1.09,
        // the spine begins at 1.11 and their joint is at 1.10. Changing a size or height means
        // moving the neighbouring joint as well.
        var pelvis = Part("pelvis", new Vector3(0, 1.0f, 0), new Vector3(0.32f, 0.18f, 0.2f), 10);
        var spine = Part("spine", new Vector3(0, 1.22f, 0), new Vector3(0.3f, 0.22f, 0.18f), 8);
        var chest = Part("chest", new Vector3(0, 1.46f, 0), new Vector3(0.4f, 0.24f, 0.22f), 10);
        var head = Part("head", new Vector3(0, 1.72f, 0), new Vector3(0.2f, 0.24f, 0.22f), 4);
        Ball(spine, pelvis, new Vector3(0, 1.1f, 0), Vector3.UnitY, 25, 15);
        Ball(chest, spine, new Vector3(0, 1.34f, 0), Vector3.UnitY, 25, 15);
        Ball(head, chest, new Vector3(0, 1.59f, 0), Vector3.UnitY, 40, 40);
        // The side sign mirrors x positions, so one set of numbers makes both halves. The arms are
        // built stretched out sideways, level with the shoulders.
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "left " : "right ";
            var upper = Part(s + "upper arm", new Vector3(side * 0.37f, 1.5f, 0), new Vector3(0.3f, 0.1f, 0.1f), 2);
            var fore = Part(s + "forearm", new Vector3(side * 0.67f, 1.5f, 0), new Vector3(0.3f, 0.09f, 0.09f), 1.5f);
            var thigh = Part(s + "thigh", new Vector3(side * 0.1f, 0.68f, 0), new Vector3(0.13f, 0.42f, 0.13f), 6);
            var shin = Part(s + "shin", new Vector3(side * 0.1f, 0.24f, 0), new Vector3(0.11f, 0.42f, 0.11f), 4);
            Ball(upper, chest, new Vector3(side * 0.21f, 1.5f, 0), Vector3.UnitX * side, 70, 40);
            // The arms point in opposite directions, so the same turn about Y would swing one
            // forearm forward and the other back. Swapping the range to -130..0 or 0..130 makes
            // both elbows fold to the same side of the body.
            Hinge(fore, upper, new Vector3(side * 0.52f, 1.5f, 0), Vector3.UnitY, side > 0 ? -130 : 0, side > 0 ? 0 : 130);
            Ball(thigh, pelvis, new Vector3(side * 0.1f, 0.9f, 0), -Vector3.UnitY, 50, 20);
            // Both legs hang along Y and share the X axis, so unlike the elbows the knees need no
            // mirrored range.
            Hinge(shin, thigh, new Vector3(side * 0.1f, 0.46f, 0), Vector3.UnitX, -120, 0);
        }
        // Index 2 is the chest; a part created before it would take the shove instead.
        // VelocityChange disregards mass, so the chest gets 1.2 towards the camera's end of the
        // room and 0.4 sideways, and the joints drag the rest along.
        parts[2].AddForce(new Vector3(0.4f, 0, -1.2f), ForceMode.VelocityChange);
        return parts;
    }

    /// <summary>Start of loose box <paramref name="i"/>: two ragged columns above the drop point, under the ceiling.</summary>
    public static Vector3 DropPoint(int i) => DropPosition + new Vector3(0.6f * (i % 2) + 0.08f * (i % 3), 0.6f * (i / 2), 0.12f * (i % 3));

    /// <summary>
    /// Makes an unparented box with its collider, so pos is a world position until a caller parents
    /// the object with false, when it becomes a local offset. The material is shared, not cloned
    /// per box: recolouring plaster changes the walls, ceiling and pillar together.
    /// </summary>
    private static SceneObject Box(string name, Vector3 pos, Vector3 size, Material m)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube();
        r.SharedMaterial = m;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>An open cone hanging down from the origin, for the beam.</summary>
    private static Mesh Cone(float radius, float height, int sides)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, -height, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, -height, MathF.Sin(a1) * radius);
            // Read before the three vertices are added, so it is the index of this side's first
            // vertex.
            int b = verts.Count;
            // Each side has its own three vertices, apex included, so it can carry one flat
            // normal; 24 sides give 72 vertices and 24 triangles.
            verts.AddRange([Vector3.Zero, p0, p1]);
            // This operand order points the normal outwards and slightly up; swapping p1 and p0
            // would turn it into the cone.
            var n = Vector3.Normalize(Vector3.Cross(p1, p0));
            norms.AddRange([n, n, n]);
            uvs.AddRange([new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(1, 0)]);
            tris.AddRange([b, b + 1, b + 2]);
        }
        var m = new Mesh { Name = "Beam cone", Vertices = verts.ToArray(), Normals = norms.ToArray(), UVs = uvs.ToArray(), Triangles = tris.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Worn square tiles with dark grout.</summary>
    private static Texture2D Tiles()
    {
        // Holds 2 by 2 tiles of 32 pixels. As 64 is a multiple of 32, the pattern continues
        // without a break where the texture repeats across the floor.
        const int size = 64;
        var t = new Texture2D(size, size) { Name = "Showcase tiles" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool grout = x % 32 < 2 || y % 32 < 2;
                // Grout is a flat 0.25. Tiles range from 0.8 to 0.95 by speckle, and alternate
                // ones are 0.1 darker in a checkerboard: pixel (40, 5) lies in tile (1, 0), an odd
                // sum, so it is darkened.
                float v = grout ? 0.25f : 0.8f + Speckle(x, y) * 0.15f - ((x / 32 + y / 32) % 2) * 0.1f;
                t.SetPixel(x, y, new Color(v, v * 0.97f, v * 0.92f));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Hashes the coordinates into 0 to 1 inclusive, so the same pixel gets the same speckle on
    /// each run. It depends on wrapping arithmetic: from x = 30 the first product exceeds int,
    /// which would throw in a checked context.
    /// </summary>
    private static float Speckle(int x, int y)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}

/// <summary>Swings the showcase bulb around the room.</summary>
public sealed class ShowcaseMover : Behaviour
{
    protected override void OnFrame()
    {
        // The position is computed from absolute time, not accumulated, so the path doesn't depend
        // on frame rate. The differing rates of 1 and 0.7 make it a wandering loop that closes
        // only after 20π, about 62.8, while x stays within ±2.5 and z within ±2.
        float t = Time.Now;
        Transform.Position = new Vector3(MathF.Sin(t) * 2.5f, 2.6f, MathF.Cos(t * 0.7f) * 2f);
    }
}

/// <summary>The showcase visitor's keys: Escape frees or takes the mouse (walking pauses while it is free), R drops the loose boxes again, T makes the dummy speak.</summary>
public sealed class ShowcaseVisitor : Behaviour
{
    protected override void OnStart() => TouchRig.LockCursor(true);

    protected override void OnFrame()
    {
        // The toggle comes before SetPaused below, so walking stops or resumes in the same frame
        // as the key press.
        if (Input.GetKeyDown(Key.Escape)) TouchRig.LockCursor(TouchRig.CursorLockState != CursorLockMode.Locked);
        if (Input.GetKeyDown(Key.R)) DropBoxes();
        if (Input.GetKeyDown(Key.T)) Speak();
        var fpc = GetComponent<FirstPersonController>();
        if (fpc is not null) fpc.SetPaused(TouchRig.CursorLockState != CursorLockMode.Locked);
    }

    /// <summary>
    /// The voice comes from the dummy's head. The first press adds the audio source and later ones
    /// reuse it; without a head or a speech service nothing is said.
    /// </summary>
    private static void Speak()
    {
        var head = SceneObject.Find("Dummy head");
        if (head is null) return;
        var mouth = head.GetComponent<AudioSource>() ?? head.AddComponent<AudioSource>();
        TextToSpeech.Get()?.Speak("You should not have come down here.", mouth);
    }

    /// <summary>
    /// Puts the boxes back at their Build positions but keeps whatever rotation they landed with. A
    /// missing box is skipped and the others still drop.
    /// </summary>
    private static void DropBoxes()
    {
        for (int i = 0; i < ShowcaseScene.LooseBoxes; i++)
        {
            var o = SceneObject.Find($"Loose box {i}");
            if (o is null) continue;
            o.Transform.Position = ShowcaseScene.DropPoint(i);
            var rb = o.GetComponent<Rigidbody>();
            if (rb is null) continue;
            // Without clearing both velocities a box would carry its old motion into the new fall.
            // Waking it matters because a body that has come to rest may be asleep and would
            // otherwise hang in the air.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
    }
}
