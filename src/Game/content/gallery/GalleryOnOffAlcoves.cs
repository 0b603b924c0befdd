using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The gallery's three saveable on/off objects: a desk lamp with its wall switch, a cabinet whose
/// door opens on its contents, and a wall lever with a signal lamp. Each is an
/// <see cref="isObjectActivated_Vx"/> whose on and off lists move its part first (one step that
/// lasts until the part has arrived); aiming and clicking flips it and saves the scene's puzzles.
/// </summary>
public static class GalleryOnOffAlcoves
{
    [ThreadStatic] private static Material? s_signalOn, s_signalOff;

    private static Material Mat(string name) => ProceduralMaterials.Get(name);
    private static Material SignalOn => s_signalOn ??= new Material("Signal on", ShaderKind.Emissive) { Color = new Color(0.35f, 1f, 0.45f), EmissionColor = new Color(0.15f, 0.85f, 0.3f) };
    private static Material SignalOff => s_signalOff ??= new Material("Signal off") { Color = new Color(0.08f, 0.16f, 0.1f) };

    /// <summary>A desk lamp on a small table; the switch beside it on the wall. Starts off.</summary>
    public static void Lamp(GalleryAlcove a)
    {
        var t = a.Root;
        SceneKit.Prop(ProceduralMeshes.Table, t, new Vector3(0, 0, -0.05f), 0);
        var lamp = new SceneObject("Desk Lamp");
        lamp.Transform.SetParent(t, false);
        lamp.Transform.LocalPosition = new Vector3(-0.15f, 0.78f, -0.15f);
        SceneKit.Box("Lamp Base", lamp.Transform, new Vector3(0, 0.015f, 0), new Vector3(0.18f, 0.03f, 0.18f), Mat(ProceduralMaterials.Metal));
        SceneKit.Box("Lamp Stem", lamp.Transform, new Vector3(0, 0.22f, 0), new Vector3(0.025f, 0.4f, 0.025f), Mat(ProceduralMaterials.Brass));
        SceneKit.Box("Lamp Shade", lamp.Transform, new Vector3(0, 0.45f, 0.02f), new Vector3(0.22f, 0.1f, 0.22f), Mat(ProceduralMaterials.DarkWood));
        SceneKit.Box("Bulb Off", lamp.Transform, new Vector3(0, 0.37f, 0.02f), new Vector3(0.07f, 0.07f, 0.07f), SceneKit.LampOff, collider: false);
        // The saved object: its renderer is the lit bulb, its child the light.
        var glow = SceneKit.Box("Bulb Glow", lamp.Transform, new Vector3(0, 0.37f, 0.02f), new Vector3(0.08f, 0.08f, 0.08f), SceneKit.LampOn, collider: false);
        SceneKit.LampLight(glow.Transform, new Vector3(0, -0.6f, 0), new Color(1f, 0.78f, 0.5f), 1.3f, 4.5f);

        var plate = SceneKit.Box("Lamp Switch", t, new Vector3(0.75f, 1.25f, -0.485f), new Vector3(0.09f, 0.14f, 0.03f), Mat(ProceduralMaterials.PaintedWood));
        var rocker = SceneKit.Box("Rocker", plate.Transform, new Vector3(0, 0, 0.6f), new Vector3(0.35f, 0.45f, 1f), Mat(ProceduralMaterials.BlackPlastic), collider: false);
        var swing = rocker.AddComponent<SwingPart>();
        swing.axis = Vector3.UnitX;
        swing.offAngle = 14;
        swing.onAngle = -14;
        swing.speed = 400;

        var onOff = OnOff(glow, swing, a, ProceduralSounds.DoorUnlock);
        OnOffPlans.Flip("the lamp switch", Switch(plate, onOff, a), t, new Vector3(0.75f, 1.25f, -0.47f));
        Switch(lamp, onOff, a);
    }

    /// <summary>A tall cabinet against the wall; open, its shelf of jars shows. Starts closed.</summary>
    public static void Cabinet(GalleryAlcove a)
    {
        var t = a.Root;
        var cab = new SceneObject("Cabinet");
        cab.Transform.SetParent(t, false);
        cab.Transform.LocalPosition = new Vector3(0, 0, -0.27f);
        var wood = Mat(ProceduralMaterials.DarkWood);
        const float w = 0.9f, h = 1.75f, d = 0.44f, th = 0.03f;
        SceneKit.Box("Back", cab.Transform, new Vector3(0, h / 2, -d / 2 + th / 2), new Vector3(w, h, th), wood);
        SceneKit.Box("Side Left", cab.Transform, new Vector3(-w / 2 + th / 2, h / 2, 0), new Vector3(th, h, d), wood);
        SceneKit.Box("Side Right", cab.Transform, new Vector3(w / 2 - th / 2, h / 2, 0), new Vector3(th, h, d), wood);
        SceneKit.Box("Top", cab.Transform, new Vector3(0, h - th / 2, 0), new Vector3(w, th, d), wood);
        SceneKit.Box("Bottom", cab.Transform, new Vector3(0, 0.06f, 0), new Vector3(w, 0.12f, d), wood);

        // The saved object: a shelf (its renderer) with jars and a small light under the top.
        var shelf = SceneKit.Slab("Cabinet Contents", cab.Transform, new Vector3(0, 0.95f, 0), new Vector3(w - 2 * th, 0.025f, d - 2 * th), Mat(ProceduralMaterials.Wood));
        var glass = Mat(ProceduralMaterials.Glass);
        for (int i = 0; i < 3; i++)
            SceneKit.Box("Jar " + (i + 1), shelf.Transform, new Vector3(-0.25f + i * 0.25f, 0.1f, 0.02f * i), new Vector3(0.11f, 0.17f + 0.03f * i, 0.11f), glass, collider: false);
        SceneKit.LampLight(shelf.Transform, new Vector3(0, 0.6f, 0.1f), new Color(1f, 0.85f, 0.6f), 0.6f, 1.6f);

        var pivot = new SceneObject("Door Hinge");
        pivot.Transform.SetParent(cab.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(-w / 2, 0, d / 2 + 0.012f);
        SceneKit.Box("Door", pivot.Transform, new Vector3(w / 2, h / 2 + 0.03f, 0), new Vector3(w, h - 0.06f, 0.022f), wood);
        SceneKit.Box("Knob", pivot.Transform, new Vector3(w - 0.08f, h / 2 + 0.05f, 0.025f), new Vector3(0.03f, 0.06f, 0.03f), Mat(ProceduralMaterials.Brass), collider: false);
        var swing = pivot.AddComponent<SwingPart>();
        swing.axis = Vector3.UnitY;
        swing.offAngle = 0;
        swing.onAngle = -105;
        swing.speed = 220;

        var onOff = OnOff(shelf, swing, a, ProceduralSounds.DoorCreak1);
        OnOffPlans.Flip("the cabinet", Switch(cab, onOff, a), t, new Vector3(0.2f, 1.2f, -0.04f));
    }

    /// <summary>A lever on a wall panel; pulled down it lights the green signal lamp above. Starts up and dark.</summary>
    public static void Lever(GalleryAlcove a)
    {
        var t = a.Root;
        var metal = Mat(ProceduralMaterials.RustyMetal);
        var panel = SceneKit.Box("Lever Panel", t, new Vector3(0, 1.15f, -0.475f), new Vector3(0.5f, 0.7f, 0.05f), metal);
        SceneKit.Box("Lever Slot", t, new Vector3(0, 1.1f, -0.44f), new Vector3(0.06f, 0.4f, 0.02f), Mat(ProceduralMaterials.BlackPlastic), collider: false);
        var pivot = new SceneObject("Lever Pivot");
        pivot.Transform.SetParent(t, false);
        pivot.Transform.LocalPosition = new Vector3(0, 1.1f, -0.43f);
        SceneKit.Box("Lever Handle", pivot.Transform, new Vector3(0, 0, 0.16f), new Vector3(0.035f, 0.035f, 0.32f), Mat(ProceduralMaterials.Metal));
        SceneKit.Box("Lever Grip", pivot.Transform, new Vector3(0, 0, 0.33f), new Vector3(0.06f, 0.06f, 0.09f), Mat(ProceduralMaterials.BlackPlastic));
        var swing = pivot.AddComponent<SwingPart>();
        swing.axis = Vector3.UnitX;
        swing.offAngle = -45;
        swing.onAngle = 45;
        swing.speed = 200;

        SceneKit.Box("Signal Off", t, new Vector3(0, 1.6f, -0.44f), new Vector3(0.1f, 0.1f, 0.05f), SignalOff, collider: false);
        var signal = SceneKit.Box("Signal Lamp", t, new Vector3(0, 1.6f, -0.435f), new Vector3(0.11f, 0.11f, 0.055f), SignalOn, collider: false);
        SceneKit.LampLight(signal.Transform, new Vector3(0, 0, 4f), new Color(0.3f, 1f, 0.4f), 0.7f, 2.5f);

        var onOff = OnOff(signal, swing, a, ProceduralSounds.MetalClank);
        OnOffPlans.Flip("the lever", Switch(panel, onOff, a), t, new Vector3(0.15f, 1.3f, -0.45f));
        Switch(pivot, onOff, a);
        // Saved and restored once the three have been flipped, before the alcoves that follow are played
        // (a restore brings a solved puzzle's reward back).
        OnOffPlans.TestKeys(a.Puzzles.SceneManager);
    }

    private static isObjectActivated_Vx OnOff(SceneObject saved, SwingPart part, GalleryAlcove a, string sound)
    {
        part.scene = a.Puzzles.SceneManager;
        part.sound = ProceduralSounds.Get(sound);
        var src = part.SceneObject.AddComponent<AudioSource>();
        src.SpatialBlend = 1;
        src.Volume = 0.5f;
        var onOff = saved.AddComponent<isObjectActivated_Vx>();
        onOff.firstTimeEnabledObject = false;
        onOff.methodsList.Add(MethodsList.For(part, nameof(SwingPart.Bool_TurnOn)));
        onOff.methodsListObjDeactivated.Add(MethodsList.For(part, nameof(SwingPart.Bool_TurnOff)));
        a.Puzzles.AddSaveable(onOff);
        return onOff;
    }

    private static ClickSwitch Switch(SceneObject clickable, isObjectActivated_Vx target, GalleryAlcove a)
    {
        var s = clickable.AddComponent<ClickSwitch>();
        s.target = target;
        s.scene = a.Puzzles.SceneManager;
        return s;
    }
}

/// <summary>The dungeon's lever console, as it stands in item rooms (its solved actions hand out no item here).</summary>
public static class GalleryLeverBankAlcove
{
    public static void Build(GalleryAlcove a)
    {
        var item = SceneObject.Instantiate(PuzzleStations.Station(ProceduralMeshes.ItemOrb));
        item.Transform.SetParent(a.Root, false);
        item.Transform.LocalPosition = new Vector3(0, 0, -0.2f);
        item.Transform.LocalRotation = Quaternion.Identity;
        var scene = a.Puzzles.SceneManager;
        foreach (var s in item.SceneObject.GetComponentsInChildren<SwingPart>(true)) s.scene = scene;
        foreach (var s in item.SceneObject.GetComponentsInChildren<ClickSwitch>(true)) s.scene = scene;
        a.Puzzles.AddSaveable(item.puzzle!);
        var puzzle = item.puzzle!;
        var switches = item.SceneObject.GetComponentsInChildren<ClickSwitch>(true);
        PuzzleAutopilot.AddPlan("the lever console", p => Solve(p, puzzle, switches, a.Root));
    }

    /// <summary>Pulls every lever whose mark is lit, from in front of the console, and waits for the reward.</summary>
    private static System.Collections.IEnumerator Solve(PuzzleAutopilot p, LeverBankPuzzle puzzle, ClickSwitch[] switches, Transform alcove)
    {
        yield return p.WalkTo(alcove.TransformPoint(new Vector3(0, 0, 1.1f)));
        for (int i = 0; i < puzzle.levers.Count; i++)
        {
            var lever = puzzle.levers[i];
            // A kept record may have put the lever down already: pulling it would lift it.
            if (!puzzle.Pattern[i] || lever.Bool_returnIfObjectIsActivated()) continue;
            var s = Array.Find(switches, x => x.target == lever);
            if (s == null) continue;
            yield return p.AimAt(s.Transform.TransformPoint(new Vector3(0, 0.02f, 0.22f)));
            yield return p.Validate();
            yield return p.Until(() => !s.IsBusy && lever.Bool_returnIfObjectIsActivated(), "a console lever to go down");
        }
        yield return p.Until(() => puzzle.b_PuzzleSolved, "the console to be solved");
    }
}
