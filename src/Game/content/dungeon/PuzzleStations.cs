/*
 * Builds one template per item name: a console with a row of levers, marks and signal lamps, and a
 * hidden reward above it. Items calls Station for each name, and Station calls Lever for each
 * column and hands the switches, marks, reward and chime to the LeverBankPuzzle on the template's
 * root. The templates hold no reference to the scene. LevelPuzzles supplies it to the generator's
 * placed items when it starts: it sets the scene on each swing and switch, points the solved
 * actions at the completion hook and lists the save data.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The level's items as puzzles: a console of three levers under three marks, with the item
/// floating above it once the levers are set as the marks show. The generator places a copy in
/// each item room as it would place an item; <see cref="PuzzleRooms.Wire"/> ties the copies to the
/// scene's puzzle manager and completion hook.
/// </summary>
public static class PuzzleStations
{
    /// <summary>
    /// The column spacing in Station is centred for three; a fourth column would sit at x = 0.64,
    /// beyond the console's half width of 0.55.
    /// </summary>
    public const int Levers = 3;

    /// <summary>
    /// Thread-static fields start null on each thread, so the properties below create the materials
    /// on first use instead of in an initializer.
    /// </summary>
    [ThreadStatic] private static Material? s_markOn, s_signalOn, s_dark;

    private static Material MarkOn => s_markOn ??= new Material("Mark on", ShaderKind.Emissive) { Color = new Color(1f, 0.65f, 0.25f), EmissionColor = new Color(0.9f, 0.45f, 0.1f) };
    private static Material SignalOn => s_signalOn ??= new Material("Lever signal on", ShaderKind.Emissive) { Color = new Color(0.35f, 1f, 0.45f), EmissionColor = new Color(0.15f, 0.85f, 0.3f) };
    private static Material Dark => s_dark ??= new Material("Console lamp off") { Color = new Color(0.09f, 0.09f, 0.08f) };

    public static CollectableItem[] Items()
    {
        var list = new List<CollectableItem>();
        foreach (var name in ProceduralMeshes.ItemNames) list.Add(Station(name));
        return list.ToArray();
    }

    /// <summary>One station holding the item <paramref name="model"/>.</summary>
    public static PuzzleItem Station(string model)
    {
        var t = SceneObject.CreateTemplate("Puzzle " + model);
        var item = t.AddComponent<PuzzleItem>();
        var puzzle = t.AddComponent<LeverBankPuzzle>();
        // LevelPuzzles skips an item whose puzzle is null, so without this link the copy would
        // never be wired or listed.
        item.puzzle = puzzle;
        var actions = t.AddComponent<actionsWhenPuzzleIsSolved_Vx>();
        // Two events: record 1, the completion hook, is written when the level is wired.
        actions.listOfEvent = [new actionsWhenPuzzleIsSolved_Vx.ListOfEvent { duration = 0.3f }, new actionsWhenPuzzleIsSolved_Vx.ListOfEvent()];
        // One list per event above, so both have an index 1 for the completion hook.
        actions.methodsList.AddRange([new MethodsList(), new MethodsList()]);
        puzzle.actions = actions;
        var save = t.AddComponent<SaveData_Vx>();
        save.Target(puzzle);
        var chime = t.AddComponent<AudioSource>();
        chime.Clip = ProceduralSounds.Get(ProceduralSounds.PuzzleSolved);
        chime.SpatialBlend = 1;
        puzzle.solvedSound = chime;

        var metal = ProceduralMaterials.Get(ProceduralMaterials.RustyMetal);
        SceneKit.Box("Console", t.Transform, new Vector3(0, 0.5f, 0), new Vector3(1.1f, 1.0f, 0.45f), metal);
        SceneKit.Box("Console Top", t.Transform, new Vector3(0, 1.03f, 0), new Vector3(1.16f, 0.06f, 0.5f), ProceduralMaterials.Get(ProceduralMaterials.Metal));
        for (int i = 0; i < Levers; i++)
        {
            // Gives -0.32, 0 and 0.32 for i = 0, 1, 2.
            float x = (i - 1) * 0.32f;
            SceneKit.Box("Mark Off " + i, t.Transform, new Vector3(x, 0.88f, 0.226f), new Vector3(0.09f, 0.05f, 0.01f), Dark, collider: false);
            // The lit mark is slightly larger than the dark one and its face lies at z = 0.235
            // against 0.231, so activating it covers the dark mark without the two faces
            // flickering.
            var mark = SceneKit.Box("Mark " + i, t.Transform, new Vector3(x, 0.88f, 0.229f), new Vector3(0.1f, 0.055f, 0.012f), MarkOn, collider: false);
            mark.SetActive(false);
            // Marks and levers are added in the same pass, so index i in both lists means the same
            // column.
            puzzle.marks.Add(mark);
            puzzle.levers.Add(Lever(t.Transform, x, i));
        }

        var reward = new SceneObject("Reward");
        reward.Transform.SetParent(t.Transform, false);
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(reward.Transform, false);
        var shape = new SceneObject("Shape");
        shape.Transform.SetParent(pivot.Transform, false);
        // The offset is on the shape, not the pivot, so the pivot keeps its origin at the
        // console's centre line; 1.25 clears the console top, which ends at 1.06.
        shape.Transform.LocalPosition = new Vector3(0, 1.25f, 0);
        var m = ProceduralMeshes.Model(model);
        var r = shape.AddComponent<MeshRenderer>();
        r.Mesh = m.Mesh;
        r.SharedMaterials = m.Materials();
        var glow = SceneKit.LampLight(pivot.Transform, new Vector3(0, 1.5f, 0), new Color(0.5f, 0.8f, 1f), 0.8f, 3f);
        glow.SceneObject.Name = "Glow";
        item._pivot = pivot.Transform;
        item._hoverMagnitude = 0.15f;
        // Only the reward branch is switched off; the item, puzzle and save components sit on the
        // root and stay active.
        reward.SetActive(false);
        puzzle.reward = reward;
        actions.objectActivatedWhenPuzzleIsSolved = reward;
        return item;
    }

    private static isObjectActivated_Vx Lever(Transform station, float x, int index)
    {
        SceneKit.Box("Slot " + index, station, new Vector3(x, 0.6f, 0.226f), new Vector3(0.05f, 0.3f, 0.01f), ProceduralMaterials.Get(ProceduralMaterials.BlackPlastic), collider: false);
        var pivot = new SceneObject("Lever " + index);
        pivot.Transform.SetParent(station, false);
        // The pivot lies just in front of the console's face at z = 0.225, and the handle reaches
        // out from it along +z, so turning about x swings the grip up and down along the slot.
        pivot.Transform.LocalPosition = new Vector3(x, 0.6f, 0.23f);
        SceneKit.Box("Handle", pivot.Transform, new Vector3(0, 0, 0.13f), new Vector3(0.035f, 0.035f, 0.26f), ProceduralMaterials.Get(ProceduralMaterials.Metal));
        SceneKit.Box("Grip", pivot.Transform, new Vector3(0, 0, 0.27f), new Vector3(0.06f, 0.06f, 0.08f), ProceduralMaterials.Get(ProceduralMaterials.BlackPlastic));
        var swing = pivot.AddComponent<SwingPart>();
        swing.axis = Vector3.UnitX;
        swing.offAngle = -40;
        swing.onAngle = 40;
        swing.speed = 260;
        swing.sound = ProceduralSounds.Get(ProceduralSounds.MetalClank);
        pivot.AddComponent<AudioSource>().SpatialBlend = 1;

        SceneKit.Box("Signal Off " + index, station, new Vector3(x, 0.33f, 0.226f), new Vector3(0.06f, 0.06f, 0.01f), Dark, collider: false);
        var signal = SceneKit.Box("Signal " + index, station, new Vector3(x, 0.33f, 0.229f), new Vector3(0.065f, 0.065f, 0.012f), SignalOn, collider: false);
        var onOff = signal.AddComponent<isObjectActivated_Vx>();
        // The switch drives the lever through these two lists: the activated list turns the swing
        // on, the deactivated list turns it off.
        onOff.methodsList.Add(MethodsList.For(swing, nameof(SwingPart.Bool_TurnOn)));
        onOff.methodsListObjDeactivated.Add(MethodsList.For(swing, nameof(SwingPart.Bool_TurnOff)));
        // Hidden through its renderer, not by deactivating the object, because the object also
        // carries the switch component.
        signal.GetComponent<MeshRenderer>()!.Enabled = false;
        pivot.AddComponent<ClickSwitch>().target = onOff;
        return onOff;
    }
}
