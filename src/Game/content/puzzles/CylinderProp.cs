/// <summary>
/// A combination lock: a steel case with a window over a row of brass-rimmed drums, each with its
/// digits around it and a pointer at the front. Some drums turn their neighbour with them.
/// </summary>
public static class CylinderProp
{
    /// <summary>
    /// Distance between drum centres. A drum with its rims is 0.06 wide (half is 0.027, plus 0.003
    /// of rim at each end), which leaves a gap of 0.01 to its neighbour.
    /// </summary>
    public const float Pitch = 0.07f;
    public const float Radius = 0.045f;
    /// <summary>Height of the case's lips above and below the drums' window.</summary>
    private const float Lip = 0.045f;

    /// <summary>
    /// links[n] lists the drums that turn along with drum n. When given, it needs an entry for
    /// every drum and only indexes below count, because the scramble indexes both arrays with it.
    /// </summary>
    public static PuzzleShell<cylinderPuzzle_Vx> Build(Transform parent, Vector3 localPos, int count, int positions, int seed, PuzzleRig? rig,
        SceneObject? reward = null, int[][]? links = null)
    {
        count = Math.Max(1, count);
        positions = Math.Clamp(positions, 2, 12);
        // The extra 0.08 is for two end cheeks of 0.04, so three drums give a width of 0.29. The
        // height less two lips leaves a window of 0.08, a little under the drums' diameter of
        // 0.09.
        float w = count * Pitch + 0.08f, h = 0.17f;
        var shell = PuzzleKit.Shell<cylinderPuzzle_Vx>("Cylinders", parent, localPos, new Vector2(w, h), Math.Max(0.6f, w * 1.5f), rig, reward);
        var root = shell.Root.Transform;
        var p = shell.Puzzle;
        p.puzzleType = 1;
        p.HowManyCylinderPosition = positions;
        p.rotationDirection = 1;
        p.a_KeyPressed = PuzzleSounds.Get(PuzzleSounds.WheelClick);
        p.a_KeyPressedVolume = 0.8f;
        // By default each even drum turns the next one, if there is one. Three drums give 0 -> 1
        // and nothing for 1 and 2.
        links ??= Enumerable.Range(0, count).Select(n => n % 2 == 0 && n + 1 < count ? new[] { n + 1 } : []).ToArray();
        p.linkCylinder = links.Select(l => new LinkCylinder { _CylinderList = [.. l] }).ToList();
        // The solution and the scramble draw from this one generator, so adding or reordering
        // draws changes the lock that a given seed makes.
        var rng = new SeededRandom((ulong)seed * 2654435761UL + 11UL);
        p.CylinderSolutionList = [.. Enumerable.Range(0, count).Select(_ => rng.Range(0, positions))];
        // A copy, so the scramble below leaves the solution untouched.
        var start = p.CylinderSolutionList.ToArray();
        bool same = true;
        // Scrambles backwards from the solution, so the start can always be led back to it. Turns
        // of linked drums can cancel out, and a start equal to the solution would be a lock
        // already open, hence the check and another pass.
        while (same)
        {
            for (int k = 0; k < count; k++)
            {
                int clicks = rng.Range(1, positions);
                // The same clicks come off drum k and its links, just as one turn moves them
                // together. Adding them back undoes the step.
                start[k] -= clicks;
                foreach (var j in links[k]) start[j] -= clicks;
            }
            // The remainder of a negative number is negative in C#, so positions is added and the
            // remainder taken again. With 10 positions, -3 becomes 7.
            for (int n = 0; n < count; n++) start[n] = ((start[n] % positions) + positions) % positions;
            same = start.SequenceEqual(p.CylinderSolutionList);
        }
        p.CylinderPositionList = [.. start];

        // How far the case's front stands out from its back plate: 0.065. The drums, the pointer
        // strips and the badge are placed from it.
        float depth = Radius + 0.02f;
        PuzzleBits.Part(root, "Case", Vector3.Zero, b =>
        {
            b.Box(new Vector3(0, 0, -0.01f), new Vector3(w, h, 0.02f));
            // SubMesh picks the material by its place in the list after this lambda: 0 box, 1 lips
            // and cheeks, 2 pointer, 3 brass.
            b.SubMesh = 1;
            // top and bottom lips of the window, the end cheeks
            b.Box(new Vector3(0, h / 2 - Lip / 2, depth / 2), new Vector3(w, Lip, depth));
            b.Box(new Vector3(0, -h / 2 + Lip / 2, depth / 2), new Vector3(w, Lip, depth));
            b.Box(new Vector3(w / 2 - 0.02f, 0, depth / 2), new Vector3(0.04f, h - 2 * Lip, depth));
            b.Box(new Vector3(-w / 2 + 0.02f, 0, depth / 2), new Vector3(0.04f, h - 2 * Lip, depth));
            b.SubMesh = 2;
            // the pointer line across the window
            b.Box(new Vector3(0, h / 2 - Lip - 0.002f, depth + 0.001f), new Vector3(w - 0.08f, 0.004f, 0.002f));
            b.Box(new Vector3(0, -h / 2 + Lip + 0.002f, depth + 0.001f), new Vector3(w - 0.08f, 0.004f, 0.002f));
            b.SubMesh = 3;
            foreach (var sx in new[] { -1f, 1f })
                foreach (var sy in new[] { -1f, 1f })
                    b.Cylinder(new Vector3(sx * (w / 2 - 0.02f), sy * (h / 2 - 0.018f), depth), new Vector3(sx * (w / 2 - 0.02f), sy * (h / 2 - 0.018f), depth + 0.004f), 0.006f, 0.005f, 10);
        }, PuzzleLooks.Enamel("LockBox", new Color(0.32f, 0.07f, 0.06f)), PuzzleLooks.Enamel("LockLips", new Color(0.3f, 0.08f, 0.07f)),
            PuzzleLooks.Glow("Pointer", new Color(0.9f, 0.75f, 0.3f), new Color(0.35f, 0.25f, 0.05f)), PuzzleLooks.Brass);

        // The badge stands level with the case's front: behind it, the case's end cheek hid part of
        // it from the focus view.
        var badge = root.Find(conditionsToAccessThePuzzle_Vx.StateSpriteName)!;
        // Only Z changes; X and Y stay as the shell set them.
        badge.LocalPosition = badge.LocalPosition with { Z = depth + 0.004f };

        int step = p.Step;
        for (int n = 0; n < count; n++)
        {
            // The viewer's right is -x, so drum 0 gets the largest x and stands at the left. Three
            // drums lie at 0.07, 0 and -0.07.
            float x = ((count - 1) / 2f - n) * Pitch;
            var holder = new SceneObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            holder.Transform.SetParent(root, false);
            holder.Transform.LocalPosition = new Vector3(x, 0, depth - Radius - 0.004f);
            var mount = new SceneObject("Mount");
            mount.Transform.SetParent(holder.Transform, false);
            // The collider sits on the mount, not on the drum inside it, so the click area stays
            // at the front while the drum turns.
            var c = mount.AddComponent<BoxCollider>();
            c.Size = new Vector3(Pitch - 0.01f, 0.06f, 0.02f);
            c.Center = new Vector3(0, 0, Radius);
            PuzzleKit.Clickable(mount);
            var drum = new SceneObject("Drum");
            drum.Transform.SetParent(mount.Transform, false);
            var look = PuzzleBits.Part(drum.Transform, "Drum Body", Vector3.Zero, b => DrumMesh(b, positions, step), DrumMaterials(positions));
            look.AddComponent<PieceEase>().speed = 16;
            // Added in index order, so entry n here belongs to entry n of the position, solution
            // and link lists.
            p.tilesList.Add(drum);
        }
        PuzzleKit.FrameFocus(shell);
        return shell;
    }

    /// <summary>
    /// Slot order must match the SubMesh numbers in DrumMesh: body, rims, then digit k at k + 2.
    /// Ten positions need 12 materials.
    /// </summary>
    private static Material[] DrumMaterials(int positions)
    {
        var m = new Material[positions + 2];
        m[0] = PuzzleLooks.Rubber;
        m[1] = PuzzleLooks.Brass;
        for (int k = 0; k < positions; k++)
            m[k + 2] = PuzzleLooks.PrintedFace(k.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0.1f, 0.09f, 0.08f), new Vector3(0.95f, 0.88f, 0.7f), 48, 48);
        return m;
    }

    /// <summary>A drum about x: a dark prism with a digit on each facet (facet k turned k steps), brass rims at both ends.</summary>
    private static void DrumMesh(MeshBuilder b, int positions, int step)
    {
        float half = Pitch * 0.5f - 0.008f;
        // The body is slightly thinner than Radius, so the digit quads lie clear of its surface.
        b.Cylinder(new Vector3(-half, 0, 0), new Vector3(half, 0, 0), Radius * 0.92f, Radius * 0.92f, 24);
        b.SubMesh = 1;
        b.Cylinder(new Vector3(-half - 0.003f, 0, 0), new Vector3(-half + 0.004f, 0, 0), Radius + 0.003f, Radius + 0.003f, 24);
        b.Cylinder(new Vector3(half - 0.004f, 0, 0), new Vector3(half + 0.003f, 0, 0), Radius + 0.003f, Radius + 0.003f, 24);
        // Height of a facet on a regular prism, less a tenth as a gap and capped at 0.03. Ten
        // positions give about 0.026, eight reach the cap. Counting at least 3 sides keeps the
        // tangent finite for two positions, where the angle would be 90 degrees.
        float face = MathF.Min(2 * Radius * MathF.Tan(MathF.PI / MathF.Max(positions, 3)) * 0.9f, 0.03f);
        for (int k = 0; k < positions; k++)
        {
            // Facet 0 faces the front and each further digit is turned by one more step, the same
            // step the puzzle reports.
            var q = Rot.Euler(k * step, 0, 0);
            var n = Vector3.Transform(Vector3.UnitZ, q);
            var up = Vector3.Transform(Vector3.UnitY, q);
            var centre = n * Radius;
            // u runs toward the viewer's right (-x), v up
            var u = new Vector3(-1, 0, 0) * (half * 0.8f);
            var v = up * (face * 0.5f);
            b.SubMesh = k + 2;
            b.Quad(centre - u - v, centre + u - v, centre + u + v, centre - u + v, n);
        }
    }
}
