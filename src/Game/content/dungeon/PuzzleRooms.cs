using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// A level's puzzles: the kit's rig, the generator's puzzle-held items listed with the scene puzzle
/// manager and their solved actions pointed at the completion hook. Each level starts its puzzles
/// fresh (a level is a new dungeon): the start list forgets the last level's record, then restores.
/// </summary>
public static class PuzzleRooms
{
    public static PuzzleRig Wire(LevelRig rig, DungeonGenerator gen)
    {
        var puzzles = PuzzleRig.Build(rig);
        var scene = puzzles.SceneManager;
        var level = scene.SceneObject.AddComponent<LevelPuzzles>();
        level.scene = scene;
        level.completion = puzzles.Completion;
        level.generator = gen;
        scene.methodsList.Insert(0, MethodsList.For(level, nameof(LevelPuzzles.Bool_ForgetRecord)));
        rig.Camera.SceneObject.AddComponent<ClickAim>();
        return puzzles;
    }
}

/// <summary>
/// Lists the generator's puzzle-held items with the scene puzzle manager once the generator has
/// made them (before the first restore, which waits for the end of the first frame), and offers the
/// list step that forgets the last level's record.
/// </summary>
public sealed class LevelPuzzles : Behaviour
{
    public ZQ_ScenePuzzleManager_Vx? scene;
    public Completion_Vx? completion;
    public DungeonGenerator? generator;

    protected override void OnStart()
    {
        if (scene == null || completion == null || generator == null) return;
        foreach (var data in generator.ItemInstances)
        {
            if (data.item is not PuzzleItem item || item.puzzle == null) continue;
            PuzzleTempGOAdder.PointSolvedActionsAt(item.SceneObject, completion);
            foreach (var s in item.SceneObject.GetComponentsInChildren<SwingPart>(true)) s.scene = scene;
            foreach (var s in item.SceneObject.GetComponentsInChildren<ClickSwitch>(true)) s.scene = scene;
            var save = item.SceneObject.GetComponent<SaveData_Vx>();
            if (save != null) scene.listOfPuzzles.Add(save);
        }
    }

    /// <summary>List step: each level is a new dungeon, so its puzzles start from their first state.</summary>
    public bool Bool_ForgetRecord()
    {
        var key = scene != null ? scene.RecordKey() : null;
        if (key == null) return true;
        Prefs.DeleteKey(key);
        PuzzleRecords.DeleteFile(key);
        return true;
    }
}
