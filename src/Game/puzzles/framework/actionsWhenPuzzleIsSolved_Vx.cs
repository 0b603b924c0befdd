using System.Collections;
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The solved sequence of a puzzle, on its root: the solved sound, the reward switched on, then a
/// timed chain of events, each with an optional camera cut and a designer method (record i of
/// <see cref="methodsList"/> belongs to event i), and finally the puzzle is left.
/// </summary>
public class actionsWhenPuzzleIsSolved_Vx : Behaviour
{
    /// <summary>One step of the solved sequence; the wait after it and the camera shown during it.</summary>
    public sealed class ListOfEvent
    {
        public float duration;
        public SceneObject? feedbackCamera;
        public SceneObject? objChangeScale;
        public Curve animCurve = new();
        public Vector3 objScale;
    }

    public bool SeeInspector;
    public bool onlyFocusMode;
    public SceneObject? playerCamera;
    public SceneObject? feedbackCamera;
    public bool b_actionsWhenPuzzleIsSolved;
    public List<ListOfEvent> listOfEvent = [new ListOfEvent()];
    public List<MethodsList> methodsList = [];
    public CallMethods_Vx callMethods = new();
    public AudioClip? a_puzzleSolved;
    public float a_puzzleSolvedVolume = 0.25f;
    public AudioSource? a_Source;
    public SceneObject? objectActivatedWhenPuzzleIsSolved;
    public ZQ_PuzzleDetector_Vx? zQ_PuzzleDetector;

    protected override void OnCreate()
    {
        a_Source ??= GetComponent<AudioSource>();
        if (zQ_PuzzleDetector == null)
        {
            // The last descendant of that name, as the kit takes it.
            ZQ_PuzzleDetector_Vx? last = null;
            foreach (var d in GetComponentsInChildren<ZQ_PuzzleDetector_Vx>(true))
                if (d.SceneObject.Name == ZQ_PuzzleDetector_Vx.ObjectName) last = d;
            zQ_PuzzleDetector = last;
        }
    }

    protected override void OnStart()
    {
        if (playerCamera != null) return;
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        var cam = gm != null ? gm.returnMainCamera() : Camera.Main;
        playerCamera = cam != null ? cam.SceneObject : null;
    }

    public void F_PuzzleSolved() => StartRoutine(I_PuzzleSolved());

    public bool returnactionsWhenPuzzleIsSolved() => b_actionsWhenPuzzleIsSolved;

    public IEnumerator I_PuzzleSolved()
    {
        if (a_Source != null && a_puzzleSolved != null) a_Source.PlayOneShot(a_puzzleSolved, a_puzzleSolvedVolume);
        if (objectActivatedWhenPuzzleIsSolved != null) objectActivatedWhenPuzzleIsSolved.SetActive(true);
        b_actionsWhenPuzzleIsSolved = true;
        Input.CursorVisible = false;
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        var pointer = gm != null ? gm.FindReticuleJoystickImage() : null;
        if (pointer != null && pointer.ActiveSelf) pointer.SetActive(false);

        bool cameraShown = false;
        for (int i = 0; i < listOfEvent.Count; i++)
        {
            var ev = listOfEvent[i];
            var before = i > 0 ? listOfEvent[i - 1].feedbackCamera : null;
            if (ev.feedbackCamera != null || before != null)
            {
                bool playerViewGone = playerCamera == null || !playerCamera.ActiveSelf;
                if (i > 0 && (cameraShown || playerViewGone) && before != null) before.SetActive(false);
                if (ev.feedbackCamera != null) ev.feedbackCamera.SetActive(true);
                cameraShown = true;
            }
            if (i < methodsList.Count && methodsList[i] != null && methodsList[i].obj != null)
                callMethods.Call_A_Specific_Method(methodsList, i);
            yield return new WaitSeconds(ev.duration);
        }
        if (listOfEvent.Count > 0 && listOfEvent[^1].feedbackCamera != null) listOfEvent[^1].feedbackCamera!.SetActive(false);

        var detector = zQ_PuzzleDetector;
        if (detector != null)
        {
            if (detector.puzzleCamera != null) detector.puzzleCamera.SceneObject.SetActive(false);
            // A back input during the waits has left already: leaving twice would run the focus-end
            // list again and pause the player's controller it had just resumed.
            bool stillInside = detector.accessPuzzle == null || detector.accessPuzzle.b_PuzzleStateButtons;
            if (detector.b_FocusActivated && stillInside) detector.Zq_DeactivatePuzzle();
        }
    }
}
