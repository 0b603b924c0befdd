using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>How the puzzle props wire the framework's own parts: the state badge, the solved lamp, the clue box and the solved sequence.</summary>
public static class PuzzleFrameworkParts
{
    public static void StateSprite(SceneObject badge, SpriteRenderer renderer)
    {
        var state = badge.AddComponent<ZQ_PuzzleSpriteState_Vx>();
        state.listOfSprites.AddRange([PuzzleLooks.StateBadge(0), PuzzleLooks.StateBadge(1), PuzzleLooks.StateBadge(2)]);
        state.sRenderer = renderer;
        renderer.Sprite = PuzzleLooks.StateBadge(0);
    }

    /// <summary>The lamp's glass glows through its emission picture: dark while unsolved, full once solved.</summary>
    public static void SolvedLight(SceneObject lamp, MeshRenderer renderer, Material glass)
    {
        var light = lamp.AddComponent<ZQ_PuzzleLight_Vx>();
        light.texOn = PuzzleLooks.Flat("LampOn", Color.White);
        light.texOff = PuzzleLooks.Flat("LampOff", new Color(0.06f, 0.06f, 0.06f));
        light.meshRender = renderer;
        light.b_On = false;
    }

    /// <summary>A clue box with one clue for the puzzle's clue button.</summary>
    public static void Clue(Transform root, string text)
    {
        var o = new SceneObject(conditionsToAccessThePuzzle_Vx.ClueBoxName);
        o.Transform.SetParent(root, false);
        var clue = o.AddComponent<ZQ_Clue_Vx>();
        clue.clueList.Clear();
        var c = new ZQ_Clue_Vx.clueParams();
        c.txt_Clue.Add(text);
        clue.clueList.Add(c);
    }

    /// <summary>The solved chime, a short pause, then record 1: the game's completion hook (the item, the save); then focus ends.</summary>
    public static void SolvedSequence(actionsWhenPuzzleIsSolved_Vx actions, AudioSource source, PuzzleRig? rig)
    {
        actions.a_puzzleSolved = ProceduralSounds.Get(ProceduralSounds.PuzzleSolved);
        actions.a_puzzleSolvedVolume = 0.6f;
        actions.a_Source = source;
        actions.listOfEvent.Clear();
        actions.listOfEvent.Add(new actionsWhenPuzzleIsSolved_Vx.ListOfEvent { duration = 0.7f });
        actions.listOfEvent.Add(new actionsWhenPuzzleIsSolved_Vx.ListOfEvent { duration = 0.9f });
        actions.methodsList.Clear();
        actions.methodsList.Add(new MethodsList());
        if (rig != null) actions.methodsList.Add(MethodsList.For(rig.Completion, PuzzleTempGOAdder.CompletionMethod));
    }
}
