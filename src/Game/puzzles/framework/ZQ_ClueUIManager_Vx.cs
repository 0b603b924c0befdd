using System.Collections;

/// <summary>
/// The clue page (object "ClueManager" on the clue canvas "Canvas_Clue"): the widgets a clue box
/// fills in, the paging buttons and the unlock button. It stays active while its page is hidden so
/// a clue box can find it by name before the page opens.
/// </summary>
public sealed class ZQ_ClueUIManager_Vx : Behaviour
{
    public const string NotAvailableMessage = "Previous Clue must be unlock first";

    public Text? obj_Txt_Clue;
    public Text? obj_Faketxt;
    public Image? obj_Sprite_Clue;
    public SceneObject? previousClue;
    public SceneObject? nextClue;
    public Text? obj_Txt_HowManyClues;
    public Image? obj_padLock;
    public Sprite? spriteLock;
    public Sprite? spriteNoneAvailable;
    public AudioClip? a_Validate;
    public AudioClip? a_Wrong;
    /// <summary>Seconds the unlock button waits before the clue opens.</summary>
    public float unlockWait = 1f;

    /// <summary>The clue box shown last (the page acts on the current puzzle's, this is for tests and tools).</summary>
    [NonSerialized] public ZQ_Clue_Vx? shownClue;
    [NonSerialized] private Routine? _unlocking;

    /// <summary>The clue box of the puzzle the global manager holds, if any.</summary>
    public static ZQ_Clue_Vx? CurrentClueBox()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm == null || gm.currentPuzzle == null || gm.currentPuzzle.accessPuzzle == null) return null;
        return gm.currentPuzzle.accessPuzzle.objClueBox;
    }

    public void ZQ_Btn_PreviousClue()
    {
        var box = CurrentClueBox();
        if (box != null) box.ZQ_PreviousClue();
    }

    public void ZQ_Btn_NextClue()
    {
        var box = CurrentClueBox();
        if (box != null) box.ZQ_NextClue();
    }

    public void ZQ_Btn_ShowAds()
    {
        // The padlock is hidden over a clue that is already open: nothing to unlock.
        if (obj_padLock != null && !obj_padLock.SceneObject.ActiveSelf) return;
        if (obj_padLock == null || obj_padLock.Sprite != spriteLock)
        {
            Log.Info(NotAvailableMessage);
            return;
        }
        if (_unlocking != null && !_unlocking.IsDone) return;
        Log.Info("Show Ads");
        _unlocking = StartRoutine(unlockClue());
    }

    public IEnumerator unlockClue()
    {
        // Real time: the clue page is interface, and it may be open while the game is paused.
        yield return new WaitRealSeconds(unlockWait);
        var box = CurrentClueBox();
        if (box == null) yield break;
        box.ZQ_UnlockClue();
        // An unlocked clue stays unlocked: the scene's record is written at once.
        var scene = SceneObject.FindComponent<ZQ_ScenePuzzleManager_Vx>();
        if (scene != null) scene.SaveAllPuzzles();
    }
}
