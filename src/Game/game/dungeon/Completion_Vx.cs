/// <summary>
/// The game's hook into the puzzle kit: a solved puzzle counts as the current room's item, the
/// scene's puzzles are saved, and the solved count (kept in the preference store across levels
/// and runs) is shown and checked against the total.
/// </summary>
public sealed class Completion_Vx : Behaviour
{
    public Text? txtCompetion;
    public int puzzleTotal = 70;
    public string completionName = "Completion";
    public ZQ_ScenePuzzleManager_Vx? scenePuzzleManager;
    public MenuInGame_Vx? menuInGame;

    public void ZQ_Completion()
    {
        Log.Info("Completion");
        Prefs.SetInt(completionName, Prefs.GetInt(completionName, 0) + 1);
        InitComplettion();
    }

    public void InitComplettion()
    {
        var gen = DungeonGenerator.Instance;
        if (gen != null) gen.CollectedItem(true);
        if (scenePuzzleManager != null) scenePuzzleManager.SaveAllPuzzles();
        ShowCount();
        ZQ_CheckIfAllPuzzleComplete();
    }

    private void ShowCount()
    {
        int count = Prefs.GetInt(completionName, 0);
        if (txtCompetion != null) txtCompetion.Value = "Completion: " + count + "/" + puzzleTotal;
    }

    public void ZQ_CheckIfAllPuzzleComplete()
    {
        if (Prefs.GetInt(completionName, 0) == puzzleTotal && menuInGame != null) menuInGame.ZQ_EndOfTheGame();
    }

    public bool Bool_InitCompletion()
    {
        InitComplettion();
        return true;
    }

    public bool Bool_ZQ_CheckIfAllPuzzleComplete()
    {
        ZQ_CheckIfAllPuzzleComplete();
        return true;
    }

    public bool Bool_ZQ_FirstTimeInitComplettion()
    {
        ShowCount();
        ZQ_CheckIfAllPuzzleComplete();
        return true;
    }

    public void ZQ_ResetDemo()
    {
        Prefs.DeleteKey(completionName);
        if (Prefs.HasKey("0_Puzzles_1")) Prefs.DeleteKey("0_Puzzles_1");
        PuzzleRecords.DeleteFile("0_Puzzles_1");
        if (menuInGame != null) menuInGame.F_GoToAnotherLevel(0);
    }
}
