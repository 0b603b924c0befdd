using Tovrik.Utilities;

/// <summary>Peeping eyes: crack sprites drawn here, the eye's template, and where the level hangs them (walls, prop sets).</summary>
public static partial class EnemyRigs
{
    private static Sprite[]? s_cracks;
    private static Mesh? s_eyeball, s_lid;

    /// <summary>Three crack shapes: a dark broken hole with fissures running out of it, on transparency.</summary>
    public static Sprite[] CrackSprites()
    {
        if (s_cracks != null) return s_cracks;
        var list = new Sprite[3];
        for (int i = 0; i < list.Length; i++)
        {
            var tex = CrackTexture("Crack " + (i + 1), SeededRandom.FromName("peeping-crack", i));
            list[i] = new Sprite(tex, "Crack " + (i + 1)) { PixelsPerUnit = 256f };
        }
        return s_cracks = list;
    }

    private static Texture2D CrackTexture(string name, SeededRandom rng)
    {
        const int N = 128;
        var alpha = new float[N * N];
        void Dab(float x, float y, float r, float a)
        {
            int x0 = (int)MathF.Floor(x - r - 1), x1 = (int)MathF.Ceiling(x + r + 1);
            int y0 = (int)MathF.Floor(y - r - 1), y1 = (int)MathF.Ceiling(y + r + 1);
            for (int py = Math.Max(0, y0); py <= Math.Min(N - 1, y1); py++)
                for (int px = Math.Max(0, x0); px <= Math.Min(N - 1, x1); px++)
                {
                    float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                    float v = Mathx.Clamp01(r + 0.5f - d) * a;
                    int k = py * N + px;
                    if (v > alpha[k]) alpha[k] = v;
                }
        }
        // the hole: a ragged oval, wider than tall, where the eye shows
        float hw = rng.Range(13f, 17f), hh = rng.Range(8f, 11f);
        for (int a = 0; a < 64; a++)
        {
            float t = a / 64f * MathF.Tau;
            float jag = rng.Range(0.75f, 1.15f);
            for (float s = 0; s <= 1f; s += 0.1f)
                Dab(N / 2 + MathF.Cos(t) * hw * jag * s, N / 2 + MathF.Sin(t) * hh * jag * s, 2.2f, 1f);
        }
        // A few short, nearly straight fissures, unevenly spaced: many long curling ones around a
        // dark middle read as a spider from across a room.
        int rays = rng.Range(3, 6);
        float start = rng.Range(0f, MathF.Tau);
        for (int r = 0; r < rays; r++)
        {
            float dir = start + (r + rng.Range(-0.35f, 0.35f)) / rays * MathF.Tau;
            float x = N / 2 + MathF.Cos(dir) * hw * 0.85f, y = N / 2 + MathF.Sin(dir) * hh * 0.85f;
            float width = rng.Range(0.9f, 1.5f);
            int steps = rng.Range(5, 11);
            for (int s = 0; s < steps; s++)
            {
                dir += rng.Chance(0.2f) ? rng.Range(-0.7f, 0.7f) : rng.Range(-0.2f, 0.2f);
                float len = rng.Range(1.5f, 3f);
                for (float q = 0; q < len; q += 0.5f) Dab(x + MathF.Cos(dir) * q, y + MathF.Sin(dir) * q, width, 0.75f);
                x += MathF.Cos(dir) * len;
                y += MathF.Sin(dir) * len;
                width = MathF.Max(0.35f, width * 0.82f);
            }
        }
        // a shadowed socket of broken plaster around the hole, fading into the wall
        var socket = new float[N * N];
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float u = (x - N / 2) / hw, v = (y - N / 2) / hh;
                float d = MathF.Sqrt(u * u + v * v);
                socket[y * N + x] = Mathx.Clamp01((1.7f - d) / 0.7f) * 0.55f;
            }
        var tex = new Texture2D(N, N) { Name = name, Wrap = WrapMode.Clamp };
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float a = alpha[y * N + x], sock = socket[y * N + x];
                // the hole and fissures near black over a brown shadow that deepens toward the hole
                float all = MathF.Max(a, sock);
                float k = all > 0 ? a / all : 0;
                tex.SetPixel(x, y, new Color(0.05f + 0.07f * (1 - k), 0.035f + 0.05f * (1 - k), 0.03f + 0.035f * (1 - k), all));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A peeping eye: the crack on the wall's face (its −z toward the room), a black hole behind the eye,
    /// an eyeball that glances about within the hole and a lid that drops over it. The origin is the eye;
    /// <paramref name="height"/> lifts it off the template's origin (for wall decorations hung at the floor line).
    /// </summary>
    public static SceneObject PeepingEyeTemplate(string name, float height)
    {
        var root = SceneObject.CreateTemplate(name);
        var at = new SceneObject("Eye Mount");
        at.Transform.SetParent(root.Transform, false);
        at.Transform.LocalPosition = new Vector3(0, height, 0);

        var crackObj = new SceneObject("Crack");
        crackObj.Transform.SetParent(at.Transform, false);
        crackObj.Transform.LocalPosition = new Vector3(0, 0, -0.006f);
        var crack = crackObj.AddComponent<SpriteRenderer>();
        crack.SortingOrder = 1;
        var holeObj = new SceneObject("Hole");
        holeObj.Transform.SetParent(at.Transform, false);
        holeObj.Transform.LocalPosition = new Vector3(0, 0, -0.003f);
        holeObj.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1f);
        var hole = holeObj.AddComponent<SpriteRenderer>();
        hole.Color = Color.Black;

        var eyeObj = new SceneObject("Eyeball");
        eyeObj.Transform.SetParent(at.Transform, false);
        var eyeR = eyeObj.AddComponent<MeshRenderer>();
        eyeR.Mesh = s_eyeball ??= new MeshBuilder()
            .Sphere(Vector3.Zero, new Vector3(0.024f), 12, 8)
            .With(Vector3.Zero, Quaternion.Identity, 1, b => b.Sphere(new Vector3(0, 0, -0.021f), new Vector3(0.009f, 0.011f, 0.005f), 8, 5))
            .Build("Peeping eyeball");
        eyeR.SharedMaterials = [ProceduralMaterials.Get(ProceduralMaterials.EyeWhite), ProceduralMaterials.Get(ProceduralMaterials.Pupil)];

        var lidObj = new SceneObject("Lid");
        lidObj.Transform.SetParent(at.Transform, false);
        lidObj.Transform.LocalPosition = new Vector3(0, 0.026f, -0.012f);
        lidObj.Transform.LocalScale = new Vector3(1f, 0.04f, 1f);
        var lidR = lidObj.AddComponent<MeshRenderer>();
        lidR.Mesh = s_lid ??= new MeshBuilder().Sphere(new Vector3(0, -0.026f, 0), new Vector3(0.034f, 0.027f, 0.02f), 12, 8).Build("Peeping lid");
        lidR.SharedMaterial = ProceduralMaterials.Get(ProceduralMaterials.PaleSkin);

        var eye = at.AddComponent<PeepingEye>();
        eye._eye = eyeObj.Transform;
        eye._eyeTargets = [new(0, 0, -0.004f), new(-0.011f, 0.002f, -0.004f), new(0.011f, 0.001f, -0.004f), new(0.004f, -0.004f, -0.004f)];
        eye._eyeSpeed = 0.08f;
        eye._eyeMovementDelay = new AdvanceRange(0.6f, 4f);
        eye._lidObject = lidObj.Transform;
        eye._lidDirection = new Vector3(0, 1, 0);
        eye._closeLidsAmount = 1f;
        eye._lidSpeed = 9f;
        eye._delay = new AdvanceRange(1.5f, 7f);
        eye._patterns = BlinkPatterns();
        eye._crackRenderer = crack;
        eye._crackMask = hole;
        eye._crackSprites = CrackSprites();
        return root;
    }

    /// <summary>Blink patterns (a value of 1 closes the lid once its segment has passed): a blink, a double blink, a slow squint, a flutter.</summary>
    public static TimedPattern[] BlinkPatterns()
    {
        static TimedPattern.PatternData S(float length, int value) => new(length, value);
        return
        [
            new TimedPattern(S(0.01f, 1), S(0.14f, 0)),
            new TimedPattern(S(0.01f, 1), S(0.12f, 0), S(0.14f, 1), S(0.12f, 0)),
            new TimedPattern(S(0.01f, 1), S(0.9f, 0)),
            new TimedPattern(S(0.01f, 1), S(0.06f, 0), S(0.06f, 1), S(0.06f, 0), S(0.06f, 1), S(0.08f, 0)),
        ];
    }

    /// <summary>Hangs peeping eyes among the level's wall decorations and in some of its prop sets.</summary>
    public static void AddPeepingEyes(DungeonGenerator gen)
    {
        var wall = PeepingEyeTemplate("Graffiti Peeping Eye", 1.55f);
        gen.wallGraffities = [.. gen.wallGraffities, wall, wall];
        var props = SceneObject.FindComponent<PropsManager>(true);
        if (props == null) return;
        var hung = new PlacedProps.PropData { _prefab = PeepingEyeTemplate("Peeping Eye", 0f), _stickToWall = true, _verticalOffset = 1.35f };
        foreach (var set in props._propDatabase)
        {
            if (set == null || set.SceneObject.Name is not ("Props Storage" or "Props Cellar" or "Props Dormitory")) continue;
            if (set is RoomFurniture f) f._props = [.. f._props, hung];
            else if (set is PlacedProps p) p._props = [.. p._props, hung];
        }
    }
}
