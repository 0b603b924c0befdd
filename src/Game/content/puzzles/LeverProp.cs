/// <summary>
/// A control panel of notched levers: each lever swings out of its slot on a steel pivot, with a
/// black knob, notch marks beside it and a lamp above it that glows green when the lever is right.
/// </summary>
public static class LeverProp
{
    public const float Pitch = 0.11f;
    /// <summary>Height of the brass rails along the panel's top and bottom edges.</summary>
    public const float RailHeight = 0.02f;
    /// <summary>The knob's middle along the arm, and its half sizes, in the pivot's space.</summary>
    public static readonly Vector3 KnobCentre = new(0, 0, 0.125f), KnobHalf = new(0.017f, 0.017f, 0.02f);

    /// <summary>
    /// <paramref name="links"/>[n] lists the levers that move with lever n. The start pose is drawn from
    /// the solution by moves the player can undo, so every panel can be solved.
    /// </summary>
    public static PuzzleShell<LeverPuzzle_Vx> Build(Transform parent, Vector3 localPos, int count, int notches, int seed, PuzzleRig? rig,
        SceneObject? reward = null, int[][]? links = null)
    {
        count = Math.Max(1, count);
        notches = Math.Max(2, notches);
        // tall enough that the lowest knob, which stands out of the panel, still shows above the lower rail from the lifted focus camera
        float w = count * Pitch + 0.08f, h = 0.4f;
        var shell = PuzzleKit.Shell<LeverPuzzle_Vx>("Levers", parent, localPos, new Vector2(w, h), Math.Max(0.75f, w * 1.35f), rig, reward, cameraLift: 0.12f);
        var root = shell.Root.Transform;
        var p = shell.Puzzle;
        p.HowManyLeverPosition = notches;
        p.startAngle = 50;
        p.totalMovement = 100;
        p.a_KeyPressed = PuzzleSounds.Get(PuzzleSounds.LeverClunk);
        p.a_KeyPressedVolume = 0.9f;
        p.Emission_On = new Color(0.1f, 1.0f, 0.22f, 1);
        p.Emission_Off = new Color(0.35f, 0.03f, 0.02f, 1);
        links ??= DefaultLinks(count);
        var rng = new SeededRandom((ulong)seed * 7919UL + 17UL);
        Configure(p, count, notches, links, ref rng);

        PuzzleBits.Part(root, "Panel", Vector3.Zero, b =>
        {
            b.Box(new Vector3(0, 0, -0.015f), new Vector3(w, h, 0.03f));
            b.SubMesh = 1;
            b.Box(new Vector3(0, h / 2 - RailHeight / 2, 0.002f), new Vector3(w, RailHeight, 0.004f));
            b.Box(new Vector3(0, -h / 2 + RailHeight / 2, 0.002f), new Vector3(w, RailHeight, 0.004f));
        }, PuzzleLooks.Enamel("LeverPanel", new Color(0.18f, 0.26f, 0.2f)), PuzzleLooks.Brass);

        for (int n = 0; n < count; n++)
        {
            float x = ((count - 1) / 2f - n) * Pitch;
            var holder = new SceneObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            holder.Transform.SetParent(root, false);
            holder.Transform.LocalPosition = new Vector3(x, -0.03f, 0);
            // slot, notch marks and the pivot's bracket
            PuzzleBits.Part(holder.Transform, "Slot", Vector3.Zero, b =>
            {
                b.Box(new Vector3(0, 0, 0.001f), new Vector3(0.026f, 0.19f, 0.002f));
                b.SubMesh = 1;
                for (int k = 0; k < notches; k++)
                {
                    float a = p.AngleOf(k) * Mathx.Deg2Rad;
                    float y = -MathF.Sin(a) * 0.085f;
                    b.Box(new Vector3(0.03f, y, 0.002f), new Vector3(0.022f, 0.005f, 0.003f));
                }
                b.SubMesh = 2;
                b.Box(new Vector3(0.017f, 0, 0.014f), new Vector3(0.008f, 0.04f, 0.028f));
                b.Box(new Vector3(-0.017f, 0, 0.014f), new Vector3(0.008f, 0.04f, 0.028f));
            }, PuzzleLooks.Rubber, PuzzleLooks.Glow("Notch", new Color(0.85f, 0.8f, 0.6f), new Color(0.08f, 0.07f, 0.04f)), PuzzleLooks.Steel);

            var pivot = new SceneObject("Pivot");
            pivot.Transform.SetParent(holder.Transform, false);
            pivot.Transform.LocalPosition = new Vector3(0, 0, 0.016f);
            var arm = PuzzleBits.Part(pivot.Transform, "Arm", Vector3.Zero, b =>
            {
                b.Cylinder(new Vector3(-0.013f, 0, 0), new Vector3(0.013f, 0, 0), 0.012f, 0.012f, 14);
                b.Cylinder(new Vector3(0, 0, 0), new Vector3(0, 0, 0.11f), 0.0065f, 0.005f, 10);
                b.SubMesh = 1;
                b.Sphere(KnobCentre, KnobHalf, 12, 8);
                b.SubMesh = 2;
                b.Cylinder(new Vector3(0, 0, 0.1f), new Vector3(0, 0, 0.107f), 0.009f, 0.009f, 12);
            }, PuzzleLooks.Steel, PuzzleLooks.Rubber, PuzzleLooks.Brass);
            arm.AddComponent<PieceEase>().speed = 16;
            var c = pivot.AddComponent<BoxCollider>();
            c.Center = new Vector3(0, 0, 0.075f);
            c.Size = new Vector3(0.05f, 0.05f, 0.15f);
            PuzzleKit.Clickable(pivot);
            p.tilesList.Add(pivot);

            // the lever's lamp, a material of its own
            var lampMat = new Material("Lever Lamp " + n, ShaderKind.Emissive) { Color = new Color(0.08f, 0.1f, 0.08f), EmissionColor = p.Emission_Off };
            // the puzzle sets the emission of the first slot's material: the glass
            var lamp = PuzzleBits.Part(holder.Transform, "Lamp", new Vector3(0, 0.135f, 0), b =>
            {
                b.Sphere(new Vector3(0, 0, 0.009f), new Vector3(0.011f, 0.011f, 0.008f), 10, 6);
                b.SubMesh = 1;
                b.Cylinder(new Vector3(0, 0, 0), new Vector3(0, 0, 0.008f), 0.016f, 0.016f, 14);
            }, lampMat, PuzzleLooks.Brass);
            var lampRenderer = lamp.GetComponent<MeshRenderer>()!;
            p.lightList.Add(lampRenderer);
        }
        PuzzleKit.FrameFocus(shell);
        return shell;
    }

    /// <summary>Each even lever moves its right neighbour too.</summary>
    public static int[][] DefaultLinks(int count) =>
        Enumerable.Range(0, count).Select(n => n % 2 == 0 && n + 1 < count ? new[] { n + 1 } : []).ToArray();

    /// <summary>A lever's place in its swing: notch and direction as one step count (period 2 × (notches − 1)).</summary>
    public static (int Notch, bool Up) FromPhase(int phase, int notches)
    {
        int period = 2 * (notches - 1);
        phase = ((phase % period) + period) % period;
        if (phase < notches - 1) return (phase, false);
        return (period - phase, true);
    }

    private static void Configure(LeverPuzzle_Vx p, int count, int notches, int[][] links, ref SeededRandom rng)
    {
        int period = 2 * (notches - 1);
        var solutionPhase = new int[count];
        for (int n = 0; n < count; n++) solutionPhase[n] = rng.Range(0, period);
        var start = (int[])solutionPhase.Clone();
        // undo a random number of clicks on each lever (every click adds one step to it and its links)
        bool differs = false;
        for (int attempt = 0; attempt < 8 && !differs; attempt++)
        {
            for (int k = 0; k < count; k++)
            {
                int clicks = rng.Range(0, period);
                start[k] -= clicks;
                foreach (var j in links[k]) start[j] -= clicks;
            }
            for (int n = 0; n < count; n++)
                if (FromPhase(start[n], notches).Notch != FromPhase(solutionPhase[n], notches).Notch) differs = true;
        }
        p.linkLever = links.Select(l => new LinkLever { _leverList = [.. l] }).ToList();
        p.LeverPositionList.Clear();
        p.LeverDirectionUpList.Clear();
        p.LeverSolutionList.Clear();
        p.LeverDirectionUpSolutionList.Clear();
        for (int n = 0; n < count; n++)
        {
            var s = FromPhase(start[n], notches);
            var sol = FromPhase(solutionPhase[n], notches);
            p.LeverPositionList.Add(s.Notch);
            p.LeverDirectionUpList.Add(s.Up);
            p.LeverSolutionList.Add(sol.Notch);
            p.LeverDirectionUpSolutionList.Add(sol.Up);
        }
    }
}
