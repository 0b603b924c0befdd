/*
 * Drives the clue box and its page, the stick pointer, the in-game menu and the padlock through a
 * simulated host, then checks the state they leave behind. Nearly all tests start from a
 * DetectionBench, add what they need with F.Build, then call a method or feed input and advance
 * time with F.Frames. Clues and Menu are the two shared set-ups: each builds its objects, runs one
 * frame and only then hands back the components. Frame counts matter, because a frame is 1/60 s
 * and several checks sit just before or just after a timed change.
 */
namespace Game.Tests.Puzzles;

public sealed class CluesAndMenuTests
{
    /// <summary>The bench's puzzle with a clue box of <paramref name="locks"/> ("T" locked, "F" open) and the clue page.</summary>
    private static (ZQ_Clue_Vx Box, ZQ_ClueUIManager_Vx Page, Menu_Manager_Vx Pages) Clues(DetectionBench b, string locks, int texts = 2)
    {
        var (box, pages) = b.F.Build(() =>
        {
            var o = new SceneObject(conditionsToAccessThePuzzle_Vx.ClueBoxName);
            o.Transform.SetParent(b.Root.Transform, false);
            var c = o.AddComponent<ZQ_Clue_Vx>();
            // Drops whatever entries the component starts with, so there is one clue per character
            // of locks and a count such as "1/5" follows from the string's length alone.
            c.clueList.Clear();
            for (int i = 0; i < locks.Length; i++)
            {
                var clue = new ZQ_Clue_Vx.clueParams { b_Lock = locks[i] == 'T' };
                // With the default of two texts, languages 0 and 1 exist and a request for
                // language 3 exercises the fallback to language 0.
                for (int l = 0; l < texts; l++) clue.txt_Clue.Add($"clue {i} language {l}");
                // Only the clue at index 1 gets a picture; the others hold a null entry, which the
                // page has to treat as having no picture.
                clue.spriteClue.Add(i == 1 ? new Sprite(new Texture2D(1, 1), "Sketch") : null);
                c.clueList.Add(clue);
            }
            return (c, CluePage.Build());
        });
        // Wired by hand before the frame below, so the page finds both a current puzzle and that
        // puzzle's clue box without the test having to aim or validate.
        b.Access.objClueBox = box;
        b.Gm.currentPuzzle = b.Detector;
        b.F.Frames(1);
        return (box, SceneObject.Find(ZQ_Clue_Vx.ManagerName)!.GetComponent<ZQ_ClueUIManager_Vx>()!, pages);
    }

    /// <summary>
    /// "lock" and "blocked" stand for the two padlock pictures, not for clue text. Clue 2 of
    /// "TTTTT" is "blocked" because earlier clues are still locked, while clue 2 of "FFTTT" shows
    /// the ordinary lock because clues 0 and 1 are open.
    /// </summary>
    [Theory]
    // locks, clue shown, language → text (or the padlock picture), picture shown, count
    [InlineData("FF", 0, 0, "clue 0 language 0", null, "1/2")]
    [InlineData("FF", 0, 1, "clue 0 language 1", null, "1/2")]
    [InlineData("FF", 0, 3, "clue 0 language 0", null, "1/2")]
    [InlineData("FF", 1, 0, "clue 1 language 0", "picture", "2/2")]
    [InlineData("TTTTT", 0, 0, "lock", null, "1/5")]
    [InlineData("TTTTT", 2, 0, "blocked", null, "3/5")]
    [InlineData("FFTTT", 2, 0, "lock", null, "3/5")]
    [InlineData("F", 0, 0, "clue 0 language 0", null, "1/1")]
    public void A_clue_shows_its_text_in_the_language_or_its_padlock(string locks, int n, int language, string shown, string? picture, string count)
    {
        using var b = new DetectionBench();
        var (box, page, _) = Clues(b, locks);
        // Has to come before the display call: no frame runs between that call and the checks, so
        // the text is chosen inside displayClueWithItsNumber.
        b.Gm.currentPuzzleLanguage = language;
        box.displayClueWithItsNumber(n);
        bool locked = shown is "lock" or "blocked";
        Assert.Equal(locked, page.obj_padLock!.SceneObject.ActiveSelf);
        Assert.Equal(!locked, page.obj_Txt_Clue!.SceneObject.ActiveSelf);
        if (locked) Assert.Same(shown == "lock" ? page.spriteLock : page.spriteNoneAvailable, page.obj_padLock.Sprite);
        else Assert.Equal(shown, page.obj_Txt_Clue.Value);
        Assert.Equal(!locked && picture != null, page.obj_Sprite_Clue!.SceneObject.ActiveSelf);
        // Picture and obj_Faketxt exclude each other: an open clue shows one of the two, a locked
        // clue neither.
        Assert.Equal(!locked && picture == null, page.obj_Faketxt!.SceneObject.ActiveSelf);
        // A single clue hides the paging button and the count, yet the count's text is still
        // filled in, as the "1/1" row checks.
        Assert.Equal(locks.Length > 1, page.nextClue!.ActiveSelf);
        Assert.Equal(locks.Length > 1, page.obj_Txt_HowManyClues!.SceneObject.ActiveSelf);
        Assert.Equal(count, page.obj_Txt_HowManyClues.Value);
    }

    /// <summary>
    /// Traced for 3 clues from index 1 with "p n p p": 0, 1, 0, then back past the start to 2,
    /// which reads "3/3".
    /// </summary>
    [Theory]
    // clues, start, steps (n next, p previous) → current clue, count
    [InlineData(4, 3, "n", 0, "1/4")]
    [InlineData(4, 0, "p", 3, "4/4")]
    [InlineData(3, 0, "n n n n", 1, "2/3")]
    [InlineData(3, 1, "p n p p", 2, "3/3")]
    public void Paging_wraps_around(int clues, int start, string steps, int current, string count)
    {
        using var b = new DetectionBench();
        var (box, page, _) = Clues(b, new string('F', clues));
        // Sets the index without displaying anything, so the count checked at the end can only
        // have been written by the button calls.
        box.currentClue = start;
        foreach (var s in steps.Split(' '))
        {
            if (s == "n") page.ZQ_Btn_NextClue();
            else page.ZQ_Btn_PreviousClue();
        }
        Assert.Equal(current, box.currentClue);
        Assert.Equal(count, page.obj_Txt_HowManyClues!.Value);
    }

    /// <summary>
    /// Clue 0 has nothing before it and clue 1 of "FT" follows an open one, so both may be
    /// unlocked. Clue 2 of "TTTTT" follows locked clues and is refused.
    /// </summary>
    [Theory]
    // locks, clue paged to → unlocked after one second, the message when it may not be
    [InlineData("TT", 0, true, false)]
    [InlineData("FT", 1, true, false)]
    [InlineData("TTTTT", 2, false, true)]
    public void Unlocking_opens_the_clue_after_a_second_unless_an_earlier_one_is_locked(string locks, int n, bool unlocks, bool refused)
    {
        using var b = new DetectionBench();
        var (box, page, _) = Clues(b, locks);
        box.currentClue = n;
        box.displayClueWithItsNumber(n);
        page.ZQ_Btn_ShowAds();
        // Half a second in, the clue must still be locked in all rows, but a refusal has already
        // been logged.
        b.F.Frames(30);
        Assert.True(box.clueList[n].b_Lock);
        Assert.Equal(refused, b.F.Logged(ZQ_ClueUIManager_Vx.NotAvailableMessage));
        // Makes 70 frames in all, about 1.17 s, which passes the one-second delay with a little
        // margin.
        b.F.Frames(40);
        Assert.Equal(!unlocks, box.clueList[n].b_Lock);
        Assert.Equal(unlocks ? 1 : 0, b.F.Host.Counters.Get("cluesUnlocked"));
        // No display call follows the unlocking, so the page must redraw itself when the lock
        // opens.
        if (unlocks) Assert.Equal($"clue {n} language 0", page.obj_Txt_Clue!.Value);
        // Unlocking changes the entry in place; the list neither grows nor shrinks.
        Assert.Equal(locks.Length, box.clueList.Count);
    }

    /// <summary>
    /// Clue i reads the field at startValue + i, fields being separated by "_". "X_Y_F_T_" from 2
    /// gives F and T, so "FT". "T_F_" from 1 gives F for clue 0 and nothing for clue 1, which keeps
    /// its lock; an empty record keeps both.
    /// </summary>
    [Theory]
    // save text of the record, start field → locks after the restore (two clues locked before)
    [InlineData("", 2, "TT")]
    [InlineData("X_Y_F_T_", 2, "FT")]
    [InlineData("T_F_F_", 1, "FF")]
    [InlineData("T_F_", 1, "FT")]
    [InlineData("T_T_", 2, "TT")]
    public void A_clue_box_restores_its_locks_from_their_fields(string record, int startValue, string locks)
    {
        using var b = new DetectionBench();
        var (box, _, _) = Clues(b, "TT");
        box.startValue = startValue;
        box.ZQ_InitClue(record);
        Assert.Equal(locks, string.Concat(box.clueList.Select(c => c.b_Lock ? "T" : "F")));
        // Saving writes only the box's own locks, without the fields that preceded them in the
        // record: "FT" becomes "F_T_".
        Assert.Equal(string.Concat(locks.Select(c => c + "_")), box.ZQ_SaveData());
    }

    [Fact]
    public void The_clue_page_opens_from_the_puzzle_and_its_close_button_gives_the_puzzle_back()
    {
        using var b = new DetectionBench();
        var (box, page, pages) = Clues(b, "FT");
        b.Enter();
        b.Gm.ZQ_DisplayClue(b.Root);
        b.F.Frames(1);
        Assert.True(b.Gm.b_IsClueActivated);
        Assert.Equal(1, pages.CurrentPage);
        Assert.True(pages.List_GroupCanvas[1]!.SceneObject.ActiveSelf);
        Assert.Equal("clue 0 language 0", page.obj_Txt_Clue!.Value);
        Assert.Equal(1, b.F.Host.Counters.Get("cluesShown"));
        // The back input closes the page first, and only then leaves the puzzle.
        b.Tap(Key.Mouse1, 3);
        Assert.False(b.Gm.b_IsClueActivated);
        Assert.Equal(0, pages.CurrentPage);
        Assert.True(b.Access.b_PuzzleIsActivated);
        // Opened a second time so that the page's own close method is tested apart from the back
        // input.
        b.Gm.ZQ_DisplayClue(b.Root);
        b.F.Frames(1);
        pages.ZQ_CloseCluePage();
        b.F.Frames(1);
        Assert.False(b.Gm.b_IsClueActivated);
        Assert.False(pages.List_GroupCanvas[1]!.SceneObject.ActiveSelf);
        _ = box;
    }

    /// <summary>
    /// With this sensibility a full push is worth 10 pixels a frame and 0.08 gives 0.8, while 0.07
    /// falls in the dead zone. A push longer than 1 is cut to length 1: (1, 1) gives 10/√2 = 7.071
    /// on each axis, and 3 still gives 10.
    /// </summary>
    [Theory]
    // stick (h, v) from the middle of the screen → pointer moved by (dx, dy) in one frame of 1/60 s
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.07f, 0f, 0f, 0f)]
    [InlineData(0.08f, 0f, 0.8f, 0f)]
    [InlineData(1f, 0f, 10f, 0f)]
    [InlineData(0f, -1f, 0f, -10f)]
    [InlineData(1f, 1f, 7.071f, 7.071f)]
    [InlineData(3f, 0f, 10f, 0f)]
    public void The_stick_moves_the_pointer_no_faster_diagonally(float h, float v, float dx, float dy)
    {
        using var b = new DetectionBench();
        b.Pointer.sensibilityJoystick = 120;
        b.Pointer.newPosition(640, 360);
        b.F.Host.Input.OverrideAxis("Horizontal", h);
        b.F.Host.Input.OverrideAxis("Vertical", v);
        b.F.Frames(1);
        var p = b.Pointer.Position;
        Assert.Equal(640 + dx, p.X, 2);
        Assert.Equal(360 + dy, p.Y, 2);
    }

    [Fact]
    public void The_pointer_stays_in_its_band_of_the_screen()
    {
        using var b = new DetectionBench();
        // Large enough to reach an edge within the three frames from any starting point, so the
        // checks see the limits and not the travel.
        b.Pointer.sensibilityJoystick = 100000;
        var input = b.F.Host.Input;
        input.OverrideAxis("Horizontal", -1);
        input.OverrideAxis("Vertical", -1);
        b.F.Frames(3);
        // The band is not symmetric: x runs from 0 to 97% of the width, y from 7% of the height up
        // to the full height.
        Assert.Equal(new Vector2(0, Screen.Height * 0.07f), b.Pointer.Position);
        input.OverrideAxis("Horizontal", 1);
        input.OverrideAxis("Vertical", 1);
        b.F.Frames(3);
        Assert.Equal(new Vector2(Screen.Width * 0.97f, Screen.Height), b.Pointer.Position);
    }

    /// <summary>
    /// State 0 is can-grab, 1 selected, 2 none. In "1 1 0 1" the last report adds nothing, because
    /// selected after can-grab alters neither flag; "2 2" starts from none and so makes no change.
    /// </summary>
    [Theory]
    // hover states reported in order → colour changes made (can-grab, selected, none)
    [InlineData("0 0 0", "grab")]
    [InlineData("0 2 2", "grab none")]
    [InlineData("1 1 0 1", "selected grab")]
    [InlineData("2 2", "")]
    public void Hover_colours_change_only_when_the_state_does(string states, string changes)
    {
        using var b = new DetectionBench();
        var image = b.F.Build(() => new SceneObject("Detected").AddComponent<Image>());
        b.Pointer.Image_ObjDetected = image;
        var seen = new List<string>();
        foreach (var s in states.Split(' '))
        {
            var before = (b.Pointer.b_CanGrab, b.Pointer.b_Selected);
            b.Pointer.ShowHoverState(int.Parse(s, System.Globalization.CultureInfo.InvariantCulture));
            var after = (b.Pointer.b_CanGrab, b.Pointer.b_Selected);
            if (after == before) continue;
            // Names the change by the flag that has just risen; if neither rose, one must have
            // fallen, which counts as "none".
            seen.Add(after.b_CanGrab && !before.b_CanGrab ? "grab" : after.b_Selected && !before.b_Selected ? "selected" : "none");
        }
        Assert.Equal(changes, string.Join(" ", seen));
        Assert.Equal(b.Pointer.b_CanGrab ? Color.Red : Color.White, image.Color);
    }

    private static (MenuInGame_Vx Menu, Menu_Manager_Vx Pages) Menu(DetectionBench b)
    {
        var menu = b.F.Build(PuzzleMenu.Build);
        // The frame has to run before menuManager is read on the next line.
        b.F.Frames(1);
        return (menu, menu.menuManager!);
    }

    /// <summary>
    /// Page 2 is the one shown during play, 0 the pause page and 1 the end page. Either key closes
    /// what the other opened, but Escape leaves the end page in place with time still stopped.
    /// </summary>
    [Theory]
    // keys (or "end" for the end of the game) → page, time scale, kit paused
    [InlineData("Escape", 0, 0f, true)]
    [InlineData("P", 0, 0f, true)]
    [InlineData("Escape Escape", 2, 1f, false)]
    [InlineData("Escape P", 2, 1f, false)]
    [InlineData("end Escape", 1, 0f, true)]
    public void The_pause_keys_open_and_close_the_pause_page(string steps, int page, float timeScale, bool kitPaused)
    {
        using var b = new DetectionBench();
        var (menu, pages) = Menu(b);
        foreach (var s in steps.Split(' '))
        {
            // The end page gets 40 frames to appear before the next key is pressed.
            if (s == "end") { menu.ZQ_EndOfTheGame(); b.F.Frames(40); }
            else b.Tap(Enum.Parse<Key>(s), 3);
        }
        Assert.Equal(page, pages.CurrentPage);
        Assert.True(pages.List_GroupCanvas[page]!.SceneObject.ActiveSelf);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(kitPaused, b.Gm.b_Pause);
        Assert.Equal(page != 2, menu.IsOpen);
    }

    [Fact]
    public void A_page_switch_asked_while_one_runs_is_ignored()
    {
        using var b = new DetectionBench();
        var (_, pages) = Menu(b);
        // Raises the busy flag by hand to imitate a switch in progress; the request for page 0 is
        // dropped, not queued, and must be made again.
        pages.b_Coutine = true;
        pages.GoToOtherPageWithHisNumber(0);
        Assert.Equal(2, pages.CurrentPage);
        pages.b_Coutine = false;
        pages.GoToOtherPageWithHisNumber(0);
        Assert.Equal(0, pages.CurrentPage);
        // A number without a page is ignored too: 9 leaves page 0 current.
        pages.GoToOtherPageWithHisNumber(9);
        Assert.Equal(0, pages.CurrentPage);
    }

    [Fact]
    public void Going_to_another_scene_shows_the_loading_page_and_loads_after_three_frame_ends()
    {
        using var g = new GameHost();
        g.Play(PuzzleGalleryScene.Name, 1, frames: 3);
        var menu = SceneObject.FindComponent<MenuInGame_Vx>()!;
        menu.F_GoToAnotherLevel(Scenes.IndexOf(MainMenuScene.Name));
        // After one frame the loading page is up while the gallery is still the active scene; the
        // 30 frames that follow leave ample room for the load.
        g.Frames(1);
        Assert.Equal(MenuInGame_Vx.LoadingPage, menu.menuManager!.CurrentPage);
        Assert.Equal(PuzzleGalleryScene.Name, g.Host.ActiveScene.Name);
        g.Frames(30);
        Assert.Equal(MainMenuScene.Name, g.Host.ActiveScene.Name);
    }

    /// <summary>
    /// The second field decides: "T_F_" is closed and so is "T", which has no second field. Closed
    /// puts the lock at startPosition and open at endPosition, but an empty text leaves it at its
    /// built height of 0.3.
    /// </summary>
    [Theory]
    // saved text → open, height
    [InlineData("", false, 0.3f)]
    [InlineData("T_T_", true, 0.5f)]
    [InlineData("T_F_", false, 0.1f)]
    [InlineData("T", false, 0.1f)]
    public void A_padlock_restores_without_sliding(string text, bool open, float height)
    {
        using var b = new DetectionBench();
        var lockObj = b.F.Build(() =>
        {
            var o = new SceneObject("Padlock");
            o.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            var p = o.AddComponent<ZQ_PadLock_Vx>();
            p.startPosition = 0.1f;
            p.endPosition = 0.5f;
            return p;
        });
        lockObj.ZQ_InitPadlock(text);
        Assert.Equal(open, lockObj.b_Unlock);
        // No frame has run since the restore, so the position must have been set at once.
        Assert.Equal(height, lockObj.Transform.LocalPosition.Y, 4);
        Assert.Equal(open ? "T_" : "F_", lockObj.ZQ_SaveData());
    }

    [Fact]
    public void A_padlock_slides_open_at_its_speed()
    {
        using var b = new DetectionBench();
        var padlock = b.F.Build(() =>
        {
            var p = new SceneObject("Padlock").AddComponent<ZQ_PadLock_Vx>();
            p.endPosition = 1f;
            return p;
        });
        padlock.ZQ_OpenPadLock();
        // The flag turns true with the call itself, before the padlock has moved.
        Assert.True(padlock.b_Unlock);
        b.F.Frames(30);
        // Half a second covers roughly the whole unit; the range absorbs a frame or so of
        // difference. The exact 1 checked later shows that the slide ends on endPosition without
        // overshoot.
        Assert.InRange(padlock.Transform.LocalPosition.Y, 0.9f, 1.05f);
        b.F.Frames(30);
        Assert.Equal(1f, padlock.Transform.LocalPosition.Y);
    }
}
