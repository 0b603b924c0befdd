/*
 * Covers an object that is switched on or off through method lists, and what follows when a puzzle
 * is solved. In the first class, Make builds an object with probe steps, and the tests restore,
 * switch and save it while watching the flag, the renderers and the active state. The second class
 * checks that a solved puzzle raises the stored count, writes the scene's save file and ends the
 * game at the right count, and that the authoring tool wires that hook into puzzle lists. Both
 * build their scenes through a PuzzleFixture that is disposed after each test.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

namespace Game.Tests.Puzzles;

public sealed class OnOffObjectTests : IDisposable
{
    private readonly PuzzleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The two child objects are null when the rig is built without a renderer.
    /// </summary>
    private sealed record Rig(isObjectActivated_Vx OnOff, Probe Steps, SceneObject? WithRenderer, SceneObject? WithoutRenderer);

    /// <summary>An on/off object (with or without its own renderer) whose on and off lists each hold one slow step.</summary>
    private Rig Make(bool renderer, bool firstOn = false, int slowFrames = 0)
    {
        return _f.Build(() =>
        {
            var o = new SceneObject("Switch");
            if (renderer) o.AddComponent<MeshRenderer>();
            var onOff = o.AddComponent<isObjectActivated_Vx>();
            onOff.firstTimeEnabledObject = firstOn;
            var steps = new SceneObject("Steps").AddComponent<Probe>();
            // Number of times Slow answers false before it answers true; 0 lets the on list finish
            // at its first poll.
            steps.falseAnswers = slowFrames;
            onOff.methodsList.Add(MethodsList.For(steps, nameof(Probe.Slow)));
            onOff.methodsListObjDeactivated.Add(MethodsList.For(steps, nameof(Probe.No)));
            // The record is made for No and then renamed to Answer. The call goes by the name, so
            // the off list answers true instead of waiting on a false step.
            onOff.methodsListObjDeactivated[0].methodInfoName = nameof(Probe.Answer);
            SceneObject? a = null, b = null;
            if (renderer)
            {
                a = new SceneObject("Child with renderer");
                a.AddComponent<MeshRenderer>();
                a.Transform.SetParent(o.Transform, false);
                b = new SceneObject("Child without");
                b.Transform.SetParent(o.Transform, false);
            }
            return new Rig(onOff, steps, a, b);
        });
    }

    /// <summary>
    /// The first letter decides: T runs the on list and F the off list, whatever the first state
    /// is. Empty text falls back to the first state. Any other text, such as "Q", runs neither
    /// list, and the object stays on.
    /// </summary>
    [Theory]
    // has a renderer, stored text, first state -> list run, on after
    [InlineData(false, "T", false, "Slow", true)]
    [InlineData(false, "F", true, "Answer", false)]
    [InlineData(false, "", true, "Slow", true)]
    [InlineData(false, "", false, "Answer", false)]
    [InlineData(true, "T_x_", false, "Slow", true)]
    [InlineData(true, "", false, "Answer", false)]
    [InlineData(true, "Q", true, "", true)]
    public void Restore_runs_the_matching_list_then_switches(bool renderer, string stored, bool firstOn, string list, bool onAfter)
    {
        var rig = Make(renderer, firstOn);
        rig.OnOff.saveSystemInitGameObject(stored);
        _f.Frames(3);
        Assert.Equal(list, string.Join(",", rig.Steps.calls));
        Assert.Equal(onAfter, rig.OnOff.Bool_returnIfObjectIsActivated());
        if (renderer)
        {
            // Renderers follow the flag; descendants without one are switched themselves.
            Assert.Equal(onAfter, rig.WithRenderer!.GetComponent<MeshRenderer>()!.Enabled);
            Assert.Equal(onAfter, rig.WithoutRenderer!.ActiveSelf);
            // An object with its own renderer stays active even when off; only its renderers and
            // the descendants without one are switched.
            Assert.True(rig.OnOff.SceneObject.ActiveSelf);
        }
        else Assert.Equal(onAfter, rig.OnOff.SceneObject.ActiveSelf);
        Assert.Equal(onAfter ? "T" : "F", rig.OnOff.ReturnSaveData());
    }

    [Fact]
    public void Switching_waits_for_the_steps_then_for_the_frame_end()
    {
        var rig = Make(renderer: true, slowFrames: 2);
        // Starts from off, so the later change of the flag can only come from the switch under
        // test.
        rig.OnOff.DeactivateRenderer();
        Assert.False(rig.OnOff.Bool_returnIfObjectIsActivated());
        // The call returns true at once although the switch is still running; IsSwitching is what
        // tells that it has not finished.
        Assert.True(rig.OnOff.B_ZQ_ActivateObject());
        Assert.True(rig.OnOff.IsSwitching);
        // Polled at the start and in frame 1 (false), in frame 2 (true); switched at frame 2's end.
        _f.Frames(1);
        Assert.False(rig.OnOff.Bool_returnIfObjectIsActivated());
        _f.Frames(1);
        Assert.True(rig.OnOff.Bool_returnIfObjectIsActivated());
        Assert.False(rig.OnOff.IsSwitching);
        // Two false answers and one true make three polls, with no further poll after the step has
        // answered.
        Assert.Equal(3, rig.Steps.calls.Count);
    }

    [Fact]
    public void Extensions_add_their_fields_after_the_flag_and_read_the_whole_record()
    {
        var (onOff, ext, second) = _f.Build(() =>
        {
            var o = new SceneObject("Door switch");
            var onOff = o.AddComponent<isObjectActivated_Vx>();
            var ext = o.AddComponent<ZQ_TutoExtendSave>();
            var second = new SceneObject("Other").AddComponent<Probe>();
            second.saveText = "x";
            onOff.methodsListSaveExtend.Add(MethodsList.For(ext, nameof(ZQ_TutoExtendSave.ZQ_sExtendSave)));
            onOff.methodsListSaveExtend.Add(MethodsList.For(second, nameof(Probe.Text)));
            // A record without a target adds nothing to the saved text, not even a separator.
            onOff.methodsListSaveExtend.Add(new MethodsList());
            onOff.methodsListSaveExtendLoadProcess.Add(MethodsList.For(ext, nameof(ZQ_TutoExtendSave.ZQ_UpdateThisObject)));
            return (onOff, ext, second);
        });
        ext.b_IsDoorUnlocked = true;
        // T is the flag, True and False are the unlocked and opened fields of the extension, and
        // hello is the answer of Text.
        Assert.Equal("T_True_False_hello_", onOff.ReturnSaveData());
        onOff.saveSystemInitGameObject("T_False_True_hello_");
        Assert.False(ext.b_IsDoorUnlocked);
        Assert.True(ext.b_IsDoorOpened);
        // An empty record gives the extension nothing to read, so the fields set by the previous
        // load must stay as they are.
        onOff.saveSystemInitGameObject("");
        Assert.True(ext.b_IsDoorOpened);
    }

    [Fact]
    public void Switch_flips_the_object_itself()
    {
        var rig = Make(renderer: false);
        Assert.True(rig.OnOff.SwitchObjectEnabledState());
        // Without a renderer the switch acts on the object itself, and with no slow steps the
        // change is visible without running a frame.
        Assert.False(rig.OnOff.SceneObject.ActiveSelf);
    }
}

public sealed class CompletionTests : IDisposable
{
    private readonly PuzzleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Counts calls in place of the real end of the game, so the test can tell one ending from none
    /// or several.
    /// </summary>
    private sealed class EndProbe : MenuInGame_Vx
    {
        public int ends;
        public override void ZQ_EndOfTheGame() => ends++;
    }

    /// <summary>
    /// The game ends only when the new count equals the total: 69 becomes 70 of 70 and ends it,
    /// while 70 becomes 71 of 70 and does not end it again.
    /// </summary>
    [Theory]
    [InlineData(0, 70, "Completion: 1/70", 0)]
    [InlineData(69, 70, "Completion: 70/70", 1)]
    [InlineData(70, 70, "Completion: 71/70", 0)]
    public void A_solved_puzzle_counts_saves_and_may_end_the_game(int before, int total, string label, int ends)
    {
        var (c, menu, p) = _f.Build(() =>
        {
            var o = new SceneObject("Completion");
            var c = o.AddComponent<Completion_Vx>();
            c.puzzleTotal = total;
            c.txtCompetion = new SceneObject("Label").AddComponent<Text>();
            c.scenePuzzleManager = o.AddComponent<ZQ_ScenePuzzleManager_Vx>();
            // The list of puzzles is filled by hand below, so the manager's automatic mode is
            // turned off.
            c.scenePuzzleManager.b_Auto = false;
            var p = new SceneObject("Puzzle").AddComponent<ContractProbe>();
            p.state = "T_";
            var save = p.SceneObject.AddComponent<SaveData_Vx>();
            save.Target(p);
            c.scenePuzzleManager.listOfPuzzles.Add(save);
            var menu = o.AddComponent<EndProbe>();
            c.menuInGame = menu;
            return (c, menu, p);
        });
        // The count lives in the preferences, so the starting value has to be stored before the
        // hook runs.
        Prefs.SetInt("Completion", before);
        c.ZQ_Completion();
        Assert.Equal(before + 1, Prefs.GetInt("Completion"));
        Assert.Equal(label, c.txtCompetion!.Value);
        Assert.Equal(ends, menu.ends);
        Assert.True(_f.Logged("Completion"));
        // The save goes to a file named after the record key, which shows that the hook saved the
        // scene as well as counting.
        Assert.True(File.Exists(Path.Combine(_f.DataDir, c.scenePuzzleManager!.RecordKey() + ".dat")));
    }

    [Fact]
    public void The_authoring_tool_points_record_one_of_every_solved_list_at_the_hook()
    {
        var (adder, lists) = _f.Build(() =>
        {
            var root = new SceneObject("Puzzles");
            var adder = root.AddComponent<PuzzleTempGOAdder>();
            adder.completion = new SceneObject("Completion").AddComponent<Completion_Vx>();
            var lists = new List<actionsWhenPuzzleIsSolved_Vx>();
            for (int i = 0; i < 2; i++)
            {
                var p = new SceneObject("Puzzle " + i);
                p.Transform.SetParent(root.Transform, false);
                p.Transform.Position = new Vector3(i, 1.5f, 2);
                var a = p.AddComponent<actionsWhenPuzzleIsSolved_Vx>();
                // One list starts empty and has to grow before index 1 exists; the other already
                // holds three records, and only its middle one may be replaced.
                if (i == 1) a.methodsList.AddRange([new MethodsList { methodInfoName = "keep" }, new MethodsList(), new MethodsList { methodInfoName = "third" }]);
                lists.Add(a);
            }
            return (adder, lists);
        });
        adder.FindSolvedActions();
        foreach (var a in lists)
        {
            var r = a.methodsList[1];
            Assert.Equal(("ZQ_Completion", 0, 0), (r.methodInfoName, r.indexScript, r.indexMethod));
            Assert.Same(adder.completion, r.scriptRef);
            Assert.Same(adder.completion!.SceneObject, r.obj);
        }
        Assert.Equal(["keep", "ZQ_Completion", "third"], lists[1].methodsList.Select(r => r.methodInfoName));
        // Build expects a value back, hence the unused 0.
        _f.Build(() => { adder.AddRootGOs(); return 0; });
        var roots = adder.Transform.Children.Select(t => t.SceneObject.Name).ToArray();
        Assert.Equal(["Root_Puzzle 0", "Root_Puzzle 1"], roots);
        // The new root takes the puzzle's x and z with height 0, and the puzzle keeps its world
        // position beneath it: (1, 1.5, 2) gives a root at (1, 0, 2).
        Assert.Equal(new Vector3(1, 0, 2), adder.Transform.GetChild(1).Position);
        Assert.Equal(new Vector3(1, 1.5f, 2), adder.Transform.GetChild(1).GetChild(0).Position);
    }
}
