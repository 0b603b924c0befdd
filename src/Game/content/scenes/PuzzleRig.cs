using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The puzzle kit's part of a playable scene: the global manager (focus lists calling the player's
/// EnterPuzzle and ExitPuzzle, the look rule on the controller), the puzzle HUD "Canvas_UIPuzzle"
/// with its centre reticule, the scene puzzle manager whose start list restores the scene's
/// puzzles, and the completion hook.
/// </summary>
public sealed class PuzzleRig
{
    public required ZQ_GlobalPuzzleManager_Vx GlobalManager { get; init; }
    public required ZQ_ScenePuzzleManager_Vx SceneManager { get; init; }
    public required ZQ_PlayerInfos_Vx Hud { get; init; }
    public required Completion_Vx Completion { get; init; }

    /// <summary>Adds a saveable object to the scene record (append only: its place is its field).</summary>
    public SaveData_Vx AddSaveable(Component stateKeeper)
    {
        var save = stateKeeper.SceneObject.GetComponent<SaveData_Vx>() ?? stateKeeper.SceneObject.AddComponent<SaveData_Vx>();
        save.Target(stateKeeper);
        SceneManager.listOfPuzzles.Add(save);
        return save;
    }

    public static PuzzleRig Build(LevelRig rig, bool testKeys = false)
    {
        var gObj = new SceneObject("GlobalPuzzleManager");
        var global = gObj.AddComponent<ZQ_GlobalPuzzleManager_Vx>();
        global._dataGlobal = datasWindowReadyToUse_Vx.Default;
        // The game manager locks the cursor when a playable scene starts; a second lock one frame
        // later would free it for a frame in between.
        global.b_LockStateWhenStart = false;
        var player = rig.Player.GetComponent<Player>()!;
        global.methodsList.Add(MethodsList.For(player, nameof(Player.EnterPuzzle)));
        global.methodsListExitPuzzle.Add(MethodsList.For(player, nameof(Player.ExitPuzzle)));
        ZQ_GlobalPuzzleManager_Vx.HookLook(rig.Controller);

        var hud = PuzzleHud.Build();
        PuzzleHud.AddRaycast(rig.Camera);
        PuzzleAutopilot.ClearPlans();

        var sObj = new SceneObject("ScenePuzzleManager");
        var scene = sObj.AddComponent<ZQ_ScenePuzzleManager_Vx>();
        scene.methodsList.Add(MethodsList.For(scene, nameof(ZQ_ScenePuzzleManager_Vx.Bool_PuzzlesInitialisation)));
        scene.methodsList.Add(MethodsList.For(scene, nameof(ZQ_ScenePuzzleManager_Vx.Bool_CheckIfAllPuzzlesInitialized)));
        scene.b_InputsForTest = testKeys;

        var completion = sObj.AddComponent<Completion_Vx>();
        completion.scenePuzzleManager = scene;
        return new PuzzleRig { GlobalManager = global, SceneManager = scene, Hud = hud, Completion = completion };
    }
}
