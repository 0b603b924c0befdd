/*
 * Plays a puzzle on a DetectionBench and checks who may enter it, what runs once it is solved, and
 * what its sign and light show. Each test builds its own bench and adds the camera, overlay, sign
 * or light it needs through small builders. It then taps keys or calls the components directly,
 * and advances frames where the effect takes time. CanvasD_Vx exposes its overlay flags
 * statically, which is how an overlay built beside the puzzle can change access and restoring.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

namespace Game.Tests.Puzzles;

public sealed class AccessAndSolvedTests
{
    /// <summary>
    /// Built inactive, so that a mark reading "on" can only come from the solved sequence switching
    /// it on.
    /// </summary>
    private static SceneObject FeedbackCamera(DetectionBench b) => b.F.Build(() =>
    {
        var o = new SceneObject("Feedback Camera");
        o.AddComponent<Camera>().Depth = 2;
        o.SetActive(false);
        return o;
    });

    [Fact]
    public void Three_events_with_a_camera_on_event_1_only_cut_to_it_and_back_then_leave()
    {
        using var b = new DetectionBench();
        var cam = FeedbackCamera(b);
        var reward = b.F.Build(() => new SceneObject("Reward"));
        reward.SetActive(false);
        b.Gate.watched = cam;
        b.Solved.objectActivatedWhenPuzzleIsSolved = reward;
        b.Solved.zQ_PuzzleDetector = b.Detector;
        // The bench comes with an event already in the list, which would shift the pairing below.
        b.Solved.listOfEvent.Clear();
        for (int i = 0; i < 3; i++)
        {
            // Event i and method i belong together by their position in the two lists. Only event
            // 1 has a camera, so the marks should read off, on, off.
            b.Solved.listOfEvent.Add(new actionsWhenPuzzleIsSolved_Vx.ListOfEvent { duration = 0.2f, feedbackCamera = i == 1 ? cam : null });
            var mark = MethodsList.For(b.Gate, nameof(Gate.Mark));
            mark.intValue = i;
            b.Solved.methodsList.Add(mark);
        }
        // The player has to be in the puzzle first, since the test also checks that the sequence
        // takes them out at its end.
        b.Enter();
        b.Solved.F_PuzzleSolved();
        Assert.True(b.Solved.b_actionsWhenPuzzleIsSolved);
        // Read before any frame has run: the reward appears at once, while the events take their
        // time.
        Assert.True(reward.ActiveSelf);
        // Must be long enough for all three events of 0.2 s, or the marks and the restored cameras
        // would be read too early.
        b.F.Frames(60);
        Assert.Equal(["0:off", "1:on", "2:off"], b.Gate.marks);
        Assert.False(cam.ActiveSelf);
        Assert.False(b.PuzzleCam.SceneObject.ActiveSelf);
        Assert.True(b.Main.Enabled);
        Assert.False(b.Ray.b_isPuzzleActivated);
        Assert.False(b.Access.b_PuzzleStateButtons);
        Assert.Equal(1, b.F.Host.Counters.Get("puzzlesLeft"));
    }

    [Fact]
    public void A_player_who_left_during_the_sequence_is_not_made_to_leave_again()
    {
        using var b = new DetectionBench();
        b.Solved.zQ_PuzzleDetector = b.Detector;
        b.Solved.listOfEvent[0].duration = 0.5f;
        b.Enter();
        b.Solved.F_PuzzleSolved();
        // Leaves while the 0.5 s event is still running. The count of departures must then stay at
        // 1 when the sequence ends, not rise to 2.
        b.Tap(Key.Mouse1, 3);
        Assert.False(b.Access.b_PuzzleStateButtons);
        b.F.Frames(60);
        Assert.Equal(1, b.F.Host.Counters.Get("puzzlesLeft"));
    }

    [Theory]
    // overlay "everything unlocked" → the solved puzzle plays again
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Entering_a_solved_puzzle_shows_its_camera_but_it_does_not_react(bool unlocked, bool plays)
    {
        using var b = new DetectionBench();
        if (unlocked) Overlay(b)._D = true;
        b.Solved.b_actionsWhenPuzzleIsSolved = true;
        // The gate is opened so that it cannot be the reason why the puzzle does not react; the
        // solved flag is the only thing in the way.
        b.Gate.open = true;
        b.Tap(Key.Mouse0, 4);
        Assert.True(b.PuzzleCam.SceneObject.ActiveSelf);
        Assert.False(b.Main.Enabled);
        Assert.True(b.Access.b_PuzzleStateButtons);
        Assert.Equal(plays, b.Access.b_PuzzleIsActivated);
        Assert.Equal(0, b.Gate.refused);
    }

    private static CanvasD_Vx Overlay(DetectionBench b) => b.F.Build(() =>
    {
        var o = new SceneObject("CanvasD");
        o.AddComponent<Canvas>();
        var d = o.AddComponent<CanvasD_Vx>();
        var t = new SceneObject("Text");
        t.Transform.SetParent(o.Transform, false);
        d.txtFeedback = t.AddComponent<Text>();
        return d;
    });

    [Theory]
    // keys pressed → _D, _P, the overlay's line
    [InlineData("", false, false, "")]
    [InlineData("F", true, false, "Everything is unlocked")]
    [InlineData("G", false, true, "Puzzle Automatically Solved || ")]
    [InlineData("F G", true, true, "Puzzle Automatically Solved || Everything is unlocked")]
    [InlineData("F F G", false, true, "Puzzle Automatically Solved || ")]
    public void The_overlays_keys_flip_its_two_flags(string keys, bool d, bool p, string line)
    {
        using var b = new DetectionBench();
        var overlay = Overlay(b);
        // Dropping empty entries makes the "" case press nothing; otherwise Enum.Parse would be
        // given an empty string and throw. In "F F G" the second F undoes the first, which leaves
        // only the automatic solve.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) b.Tap(Enum.Parse<Key>(k));
        b.F.Frames(1);
        Assert.Equal((d, p), (overlay._D, overlay._P));
        Assert.Equal(line, overlay.txtFeedback!.Value);
        Assert.Equal(d, CanvasD_Vx.EverythingUnlocked);
        Assert.Equal(p, CanvasD_Vx.AutomaticSolve);
    }

    [Fact]
    public void A_second_overlay_destroys_itself()
    {
        using var b = new DetectionBench();
        var first = Overlay(b);
        var second = Overlay(b);
        b.F.Frames(1);
        Assert.Same(first, CanvasD_Vx.instance);
        // The local variable still holds the object, so this relies on the engine's own ==
        // treating a destroyed component as null. A plain reference check would fail.
        Assert.True(second == null);
    }

    /// <summary>
    /// The sign shows Accessible when the gate is open or the overlay unlocks, provided the puzzle
    /// is unsolved. A solved puzzle gets NotAccessible from this check, not Solved.
    /// </summary>
    [Theory]
    // gate open, solved, overlay unlocks → the sign shows
    [InlineData(false, false, false, ZQ_PuzzleSpriteState_Vx.NotAccessible)]
    [InlineData(true, false, false, ZQ_PuzzleSpriteState_Vx.Accessible)]
    [InlineData(true, true, false, ZQ_PuzzleSpriteState_Vx.NotAccessible)]
    [InlineData(false, false, true, ZQ_PuzzleSpriteState_Vx.Accessible)]
    public void The_access_sign_follows_the_conditions(bool open, bool solved, bool unlocked, int shown)
    {
        using var b = new DetectionBench();
        var sign = Sign(b);
        if (unlocked) Overlay(b)._D = true;
        b.Gate.open = open;
        b.Solved.b_actionsWhenPuzzleIsSolved = solved;
        b.Access.checkAccessAllowed();
        Assert.Equal(shown, sign.Shown);
    }

    /// <summary>
    /// The sign goes under the puzzle root with the name that the access component declares for it.
    /// Three sprites are added because the states run from 0 to 2.
    /// </summary>
    private static ZQ_PuzzleSpriteState_Vx Sign(DetectionBench b) => b.F.Build(() =>
    {
        var o = new SceneObject(conditionsToAccessThePuzzle_Vx.StateSpriteName);
        o.Transform.SetParent(b.Root.Transform, false);
        var s = o.AddComponent<ZQ_PuzzleSpriteState_Vx>();
        s.sRenderer = o.AddComponent<SpriteRenderer>();
        for (int i = 0; i < 3; i++) s.listOfSprites.Add(new Sprite(new Texture2D(1, 1), "Sign " + i));
        return s;
    });

    /// <summary>
    /// Once state 2 is shown, later requests are ignored: "0 2 1 0" stays at 2. Request 5 has no
    /// sprite in the list of three, so "1 5" stays at 1.
    /// </summary>
    [Theory]
    // sprite requests in order → shown at the end
    [InlineData("0 1", 1)]
    [InlineData("1 0", 0)]
    [InlineData("2 0", 2)]
    [InlineData("0 2 1 0", 2)]
    [InlineData("1 5", 1)]
    public void The_state_sprite_never_leaves_solved(string requests, int shown)
    {
        using var b = new DetectionBench();
        var sign = Sign(b);
        foreach (var r in requests.Split(' ')) sign.ZQ_ChangeSprite(int.Parse(r, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(shown, sign.Shown);
    }

    [Fact]
    public void The_solved_look_lights_the_light_and_shows_solved()
    {
        using var b = new DetectionBench();
        var sign = Sign(b);
        var (light, on, off) = b.F.Build(() =>
        {
            var o = SceneKit.Box(conditionsToAccessThePuzzle_Vx.SolvedLightName, b.Root.Transform, Vector3.Zero, Vector3.One, new Material("Light"), collider: false);
            var l = o.AddComponent<ZQ_PuzzleLight_Vx>();
            l.texOn = new Texture2D(1, 1) { Name = "On" };
            l.texOff = new Texture2D(1, 1) { Name = "Off" };
            return (l, l.texOn, l.texOff);
        });
        // Gives the light a frame to start up and put its off texture on the material.
        b.F.Frames(1);
        var material = light.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(off, material.GetTexture("_EmissionMap"));
        b.Access.changeSpriteAndLedWhenPuzzleSolved();
        // Fetches the material from the renderer again, so the check holds even if switching the
        // light replaced the material.
        Assert.Same(on, light.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_EmissionMap"));
        Assert.Equal(ZQ_PuzzleSpriteState_Vx.Solved, sign.Shown);
        // A later access check must not overwrite the solved sprite, although the same check picks
        // other sprites for a sign that is not yet solved.
        b.Access.checkAccessAllowed();
        Assert.Equal(ZQ_PuzzleSpriteState_Vx.Solved, sign.Shown);
    }

    [Theory]
    // restored state, overlay automatic solve → solved, the solved sequence replayed
    [InlineData("", false, false, false)]
    [InlineData("F_0_", false, false, false)]
    [InlineData("T_1_", false, true, false)]
    [InlineData("T_1_", true, true, true)]
    public void A_restored_box_replays_its_solved_sequence_only_with_automatic_solve(string state, bool auto, bool solved, bool replayed)
    {
        using var b = new DetectionBench();
        // Set before the state is restored, because restoring is what decides whether the sequence
        // is replayed.
        if (auto) Overlay(b)._P = true;
        var reward = b.F.Build(() => new SceneObject("Reward"));
        reward.SetActive(false);
        var box = b.F.Build(() => b.Root.AddComponent<ButtonBoxPuzzle>());
        b.Solved.objectActivatedWhenPuzzleIsSolved = reward;
        // Mark separates the two outcomes: a restored solved puzzle shows its reward either way,
        // but this method runs only when the sequence is replayed.
        b.Solved.methodsList.Add(MethodsList.For(b.Gate, nameof(Gate.Mark)));
        box.saveSystemInitGameObject(state);
        b.F.Frames(5);
        Assert.Equal(solved, box.b_PuzzleSolved);
        Assert.Equal(solved, b.Solved.b_actionsWhenPuzzleIsSolved);
        Assert.Equal(solved, reward.ActiveSelf);
        Assert.Equal(solved, b.Detector.b_PuzzleIsSolved);
        Assert.Equal(replayed ? 1 : 0, b.Gate.marks.Count);
        // The first field of the saved text must carry the solved state back out. An empty state
        // counts as unsolved and is saved as "F_".
        Assert.Equal(solved ? "T_" : "F_", box.ReturnSaveData()[..2]);
    }
}
