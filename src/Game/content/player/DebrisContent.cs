/// <summary>
/// The pre-cut debris: a wall panel, a door leaf and the flight's fake walls, each cut into
/// irregular pieces that fit together (a jittered grid, some cells split along a diagonal), and the
/// canned burst clips. Pieces are named "Piece N" so clips find them by path.
/// </summary>
public static class DebrisContent
{
    /// <summary>Debris thickness: thicker than the wall's skin so a lying piece reads as a chunk.</summary>
    public const float PieceThickness = 0.08f;

    /// <summary>A cut of a width × height rectangle (origin bottom middle) into convex polygons.</summary>
    public static List<Vector2[]> Cut(Vector2 size, int cols, int rows, string seedName)
    {
        var rng = SeededRandom.FromName(seedName);
        var grid = new Vector2[cols + 1, rows + 1];
        float cw = size.X / cols, ch = size.Y / rows;
        for (int i = 0; i <= cols; i++)
            for (int j = 0; j <= rows; j++)
            {
                float x = -size.X / 2 + i * cw, y = j * ch;
                // Border points slide along the border only, so the outline stays the rectangle.
                if (i > 0 && i < cols) x += rng.Signed() * cw * 0.28f;
                if (j > 0 && j < rows) y += rng.Signed() * ch * 0.28f;
                grid[i, j] = new Vector2(x, y);
            }
        var cells = new List<Vector2[]>();
        for (int i = 0; i < cols; i++)
            for (int j = 0; j < rows; j++)
            {
                Vector2 a = grid[i, j], b = grid[i + 1, j], c = grid[i + 1, j + 1], d = grid[i, j + 1];
                if (rng.Chance(0.4f))
                {
                    if (rng.Chance(0.5f)) { cells.Add([a, b, c]); cells.Add([a, c, d]); }
                    else { cells.Add([a, b, d]); cells.Add([b, c, d]); }
                }
                else cells.Add([a, b, c, d]);
            }
        return cells;
    }

    /// <summary>
    /// A prism over a convex polygon (given in the whole's frame), centred on its own middle, with
    /// the front and back faces mapped like the whole surface (<paramref name="uvTile"/> metres a tile).
    /// </summary>
    public static Mesh Piece(Vector2[] outline, float thickness, Vector2 uvTile, out Vector3 centre, string name)
    {
        var mid = Vector2.Zero;
        foreach (var p in outline) mid += p;
        mid /= outline.Length;
        centre = new Vector3(mid.X, mid.Y, 0);
        var b = new MeshBuilder();
        float h = thickness / 2;
        Vector2 Uv(Vector2 p) => new(p.X / uvTile.X + 0.5f, p.Y / uvTile.Y);
        for (int i = 1; i + 1 < outline.Length; i++)
        {
            Vector2 p0 = outline[0], p1 = outline[i], p2 = outline[i + 1];
            Vector3 L(Vector2 p, float z) => new(p.X - mid.X, p.Y - mid.Y, z);
            var back = Vector3.UnitZ;
            b.Triangle(L(p0, -h), L(p1, -h), L(p2, -h), -back, -back, -back, Uv(p0), Uv(p1), Uv(p2));
            b.Triangle(L(p0, h), L(p1, h), L(p2, h), back, back, back, Uv(p0), Uv(p1), Uv(p2));
        }
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 p = outline[i] - mid, q = outline[(i + 1) % outline.Length] - mid;
            var edge = q - p;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            // Outward: away from the polygon's middle (the local origin).
            var at = new Vector3((p + q) / 2, 0);
            if (Vector3.Dot(n, at) < 0) n = -n;
            float len = edge.Length();
            b.QuadN(new Vector3(p, -h), new Vector3(q, -h), new Vector3(q, h), new Vector3(p, h), n, n, n, n,
                new(0, 0), new(len / uvTile.X, 0), new(len / uvTile.X, thickness / uvTile.Y), new(0, thickness / uvTile.Y));
        }
        return b.Build(name);
    }

    /// <summary>
    /// Debris of <paramref name="size"/> (origin bottom middle) cut into pieces of <paramref name="materials"/>.
    /// With <paramref name="physics"/> each piece gets a kinematic body and a convex collider and bursts by
    /// force; otherwise it bursts by the canned clips made here for it.
    /// </summary>
    public static ShatteredObject Build(string name, Vector2 size, int cols, int rows, Material material, bool physics, bool levelWall,
        AudioClip? sound, Vector2 uvTile)
    {
        var t = SceneObject.CreateTemplate(name);
        var s = t.AddComponent<ShatteredObject>();
        var cells = Cut(size, cols, rows, name);
        var renderers = new MeshRenderer[cells.Count];
        var pieces = new ShatteredObject.PieceData[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            var mesh = Piece(cells[i], PieceThickness, uvTile, out var centre, name + " piece " + i);
            var o = new SceneObject("Piece " + i);
            o.Transform.SetParent(t.Transform, false);
            o.Transform.LocalPosition = centre;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            renderers[i] = r;
            if (physics)
            {
                var rb = o.AddComponent<Rigidbody>();
                rb.Mass = 3f;
                rb.IsKinematic = true;
                o.AddComponent<MeshCollider>().Mesh = mesh;
            }
            pieces[i] = new ShatteredObject.PieceData
            {
                transform = o.Transform,
                position = centre,
                intermediatePosition = new Vector3(centre.X * 1.3f, centre.Y, centre.Z * 1.3f),
            };
        }
        if (physics) s.FindPieces();
        else s.pieceDatas = pieces;
        s.FindRenderers();
        if (levelWall)
        {
            var lm = t.AddComponent<LevelMaterial>();
            lm.Type = GraphicSettings.materialPairType.Wall;
            lm.Renderers = renderers;
        }
        s.useAnimations = !physics;
        if (!physics)
        {
            // A blast from the +z side sends the pieces toward −z, and the other way round.
            s.zPlusAnimations = [BurstClip(name + " burst toward -z A", s.pieceDatas, -1, size, 1), BurstClip(name + " burst toward -z B", s.pieceDatas, -1, size, 2)];
            s.zMinusAnimations = [BurstClip(name + " burst toward +z A", s.pieceDatas, 1, size, 3), BurstClip(name + " burst toward +z B", s.pieceDatas, 1, size, 4)];
        }
        s._explosionRadius = MathF.Max(size.X, size.Y) * 1.5f;
        s.explosionForce = 900f;
        s.upwardsModifier = 0.6f;
        s.repairDelayTime = 3.5f;
        s.repairTime1 = 1.1f;
        s.repairTime2 = 0.9f;
        s.repairCurve1 = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0.3f, 0.3f));
        s.repairCurve2 = new Curve(new Keyframe(0, 0, 0.2f, 0.2f), new Keyframe(0.8f, 1.04f, 0, 0), new Keyframe(1, 1, 0, 0));
        if (sound != null)
        {
            var src = t.AddComponent<AudioSource>();
            src.SpatialBlend = 1;
            src.MaxDistance = 30;
            src.OutputGroup = AudioSettings.MIXER_GROUP_SFX;
            s.source = src;
            s.shatterSound = sound;
        }
        return s;
    }

    /// <summary>
    /// A canned burst: each piece flies from its whole pose away from the blast along z (sign
    /// <paramref name="towardZ"/>), tumbling, falls onto the floor (local y = 0) and comes to rest lying flat.
    /// </summary>
    public static AnimationClip BurstClip(string name, ShatteredObject.PieceData[] pieces, float towardZ, Vector2 size, int salt)
    {
        var clip = new AnimationClip(name) { Wrap = AnimationWrap.ClampForever };
        var rng = SeededRandom.FromName(name, salt);
        const int keys = 12;
        const float g = 9.81f, dt = 0.1f;
        var pos = new (float, Vector3)[keys];
        var rot = new (float, Vector3)[keys];
        foreach (var p in pieces)
        {
            var start = p.position;
            // Pieces near the middle of the blast fly faster and flatter.
            float centrality = 1 - Math.Clamp(MathF.Abs(start.X) / (size.X / 2 + 0.01f), 0, 1);
            var v = new Vector3(start.X * rng.Range(0.4f, 1.4f) + rng.Signed() * 0.6f, rng.Range(0.5f, 2.5f), towardZ * rng.Range(2.5f, 5.5f) * (0.6f + centrality));
            var spin = new Vector3(rng.Range(200f, 520f) * (rng.Chance(0.5f) ? 1 : -1), rng.Range(-180f, 180f), rng.Range(-260f, 260f));
            float rest = PieceThickness / 2 + 0.005f + rng.Range(0f, 0.02f);
            // Time to reach the floor: y0 + vy t − g t²/2 = rest.
            float y0 = start.Y, vy = v.Y;
            float land = (vy + MathF.Sqrt(vy * vy + 2 * g * MathF.Max(0, y0 - rest))) / g;
            var landPos = start + new Vector3(v.X * land, rest - y0, v.Z * land);
            // Lying flat: a quarter turn (or three) about x, any yaw.
            var restRot = new Vector3(rng.Chance(0.5f) ? 90f : 270f, rng.Range(-180f, 180f), 0);
            for (int k = 0; k < keys; k++)
            {
                float time = k * dt * 1.25f;
                Vector3 at;
                Vector3 r;
                if (time < land)
                {
                    at = start + v * time + new Vector3(0, -0.5f * g * time * time, 0);
                    float f = time / land;
                    r = Vector3.Lerp(Vector3.Zero, restRot + new Vector3(360f * MathF.Round(spin.X / 360f), 0, 0), f) + new Vector3(0, spin.Y, spin.Z) * f * (1 - f);
                }
                else
                {
                    // A short slide after landing, then still.
                    float s = MathF.Min(1, (time - land) / 0.35f);
                    float ease = 1 - (1 - s) * (1 - s);
                    at = landPos + new Vector3(v.X, 0, v.Z) * (0.06f * ease);
                    r = restRot + new Vector3(360f * MathF.Round(spin.X / 360f), 0, 0);
                }
                pos[k] = (time, at);
                rot[k] = (time, r);
            }
            clip.SetPositionKeys(p.transform.Name, pos);
            clip.SetRotationKeys(p.transform.Name, rot);
        }
        return clip;
    }

    /// <summary>The breakable panel's stand-in: 20 or more pieces of the level's wall, burst by canned clips.</summary>
    public static ShatteredObject WallPanel() =>
        Build("Wall Debris", new Vector2(DungeonTemplates.TileSize, DungeonTemplates.WallHeight), 5, 4,
            ProceduralMaterials.Get(ProceduralMaterials.PlasterWall), physics: false, levelWall: true,
            ProceduralSounds.Get(ProceduralSounds.ShatterWood), new Vector2(DungeonTemplates.TileSize / 2, DungeonTemplates.WallHeight));

    /// <summary>The door's stand-in: its leaf in 15 or more pieces of dark wood, burst by force on their convex shapes.</summary>
    public static ShatteredObject DoorLeaf()
    {
        var s = Build("Door Debris", DungeonTemplates.DoorSize, 3, 5, ProceduralMaterials.Get(ProceduralMaterials.DarkWood), physics: true, levelWall: false,
            ProceduralSounds.Get(ProceduralSounds.ShatterWood), new Vector2(1, 1));
        // A door bursts from 5 m beyond it (the blow that broke it): the force must reach that far.
        s._explosionRadius = 9f;
        s.explosionForce = 2600f;
        s.upwardsModifier = 0.4f;
        return s;
    }

    /// <summary>
    /// A free-standing wall across the flight, wider than a doorway, in the level's wall material; the
    /// first stands just outside the room left (in place of its own panel), the middle ones further on.
    /// </summary>
    public static ShatteredObject FakeWall(bool first)
    {
        var s = Build(first ? "Fake Wall First" : "Fake Wall Middle", new Vector2(first ? 4.6f : 5.6f, DungeonTemplates.WallHeight), first ? 5 : 6, 5,
            ProceduralMaterials.Get(ProceduralMaterials.PlasterWall), physics: false, levelWall: true,
            ProceduralSounds.Get(ProceduralSounds.ShatterWood), new Vector2(DungeonTemplates.TileSize / 2, DungeonTemplates.WallHeight));
        s.repairDelayTime = 2.5f;
        s.useHoleHider = false;
        return s;
    }
}
