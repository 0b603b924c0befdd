/*
 * Gives the puzzle tests a ready-made scene and an access condition they can steer. The
 * DetectionBench constructor creates and wires all objects in one F.Build call, then runs two
 * frames, so a test body starts with the view already aimed at the puzzle. The access component
 * calls Gate through its method lists: a test sets open to allow or deny entry and reads refused
 * to see the feedback. Tests change the public fields, press keys with Tap or go inside with
 * Enter, and dispose the bench to release the fixture.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

namespace Game.Tests.Puzzles;

/// <summary>An access condition and its feedback, for method lists.</summary>
public sealed class Gate : Behaviour
{
    /// <summary>
    /// False at first, so validating is refused until a test or Enter opens the gate.
    /// </summary>
    public bool open;
    public int refused;
    /// <summary>
    /// Entries join the event number and the camera state, as in "2:on"; with no watched object the
    /// state reads ":off".
    /// </summary>
    public readonly List<string> marks = [];
    public SceneObject? watched;

    public bool Bool_Open() => open;
    public void Refused() => refused++;
    /// <summary>Notes, at a solved event, whether the watched camera is on.</summary>
    public void Mark(int ev) => marks.Add(ev + (watched != null && watched.ActiveSelf ? ":on" : ":off"));
}

/// <summary>
/// A view and one puzzle in front of it: the global manager, a main camera with the aiming ray,
/// the HUD holder with a reticule and icon, and a puzzle root (access, solved actions, a gate as
/// its condition) with its detector on the ray layer, a focus camera and one piece.
/// </summary>
public sealed class DetectionBench : IDisposable
{
    public readonly PuzzleFixture F = new();
    public ZQ_GlobalPuzzleManager_Vx Gm = null!;
    public Camera Main = null!;
    public ZQ_PuzzleRaycast_Vx Ray = null!;
    public Image Reticule = null!, Icon = null!;
    public JoystickReticule_Vx Pointer = null!;
    public SceneObject Root = null!;
    public conditionsToAccessThePuzzle_Vx Access = null!;
    public actionsWhenPuzzleIsSolved_Vx Solved = null!;
    public ZQ_PuzzleDetector_Vx Detector = null!;
    public Camera PuzzleCam = null!;
    public SceneObject Piece = null!;
    public Gate Gate = null!;

    /// <summary>
    /// The camera sits at z = 0 looking along +z, so distance is the z of the puzzle root. Without
    /// focus the detector is still found by the ray but is entered by walking into it.
    /// </summary>
    public DetectionBench(float distance = 2f, bool wall = false, bool focus = true)
    {
        F.Build(() =>
        {
            Gm = new SceneObject("GlobalPuzzleManager").AddComponent<ZQ_GlobalPuzzleManager_Vx>();
            Gm._dataGlobal = datasWindowReadyToUse_Vx.Default;
            // Leaves the cursor free at the start; the validation test expects CursorLockMode.None
            // as long as the puzzle is not entered.
            Gm.b_LockStateWhenStart = false;
            var hud = new SceneObject(ZQ_GlobalPuzzleManager_Vx.HudCanvasName);
            hud.AddComponent<Canvas>();
            var holder = hud.AddComponent<ZQ_PlayerInfos_Vx>();
            Reticule = Widget(hud, "Reticule").AddComponent<Image>();
            Icon = Widget(hud, "Icon").AddComponent<Image>();
            Icon.SceneObject.SetActive(false);
            var box = Widget(hud, "Pointer Box");
            Pointer = hud.AddComponent<JoystickReticule_Vx>();
            Pointer.joyReticule2 = box.GetComponent<RectTransform>();
            holder.reticule = Reticule;
            holder.iconPuzzle = Icon;
            holder._joystickReticule = Pointer;
            holder.reticuleJoystickImage = box;

            var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
            camObj.Transform.Position = new Vector3(0, 1.5f, 0);
            Main = camObj.AddComponent<Camera>();
            var rayObj = new SceneObject(ZQ_PuzzleRaycast_Vx.ObjectName);
            // Parented without offset, so turning the main camera turns the aiming ray with it;
            // tests look away by rotating Main.
            rayObj.Transform.SetParent(camObj.Transform, false);
            Ray = rayObj.AddComponent<ZQ_PuzzleRaycast_Vx>();

            // Stands between camera and detector: at distance 2 its centre is at z = 1.2, while
            // the detector's front face is at 1.75.
            if (wall) SceneKit.Box("Wall", null, new Vector3(0, 1.5f, distance - 0.8f), new Vector3(3, 3, 0.1f), null);
            Root = new SceneObject("Puzzle");
            Root.Transform.Position = new Vector3(0, 1.5f, distance);
            Gate = Root.AddComponent<Gate>();
            Access = Root.AddComponent<conditionsToAccessThePuzzle_Vx>();
            Access.methodsList.Add(MethodsList.For(Gate, nameof(Gate.Bool_Open)));
            Access.methodsListFeedback.Add(MethodsList.For(Gate, nameof(Gate.Refused)));
            Solved = Root.AddComponent<actionsWhenPuzzleIsSolved_Vx>();
            // The detector is on layer 19 and the piece on 15, so a click test masked to 15 passes
            // through the detector's collider to the piece behind it.
            var det = new SceneObject(ZQ_PuzzleDetector_Vx.ObjectName) { Layer = 19 };
            det.Transform.SetParent(Root.Transform, false);
            det.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.5f);
            Detector = det.AddComponent<ZQ_PuzzleDetector_Vx>();
            Detector.accessPuzzle = Access;
            Detector.b_FocusActivated = focus;
            var pcam = new SceneObject("Puzzle Camera");
            pcam.Transform.SetParent(Root.Transform, false);
            // Places the focus camera 1.2 in front of the root, at z = 0.8 for the default
            // distance. It stays inactive until the puzzle is entered.
            pcam.Transform.LocalPosition = new Vector3(0, 0, -1.2f);
            PuzzleCam = pcam.AddComponent<Camera>();
            pcam.SetActive(false);
            Detector.puzzleCamera = PuzzleCam;
            Piece = SceneKit.Box("Piece", Root.Transform, new Vector3(0.3f, 0, 0.5f), new Vector3(0.1f, 0.1f, 0.1f), null);
            Piece.Layer = 15;
            // Clicks are accepted only on objects whose tag component holds this value; a test
            // changes it to see them refused.
            Piece.AddComponent<ZQ_CheckTag_Vx>()._Tag = ZQ_CheckTag_Vx.PuzzleObject;
            // F.Build wants a value; the results are already in the fields, so this one is
            // dropped.
            return 0;
        });
        F.Frames(2);
    }

    private static SceneObject Widget(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>
    /// The key is queued before the frames run, so the first frame sees the press and the rest let
    /// its effects follow.
    /// </summary>
    public void Tap(Key key, int frames = 2)
    {
        F.Host.Input.Tap(key);
        F.Frames(frames);
    }

    /// <summary>Validates until the puzzle is entered (the gate open).</summary>
    public void Enter()
    {
        // The gate stays open afterwards. The view must still be aimed at a focus puzzle, or the
        // assertion below stops the test here, during set-up.
        Gate.open = true;
        Tap(Key.Mouse0, 3);
        Assert.True(Access.b_PuzzleIsActivated);
    }

    /// <summary>The screen point (pixels) where <paramref name="cam"/> sees a world point.</summary>
    public static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose() => F.Dispose();
}
