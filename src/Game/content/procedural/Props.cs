/*
 * Assembles the game's props, doors, lamps, pickups and weapons from boxes, cylinders, spheres and
 * lathed outlines. Find picks a builder by name, while DoorLeaf, DoorFrame and LightCone are
 * called directly because they need sizes. Each builder fills its own MeshBuilder, setting SubMesh
 * before the pieces that go in another material slot, and ends in Done, which pairs the mesh with
 * materials in slot order. CrateInto and ShelfInto draw into a caller's builder so that compound
 * props can reuse them. Nothing is shared between calls, and the random props seed their generator
 * from a name, so a name gives the same shape again.
 */
using M = ProceduralMaterials;

/// <summary>The prop, door, lamp, item and weapon builders behind <see cref="ProceduralMeshes"/>.</summary>
internal static class Props
{
    /// <summary>
    /// The order of the materials is the contract: the first goes to faces drawn while SubMesh is
    /// 0, the next to SubMesh 1, and so on. Renumbering a slot in a builder means reordering the
    /// list in its Done call too.
    /// </summary>
    private static ProceduralModel Done(string name, MeshBuilder b, params string[] materials) => new(name, b.Build(name), materials);

    /// <summary>
    /// An unknown name gives null instead of throwing. The name is passed on because it labels the
    /// model and, in Barricade, FallenShelf and BoxPile, also seeds the random layout, so renaming
    /// one of those constants reshuffles its boards or boxes.
    /// </summary>
    public static ProceduralModel? Find(string name) => name switch
    {
        ProceduralMeshes.Crate => Crate(name),
        ProceduralMeshes.Chair => Chair(name),
        ProceduralMeshes.Table => Table(name),
        ProceduralMeshes.Shelf => Shelf(name),
        ProceduralMeshes.Barrel => Barrel(name),
        ProceduralMeshes.Bed => Bed(name),
        ProceduralMeshes.PictureFrame => PictureFrame(name),
        ProceduralMeshes.Window => Window(name),
        ProceduralMeshes.CeilingLamp => CeilingLamp(name),
        ProceduralMeshes.WallLamp => WallLamp(name),
        ProceduralMeshes.Barricade => Barricade(name),
        ProceduralMeshes.FallenShelf => FallenShelf(name),
        ProceduralMeshes.BoxPile => BoxPile(name),
        ProceduralMeshes.Key => Key(name),
        ProceduralMeshes.ItemIdol => Idol(name),
        ProceduralMeshes.ItemOrb => Orb(name),
        ProceduralMeshes.ItemTablet => Tablet(name),
        ProceduralMeshes.ItemGear => Gear(name),
        ProceduralMeshes.AmmoBox => AmmoBox(name),
        ProceduralMeshes.Pistol => Pistol(name),
        ProceduralMeshes.Pipe => Pipe(name),
        ProceduralMeshes.Axe => Axe(name),
        _ => null,
    };

    /// <summary>
    /// Draws a crate of outer side s standing on the point at, which is the centre of its
    /// underside. The two slots are parameters because Crate uses 0 and 1 while BoxPile keeps 0 for
    /// cardboard and passes 1 and 2.
    /// </summary>
    private static void CrateInto(MeshBuilder b, Vector3 at, float s, Quaternion rot, int bodySlot, int battenSlot)
    {
        b.With(at, rot, bodySlot, c =>
        {
            // Half the side, and a batten thickness of 8% of it: s = 0.8 gives h = 0.4 and t =
            // 0.064.
            float h = s * 0.5f, t = s * 0.08f;
            // The body is t smaller than the crate, so its faces lie t/2 behind the outer faces of
            // the battens (3.2 cm for s = 0.8) and the battens stand out as a rim.
            c.Box(new Vector3(0, h, 0), new Vector3(s - t, s - t, s - t));
            c.SubMesh = battenSlot;
            // edge battens: four verticals, eight horizontals
            foreach (var x in new[] { -h + t * 0.5f, h - t * 0.5f })
                foreach (var z in new[] { -h + t * 0.5f, h - t * 0.5f })
                    c.Box(new Vector3(x, h, z), new Vector3(t, s, t));
            // The uprights take the full height at the corners, so the horizontals are only s - 2t
            // long and end where the uprights begin. Each of the two heights gets two battens
            // along x and two along z.
            foreach (var y in new[] { t * 0.5f, s - t * 0.5f })
            {
                foreach (var z in new[] { -h + t * 0.5f, h - t * 0.5f }) c.Box(new Vector3(0, y, z), new Vector3(s - 2 * t, t, t));
                foreach (var x in new[] { -h + t * 0.5f, h - t * 0.5f }) c.Box(new Vector3(x, y, 0), new Vector3(t, t, s - 2 * t));
            }
            // a diagonal brace on two faces
            float diag = MathF.Atan2(s - 2 * t, s - 2 * t);
            // The two sides of the triangle are equal, so diag is 45 degrees. The brace is t/2
            // thick and centred t/4 in from the outer face, which fills the recess between the
            // battens' outer face and the body. The factor 1.35 stays under the 1.414 of a full
            // diagonal, because the brace's width also needs room at the corners.
            c.Box(new Vector3(0, h, -h + t * 0.25f), new Vector3((s - 2 * t) * 1.35f, t * 0.9f, t * 0.5f), Rot.AngleAxis(diag * Mathx.Rad2Deg, Vector3.UnitZ));
            // The angle is negated because this face is seen from the other side; with it, both
            // braces lean the same way when each face is viewed from outside.
            c.Box(new Vector3(0, h, h - t * 0.25f), new Vector3((s - 2 * t) * 1.35f, t * 0.9f, t * 0.5f), Rot.AngleAxis(-diag * Mathx.Rad2Deg, Vector3.UnitZ));
        });
    }

    private static ProceduralModel Crate(string name)
    {
        var b = new MeshBuilder();
        CrateInto(b, Vector3.Zero, 0.8f, Quaternion.Identity, 0, 1);
        return Done(name, b, M.Wood, M.DarkWood);
    }

    private static ProceduralModel Chair(string name)
    {
        var b = new MeshBuilder();
        const float seatH = 0.45f, w = 0.44f, leg = 0.04f;
        // The seat is 4 cm thick around y = 0.45. Legs end and back posts begin at that same
        // height, in the middle of the board, so their end faces are hidden inside it.
        b.Box(new Vector3(0, seatH, 0), new Vector3(w, 0.04f, w));
        foreach (var x in new[] { -w / 2 + leg / 2, w / 2 - leg / 2 })
            foreach (var z in new[] { -w / 2 + leg / 2, w / 2 - leg / 2 })
                b.Box(new Vector3(x, seatH / 2, z), new Vector3(leg, seatH, leg));
        // back posts continue up behind the seat (+z), with two slats
        foreach (var x in new[] { -w / 2 + leg / 2, w / 2 - leg / 2 })
            b.Box(new Vector3(x, seatH + 0.25f, w / 2 - leg / 2), new Vector3(leg, 0.5f, leg));
        b.SubMesh = 1;
        // Posts are centred at x = ±0.2 and the slat is w - leg = 0.4 wide, so it runs from post
        // middle to post middle and its ends are buried in them.
        b.Box(new Vector3(0, seatH + 0.42f, w / 2 - leg / 2), new Vector3(w - leg, 0.08f, 0.025f));
        b.Box(new Vector3(0, seatH + 0.24f, w / 2 - leg / 2), new Vector3(w - leg, 0.06f, 0.025f));
        b.Box(new Vector3(0, 0.15f, 0), new Vector3(w - leg, 0.025f, 0.025f));
        return Done(name, b, M.Wood, M.DarkWood);
    }

    private static ProceduralModel Table(string name)
    {
        var b = new MeshBuilder();
        const float h = 0.76f, x = 1.2f, z = 0.7f, leg = 0.06f;
        // The top covers y = 0.71 to 0.76. The legs below are h - 0.05 = 0.71 tall and meet its
        // underside, so a change of thickness has to be made in both places.
        b.Box(new Vector3(0, h - 0.025f, 0), new Vector3(x, 0.05f, z));
        b.SubMesh = 1;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                b.Box(new Vector3(sx * (x / 2 - 0.08f), (h - 0.05f) / 2, sz * (z / 2 - 0.08f)), new Vector3(leg, h - 0.05f, leg));
        // apron under the top
        b.Box(new Vector3(0, h - 0.1f, z / 2 - 0.08f), new Vector3(x - 0.2f, 0.09f, 0.02f));
        b.Box(new Vector3(0, h - 0.1f, -(z / 2 - 0.08f)), new Vector3(x - 0.2f, 0.09f, 0.02f));
        // Apron boards run 1.0 along x and 0.5 along z. The legs' inner faces are at x = ±0.49 and
        // z = ±0.24, so each board ends 1 cm inside a leg and leaves no gap at the corner.
        b.Box(new Vector3(x / 2 - 0.08f, h - 0.1f, 0), new Vector3(0.02f, 0.09f, z - 0.2f));
        b.Box(new Vector3(-(x / 2 - 0.08f), h - 0.1f, 0), new Vector3(0.02f, 0.09f, z - 0.2f));
        return Done(name, b, M.Wood, M.DarkWood);
    }

    /// <summary>
    /// Draws an upright shelf, its open front toward -z and its back board at +z. Shelf asks for
    /// contents; FallenShelf asks for none and scatters its own boxes on the floor.
    /// </summary>
    private static void ShelfInto(MeshBuilder b, int woodSlot, int boxSlot, bool withContents)
    {
        const float w = 1f, h = 1.8f, d = 0.35f, t = 0.03f;
        // The caller's slot is kept here and put back at the end, so drawing a shelf does not
        // change where the caller's next pieces go.
        int saved = b.SubMesh;
        b.SubMesh = woodSlot;
        b.Box(new Vector3(-w / 2 + t / 2, h / 2, 0), new Vector3(t, h, d));
        b.Box(new Vector3(w / 2 - t / 2, h / 2, 0), new Vector3(t, h, d));
        b.Box(new Vector3(0, h / 2, d / 2 - 0.005f), new Vector3(w, h, 0.01f));
        // Five boards 0.4275 apart, centred at y = 0.06, 0.4875, 0.915, 1.3425 and 1.77, cut to
        // fit between the two sides.
        for (int i = 0; i < 5; i++)
            b.Box(new Vector3(0, 0.06f + i * (h - 0.09f) / 4f, 0), new Vector3(w - 2 * t, t, d - 0.01f));
        if (withContents)
        {
            b.SubMesh = boxSlot;
            // Seeded by a fixed text and not by the model's name, so the contents come out the
            // same whichever prop draws them. Adding, removing or reordering a draw below changes
            // the boxes that follow it.
            var rng = SeededRandom.FromName("ShelfContents");
            // Only the lower four boards carry boxes. There is 0.3975 of clear height between
            // boards, which leaves room over the tallest box of 0.3.
            for (int i = 0; i < 4; i++)
            {
                // The board's centre height plus half its thickness, so boxes stand on its upper
                // face: 0.075 for the lowest.
                float y = 0.06f + i * (h - 0.09f) / 4f + t / 2;
                float x = -w / 2 + 0.1f;
                // Boxes are laid from left to right. Each pass moves x on by at least 0.12 + 0.03
                // = 0.15, so the loop ends after five passes at the latest.
                while (x < w / 2 - 0.2f)
                {
                    float bw = rng.Range(0.12f, 0.3f), bh = rng.Range(0.12f, 0.3f), bd = rng.Range(0.15f, 0.28f);
                    if (rng.Chance(0.7f)) b.Box(new Vector3(x + bw / 2, y + bh / 2, 0), new Vector3(bw, bh, bd), Rot.Yaw(rng.Signed() * 8f));
                    // x moves on even when the chance above skipped the box, which leaves a
                    // box-sized hole in the row.
                    x += bw + rng.Range(0.03f, 0.15f);
                }
            }
        }
        b.SubMesh = saved;
    }

    private static ProceduralModel Shelf(string name)
    {
        var b = new MeshBuilder();
        ShelfInto(b, 0, 1, withContents: true);
        return Done(name, b, M.DarkWood, M.Cardboard);
    }

    private static ProceduralModel Barrel(string name)
    {
        var b = new MeshBuilder();
        const float h = 0.9f, r = 0.3f, bulge = 0.04f;
        const int rings = 6;
        // Seven points up the wall (i = 0 to 6) plus one on the axis at either end. The end points
        // at radius 0 make the lathe close the bottom and the lid.
        var profile = new Vector2[rings + 3];
        profile[0] = new Vector2(0, 0);
        for (int i = 0; i <= rings; i++)
        {
            float t = i / (float)rings;
            // Half a sine wave over the height: radius 0.3 at both ends and 0.34 in the middle,
            // where i = 3 and t = 0.5.
            profile[i + 1] = new Vector2(r + bulge * MathF.Sin(t * MathF.PI), t * h);
        }
        profile[^1] = new Vector2(0, h);
        b.Lathe(Vector3.Zero, profile, 18);
        b.SubMesh = 1;
        foreach (var y in new[] { 0.08f, 0.3f, 0.6f, 0.82f })
        {
            // The same curve as the wall, plus 6 mm so that the hoop lies outside it: at y = 0.3
            // the radius is 0.3346 + 0.006. Hoops are straight while the wall curves, by about 3
            // mm over half the height of the lowest one, so the margin must stay above that.
            // Change this formula together with the profile's.
            float rr = r + bulge * MathF.Sin(y / h * MathF.PI) + 0.006f;
            b.Cylinder(new Vector3(0, y - 0.025f, 0), new Vector3(0, y + 0.025f, 0), rr, rr, 18, caps: false);
        }
        return Done(name, b, M.Wood, M.RustyMetal);
    }

    private static ProceduralModel Bed(string name)
    {
        var b = new MeshBuilder();
        const float len = 2f, w = 0.95f;
        // Heights build on one another: the frame's top is at 0.33, the mattress covers 0.33 to
        // 0.53, and the pillow, 0.1 thick, is centred at 0.58 to lie on it. Raising one means
        // raising those above.
        b.Box(new Vector3(0, 0.28f, 0), new Vector3(w, 0.1f, len));
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                b.Box(new Vector3(sx * (w / 2 - 0.03f), 0.17f, sz * (len / 2 - 0.03f)), new Vector3(0.06f, 0.34f, 0.06f));
        // headboard at +z, foot board at −z
        b.Box(new Vector3(0, 0.55f, len / 2 - 0.02f), new Vector3(w, 0.75f, 0.04f));
        b.Box(new Vector3(0, 0.42f, -len / 2 + 0.02f), new Vector3(w, 0.3f, 0.04f));
        b.SubMesh = 1;
        b.Box(new Vector3(0, 0.43f, -0.02f), new Vector3(w - 0.06f, 0.2f, len - 0.1f));
        b.Box(new Vector3(0, 0.58f, len / 2 - 0.25f), new Vector3(0.6f, 0.1f, 0.32f), Rot.Euler(-8f, 0, 0));
        // a sheet thrown over the lower half
        b.Box(new Vector3(0, 0.54f, -0.35f), new Vector3(w - 0.02f, 0.03f, 1.1f), Rot.Euler(2f, 3f, 0));
        return Done(name, b, M.DarkWood, M.Fabric);
    }

    /// <summary>
    /// The back lies in the plane z = 0 and the frame grows toward -z, the side the picture faces,
    /// so the model can be set against a wall. The origin is at the middle of the lower edge.
    /// Window and WallLamp use the same layout.
    /// </summary>
    private static ProceduralModel PictureFrame(string name)
    {
        var b = new MeshBuilder();
        const float w = 0.6f, h = 0.8f, d = 0.04f, f = 0.06f;
        // four frame bars around a recessed canvas
        b.Box(new Vector3(0, f / 2, -d / 2), new Vector3(w, f, d));
        b.Box(new Vector3(0, h - f / 2, -d / 2), new Vector3(w, f, d));
        b.Box(new Vector3(-w / 2 + f / 2, h / 2, -d / 2), new Vector3(f, h - 2 * f, d));
        b.Box(new Vector3(w / 2 - f / 2, h / 2, -d / 2), new Vector3(f, h - 2 * f, d));
        b.SubMesh = 1;
        // The canvas fills the hole between the bars at z = -0.016, 2.4 cm behind their front at
        // -0.04.
        b.Quad(new Vector3(w / 2 - f, f, -d * 0.4f), new Vector3(-w / 2 + f, f, -d * 0.4f), new Vector3(-w / 2 + f, h - f, -d * 0.4f), new Vector3(w / 2 - f, h - f, -d * 0.4f), -Vector3.UnitZ);
        return Done(name, b, M.DarkWood, M.Canvas);
    }

    private static ProceduralModel Window(string name)
    {
        var b = new MeshBuilder();
        const float w = 1.2f, h = 1.3f, d = 0.1f, f = 0.08f, m = 0.04f;
        // The middle of the frame's depth. The frame bars are centred on it and the glass lies in
        // it, inside the crossing mullions.
        float z = -d / 2;
        b.Box(new Vector3(0, f / 2, z), new Vector3(w, f, d));
        b.Box(new Vector3(0, h - f / 2, z), new Vector3(w, f, d));
        b.Box(new Vector3(-w / 2 + f / 2, h / 2, z), new Vector3(f, h - 2 * f, d));
        b.Box(new Vector3(w / 2 - f / 2, h / 2, z), new Vector3(f, h - 2 * f, d));
        // mullions
        b.Box(new Vector3(0, h / 2, z - 0.01f), new Vector3(m, h - 2 * f, m));
        b.Box(new Vector3(0, h / 2, z - 0.01f), new Vector3(w - 2 * f, m, m));
        // sill
        b.Box(new Vector3(0, -0.02f, -0.08f), new Vector3(w + 0.16f, 0.04f, 0.16f));
        b.SubMesh = 1;
        // The right and upper edges of the hole inside the frame. Both panes below use them, so
        // they end exactly at the bars.
        var inner = new Vector2(w / 2 - f, h - f);
        b.Quad(new Vector3(inner.X, f, z), new Vector3(-inner.X, f, z), new Vector3(-inner.X, inner.Y, z), new Vector3(inner.X, inner.Y, z), -Vector3.UnitZ);
        b.SubMesh = 2;
        // The night pane is 4.5 cm behind the glass, and 5 mm off the plane z = 0 where the
        // frame's back lies, so it does not coincide with a wall surface there. It has its own
        // slot because its material differs from the glass.
        b.Quad(new Vector3(inner.X, f, -0.005f), new Vector3(-inner.X, f, -0.005f), new Vector3(-inner.X, inner.Y, -0.005f), new Vector3(inner.X, inner.Y, -0.005f), -Vector3.UnitZ);
        return Done(name, b, M.PaintedWood, M.Glass, M.WindowNight);
    }

    /// <summary>
    /// Builds a leaf whose origin is at the foot of one side edge, with the leaf reaching toward
    /// +x, so turning the model about y swings it on that edge. DoorFrame has its origin in the
    /// middle of the opening: for one 1 m wide, a leaf placed at x = -0.49 fills -0.49 to 0.49.
    /// </summary>
    public static ProceduralModel DoorLeaf(string name, Vector2 opening)
    {
        var b = new MeshBuilder();
        // The leaf is 2 cm smaller than the opening both ways and is raised by 1 cm below, which
        // leaves 1 cm free at the floor and at the lintel.
        float w = opening.X - 0.02f, h = opening.Y - 0.02f, t = 0.05f;
        b.Box(new Vector3(w / 2, h / 2 + 0.01f, 0), new Vector3(w, h, t));
        // Raised panels on both faces, bevelled. Every piece on the slab is sunk 4 mm into it: a face
        // lying in the slab's own face fought it for depth and opened a crack along the slab's
        // diagonal; and square edges 12 mm deep drew as one-pixel slivers, a dashed dark seam.
        const float Sunk = 0.004f;
        // Multiplying each depth by side mirrors the pieces to the other face. A panel runs from
        // 0.023, which is 2 mm inside the slab's face at 0.025, out to 0.033. As shares of the
        // height, the two panels cover 0.54 to 0.90 and 0.09 to 0.45.
        foreach (var side in new[] { -1f, 1f })
        {
            RaisedPanel(b, w / 2, h * 0.72f, w * 0.7f, h * 0.36f, side * (t / 2 - Sunk / 2), side * (t / 2 + 0.008f));
            RaisedPanel(b, w / 2, h * 0.27f, w * 0.7f, h * 0.36f, side * (t / 2 - Sunk / 2), side * (t / 2 + 0.008f));
        }
        b.SubMesh = 1;
        // The handle is 9 cm from the free edge, opposite the origin. Its height is a fixed 1 m
        // and does not follow the opening as the panels do.
        float hx = w - 0.09f, hy = 1.0f;
        foreach (var side in new[] { -1f, 1f })
        {
            b.Cylinder(new Vector3(hx, hy, side * (t / 2 - Sunk / 2)), new Vector3(hx, hy, side * (t / 2 + 0.05f)), 0.012f, 0.012f, 8);
            b.Sphere(new Vector3(hx, hy, side * (t / 2 + 0.065f)), new Vector3(0.03f), 10, 6);
            // The plate is 1 cm thick with its centre 1 mm outside the slab's face, so 4 mm are
            // sunk and 6 mm show.
            b.Box(new Vector3(hx, hy - 0.08f, side * (t / 2 + 0.003f - Sunk / 2)), new Vector3(0.05f, 0.2f, 0.006f + Sunk));
        }
        return Done(name, b, M.PaintedWood, M.Brass);
    }

    /// <summary>A panel whose sides slope 2.5 cm in from its base at <paramref name="z0"/> to its face at <paramref name="z1"/>.</summary>
    private static void RaisedPanel(MeshBuilder b, float cx, float cy, float w, float h, float z0, float z1)
    {
        const float Bevel = 0.025f;
        // rise is positive on the +z face and negative on the -z face, and its sign sets which way
        // the panel looks. The flat face loses a bevel on each edge, so w and h must be over 5 cm,
        // and z0 and z1 must differ.
        float rise = z1 - z0, sx = w / 2, sy = h / 2, ix = sx - Bevel, iy = sy - Bevel;
        var outward = new Vector3(0, 0, MathF.Sign(rise));
        Vector3 P(float x, float y, float z) => new(cx + x, cy + y, z);
        b.Quad(P(-ix, -iy, z1), P(ix, -iy, z1), P(ix, iy, z1), P(-ix, iy, z1), outward, new Vector2(w, h));
        // A side moves in by Bevel while it climbs by rise, so its normal leans outward by rise /
        // Bevel for each unit along z. The door's 1 cm rise gives 0.01 / 0.025 = 0.4, or about 22
        // degrees.
        float tilt = MathF.Abs(rise) / Bevel;
        b.Quad(P(-sx, -sy, z0), P(-sx, sy, z0), P(-ix, iy, z1), P(-ix, -iy, z1), new Vector3(-tilt, 0, 0) + outward, new Vector2(Bevel, h));
        b.Quad(P(sx, -sy, z0), P(ix, -iy, z1), P(ix, iy, z1), P(sx, sy, z0), new Vector3(tilt, 0, 0) + outward, new Vector2(Bevel, h));
        b.Quad(P(-sx, -sy, z0), P(-ix, -iy, z1), P(ix, -iy, z1), P(sx, -sy, z0), new Vector3(0, -tilt, 0) + outward, new Vector2(w, Bevel));
        b.Quad(P(-sx, sy, z0), P(sx, sy, z0), P(ix, iy, z1), P(-ix, iy, z1), new Vector3(0, tilt, 0) + outward, new Vector2(w, Bevel));
    }

    public static ProceduralModel DoorFrame(string name, Vector2 opening)
    {
        var b = new MeshBuilder();
        // The opening's size is the clear space: posts and lintel stand outside it. An opening of
        // 1 by 2.1 gives a frame of 1.16 by 2.18 before the trim.
        float w = opening.X, h = opening.Y, j = 0.08f, d = 0.22f;
        b.Box(new Vector3(-w / 2 - j / 2, h / 2, 0), new Vector3(j, h, d));
        b.Box(new Vector3(w / 2 + j / 2, h / 2, 0), new Vector3(j, h, d));
        b.Box(new Vector3(0, h + j / 2, 0), new Vector3(w + 2 * j, j, d));
        // trim boards on both faces
        foreach (var side in new[] { -1f, 1f })
        {
            // Trim is 2 cm thick, so this centre puts its back on the frame's face at 0.11 and its
            // front at 0.13.
            float z = side * (d / 2 + 0.01f);
            b.Box(new Vector3(-w / 2 - j, h / 2 + 0.03f, z), new Vector3(0.1f, h + 0.06f, 0.02f));
            b.Box(new Vector3(w / 2 + j, h / 2 + 0.03f, z), new Vector3(0.1f, h + 0.06f, 0.02f));
            b.Box(new Vector3(0, h + j + 0.02f, z), new Vector3(w + 2 * j + 0.1f, 0.12f, 0.02f));
        }
        return Done(name, b, M.DarkWood);
    }

    private static ProceduralModel CeilingLamp(string name)
    {
        var b = new MeshBuilder();
        // slot 0 is the glowing body, so a lamp can swap on/off through its renderer's first material
        b.Sphere(new Vector3(0, -0.62f, 0), new Vector3(0.06f, 0.08f, 0.06f), 12, 8);
        b.SubMesh = 1;
        // The lamp hangs down from y = 0: a ceiling plate, a cord to -0.5, then a socket to -0.56.
        // The bulb starts at -0.54, so its top is hidden in the socket.
        b.Cylinder(new Vector3(0, 0, 0), new Vector3(0, -0.02f, 0), 0.07f, 0.07f, 12);
        b.Cylinder(new Vector3(0, -0.02f, 0), new Vector3(0, -0.5f, 0), 0.006f, 0.006f, 6);
        b.Cylinder(new Vector3(0, -0.5f, 0), new Vector3(0, -0.56f, 0), 0.025f, 0.025f, 10);
        // shade: a cone open at the bottom, with an inner surface so it reads from below
        b.Cylinder(new Vector3(0, -0.52f, 0), new Vector3(0, -0.7f, 0), 0.05f, 0.22f, 18, caps: false);
        b.SubMesh = 2;
        // Takes the shade's heights and segment count with radii 2 mm smaller, so the inner
        // surface never coincides with the outer one. Change both together.
        InnerCone(b, new Vector3(0, -0.52f, 0), new Vector3(0, -0.7f, 0), 0.048f, 0.218f, 18);
        return Done(name, b, M.LampOn, M.Metal, M.Metal);
    }

    /// <summary>
    /// Builds the inside of an open cone from ring a (radius ra) to ring c (radius rc). The normals
    /// point level toward the axis and do not follow the slope; neighbouring quads share them at
    /// their common edge, so the shading runs smoothly round.
    /// </summary>
    private static void InnerCone(MeshBuilder b, Vector3 a, Vector3 c, float ra, float rc, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.QuadN(a + d0 * ra, a + d1 * ra, c + d1 * rc, c + d0 * rc, -d0, -d1, -d1, -d0, new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        }
    }

    public static ProceduralModel LightCone(string name, float angle, float length)
    {
        var b = new MeshBuilder();
        // angle is the full opening in degrees, so half of it gives the radius at the far end: 60
        // degrees and length 3 give 3 * tan 30 = 1.73. The clamp keeps the half angle at or below
        // 85 degrees, since the tangent grows without bound toward 90.
        float r = length * MathF.Tan(Math.Clamp(angle, 1f, 170f) * 0.5f * Mathx.Deg2Rad);
        // The narrow end is at the origin and the cone opens downward. It has no caps, so only the
        // side of the shaft is drawn.
        b.Cylinder(new Vector3(0, -length, 0), Vector3.Zero, r, 0f, 24, caps: false);
        return Done(name, b, M.LightShaft);
    }

    private static ProceduralModel WallLamp(string name)
    {
        var b = new MeshBuilder();
        // The glowing bulb takes slot 0, as in CeilingLamp, so that the first material is the one
        // to swap when a lamp goes on or off.
        b.Sphere(new Vector3(0, 0.08f, -0.16f), new Vector3(0.07f, 0.09f, 0.07f), 12, 8);
        b.SubMesh = 1;
        b.Box(new Vector3(0, 0, -0.01f), new Vector3(0.1f, 0.16f, 0.02f));
        b.Cylinder(new Vector3(0, 0, -0.02f), new Vector3(0, -0.01f, -0.16f), 0.01f, 0.01f, 6);
        b.Cylinder(new Vector3(0, -0.01f, -0.16f), new Vector3(0, 0.02f, -0.16f), 0.035f, 0.035f, 10);
        return Done(name, b, M.LampOn, M.Brass);
    }

    private static ProceduralModel Barricade(string name)
    {
        var b = new MeshBuilder();
        // The generator is seeded by the name, so the boards hang alike each time. Each board
        // draws its tilt, then its x offset, then its y offset; another order would give another
        // barricade.
        var rng = SeededRandom.FromName(name);
        // boards nailed across a doorway centred on x = 0, in the door's frame
        float[] heights = [0.35f, 0.8f, 1.3f, 1.75f];
        foreach (var y in heights)
        {
            float tilt = rng.Signed() * 14f;
            b.Box(new Vector3(rng.Signed() * 0.05f, y + rng.Signed() * 0.06f, -0.13f), new Vector3(1.55f, 0.18f, 0.03f), Rot.AngleAxis(tilt, Vector3.UnitZ));
        }
        // Boards are 3 cm thick around z = -0.13, so their front is at -0.145. The brace's back
        // and the nails both start at that depth, in front of the boards.
        b.Box(new Vector3(0, 1.1f, -0.16f), new Vector3(2.2f, 0.16f, 0.03f), Rot.AngleAxis(52f, Vector3.UnitZ));
        b.SubMesh = 1;
        foreach (var y in heights)
            foreach (var x in new[] { -0.65f, 0.65f })
                b.Cylinder(new Vector3(x, y, -0.145f), new Vector3(x, y, -0.155f), 0.012f, 0.012f, 6);
        return Done(name, b, M.Wood, M.RustyMetal);
    }

    private static ProceduralModel FallenShelf(string name)
    {
        var b = new MeshBuilder();
        // the shelf toppled against the doorway, leaning at a steep angle, its boxes spilled
        b.With(new Vector3(0, 0.05f, -0.35f), Rot.Euler(-62f, 0, 8f), 0, s => ShelfInto(s, 0, 1, withContents: false));
        var rng = SeededRandom.FromName(name);
        // The loose boxes use slot 1, the same one ShelfInto was given for boxes, so that both
        // materials keep their places in the list.
        b.SubMesh = 1;
        for (int i = 0; i < 5; i++)
        {
            float s = rng.Range(0.15f, 0.3f);
            b.Box(new Vector3(rng.Range(-0.7f, 0.7f), s / 2, rng.Range(-1.1f, -0.5f)), new Vector3(s, s * rng.Range(0.7f, 1.1f), s), Rot.Yaw(rng.Range(0, 90f)));
        }
        return Done(name, b, M.DarkWood, M.Cardboard);
    }

    private static ProceduralModel BoxPile(string name)
    {
        var b = new MeshBuilder();
        var rng = SeededRandom.FromName(name);
        CrateInto(b, new Vector3(-0.45f, 0, 0), 0.7f, Rot.Yaw(4f), 1, 2);
        CrateInto(b, new Vector3(0.35f, 0, 0.05f), 0.7f, Rot.Yaw(-7f), 1, 2);
        // The upper crate stands at y = 0.7, the side of the two crates under it. Its own side of
        // 0.6 puts its top at 1.3, the height used for the last cardboard box.
        CrateInto(b, new Vector3(-0.1f, 0.7f, 0.02f), 0.6f, Rot.Yaw(12f), 1, 2);
        b.SubMesh = 0;
        float[] xs = [0.8f, -0.9f, 0.1f];
        for (int i = 0; i < xs.Length; i++)
        {
            float s = rng.Range(0.35f, 0.5f);
            // A box is 0.8s tall, so a centre at 0.4s puts its underside on the floor, or at 1.3
            // on top of the crates for the third. With s = 0.4 that one covers 1.3 to 1.62.
            b.Box(new Vector3(xs[i], s * 0.4f + (i == 2 ? 1.3f : 0f), rng.Range(-0.1f, 0.2f)), new Vector3(s, s * 0.8f, s), Rot.Yaw(rng.Range(-20f, 20f)));
        }
        return Done(name, b, M.Cardboard, M.Wood, M.DarkWood);
    }

    private static ProceduralModel Key(string name)
    {
        var b = new MeshBuilder();
        // bow ring around z at the origin, shaft along +x, bit hanging down at the far end
        b.Torus(new Vector3(-0.035f, 0, 0), 0.022f, 0.006f, 16, 6);
        // The shaft starts at x = -0.013, the middle of the ring's tube (-0.035 + 0.022), so the
        // two join. The bit's boxes reach up to y = -0.002, inside the shaft's 6 mm radius.
        b.Cylinder(new Vector3(-0.013f, 0, 0), new Vector3(0.085f, 0, 0), 0.006f, 0.006f, 8);
        b.Box(new Vector3(0.07f, -0.012f, 0), new Vector3(0.026f, 0.02f, 0.005f));
        b.Box(new Vector3(0.05f, -0.009f, 0), new Vector3(0.008f, 0.014f, 0.005f));
        return Done(name, b, M.Brass);
    }

    private static ProceduralModel Idol(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, 0), new Vector3(0, 0.04f, 0), 0.08f, 0.07f, 12);
        b.SubMesh = 1;
        // The body's sphere has a half height of 0.08, so it rests on the base at 0.04 and ends at
        // 0.20. The head starts at 0.195 and overlaps it by 5 mm.
        b.Sphere(new Vector3(0, 0.12f, 0), new Vector3(0.05f, 0.08f, 0.045f), 12, 8);
        b.Sphere(new Vector3(0, 0.24f, 0), new Vector3(0.038f, 0.045f, 0.038f), 12, 8);
        b.Cylinder(new Vector3(-0.04f, 0.16f, 0), new Vector3(-0.065f, 0.09f, 0.02f), 0.013f, 0.01f, 6);
        b.Cylinder(new Vector3(0.04f, 0.16f, 0), new Vector3(0.065f, 0.09f, 0.02f), 0.013f, 0.01f, 6);
        return Done(name, b, M.DarkWood, M.ItemGlow);
    }

    private static ProceduralModel Orb(string name)
    {
        var b = new MeshBuilder();
        // The outline runs from bottom to top and starts and ends on the axis, which closes the
        // stand below and above. The orb's lowest point is at 0.075, 5 mm inside the stand's top
        // at 0.08.
        Vector2[] stand = [new(0, 0), new(0.07f, 0), new(0.07f, 0.02f), new(0.03f, 0.05f), new(0.045f, 0.08f), new(0, 0.08f)];
        b.Lathe(Vector3.Zero, stand, 14);
        b.SubMesh = 1;
        b.Sphere(new Vector3(0, 0.15f, 0), new Vector3(0.075f), 16, 10);
        return Done(name, b, M.Brass, M.ItemGlow);
    }

    private static ProceduralModel Tablet(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.13f, 0), new Vector3(0.18f, 0.26f, 0.03f));
        // Half of this flattened sphere is hidden in the slab. Its radii in x and z equal the
        // slab's half width and half thickness, so the visible half rounds off the top.
        b.Sphere(new Vector3(0, 0.26f, 0), new Vector3(0.09f, 0.05f, 0.015f), 12, 6);
        b.SubMesh = 1;
        // carved marks that glow on the front face (−z)
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(0, 0.06f + i * 0.05f, -0.016f), new Vector3(0.12f - (i % 2) * 0.04f, 0.012f, 0.004f));
        return Done(name, b, M.ConcreteWall, M.ItemGlow);
    }

    private static ProceduralModel Gear(string name)
    {
        var b = new MeshBuilder();
        const int teeth = 10;
        const float r = 0.08f, t = 0.025f;
        // disc standing on its rim, face toward −z
        b.Cylinder(new Vector3(0, r + 0.02f, -t / 2), new Vector3(0, r + 0.02f, t / 2), r, r, 24);
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            // The angle is measured from straight up toward +x, hence sine for x and cosine for y.
            // Turning the tooth by -a about z lines it up with this direction: tooth 1 is at 36
            // degrees, pointing to (0.59, 0.81). The teeth start 3 mm inside the rim, so no gap
            // shows against the faceted disc.
            var dir = new Vector3(MathF.Sin(a * Mathx.Deg2Rad), MathF.Cos(a * Mathx.Deg2Rad), 0);
            b.Box(new Vector3(0, r + 0.02f, 0) + dir * (r + 0.012f), new Vector3(0.03f, 0.03f, t), Rot.AngleAxis(-a, Vector3.UnitZ));
        }
        b.SubMesh = 1;
        // The hub runs right through and stands out 6 mm on both sides, so the glow shows from
        // front and back.
        b.Cylinder(new Vector3(0, r + 0.02f, -t / 2 - 0.006f), new Vector3(0, r + 0.02f, t / 2 + 0.006f), 0.025f, 0.025f, 12);
        return Done(name, b, M.Brass, M.ItemGlow);
    }

    private static ProceduralModel AmmoBox(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.06f, 0), new Vector3(0.25f, 0.12f, 0.12f));
        b.SubMesh = 1;
        // The lid sinks 1 mm into the body and hangs over by 5 mm at the ends and 2.5 mm along the
        // sides, which keeps its faces out of the body's planes.
        b.Box(new Vector3(0, 0.125f, 0), new Vector3(0.26f, 0.012f, 0.125f));
        b.Box(new Vector3(0, 0.14f, 0), new Vector3(0.08f, 0.015f, 0.02f));
        return Done(name, b, M.RustyMetal, M.Metal);
    }

    private static ProceduralModel Pistol(string name)
    {
        var b = new MeshBuilder();
        // origin at the grip where the hand holds it; the barrel points +z. Slot 0 steel, slot 1 the dark grip.
        // slide: bevelled along its top, a little proud of the frame
        Prism(b, [new(-0.0145f, 0.056f), new(0.0145f, 0.056f), new(0.0145f, 0.078f), new(0.009f, 0.086f), new(-0.009f, 0.086f), new(-0.0145f, 0.078f)],
            -0.04f, 0.165f, alongX: false);
        // the muzzle end of the barrel with its bore, and the sights
        b.Cylinder(new Vector3(0, 0.071f, 0.16f), new Vector3(0, 0.071f, 0.176f), 0.0075f, 0.0075f, 14);
        b.Box(new Vector3(0, 0.089f, 0.155f), new Vector3(0.004f, 0.007f, 0.008f));
        // The two rear posts leave a gap from x = -0.0035 to 0.0035, and the front sight, 4 mm
        // wide and on the centre line, shows in it. The sights' feet are sunk 0.5 mm into the
        // slide's top at 0.086.
        b.Box(new Vector3(0.0055f, 0.089f, -0.032f), new Vector3(0.004f, 0.007f, 0.007f));
        b.Box(new Vector3(-0.0055f, 0.089f, -0.032f), new Vector3(0.004f, 0.007f, 0.007f));
        // frame under the slide, with a short rail under its nose
        Prism(b, [new(-0.013f, 0.034f), new(0.013f, 0.034f), new(0.013f, 0.056f), new(-0.013f, 0.056f)], -0.035f, 0.15f, alongX: false);
        b.Box(new Vector3(0, 0.029f, 0.125f), new Vector3(0.02f, 0.01f, 0.045f));
        // trigger guard: a loop from the frame down and forward, and the curved trigger inside it
        b.Box(new Vector3(0, 0.006f, 0.045f), new Vector3(0.01f, 0.006f, 0.062f));
        b.Box(new Vector3(0, 0.02f, 0.081f), new Vector3(0.01f, 0.034f, 0.006f), Rot.Euler(18f, 0, 0));
        b.Box(new Vector3(0, 0.019f, 0.016f), new Vector3(0.01f, 0.03f, 0.006f), Rot.Euler(12f, 0, 0));
        b.Box(new Vector3(0, 0.027f, 0.042f), new Vector3(0.005f, 0.014f, 0.005f), Rot.Euler(-18f, 0, 0));
        b.Box(new Vector3(0, 0.016f, 0.039f), new Vector3(0.005f, 0.011f, 0.005f), Rot.Euler(12f, 0, 0));
        // hammer at the back
        b.Box(new Vector3(0, 0.07f, -0.045f), new Vector3(0.008f, 0.016f, 0.01f), Rot.Euler(25f, 0, 0));
        b.SubMesh = 1;
        // the grip, raked back about 18 degrees, with a swelling under the beavertail and a base plate
        Prism(b, [new(-0.04f, 0.036f), new(0.018f, 0.036f), new(0.014f, 0.02f), new(-0.012f, -0.066f), new(-0.046f, -0.07f), new(-0.05f, -0.06f), new(-0.045f, 0.02f)],
            -0.0145f, 0.0145f, alongX: true);
        b.Box(new Vector3(0, -0.072f, -0.029f), new Vector3(0.026f, 0.008f, 0.04f), Rot.Euler(-4f, 0, 0));
        // slide serrations at the back, the ejection port on the right and the bore
        for (int i = 0; i < 6; i++)
            foreach (float side in new[] { -1f, 1f })
                b.Box(new Vector3(side * 0.0147f, 0.069f, -0.034f + i * 0.006f), new Vector3(0.0012f, 0.017f, 0.0025f));
        // The port is a dark plate and not a hole: it stands 0.7 mm out of the slide's side at
        // 0.0145. With the barrel along +z and y up, the right-hand side is -x.
        b.Box(new Vector3(-0.0146f, 0.076f, 0.06f), new Vector3(0.0012f, 0.01f, 0.03f));
        // The bore is likewise a dark disc, 0.5 mm in front of the muzzle's end at 0.176, so it is
        // not hidden by the barrel's end face.
        b.Cylinder(new Vector3(0, 0.071f, 0.1765f), new Vector3(0, 0.071f, 0.1768f), 0.0042f, 0.0042f, 12);
        return Done(name, b, M.Metal, M.BlackPlastic);
    }

    /// <summary>
    /// A prism over a convex outline from <paramref name="from"/> to <paramref name="to"/>: along z with the
    /// outline in (x, y), or along x with the outline in (z, y).
    /// </summary>
    private static void Prism(MeshBuilder b, ReadOnlySpan<Vector2> outline, float from, float to, bool alongX)
    {
        // Places an outline point q at distance w along the axis. With alongX the outline's first
        // coordinate becomes z.
        Vector3 At(Vector2 q, float w) => alongX ? new Vector3(w, q.Y, q.X) : new Vector3(q.X, q.Y, w);
        var mid = Vector2.Zero;
        foreach (var q in outline) mid += q;
        // The mean of the corners lies inside a convex outline, so it can tell below which side of
        // an edge is outside.
        mid /= outline.Length;
        var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Length];
            var n = new Vector2(q.Y - p.Y, p.X - q.X);
            // n is at right angles to the edge, but its side depends on which way round the
            // corners are listed. It is flipped when it points toward the middle, so outlines may
            // be given in either direction.
            if (Vector2.Dot(n, (p + q) / 2 - mid) < 0) n = -n;
            b.Quad(At(p, from), At(q, from), At(q, to), At(p, to), At(n, 0));
            // The end faces are fans of triangles from corner 0. The first and last edges touch
            // that corner and would give triangles without area, so a six-cornered outline gets
            // four per end. The fan covers the outline properly only if it is convex.
            if (i == 0 || i + 1 == outline.Length) continue;
            Vector2 o = outline[0];
            // The end at from faces back along the axis and the end at to faces forward, so from
            // must be the smaller of the two.
            b.Triangle(At(o, from), At(p, from), At(q, from), -axis, -axis, -axis, default, default, default);
            b.Triangle(At(o, to), At(p, to), At(q, to), axis, axis, axis, default, default, default);
        }
    }

    private static ProceduralModel Pipe(string name)
    {
        var b = new MeshBuilder();
        // a length of pipe held at the origin, reaching +z, a flange at the striking end
        b.Cylinder(new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.65f), 0.02f, 0.02f, 10);
        b.Cylinder(new Vector3(0, 0, 0.6f), new Vector3(0, 0, 0.68f), 0.032f, 0.032f, 10);
        b.SubMesh = 1;
        // The sleeve is 4 mm wider in radius than the pipe and spans z = -0.1 to 0.12, around the
        // origin where the pipe is held.
        b.Cylinder(new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.12f), 0.024f, 0.024f, 10);
        return Done(name, b, M.RustyMetal, M.BlackPlastic);
    }

    private static ProceduralModel Axe(string name)
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, -0.12f), new Vector3(0, 0, 0.6f), 0.018f, 0.016f, 10);
        b.SubMesh = 1;
        // head at the far end, blade toward +y
        b.Box(new Vector3(0, 0.02f, 0.56f), new Vector3(0.03f, 0.08f, 0.07f));
        // The head narrows to its edge in three overlapping boxes, 30, 12 and 6 mm thick, while
        // their length along the handle grows from 0.07 to 0.1 to 0.16. The overlaps of 1 cm and 5
        // mm keep the steps joined.
        b.Box(new Vector3(0, 0.09f, 0.56f), new Vector3(0.012f, 0.08f, 0.1f));
        b.Box(new Vector3(0, 0.135f, 0.56f), new Vector3(0.006f, 0.02f, 0.16f));
        return Done(name, b, M.Wood, M.Metal);
    }
}
