using M = ProceduralMaterials;

/// <summary>One rigid part of a body: its own mesh, hung from its joint on the parent part.</summary>
public sealed record BodyPart(string Name, string? Parent, Vector3 LocalPosition, ProceduralModel Model);

/// <summary>
/// Humanoid bodies as separate named parts, each with its origin on its joint, so an animation can
/// turn a part about its joint. The root part ("Hips") sits at hip height above the body's feet.
/// Parts: Hips, Torso, Head, Jaw, Eye_L, Eye_R, UpperArm_L/R, ForeArm_L/R, Hand_L/R, Thigh_L/R,
/// Shin_L/R, Foot_L/R, and the stalker's Coat (under Torso), Mouth and Lid_L/R (under Head). Forward is +z.
/// </summary>
public static class ProceduralBodies
{
    public const string Stalker = "Stalker";
    public const string Chaser = "Chaser";

    public static IReadOnlyList<string> Names { get; } = [Stalker, Chaser];

    private static readonly ProceduralCache<IReadOnlyList<BodyPart>> s_cache = new("body");

    /// <summary>The parts of a body, parents before children; unknown names throw <see cref="KeyNotFoundException"/>.</summary>
    public static IReadOnlyList<BodyPart> Parts(string name) => s_cache.Get(name, Make);

    /// <summary>
    /// An inactive template hierarchy of the body: a root object named <paramref name="name"/> standing
    /// on y = 0, with a child object per part carrying a <see cref="MeshRenderer"/>. Instantiate it into a scene.
    /// </summary>
    public static SceneObject CreateTemplate(string name)
    {
        var parts = Parts(name);
        var root = SceneObject.CreateTemplate(name);
        var made = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var p in parts)
        {
            var o = SceneObject.CreateTemplate(p.Name);
            o.Transform.SetParent(p.Parent is null ? root.Transform : made[p.Parent].Transform, false);
            o.Transform.LocalPosition = p.LocalPosition;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = p.Model.Mesh;
            r.SharedMaterials = p.Model.Materials();
            made[p.Name] = o;
        }
        return root;
    }

    public static void ClearCache() => s_cache.Clear();

    private sealed record Proportions(
        float LegLength, float HipWidth, float TorsoLength, float ShoulderWidth, float ChestDepth, float ArmLength,
        float LimbRadius, float HeadSize, float HandSize, float Hunch, string SkinMat, string ClothMat, string EyeMat, bool Claws)
    {
        /// <summary>A long coat hanging from the chest to below the knees (the stalker's silhouette).</summary>
        public bool Coat { get; init; }
    }

    private static IReadOnlyList<BodyPart>? Make(string name) => name switch
    {
        // tall and thin, arms hanging past the knees
        Stalker => Build(name, new Proportions(1.05f, 0.11f, 0.68f, 0.2f, 0.16f, 0.92f, 0.04f, 0.25f, 0.11f, 4f, M.PaleSkin, M.Cloth, M.EyeWhite, false) { Coat = true }),
        // heavy and hunched, with clawed hands and glowing eyes
        Chaser => Build(name, new Proportions(0.92f, 0.16f, 0.74f, 0.27f, 0.3f, 1.02f, 0.062f, 0.2f, 0.17f, 38f, M.ChaserHide, M.ChaserHide, M.Eyes, true)),
        _ => null,
    };

    /// <summary>
    /// The stalker's face, made to move: a long bald skull over a narrow face with sunken dark sockets,
    /// pale eyes with pinprick pupils that turn in them (Eye_L/R), lids that drop over them (Lid_L/R,
    /// closed at their authored scale, hung from their top edge), and a hanging jaw (Jaw) over a dark
    /// mouth (Mouth) with a row of teeth above and below.
    /// </summary>
    private static void StalkerHead(string body, Proportions p, Vector3 torsoTop, List<BodyPart> parts)
    {
        float hs = p.HeadSize;
        ProceduralModel Part(string part, Action<MeshBuilder> add, params string[] mats)
        {
            var b = new MeshBuilder();
            add(b);
            string n = body + "/" + part;
            return new ProceduralModel(n, b.Build(n), mats);
        }
        void Add(string part, string? parent, Vector3 at, ProceduralModel m) => parts.Add(new BodyPart(part, parent, at, m));

        // a long neck holds the head a little forward of the shoulders
        Add("Head", "Torso", torsoTop + new Vector3(0, 0.09f, 0.03f), Part("Head", b =>
        {
            b.Cylinder(new Vector3(0, -0.1f, -hs * 0.05f), new Vector3(0, hs * 0.35f, 0), p.LimbRadius * 0.8f, p.LimbRadius * 1.1f, 8);
            b.Sphere(new Vector3(0, hs * 0.74f, -hs * 0.04f), new Vector3(hs * 0.36f, hs * 0.5f, hs * 0.45f), 16, 12);
            // the face: cheekbones, a heavy brow, a thin nose
            b.Sphere(new Vector3(0, hs * 0.56f, hs * 0.12f), new Vector3(hs * 0.32f, hs * 0.29f, hs * 0.27f), 14, 10);
            b.Sphere(new Vector3(0, hs * 0.79f, hs * 0.3f), new Vector3(hs * 0.31f, hs * 0.07f, hs * 0.1f), 12, 6);
            foreach (float sx in new[] { -1f, 1f })
                b.Sphere(new Vector3(sx * hs * 0.22f, hs * 0.55f, hs * 0.27f), new Vector3(hs * 0.08f, hs * 0.06f, hs * 0.07f), 8, 5);
            b.Sphere(new Vector3(0, hs * 0.57f, hs * 0.38f), new Vector3(hs * 0.035f, hs * 0.11f, hs * 0.05f), 6, 5);
            b.SubMesh = 1;
            foreach (float sx in new[] { -1f, 1f })
                b.Sphere(new Vector3(sx * hs * 0.145f, hs * 0.66f, hs * 0.3f), new Vector3(hs * 0.13f, hs * 0.12f, hs * 0.085f), 10, 8);
            b.SubMesh = 2;
            for (int k = 0; k < 8; k++)
            {
                float a = (k - 3.5f) * 0.2f;
                var at = new Vector3(MathF.Sin(a) * hs * 0.2f, hs * 0.36f, hs * 0.12f + MathF.Cos(a) * hs * 0.2f);
                b.Box(at, new Vector3(hs * 0.045f, hs * (k % 3 == 0 ? 0.07f : 0.05f), hs * 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
            }
        }, p.SkinMat, M.MouthDark, M.Teeth));
        Add("Mouth", "Head", new Vector3(0, hs * 0.3f, hs * 0.12f), Part("Mouth", b =>
            b.Sphere(Vector3.Zero, new Vector3(hs * 0.19f, hs * 0.09f, hs * 0.2f), 12, 8), M.MouthDark));
        Add("Jaw", "Head", new Vector3(0, hs * 0.36f, hs * 0.02f), Part("Jaw", b =>
        {
            b.Sphere(new Vector3(0, -hs * 0.08f, hs * 0.16f), new Vector3(hs * 0.25f, hs * 0.1f, hs * 0.21f), 12, 8);
            b.Sphere(new Vector3(0, -hs * 0.15f, hs * 0.27f), new Vector3(hs * 0.1f, hs * 0.09f, hs * 0.1f), 8, 6);
            b.SubMesh = 1;
            for (int k = 0; k < 8; k++)
            {
                float a = (k - 3.5f) * 0.2f;
                var at = new Vector3(MathF.Sin(a) * hs * 0.19f, -hs * 0.005f, hs * 0.12f + MathF.Cos(a) * hs * 0.19f);
                b.Box(at, new Vector3(hs * 0.04f, hs * (k % 2 == 0 ? 0.06f : 0.045f), hs * 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
            }
        }, p.SkinMat, M.Teeth));
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var eye = new Vector3(sx * hs * 0.145f, hs * 0.66f, hs * 0.345f);
            float er = hs * 0.06f;
            Add("Eye_" + side, "Head", eye, Part("Eye_" + side, b =>
            {
                b.Sphere(Vector3.Zero, new Vector3(er), 10, 8);
                b.SubMesh = 1;
                b.Sphere(new Vector3(0, 0, er * 0.85f), new Vector3(er * 0.32f, er * 0.32f, er * 0.2f), 8, 5);
            }, M.EyeWhite, M.Pupil));
            Add("Lid_" + side, "Head", eye + new Vector3(0, er * 1.1f, 0), Part("Lid_" + side, b =>
                b.Sphere(new Vector3(0, -er * 1.1f, er * 0.12f), new Vector3(er * 1.15f, er * 1.12f, er * 1.05f), 10, 8), p.SkinMat));
        }
    }

    /// <summary>
    /// A limb hanging from its joint (y = 0) down to <paramref name="length"/>: tapering, swollen around
    /// <paramref name="at"/> (0 at the far end, 1 at the joint), closed at both ends.
    /// </summary>
    private static void Limb(MeshBuilder b, float length, float rTop, float rBottom, float bulge, float at)
    {
        const int Steps = 8;
        var profile = new Vector2[Steps + 3];
        profile[0] = new Vector2(0, -length - rBottom * 0.4f);
        for (int k = 0; k <= Steps; k++)
        {
            float t = k / (float)Steps, d = (t - at) / 0.24f;
            float radius = Mathx.Lerp(rBottom, rTop, t) * (1f + bulge * MathF.Exp(-d * d));
            profile[k + 1] = new Vector2(radius, -length + t * length);
        }
        profile[^1] = new Vector2(0, rTop * 0.4f);
        b.Lathe(Vector3.Zero, profile, 10);
    }

    private static IReadOnlyList<BodyPart> Build(string body, Proportions p)
    {
        var parts = new List<BodyPart>();
        ProceduralModel Part(string part, Action<MeshBuilder> add, params string[] mats)
        {
            var b = new MeshBuilder();
            add(b);
            string n = body + "/" + part;
            return new ProceduralModel(n, b.Build(n), mats);
        }
        void Add(string part, string? parent, Vector3 at, ProceduralModel m) => parts.Add(new BodyPart(part, parent, at, m));

        float thigh = p.LegLength * 0.5f, shin = p.LegLength * 0.46f, r = p.LimbRadius;
        // how much the limbs swell between the joints: the chaser's are knotted with muscle, the stalker's bony
        float sinew = p.Claws ? 0.32f : 0.12f;
        Add("Hips", null, new Vector3(0, p.LegLength, 0), Part("Hips", b => b.Sphere(Vector3.Zero, new Vector3(p.HipWidth + r, 0.1f, p.ChestDepth * 0.5f), 12, 6), p.ClothMat));

        var hunch = Rot.Euler(p.Hunch, 0, 0);
        var torsoTop = hunch.Rotate(new Vector3(0, p.TorsoLength, 0));
        Add("Torso", "Hips", new Vector3(0, 0.04f, 0), Part("Torso", b =>
        {
            b.With(Vector3.Zero, hunch, 0, t =>
            {
                t.Cylinder(Vector3.Zero, new Vector3(0, p.TorsoLength * 0.55f, 0), p.HipWidth + r * 0.6f, p.ShoulderWidth * 0.8f, 12);
                t.Sphere(new Vector3(0, p.TorsoLength * 0.7f, 0), new Vector3(p.ShoulderWidth * 0.95f, p.TorsoLength * 0.3f, p.ChestDepth * 0.55f), 14, 8);
                t.Cylinder(new Vector3(0, p.TorsoLength * 0.9f, 0), new Vector3(0, p.TorsoLength + 0.06f, 0), r * 0.9f, r * 0.8f, 8);
                if (p.Claws)
                    // knuckled spine standing out of the hunched back
                    for (int k = 0; k < 7; k++)
                    {
                        float y = p.TorsoLength * (0.25f + 0.1f * k);
                        float back = p.ChestDepth * (0.38f + 0.18f * MathF.Sin(MathF.PI * (0.25f + 0.1f * k) / 1.05f));
                        t.Sphere(new Vector3(0, y, -back), new Vector3(r * 0.45f, r * 0.38f, r * 0.5f), 8, 5);
                    }
            });
        }, p.ClothMat));

        if (p.Coat)
            Add("Coat", "Torso", new Vector3(0, p.TorsoLength * 0.75f, 0), Part("Coat", b =>
            {
                float drop = p.TorsoLength * 0.75f + p.LegLength * 0.7f;
                // narrow, sloping shoulders, pinched in under the ribs, hanging loose and wide to the hem
                float top = p.ShoulderWidth * 0.9f, waist = p.HipWidth + r * 1.5f, hem = p.HipWidth + r * 2.8f;
                // the profile runs from the hem up (the lathe's outside is on the left of its way)
                Span<Vector2> coat =
                [
                    new(hem, -drop), new((waist + hem) * 0.5f, -drop * 0.78f), new(waist * 1.08f, -drop * 0.55f), new(waist, -drop * 0.42f),
                    new(top * 0.96f, -drop * 0.22f), new(top, -0.02f), new(top * 0.55f, 0.05f), new(0, 0.06f),
                ];
                b.Lathe(new Vector3(0, 0, 0.02f), coat, 14);
                b.Cylinder(new Vector3(0, -drop, 0.02f), new Vector3(0, -drop + 0.01f, 0.02f), hem, hem, 14);
                // a torn hem: strips of uneven length hanging from the rim, a little flared
                float rim = p.HipWidth + r * 2.6f;
                var rng = SeededRandom.FromName(body + "/Coat");
                for (int k = 0; k < 16; k++)
                {
                    float a = (k + rng.Range(-0.25f, 0.25f)) * MathF.Tau / 16f;
                    float len = rng.Range(0.06f, 0.26f);
                    var at = new Vector3(MathF.Sin(a) * rim, -drop - len * 0.5f + 0.005f, 0.02f + MathF.Cos(a) * rim);
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a) * Rot.Euler(rng.Range(-6f, 10f), 0, rng.Range(-5f, 5f));
                    b.Box(at, new Vector3(rim * MathF.Tau / 16f * rng.Range(0.6f, 1.1f), len, 0.012f), turn);
                }
            }, p.ClothMat));

        float hs = p.HeadSize;
        if (p.Coat) StalkerHead(body, p, torsoTop, parts);
        else
        {
            Add("Head", "Torso", torsoTop + new Vector3(0, 0.05f, 0), Part("Head", b =>
            {
                b.Sphere(new Vector3(0, hs * 0.55f, 0), new Vector3(hs * 0.42f, hs * 0.62f, hs * 0.5f), 14, 10);
                b.Sphere(new Vector3(0, hs * 0.5f, hs * 0.42f), new Vector3(hs * 0.06f, hs * 0.1f, hs * 0.08f), 6, 4);
            }, p.SkinMat));
            Add("Jaw", "Head", new Vector3(0, hs * 0.3f, hs * 0.05f), Part("Jaw", b =>
            {
                b.Sphere(new Vector3(0, -hs * 0.05f, hs * 0.22f), new Vector3(hs * 0.3f, hs * 0.14f, hs * 0.26f), 10, 6);
                // a row of uneven teeth along the jaw's front rim
                b.SubMesh = 1;
                for (int k = 0; k < 9; k++)
                {
                    float a = (k - 4) * 0.26f, len = hs * (k % 2 == 0 ? 0.12f : 0.08f);
                    var root = new Vector3(MathF.Sin(a) * hs * 0.25f, hs * 0.05f, hs * 0.22f + MathF.Cos(a) * hs * 0.22f);
                    b.Cylinder(root, root + new Vector3(0, len, hs * 0.01f), hs * 0.025f, 0f, 5);
                }
            }, [p.SkinMat, M.Skin]));
            foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
                Add("Eye_" + side, "Head", new Vector3(sx * hs * 0.17f, hs * 0.68f, hs * 0.4f), Part("Eye_" + side, b =>
                    b.Sphere(Vector3.Zero, new Vector3(hs * 0.08f, hs * 0.06f, hs * 0.06f), 8, 6), p.EyeMat));
        }

        float upper = p.ArmLength * 0.45f, fore = p.ArmLength * 0.4f;
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var shoulder = hunch.Rotate(new Vector3(sx * (p.ShoulderWidth + r * 0.5f), p.TorsoLength * 0.82f, 0)) + new Vector3(0, 0.04f, 0);
            Add("UpperArm_" + side, "Torso", shoulder - new Vector3(0, 0.04f, 0), Part("UpperArm_" + side, b =>
            {
                // the stalker's shoulders are bony points under the coat, not balls
                b.Sphere(Vector3.Zero, new Vector3(p.Coat ? r * 0.95f : r * 1.25f), 10, 6);
                Limb(b, upper, r * 1.1f, r * 0.85f, sinew, 0.6f);
            }, p.ClothMat));
            Add("ForeArm_" + side, "UpperArm_" + side, new Vector3(0, -upper, 0), Part("ForeArm_" + side, b =>
            {
                b.Sphere(Vector3.Zero, new Vector3(r * 0.95f), 8, 6);
                Limb(b, fore, r * 0.9f, r * 0.62f, sinew, 0.75f);
            }, p.SkinMat));
            float hsz = p.HandSize;
            Add("Hand_" + side, "ForeArm_" + side, new Vector3(0, -fore, 0), Part("Hand_" + side, b =>
            {
                b.Box(new Vector3(0, -hsz * 0.45f, 0), new Vector3(hsz * 0.35f, hsz * 0.9f, hsz * 0.75f));
                for (int f = 0; f < 4; f++)
                {
                    float z = (f - 1.5f) * hsz * 0.18f;
                    var root = new Vector3(0, -hsz * 0.9f, z);
                    var tip = root + new Vector3(0, -hsz * (p.Claws ? 0.9f : 0.75f), z * 0.2f);
                    b.Cylinder(root, tip, hsz * 0.07f, p.Claws ? 0.001f : hsz * 0.05f, 6);
                }
            }, p.SkinMat));
        }

        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            Add("Thigh_" + side, "Hips", new Vector3(sx * p.HipWidth, -0.02f, 0), Part("Thigh_" + side, b =>
                Limb(b, thigh, r * 1.45f, r * 1.0f, sinew, 0.7f), p.ClothMat));
            Add("Shin_" + side, "Thigh_" + side, new Vector3(0, -thigh, 0), Part("Shin_" + side, b =>
            {
                b.Sphere(Vector3.Zero, new Vector3(r * 1.05f), 8, 6);
                Limb(b, shin, r * 1.05f, r * 0.7f, sinew, 0.75f);
            }, p.ClothMat));
            float footH = p.LegLength - thigh - shin - 0.02f;
            Add("Foot_" + side, "Shin_" + side, new Vector3(0, -shin, 0), Part("Foot_" + side, b =>
                b.Box(new Vector3(0, -footH * 0.5f, r * 1.2f), new Vector3(r * 2.2f, footH, r * 5f)), p.SkinMat));
        }
        return parts;
    }
}
