/*
 * Checks how a scene's puzzle states are joined into one record, stored in preferences or in a
 * binary file, and handed back to the puzzles. Scene builds a manager with probe puzzles, and the
 * tests set the probes' states, save, restore, and compare what the store holds with what the
 * probes received. Restoring and settling are spread over frames, so the tests step the fixture's
 * clock by hand and the frame counts are part of what is checked. Key and FilePath locate the
 * stored record, so a test can also plant or damage one before restoring.
 */
using Tovrik.Saving;
using MethodsList = EditorMethodsList_Vx.MethodsList;

namespace Game.Tests.Puzzles;

/// <summary>A listed puzzle: answers the save contract and notes what it was handed.</summary>
public sealed class ContractProbe : Behaviour
{
    public string state = "";
    /// <summary>
    /// Keeps each call in order. A list holding one empty string means the puzzle was told to start
    /// afresh, while an empty list means it was never called.
    /// </summary>
    public readonly List<string> loaded = [];
    public int resets;
    /// <summary>
    /// The tests never call these three methods directly; they are reached through the SaveData_Vx
    /// that Scene points at the probe.
    /// </summary>
    public string ReturnSaveData() => state;
    public void saveSystemInitGameObject(string s) => loaded.Add(s);
    public void F_ResetPuzzle() => resets++;
}

/// <summary>An access component that notes when its access was refreshed.</summary>
public sealed class AccessProbe : conditionsToAccessThePuzzle_Vx
{
    public readonly List<int> refreshedAtFrame = [];
    /// <summary>
    /// Does not call the base method, so only the moment of the refresh is recorded and no real
    /// access rule runs.
    /// </summary>
    public override void checkAccessAllowed() => refreshedAtFrame.Add(EngineHost.Current.Clock.FrameCount);
}

public sealed class ScenePuzzleManagerTests : IDisposable
{
    /// <summary>
    /// Created anew for each case, so the data folder, preferences, counters and console start
    /// fresh.
    /// </summary>
    private readonly PuzzleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns the manager and its probes, without list gaps: with emptyMiddle the list is puzzle
    /// 0, null, puzzle 1, so Puzzles[1] sits at list index 2. With start set, the manager
    /// initialises itself; otherwise the test must start the routine.
    /// </summary>
    private (ZQ_ScenePuzzleManager_Vx Manager, ContractProbe[] Puzzles) Scene(int puzzles, bool prefs, bool emptyMiddle = false, bool access = false, bool start = false)
    {
        var r = _f.Build(() =>
        {
            var g = new SceneObject("Global").AddComponent<ZQ_GlobalPuzzleManager_Vx>();
            g.b_LockStateWhenStart = false;
            // This flag picks the store: true for preferences, false for a record file.
            g._dataGlobal = new datasWindowReadyToUse_Vx { SaveAsPreferenceStore = prefs };
            var m = new SceneObject("Scene").AddComponent<ZQ_ScenePuzzleManager_Vx>();
            m.b_Auto = start;
            if (start)
            {
                // Order matters: the first entry starts the restore and the second holds the list
                // until it reports done.
                m.methodsList.Add(MethodsList.For(m, nameof(ZQ_ScenePuzzleManager_Vx.Bool_PuzzlesInitialisation)));
                m.methodsList.Add(MethodsList.For(m, nameof(ZQ_ScenePuzzleManager_Vx.Bool_CheckIfAllPuzzlesInitialized)));
            }
            var list = new List<ContractProbe>();
            for (int i = 0; i < puzzles; i++)
            {
                if (emptyMiddle && i == 1) m.listOfPuzzles.Add(null);
                var o = new SceneObject("Puzzle " + i);
                var p = o.AddComponent<ContractProbe>();
                if (access) o.AddComponent<AccessProbe>();
                var save = o.AddComponent<SaveData_Vx>();
                save.Target(p);
                m.listOfPuzzles.Add(save);
                list.Add(p);
            }
            return (m, list.ToArray());
        });
        return r;
    }

    /// <summary>
    /// RecordKey can return null, so this helper is only for managers whose record name is
    /// accepted.
    /// </summary>
    private string Key(ZQ_ScenePuzzleManager_Vx m) => m.RecordKey()!;
    private string FilePath(ZQ_ScenePuzzleManager_Vx m) => Path.Combine(_f.DataDir, Key(m) + ".dat");

    [Theory]
    [InlineData(0, "Puzzles_", 3, "0_Puzzles_3", "0_Puzzles_3.dat")]
    [InlineData(2, "Puzzles_", 5, "2_Puzzles_5", "2_Puzzles_5.dat")]
    [InlineData(-1, "Cellar ", 12, "-1_Cellar 12", "-1_Cellar 12.dat")]
    public void Record_keys_and_files(int slot, string name, int scene, string key, string file)
    {
        // The key is slot, underscore, name and scene run together, so 2, "Puzzles_" and 5 give
        // "2_Puzzles_5". A negative slot or a space in the name passes through unchanged. The form
        // without a slot is the one the older list uses.
        Assert.Equal(key, PuzzleRecords.Key(slot, name, scene));
        Assert.Equal(file, PuzzleRecords.FileName(key));
        Assert.Equal(name + scene, PuzzleRecords.KeyWithoutSlot(name, scene));
    }

    [Fact]
    public void The_scene_manager_keys_its_record_by_slot_name_and_build_index()
    {
        var (m, _) = Scene(1, prefs: true);
        m.currentSelectedSlot = 2;
        // The name is not set here, so this also pins the manager's default, "Puzzles_". Changing
        // that default would lose track of existing records.
        Assert.Equal($"2_Puzzles_{Scenes.Active.BuildIndex}", m.RecordKey());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_is_each_state_followed_by_a_colon_and_reads_back_field_by_field(bool prefs)
    {
        var (m, p) = Scene(3, prefs);
        p[0].state = "T_1_";
        p[1].state = "F_";
        p[2].state = "";
        m.SaveAllPuzzles();
        string stored = prefs ? Prefs.GetString(Key(m)) : SceneRecordFile.Read(File.ReadAllBytes(FilePath(m)))!;
        // "T_1_", "F_" and an empty state each gain a colon, giving "T_1_:F_::". The colon after
        // the last state means a split yields one extra empty field, which belongs to no entry.
        Assert.Equal("T_1_:F_::", stored);
        // Only the chosen store may be written; the other must stay untouched.
        Assert.Equal(!prefs, File.Exists(FilePath(m)));
        Assert.Equal(prefs, Prefs.HasKey(Key(m)));
        Assert.True(_f.Logged("Save:T_1_:F_::"));
        m.StartRoutine(m.I_PuzzlesInitialisation());
        // One frame hands out the fields and the next finishes the run.
        _f.Frames(2);
        Assert.Equal([["T_1_"], ["F_"], [""]], p.Select(x => x.loaded.ToArray()));
        Assert.True(m.b_InitDone);
        Assert.Equal(1, _f.Host.Counters.Get("puzzleSaves"));
        Assert.Equal(1, _f.Host.Counters.Get("puzzleRestores"));
    }

    [Fact]
    public void An_empty_entry_keeps_its_place_on_both_sides()
    {
        var (m, p) = Scene(2, prefs: true, emptyMiddle: true);
        p[0].state = "A_";
        p[1].state = "B_";
        m.SaveAllPuzzles();
        // The null entry still writes an empty field: "A_:", ":" and "B_:" join to "A_::B_:".
        // Skipping it would shift each later puzzle onto its neighbour's state.
        Assert.Equal("A_::B_:", Prefs.GetString(Key(m)));
        // Read side: field 2 belongs to list index 2 even though index 1 is empty.
        Prefs.SetString(Key(m), "X_:Y_:Z_:");
        m.StartRoutine(m.I_PuzzlesInitialisation());
        _f.Frames(2);
        Assert.Equal(["X_"], p[0].loaded);
        Assert.Equal(["Z_"], p[1].loaded);
    }

    [Fact]
    public void First_run_in_preference_store_mode_creates_one_colon_per_entry()
    {
        var (m, p) = Scene(3, prefs: true);
        m.StartRoutine(m.I_PuzzlesInitialisation());
        _f.Frames(2);
        // With nothing stored, initialisation itself writes the blank record, and each puzzle then
        // gets an empty field from it.
        Assert.Equal(":::", Prefs.GetString(Key(m)));
        Assert.All(p, x => Assert.Equal([""], x.loaded));
    }

    [Fact]
    public void First_run_in_file_mode_reads_empty_and_writes_nothing()
    {
        var (m, p) = Scene(2, prefs: false);
        m.StartRoutine(m.I_PuzzlesInitialisation());
        _f.Frames(2);
        Assert.False(File.Exists(FilePath(m)));
        Assert.All(p, x => Assert.Equal([""], x.loaded));
        // A missing file is the normal first run, so it must not be logged as an error.
        Assert.Equal(0, _f.ErrorCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_record_with_too_few_fields_starts_the_rest_from_their_first_state(bool prefs, bool message)
    {
        var (m, p) = Scene(4, prefs);
        if (prefs) Prefs.SetString(Key(m), "T_:");
        else File.WriteAllBytes(FilePath(m), SceneRecordFile.Write("T_:"));
        m.StartRoutine(m.I_PuzzlesInitialisation());
        _f.Frames(2);
        Assert.Equal([["T_"], [""], [""], [""]], p.Select(x => x.loaded.ToArray()));
        // "T_:" has two fields, so entries 2 and 3 have none.
        Assert.Equal(message ? 2 : 0, _f.Host.Console.Entries.Count(e => e.Message == ZQ_ScenePuzzleManager_Vx.MissingFieldMessage));
    }

    [Fact]
    public void Restore_refreshes_access_a_frame_later_then_reports_done()
    {
        var (m, p) = Scene(2, prefs: true, access: true);
        Prefs.SetString(Key(m), "F_:T_:");
        var routine = m.StartRoutine(m.I_PuzzlesInitialisation());
        int start = _f.Host.Clock.FrameCount;
        _f.Frames(1);
        Assert.Equal(["F_"], p[0].loaded);
        Assert.Equal(["T_"], p[1].loaded);
        Assert.True(_f.Logged("Load Done"));
        // "Load Done" is logged a frame before the run ends, so code waiting for the restore must
        // ask this method and not watch the log.
        Assert.False(m.Bool_CheckIfAllPuzzlesInitialized());
        var access = p.Select(x => x.GetComponent<AccessProbe>()!).ToArray();
        Assert.All(access, a => Assert.Empty(a.refreshedAtFrame));
        _f.Frames(1);
        Assert.All(access, a => Assert.Single(a.refreshedAtFrame));
        Assert.True(m.Bool_CheckIfAllPuzzlesInitialized());
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void An_inactive_puzzle_ignores_its_field_and_has_no_access_refresh()
    {
        var (m, p) = Scene(2, prefs: true, access: true);
        Prefs.SetString(Key(m), "F_:T_:");
        // Switched off after building but before the restore. The field "T_" is then dropped, not
        // kept for when the puzzle becomes active.
        p[1].SceneObject.SetActive(false);
        m.StartRoutine(m.I_PuzzlesInitialisation());
        _f.Frames(3);
        Assert.Empty(p[1].loaded);
        Assert.Empty(p[1].GetComponent<AccessProbe>()!.refreshedAtFrame);
    }

    [Fact]
    public void The_start_list_restores_and_holds_until_done()
    {
        // No routine is started by hand here; the manager's own start list has to do it.
        var (m, p) = Scene(1, prefs: true, start: true);
        _f.Frames(1);
        Assert.Equal([""], p[0].loaded);
        _f.Frames(2);
        Assert.True(m.b_InitDone);
    }

    [Fact]
    public void Save_settles_three_frame_ends_after_the_write()
    {
        var (m, _) = Scene(1, prefs: false);
        m.SaveAllPuzzles();
        // The record is written during the call itself; this flag only tracks the settling time
        // that follows.
        Assert.False(m.bool_returnSaveProcessState());
        _f.Frames(2);
        Assert.False(m.saveProcessOff);
        _f.Frames(1);
        Assert.True(m.saveProcessOff);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_saves_a_frame_apart_the_second_wins_and_the_first_settles_early(bool prefs)
    {
        var (m, p) = Scene(1, prefs);
        p[0].state = "first";
        m.SaveAllPuzzles();
        // Counting from the first save, its routine ends at frame 3 and the second's at frame 4.
        // Both set the same flag, so it reads true at frame 3 although the later save has not
        // settled.
        _f.Frames(1);
        p[0].state = "second";
        m.SaveAllPuzzles();
        _f.Frames(2);
        // The first save's settle routine ends now, one frame before the second's.
        Assert.True(m.saveProcessOff);
        _f.Frames(1);
        Assert.True(m.saveProcessOff);
        string stored = prefs ? Prefs.GetString(Key(m)) : SceneRecordFile.Read(File.ReadAllBytes(FilePath(m)))!;
        Assert.Equal("second:", stored);
        Assert.Equal(2, _f.Host.Counters.Get("puzzleSaves"));
    }

    /// <summary>
    /// Each name holds a path separator, a parent step, a control character or a colon, and must be
    /// refused in both storage modes.
    /// </summary>
    [Theory]
    [InlineData("../escape_")]
    [InlineData("sub/dir_")]
    [InlineData("back\\slash_")]
    [InlineData("..")]
    [InlineData("bell\u0007_")]
    [InlineData("line\n_")]
    [InlineData("colon:_")]
    public void A_hostile_record_name_is_refused_and_nothing_is_written(string name)
    {
        foreach (bool prefs in new[] { false, true })
        {
            var (m, p) = Scene(1, prefs);
            m.sNameOfTheSave = name;
            p[0].state = "T_";
            m.SaveAllPuzzles();
            // A refused save does not enter the settling time, so anything waiting on this flag is
            // not held up.
            Assert.True(m.saveProcessOff);
            // Log files are the only files allowed in the data folder.
            Assert.DoesNotContain(Directory.GetFiles(_f.DataDir, "*", SearchOption.AllDirectories), f => !f.EndsWith(".log", StringComparison.Ordinal));
            // "../escape_" would land one level up, so the parent folder is searched too.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_f.DataDir)!, "escape*"));
            // A key has an underscore after its slot, so this search would catch even the key
            // built from "..".
            Assert.DoesNotContain(EngineHost.Current.Prefs.Strings.Keys, k => k.Contains("_"));
            m.StartRoutine(m.I_PuzzlesInitialisation());
            _f.Frames(2);
            Assert.Equal([""], p[0].loaded);
            Assert.True(_f.Host.Console.Contains("Puzzle record name", LogLevel.Error));
        }
    }

    /// <summary>
    /// Three kinds of unreadable file: bytes that are no record, a well-formed record cut to its
    /// first 20 bytes so that only its start looks right, and a file of no length.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "garbage", [1, 2, 3, 4, 5] },
        { "cut short", SceneRecordFile.Write("T_:F_:")[..20] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_file_is_kept_aside_and_reads_as_empty(string what, byte[] bytes)
    {
        // The text only labels the case in the test results.
        _ = what;
        var (m, p) = Scene(2, prefs: false);
        File.WriteAllBytes(FilePath(m), bytes);
        m.StartRoutine(m.I_PuzzlesInitialisation());
        _f.Frames(2);
        Assert.All(p, x => Assert.Equal([""], x.loaded));
        Assert.False(File.Exists(FilePath(m)));
        // The suffix after "corrupt-" varies, hence the wildcard. Exactly one copy must exist,
        // holding the same bytes, so the player's data can still be examined.
        var aside = Assert.Single(Directory.GetFiles(_f.DataDir, Key(m) + ".dat.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True(_f.Host.Console.Contains(FilePath(m), LogLevel.Error));
        // Play goes on: the next save writes a good file beside the kept one.
        p[0].state = "T_";
        m.SaveAllPuzzles();
        Assert.Equal("T_::", SceneRecordFile.Read(File.ReadAllBytes(FilePath(m))));
    }

    [Fact]
    public void A_folder_in_place_of_the_record_file_is_logged_and_play_goes_on()
    {
        var (m, p) = Scene(1, prefs: false);
        // A folder with the record's name makes both the read and the write fail. It must still be
        // there at the end, so neither path may delete or move it.
        Directory.CreateDirectory(FilePath(m));
        m.StartRoutine(m.I_PuzzlesInitialisation());
        _f.Frames(2);
        Assert.Equal([""], p[0].loaded);
        m.SaveAllPuzzles();
        _f.Frames(3);
        Assert.True(m.saveProcessOff);
        Assert.True(_f.Host.Console.Contains(FilePath(m), LogLevel.Error));
        Assert.True(Directory.Exists(FilePath(m)));
    }

    /// <summary>
    /// The library name and the two ids are the writer's choice. The last case uses 7 and 12 to
    /// show that the reader follows the ids it finds and does not count on 2 and 3.
    /// </summary>
    [Theory]
    [InlineData("ShiftingRooms.Puzzles, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", 2, 3)]
    [InlineData("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", 2, 3)]
    [InlineData("Some.Other.Writer", 7, 12)]
    public void Record_files_of_other_writers_read_whatever_their_library_name(string library, int libraryId, int stringId)
    {
        var (m, p) = Scene(2, prefs: false);
        File.WriteAllBytes(FilePath(m), SceneRecordFile.Write("T_9_:F_:", library, libraryId, stringId));
        m.StartRoutine(m.I_PuzzlesInitialisation());
        _f.Frames(2);
        Assert.Equal([["T_9_"], ["F_"]], p.Select(x => x.loaded.ToArray()));
    }

    [Fact]
    public void Our_record_file_reads_in_the_platforms_decoder_as_one_class_with_one_string()
    {
        var (m, p) = Scene(1, prefs: false);
        // The accented letter takes two bytes in UTF-8, so "T_é_:" is five characters but six
        // bytes. A length prefix counted in characters would fail here.
        p[0].state = "T_é_";
        m.SaveAllPuzzles();
        using var s = File.OpenRead(FilePath(m));
        // Decoding with the platform's own reader checks the format independently; a mistake
        // shared by our writer and reader would otherwise go unnoticed.
        var root = System.Formats.Nrbf.NrbfDecoder.DecodeClassRecord(s);
        Assert.Equal("ObjectsDatasInSceneTwo", root.TypeName.FullName);
        Assert.Equal(["s_ObjectsDatas"], root.MemberNames);
        Assert.Equal("T_é_:", root.GetString("s_ObjectsDatas"));
    }

    [Fact]
    public void Deleting_the_scene_save_at_start_removes_the_key_but_leaves_the_file()
    {
        var (m, p) = Scene(1, prefs: false);
        m.SaveAllPuzzles();
        // Set by hand, because a save in file mode writes no preference key and there would be
        // nothing to delete.
        Prefs.SetString(Key(m), "T_:");
        m.b_DeletePuzzleSaveForThisScene = true;
        // Deletion happens when a manager starts, so a second one is built with the flag already
        // set. It has the same default slot and name as the first and therefore the same key.
        var fresh = _f.Build(() =>
        {
            var s = new SceneObject("Again").AddComponent<ZQ_ScenePuzzleManager_Vx>();
            s.b_DeletePuzzleSaveForThisScene = true;
            return s;
        });
        _f.Frames(1);
        Assert.False(Prefs.HasKey(Key(m)));
        Assert.True(File.Exists(FilePath(m)));
    }

    [Fact]
    public void The_load_key_twice_runs_two_initialisations_each_resetting_done()
    {
        var (m, p) = Scene(1, prefs: true);
        // The load and save keys are tried only with this switch on.
        m.b_InputsForTest = true;
        for (int run = 1; run <= 2; run++)
        {
            _f.Host.Input.Tap(global::Engine.Key.N);
            _f.Frames(1);
            // A new run clears the flag in its first frame, even when an earlier run had set it.
            Assert.False(m.b_InitDone);
            _f.Frames(1);
            Assert.True(m.b_InitDone);
            Assert.Equal(run, p[0].loaded.Count);
        }
        // Two presses a frame apart overlap: the first one's end already reports done.
        _f.Host.Input.Tap(global::Engine.Key.N);
        _f.Frames(1);
        _f.Host.Input.Tap(global::Engine.Key.N);
        _f.Frames(1);
        Assert.True(m.b_InitDone);
        // Four presses were made, but a run is counted when it finishes and the fourth still has a
        // frame to go.
        Assert.Equal(3, _f.Host.Counters.Get("puzzleRestores"));
    }

    [Fact]
    public void The_save_key_saves_all_puzzles()
    {
        var (m, p) = Scene(1, prefs: true);
        m.b_InputsForTest = true;
        p[0].state = "T_";
        _f.Host.Input.Tap(global::Engine.Key.B);
        _f.Frames(1);
        Assert.Equal("T_:", Prefs.GetString(Key(m)));
    }

    [Fact]
    public void Single_object_keys_and_the_older_list()
    {
        var (m, p) = Scene(1, prefs: false);
        var save = p[0].GetComponent<SaveData_Vx>()!;
        p[0].state = "F_2_";
        // The given name is used as the key unchanged, with no slot and no trailing colon. The
        // value goes to preferences although this manager is in file mode.
        m.SaveASpecificPuzzle(save, "Cellar door");
        Assert.Equal("F_2_", Prefs.GetString("Cellar door"));
        m.LoadASpecificPuzzle(save, "Cellar door");
        m.LoadASpecificPuzzle(save, "Nothing stored");
        // A key with nothing stored still reaches the puzzle, as an empty string.
        Assert.Equal(["F_2_", ""], p[0].loaded);
        save.ResetPuzzle("x");
        Assert.Equal(1, p[0].resets);

        var old = _f.Build(() =>
        {
            var o = new SceneObject("Old").AddComponent<ZQ_InitPuzzles_vx>();
            // Listing the same puzzle twice is allowed, and each entry gets its own field in the
            // record.
            o.listOfPuzzles.Add(save);
            o.listOfPuzzles.Add(save);
            return o;
        });
        _f.Frames(2);
        // The older list initialises itself and uses a key without a slot, so its record is the
        // same whichever slot is selected.
        Assert.Equal("::", Prefs.GetString($"Puzzles_{Scenes.Active.BuildIndex}"));
        Assert.True(old.b_InitDone);
        p[0].state = "T_";
        old.SaveAllPuzzles();
        Assert.Equal("T_:T_:", Prefs.GetString($"Puzzles_{Scenes.Active.BuildIndex}"));
    }
}
