/*
 * Builds the interface in code: each screen method creates a canvas with the UiKit helpers, puts a
 * behaviour on it, hands that behaviour the parts it drives and returns it. The main menu and the
 * pause menu each make their own settings screen and learn through its OnClose event when it
 * closes. The number given to a canvas decides what covers what: menu 0, HUD 1, pause and end
 * panel 10, settings 20, save notice 30, card 100. HudScreen does the same work for the display
 * during play. What happens after building belongs to the behaviours; the code here only sets the
 * starting state.
 */
using Tovrik.Saving;
using static UiKit;

/// <summary>
/// Lays out the interface's screens: the main menu, the settings, the pause menu, the end panel
/// with its experience popup, and the interstitial card. Each returns its behaviour wired up.
/// </summary>
public static class InterfaceScreens
{
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at its bottom left; the offsets passed
    /// beside them are then counted from that point, so a screen keeps its layout when the view
    /// changes shape.
    /// </summary>
    private static readonly Vector2 Left = new(0, 0.5f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // ---- main menu ----

    public static MainMenu MainMenu()
    {
        var root = Canvas("Menu Canvas", 0);
        var menu = root.AddComponent<MainMenu>();
        SideShade(root.Transform);
        // Title, tagline and rule all hang from this one point at 80% of the height, so changing
        // it moves the heading as a block.
        var top = new Vector2(0, 0.8f);
        Title(root.Transform, "Title", "SHIFTING ROOMS", TitleSize, Ink, top, new Vector2(140, 0), new Vector2(1500, 150), TextAnchor.MiddleLeft);
        Label(root.Transform, "Tagline", "The rooms change when nobody is looking.", BodySize, Dim, top, new Vector2(146, -92), new Vector2(1200, 50), TextAnchor.MiddleLeft);
        Rule(root.Transform, "Rule", top, new Vector2(146, -140), 640, Accent with { A = 0.8f });

        var buttons = Fill("Buttons", root.Transform);
        // The group covers the rows but not the title, the progress box or the keys line, so what
        // the menu does to it leaves those as they are.
        var group = buttons.AddComponent<CanvasGroup>();
        menu.Buttons = group;
        float y = 20;
        var play = Button(buttons.Transform, "Play", "Play", Left, new Vector2(120, y), 760, menu.Play);
        // Left and right on the Play row do what the two arrow buttons do: a positive sign becomes
        // NextLevel(true), one level up, and anything else NextLevel(false), one down.
        play.Sideways = sign => { menu.NextLevel(sign > 0); return true; };
        menu.PlayButton = play;
        // The level choice at the row's right end: "level  ‹ 3 ›", the arrows clickable.
        var arrows = Box("Level Choice", play.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(330, RowHeight), new Vector2(1, 0.5f));
        Label(arrows.Transform, "Level Caption", "level", BodySize, Dim, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(110, RowHeight), TextAnchor.MiddleLeft);
        var less = Button(arrows.Transform, "Previous Level", "‹", new Vector2(0, 0.5f), new Vector2(110, 0), 64, () => menu.NextLevel(false), TextAnchor.MiddleCenter, ItemSize);
        menu.SelectedLevelText = Label(arrows.Transform, "Selected Level", "1", ItemSize, Ink, new Vector2(0, 0.5f), new Vector2(214, 0), new Vector2(90, RowHeight), TextAnchor.MiddleCenter, bold: true);
        var more = Button(arrows.Transform, "Next Level", "›", new Vector2(0, 0.5f), new Vector2(266, 0), 64, () => menu.NextLevel(true), TextAnchor.MiddleCenter, ItemSize);
        // Kept out of key navigation because left and right already change the level from the Play
        // row; otherwise the selection could wander onto the arrows.
        less.Navigable = more.Navigable = false;
        // Off the keys' path, so the pointer's hover is all that marks them.
        less.HighlightedColor = more.HighlightedColor = new Color(1, 1, 1, 0.7f);
        // Stands at the same place as the level choice, right end of the row and 20 in, so the two
        // would overlap if shown together. The menu holds both and has to show one at a time.
        menu.TutorialFirst = Label(play.Transform, "Tutorial First", "the tutorial comes first", BodySize, Faint, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(420, RowHeight), TextAnchor.MiddleRight);
        menu.LevelArrows = arrows;
        // Rows are placed downward by hand: y starts at 20 and drops by a row's height plus a gap
        // of 6 before each further button. A new row needs its own step or it lands on the one
        // before.
        y -= RowHeight + 6;
        Button(buttons.Transform, "Tutorial", "Tutorial", Left, new Vector2(120, y), 760, menu.PlayTutorial);
        y -= RowHeight + 6;
        Button(buttons.Transform, "Settings", "Settings", Left, new Vector2(120, y), 760, menu.OpenSettings);
        y -= RowHeight + 6;
        Button(buttons.Transform, "Quit", "Quit", Left, new Vector2(120, y), 760, menu.QuitGame);

        PlayerProgress(root.Transform);
        Label(root.Transform, "Keys", "↑ ↓  choose      ← →  level      Enter  select      Esc  quit", SmallSize, Faint,
            new Vector2(1, 0), new Vector2(-80, 60), new Vector2(1100, 40), TextAnchor.MiddleRight);

        // Above the menu's canvas at 0 and below the save notice at 30, so an open settings screen
        // covers the menu but not the notice.
        var settings = Settings(sortOrder: 20);
        menu.Settings = settings;
        // The settings screen does not know who opened it, since the pause menu uses the same
        // builder; its owner has to listen here to learn that the player is back.
        settings.OnClose.AddListener(menu, m => m.SettingsClosed());

        // Without a SaveManager both save messages are null, which counts as nothing to report.
        // The notice is built when at least one of the three problems exists, and Notice relies on
        // that: its last branch takes the failed text as present. With no problem the menu's
        // Notice and NoticeButton are left unset.
        var save = SaveManager.Instance?.StartNotice;
        string? failed = SaveManager.Instance?.SaveFailedNotice;
        if (save != null || Prefs.UnreadableNotice || failed != null)
            (menu.Notice, menu.NoticeButton) = Notice(save, Prefs.UnreadableNotice, failed, menu);
        return menu;
    }


    /// <summary>The player's level, the bar through it and the experience, at the bottom left.</summary>
    private static void PlayerProgress(Transform parent)
    {
        var box = Box("Player Progress", parent, Vector2.Zero, Vector2.Zero, new Vector2(146, 70), new Vector2(640, 110), Vector2.Zero);
        var progress = box.AddComponent<PlayerProgressUI>();
        Label(box.Transform, "Caption", "YOUR LEVEL", SmallSize, Faint, new Vector2(0, 1), new Vector2(0, -18), new Vector2(300, 36), TextAnchor.MiddleLeft);
        var level = Label(box.Transform, "Level", "1", HeadingSize, Ink, new Vector2(0, 1), new Vector2(190, -22), new Vector2(160, 70), TextAnchor.MiddleLeft, bold: true);
        // The behaviour takes a list of level labels; this box has a single one to give it.
        progress.PlayerExpLevel = [level];
        // Anchored to both bottom corners of the box, so its width follows the box and the size's
        // 0 adds nothing to it; 6 is the height.
        var track = Box("Bar", box.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 34), new Vector2(0, 6), new Vector2(0, 0.5f)).AddComponent<Image>();
        track.Color = new Color(0.25f, 0.23f, 0.21f, 0.9f);
        track.RaycastTarget = false;
        var fill = Fill("Fill", track.Transform).AddComponent<Image>();
        fill.Color = Dim;
        // A filled image shows a part of itself instead of being resized, so the bar's progress
        // can be set as one amount while its rectangle stays put.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        progress.ExpFill = fill;
        progress.ExpText = Label(box.Transform, "Experience", "", SmallSize, Faint, Vector2.Zero, new Vector2(0, 8), new Vector2(640, 34), TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Tells the player, over the menu, which of his files were unreadable and where they went: a
    /// launcher hides standard error, and without this his levels or settings would just be gone.
    /// A file with no kept-aside name could not be moved, and is not written over this run.
    /// </summary>
    // "'int.MasterVolume' is not an integer" reads to a player as the setting's name; a long list is cut short.
    private static string DroppedList(IReadOnlyList<string> dropped)
    {
        // Finds the closing quote, then cuts from just after the first dot inside the quotes, or
        // from the opening quote if there is none. For 'int.MasterVolume' the dot is at 4 and the
        // closing quote at 17, so characters 5 to 16 remain: MasterVolume. A dot after the closing
        // quote is ignored, and an entry that does not start with a quoted name is shown whole.
        var names = dropped.Take(3).Select(d => d.StartsWith('\'') && d.IndexOf('\'', 1) is int end and > 0
            ? d[(d.IndexOf('.') is int dot and > 0 && dot < end ? dot + 1 : 1)..end] : d);
        string list = string.Join(", ", names);
        // Five dropped entries give "A, B, C and 2 more"; three or fewer are listed without a
        // tail.
        return dropped.Count > 3 ? $"{list} and {dropped.Count - 3} more" : list;
    }

    /// <summary>
    /// Picks one title and detail from the three possible problems, then returns the canvas and its
    /// Continue button for the menu to keep. At least one of save, prefs and failed must be set.
    /// </summary>
    private static (SceneObject, MenuButton) Notice(SaveStartNotice? save, bool prefs, string? failed, MainMenu menu)
    {
        var root = Canvas("Save Notice", 30);
        Veil(root.Transform, 0.9f);
        var panel = Panel(root.Transform, "Panel", Centre, Centre, Vector2.Zero, new Vector2(1500, 560));
        string folder = EngineHost.Current.Data.Path;
        // Null means the settings file could not be moved aside. Together with the dropped list
        // this picks the wording: entries in the list mean that the rest of the settings were
        // still read, an empty list that none were.
        string? prefsAside = Prefs.KeptAsideFile;
        var dropped = Prefs.DroppedEntries;
        string title, detail;
        // The test for both problems has to come first, because the branches below look at one of
        // them and would leave the other unmentioned. Here the save's Short text is used to make
        // room for the settings line; alone, the save brings its own title and Detail.
        if (save != null && prefs)
        {
            title = dropped.Count > 0 ? "Your saved progress and some settings could not be read." : "Your saved progress and settings could not be read.";
            detail = $"Progress: {save.Short}"
                + "\n" + (dropped.Count > 0 ? $"Settings: {DroppedList(dropped)} back to the defaults; the rest are kept."
                    : prefsAside != null ? $"Settings: kept aside as {prefsAside}; they start from their defaults." : "Settings: could not be moved aside, so they are not saved this run.")
                + $"\nBoth are in {folder}.";
        }
        else if (save != null)
        {
            title = save.Title;
            detail = save.Detail;
        }
        else if (prefs && dropped.Count > 0)
        {
            title = "Some of your settings could not be read.";
            detail = $"{DroppedList(dropped)}: back to the defaults; your other settings are kept.\n"
                + (prefsAside != null ? $"The file as it was is kept aside as {prefsAside} in {folder}."
                    : $"It could not be moved aside, so it is left as it was in {folder},\nand settings will not be saved this run.");
        }
        else if (prefs)
        {
            title = "Your settings could not be read.";
            detail = prefsAside != null
                ? $"They were kept aside as {prefsAside} in {folder},\nand the settings start from their defaults."
                : $"They could not be moved aside, so they are left as they were in {folder},\nand settings will not be saved this run.";
        }
        else
        {
            title = "Progress cannot be saved.";
            detail = $"{failed}\nThe data folder is {folder}.";
        }
        // A failed save is added as a last line when another problem took the title. Without the
        // second half of the test, the branch just above would print the same text twice.
        if (failed != null && (save != null || prefs)) detail += "\n" + failed;
        Label(panel.Transform, "Notice", title, 44, Ink, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1380, 70), TextAnchor.MiddleCenter, bold: true);
        Rule(panel.Transform, "Rule", new Vector2(0.5f, 1), new Vector2(-300, -130), 600, Accent with { A = 0.7f });
        var d = Label(panel.Transform, "Notice Detail", detail, BodySize, Dim, Centre, new Vector2(0, 10), new Vector2(1380, 240), TextAnchor.MiddleCenter);
        // The detail can hold a folder path and file names of unknown length, so it has to break
        // within its 1380 wide box.
        d.Wrap = true;
        var ok = Button(panel.Transform, "Notice Continue", "Continue", new Vector2(0.5f, 0), new Vector2(0, 80), 360, menu.DismissNotice, TextAnchor.MiddleCenter);
        return (root, ok);
    }

    // ---- settings ----

    public static SettingsMenu Settings(int sortOrder)
    {
        // Both behaviours, SettingsMenu and MoreSettings, sit on this root, while everything drawn
        // is under the container. The container can therefore be hidden without switching off the
        // objects that have to show it again.
        var root = Canvas("Settings Canvas", sortOrder);
        var settings = root.AddComponent<SettingsMenu>();
        var container = Fill("Container", root.Transform);
        Veil(container.Transform, 0.85f);
        var panel = Panel(container.Transform, "Panel", Centre, Centre, Vector2.Zero, new Vector2(1560, 900));
        // Solid: the pause menu under it must not read through.
        panel.Color = Color.White;
        Label(panel.Transform, "Heading", "SETTINGS", HeadingSize, Ink, new Vector2(0, 1), new Vector2(80, -80), new Vector2(800, 80), TextAnchor.MiddleLeft, bold: true);
        Rule(panel.Transform, "Rule", new Vector2(0, 1), new Vector2(80, -130), 520, Accent with { A = 0.7f });
        var col1 = new Vector2(0, 1);
        // Both columns count from the panel's top left corner. The second runs from 800 to 1500 on
        // a panel 1560 wide, which leaves the same margin of 60 on the right as the first has on
        // the left.
        const float x1 = 60, x2 = 800, w = 700;
        // The two pages fill the same area and both start active here; MoreSettings receives them
        // as a pair. Heading, Back button and keys line belong to the panel instead, so they stay
        // whichever page is shown.
        var page = Fill("Main Page", panel.Transform);
        var keys = Fill("Keys Page", panel.Transform);
        Label(page.Transform, "Sound Caption", "SOUND AND PICTURE", SmallSize, Faint, col1, new Vector2(x1 + 28, -190), new Vector2(600, 40), TextAnchor.MiddleLeft);
        Label(page.Transform, "Controls Caption", "CONTROLS", SmallSize, Faint, col1, new Vector2(x2 + 28, -190), new Vector2(600, 40), TextAnchor.MiddleLeft);
        float y = -250;
        var master = Slider(page.Transform, "Master", "Master volume", col1, new Vector2(x1, y), w);
        settings.Sfx = Slider(page.Transform, "Effects", "Effects", col1, new Vector2(x1, y - RowHeight), w);
        settings.Music = Slider(page.Transform, "Music", "Music", col1, new Vector2(x1, y - 2 * RowHeight), w);
        settings.Look = Slider(page.Transform, "Look", "Look sensitivity", col1, new Vector2(x2, y), w);
        // Sensitivity goes from a tenth to twice the authored one.
        settings.Look.MinValue = 0.1f;
        settings.Look.MaxValue = 2f;
        // The key step is a fraction of the slider's range, not a value: the range is 2 - 0.1 =
        // 1.9, so 0.05 / 1.9 moves the sensitivity by 0.05 a press. Change it along with the
        // limits above.
        settings.Look.KeyStep = 0.05f / 1.9f;
        // Sets the starting value without raising the change event, so the number beside the
        // slider has to be written by hand on the next line; later changes reach it through the
        // listener.
        settings.Look.SetValueWithoutNotify(1);
        SetValueText(settings.Look, 1);
        settings.Look.OnValueChanged.AddListener(v => SetValueText(settings.Look, v));
        var more = root.AddComponent<MoreSettings>();
        settings.More = more;
        more.Master = master;
        more.MainPage = page;
        more.KeysPage = keys;
        // Gets the y of the first row, not of the next free one. Three rows are already taken in
        // the left column and one in the right, so a row added or removed here must be allowed for
        // there as well.
        MoreSettingsRows.Build(more, page.Transform, keys.Transform, col1, x1, x2, w, y);
        var back = Button(panel.Transform, "Back", "Back", new Vector2(0, 0), new Vector2(x1, 70), 300, settings.Back);
        // Has to come after Build and after the Back button is made, since it links controls that
        // must already exist.
        more.LinkColumns(settings.Look, back);
        Label(panel.Transform, "Keys", "↑ ↓  choose      ← →  change      Esc  back", SmallSize, Faint, new Vector2(1, 0), new Vector2(-70, 70), new Vector2(900, 40), TextAnchor.MiddleRight);
        settings.Container = container;
        settings.FirstSelected = master;
        return settings;
    }

    /// <summary>
    /// Looks for the slider's child by the name "Value" and does nothing if there is none, so
    /// renaming that child would silently freeze the number. 1 is shown as 1.00×, the lowest
    /// setting 0.1 as 0.10×.
    /// </summary>
    private static void SetValueText(Slider s, float v)
    {
        var t = s.Transform.Find("Value")?.SceneObject.GetComponent<Text>();
        if (t != null) t.Value = $"{v:0.00}×";
    }

    // ---- pause ----

    public static PauseMenu Pause()
    {
        var root = Canvas("Pause Canvas", 10);
        var pause = root.AddComponent<PauseMenu>();
        // Holds all that the pause menu draws, apart from the root with the behaviour. It is left
        // active here; whether it shows is up to PauseMenu.
        var container = Fill("Container", root.Transform);
        Veil(container.Transform, 0.8f);
        var top = new Vector2(0.5f, 0.76f);
        Title(container.Transform, "Title", "PAUSED", TitleSize, Ink, top, Vector2.Zero, new Vector2(1200, 150), TextAnchor.MiddleCenter);
        Rule(container.Transform, "Rule", top, new Vector2(-260, -90), 520, Accent with { A = 0.75f });
        var buttons = Fill("Buttons", container.Transform);
        pause.Buttons = buttons.AddComponent<CanvasGroup>();
        float y = 90;
        pause.ContinueButton = Button(buttons.Transform, "Continue", "Continue", Centre, new Vector2(0, y), 520, pause.Continue, TextAnchor.MiddleCenter);
        // The assignment inside the argument lowers y and passes on the new value, so each button
        // sits one step under the last. A row inserted between two others pushes the later ones
        // down by itself.
        Button(buttons.Transform, "Restart", "Restart", Centre, new Vector2(0, y -= RowHeight + 6), 520, pause.Restart, TextAnchor.MiddleCenter);
        Button(buttons.Transform, "Settings", "Settings", Centre, new Vector2(0, y -= RowHeight + 6), 520, pause.OpenSettings, TextAnchor.MiddleCenter);
        Button(buttons.Transform, "Main Menu", "Main menu", Centre, new Vector2(0, y -= RowHeight + 6), 520, pause.Quit, TextAnchor.MiddleCenter);
        Button(buttons.Transform, "Quit", "Quit", Centre, new Vector2(0, y -= RowHeight + 6), 520, pause.QuitGame, TextAnchor.MiddleCenter);
        // Level and seed are created empty and filled by the pause menu. They stack upward from
        // the bottom edge with the keys line: 60, 108, 150.
        pause.LevelLine = Label(container.Transform, "Level", "", BodySize, Dim, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(800, 44), TextAnchor.MiddleCenter);
        pause.SeedLine = Label(container.Transform, "Seed", "", SmallSize, Faint, new Vector2(0.5f, 0), new Vector2(0, 108), new Vector2(800, 40), TextAnchor.MiddleCenter);
        Label(container.Transform, "Keys", "Esc  continue      M  main menu", SmallSize, Faint, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(900, 40), TextAnchor.MiddleCenter);
        pause.Container = container;
        // A second settings screen, separate from the main menu's. At 20 it covers the pause
        // canvas at 10.
        var settings = Settings(sortOrder: 20);
        pause.Settings = settings;
        settings.OnClose.AddListener(pause, p => p.SettingsClosed());
        return pause;
    }

    // ---- the end of a level ----

    public const string WinTitle = "YOU ESCAPED";
    /// <summary>
    /// GameOverScreen has its own constants with these same two texts, so a change of wording has
    /// to be made in both places.
    /// </summary>
    public const string LoseTitle = "YOU DIED";

    /// <summary>
    /// Builds the win and the lose version side by side under one parent, with the experience popup
    /// and the buttons shared between them, and returns the panel switched off.
    /// </summary>
    public static GameOverPanel GameOver()
    {
        var root = Canvas("Game Over Canvas", 10);
        var panel = root.AddComponent<GameOverPanel>();
        var all = Fill("Panel", root.Transform);
        panel.Root = all;
        panel.Group = all.AddComponent<CanvasGroup>();
        Veil(all.Transform, 0.88f);
        var top = new Vector2(0.5f, 0.8f);

        // Both outcome panels stay active under the shared parent and have their titles at the
        // same point, so GameOverPanel must hide one of them before the parent is shown.
        var win = Fill("Win Panel", all.Transform);
        Title(win.Transform, "Title", WinTitle, 132, new Color(0.78f, 0.8f, 0.72f), top, Vector2.Zero, new Vector2(1600, 170), TextAnchor.MiddleCenter);
        // Right-aligned and ending 40 left of the middle, while the caption starts 30 right of it:
        // the outcome can be any length and still read as one line with "next: level" and its
        // number.
        panel.WinLine = Label(win.Transform, "Outcome", "", BodySize, Dim, top, new Vector2(-40, -110), new Vector2(900, 50), TextAnchor.MiddleRight);
        Label(win.Transform, "Next Caption", "next: level", BodySize, Faint, top, new Vector2(30, -110), new Vector2(220, 50), TextAnchor.MiddleLeft);
        panel.LevelNumber = Label(win.Transform, "Level Number", "", 40, Ink, top, new Vector2(200, -110), new Vector2(140, 50), TextAnchor.MiddleLeft, bold: true);
        panel.WinPanel = win;

        var lose = Fill("Lose Panel", all.Transform);
        Title(lose.Transform, "Title", LoseTitle, 132, new Color(0.7f, 0.1f, 0.07f), top, Vector2.Zero, new Vector2(1600, 170), TextAnchor.MiddleCenter);
        panel.LoseLine = Label(lose.Transform, "Outcome", "", BodySize, Dim, top, new Vector2(0, -110), new Vector2(1200, 50), TextAnchor.MiddleCenter);
        panel.LosePanel = lose;

        panel.ExpPanel = ExpPopup(all.Transform);
        // The sting at each level the bar reaches.
        panel.ExpPanel.OnLevelUp.AddListener(panel, p => p.PlayLevelUpSound());

        var buttons = Fill("Buttons", all.Transform);
        panel.Buttons = buttons.AddComponent<CanvasGroup>();
        var row = new Vector2(0.5f, 0.1f);
        // Continue, Restart and Main menu stand left to right in a row at 10% of the height, the
        // order in which the arrow keys named below go through them.
        panel.ContinueButton = Button(buttons.Transform, "Continue", "Continue", row, new Vector2(-500, 0), 480, panel.Continue, TextAnchor.MiddleCenter);
        panel.RestartButton = Button(buttons.Transform, "Restart", "Restart", row, new Vector2(0, 0), 400, panel.Restart, TextAnchor.MiddleCenter);
        panel.MainMenuButton = Button(buttons.Transform, "Main Menu", "Main menu", row, new Vector2(470, 0), 400, panel.Quit, TextAnchor.MiddleCenter);
        Label(all.Transform, "Keys", "← →  choose      Enter  select      Esc  main menu", SmallSize, Faint, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1100, 40), TextAnchor.MiddleCenter);
        // Done last, and to the content only. The root with GameOverPanel stays active, so the
        // behaviour is there to switch the content on when the level ends.
        all.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The method has the same name as the class it builds. In an expression the bare name would
    /// mean the method, which is why the constants are reached through global::; as a return type
    /// or type argument it still means the class.
    /// </summary>
    private static ExpPopup ExpPopup(Transform parent)
    {
        // Hangs from its top edge and grows downward with each reward row.
        var container = Panel(parent, "Experience Popup", new Vector2(0.5f, 0.655f), new Vector2(0.5f, 0.655f), Vector2.Zero, new Vector2(1240, global::ExpPopup.BaseHeight), new Vector2(0.5f, 1)).SceneObject;
        var popup = container.AddComponent<ExpPopup>();
        // The behaviour sits on the container itself here, not on a root above it, so switching
        // the container off switches off the popup's own object too.
        popup.Container = container;
        var t = container.Transform;
        Label(t, "Level Caption", "LEVEL", SmallSize, Faint, new Vector2(0, 1), new Vector2(70, -50), new Vector2(200, 36), TextAnchor.MiddleLeft);
        popup.LevelText = Label(t, "Level", "", 76, Ink, new Vector2(0, 1), new Vector2(70, -110), new Vector2(200, 90), TextAnchor.MiddleLeft, bold: true);
        Label(t, "Earned Caption", "EXPERIENCE", SmallSize, Faint, new Vector2(1, 1), new Vector2(-70, -50), new Vector2(300, 36), TextAnchor.MiddleRight);
        popup.EarnedExp = Label(t, "Earned", "", HeadingSize, Relief, new Vector2(1, 1), new Vector2(-70, -105), new Vector2(300, 70), TextAnchor.MiddleRight, bold: true);

        // Stretched between the container's top corners, with a size of -140 taking that much off
        // its width: 1240 - 140 = 1100, or 70 clear at each side, in line with the labels above
        // and below.
        var barRow = Box("Bar", t, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -185), new Vector2(-140, 14));
        var track = barRow.AddComponent<Image>();
        track.Color = new Color(0.22f, 0.2f, 0.19f, 1);
        track.RaycastTarget = false;
        var fillArea = Fill("Fill Area", barRow.Transform);
        var fill = Fill("Fill", fillArea.Transform).AddComponent<Image>();
        fill.Color = new Color(0.72f, 0.66f, 0.55f);
        fill.RaycastTarget = false;
        var slider = barRow.AddComponent<Slider>();
        // The slider serves as a display: the popup moves it, and neither pointer nor keys can.
        // Being non-interactable it takes its disabled tint, so that is set to white, which leaves
        // the fill's colour unchanged.
        slider.Interactable = false;
        slider.Navigable = false;
        slider.FillRect = fill.RectTransform;
        slider.DisabledColor = Color.White;
        popup.ExpSlider = slider;
        popup.PreviousLevelExp = Label(t, "Previous", "", SmallSize, Faint, new Vector2(0, 1), new Vector2(70, -220), new Vector2(300, 36), TextAnchor.MiddleLeft);
        popup.NextLevelExp = Label(t, "Next", "", SmallSize, Faint, new Vector2(1, 1), new Vector2(-70, -220), new Vector2(300, 36), TextAnchor.MiddleRight);

        // The reward row template: picture, name, amount.
        var template = Box("Reward", t, new Vector2(0, 1), new Vector2(0, 1), new Vector2(70, -290), new Vector2(global::ExpPopup.CellWidth - 20, 58), new Vector2(0, 0.5f));
        var reward = template.AddComponent<ExpPopupReward>();
        var icon = Box("Icon", template.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(52, 52), new Vector2(0, 0.5f)).AddComponent<Image>();
        // A picture that is not square keeps its proportions inside the 52 by 52 box. The texts
        // start at 64, which leaves a gap of 12 after it.
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        reward.IconImage = icon;
        reward.NameText = Label(template.Transform, "Name", "", SmallSize, Ink, new Vector2(0, 0.5f), new Vector2(64, 12), new Vector2(290, 30), TextAnchor.MiddleLeft);
        reward.AmountText = Label(template.Transform, "Amount", "", SmallSize, Dim, new Vector2(0, 0.5f), new Vector2(64, -16), new Vector2(290, 30), TextAnchor.MiddleLeft);
        // The popup keeps this row as the pattern for its reward rows. It is filled in completely
        // first and then switched off, so the empty pattern does not show among them.
        popup.ItemRewardTemplate = reward;
        template.SetActive(false);
        return popup;
    }

    // ---- the card between levels ----

    public static InterstitialCard Card(Transform parent)
    {
        var root = Canvas("Interstitial Canvas", 100);
        // Puts the card under the caller's object, so it lasts as long as that object does. The
        // false keeps the canvas's local placement instead of recalculating it to hold its world
        // position.
        root.Transform.SetParent(parent, false);
        var card = root.AddComponent<InterstitialCard>();
        var all = Fill("Card", root.Transform);
        card.Group = all.AddComponent<CanvasGroup>();
        var veil = Image(all.Transform, "Ground", new Color(0.008f, 0.007f, 0.006f, 0.985f));
        // Lets the nearly opaque ground catch the pointer, so clicks do not reach the screens
        // underneath while the card is up.
        veil.RaycastTarget = true;
        var panel = Panel(all.Transform, "Panel", Centre, Centre, Vector2.Zero, new Vector2(1300, 600));
        Label(panel.Transform, "Caption", "BETWEEN ROOMS", SmallSize, Faint, new Vector2(0, 1), new Vector2(90, -70), new Vector2(600, 40), TextAnchor.MiddleLeft);
        card.TestMark = Label(panel.Transform, "Test Mark", "test card", SmallSize, Faint, new Vector2(1, 1), new Vector2(-90, -70), new Vector2(400, 40), TextAnchor.MiddleRight);
        card.Title = Label(panel.Transform, "Title", "", 64, Ink, new Vector2(0, 1), new Vector2(90, -160), new Vector2(1120, 90), TextAnchor.MiddleLeft, bold: true);
        Rule(panel.Transform, "Rule", new Vector2(0, 1), new Vector2(92, -215), 560, Accent with { A = 0.75f });
        // Aligned to the top and wrapped, so a short text starts right under the rule and a longer
        // one grows downward within the 1120 by 220 box.
        var body = Label(panel.Transform, "Body", "", 36, Dim, new Vector2(0, 1), new Vector2(90, -350), new Vector2(1120, 220), TextAnchor.UpperLeft);
        body.Wrap = true;
        card.Body = body;
        card.Hint = Label(panel.Transform, "Hint", "", SmallSize, Faint, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1100, 40), TextAnchor.MiddleCenter);
        card.Root = all;
        all.SetActive(false);
        return card;
    }
}

/// <summary>The level's heads-up display: quiet marks at the edges of the view.</summary>
public static class HudScreen
{
    /// <summary>
    /// Builds the health row, item count, gun panel and subtitles, and gives UIManager the parts it
    /// updates. GameplaySettings must exist before the call, since the starting health is read from
    /// it.
    /// </summary>
    public static UIManager Build()
    {
        var root = UiKit.Canvas("HUD Canvas", 1);
        var hud = root.AddComponent<UIManager>();
        root.AddComponent<HideOnGameOver>();
        var t = root.Transform;

        // Health: a row of worn marks at the bottom left.
        var health = UiKit.Box("Health", t, Vector2.Zero, Vector2.Zero, new Vector2(80, 70), new Vector2(300, 60), Vector2.Zero);
        var fill = UiKit.Box("Unit Fill", health.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(22, 44), new Vector2(0, 0.5f));
        var full = fill.AddComponent<Image>();
        full.Sprite = UiKit.Pill(true);
        full.Color = new Color(0.62f, 0.1f, 0.07f, 0.85f);
        full.RaycastTarget = false;
        // Same place and size as the filled mark, so the two images form one unit in its two
        // states.
        var empty = UiKit.Box("Unit Empty", health.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(22, 44), new Vector2(0, 0.5f));
        var hollow = empty.AddComponent<Image>();
        hollow.Sprite = UiKit.Pill(false);
        hollow.Color = new Color(0.55f, 0.5f, 0.45f, 0.45f);
        hollow.RaycastTarget = false;
        // Set up before its creation step, which hides the template and makes the units.
        health.SetActive(false);
        var bar = health.AddComponent<Tovrik.UI.DynamicUnitsBar>();
        // Distance from one mark to the next: at 22 wide, a step of 34 leaves 12 between them.
        bar.UnitSpacing = new Vector2(34, 0);
        bar.UnitTemplate = new Tovrik.UI.DynamicUnitsBar.Unit(fill, empty);
        bar.MinValue = 0;
        // The ! only quiets the compiler; without a GameplaySettings instance this line throws.
        // The value is read once, here.
        bar.MaxValue = GameplaySettings.Instance!.PlayerStartingHealth;
        bar.FillSpeed = 3;
        bar.EmptySpeed = 1.5f;
        hud.Healthbar = bar;
        hud.HealthBlock = health;
        // Switching on is what starts the bar's creation step, so everything it needs must be set
        // above this line.
        health.SetActive(true);

        // Items: what the level asks for, at the bottom right.
        var items = UiKit.Box("Items", t, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-80, 70), new Vector2(400, 100), new Vector2(1, 0));
        UiKit.Label(items.Transform, "Caption", "ITEMS", UiKit.SmallSize, UiKit.Faint with { A = 0.9f }, new Vector2(1, 1), new Vector2(0, -16), new Vector2(300, 32), TextAnchor.MiddleRight);
        hud.PickItemsText = UiKit.Label(items.Transform, "Count", "", UiKit.ItemSize, UiKit.Ink with { A = 0.9f }, new Vector2(1, 0), new Vector2(0, 30), new Vector2(400, 60), TextAnchor.MiddleRight);
        hud.ItemsBlock = items;

        // The gun: rounds in the magazine, and in reserve, above the items.
        var gun = UiKit.Box("Gun Panel", t, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-80, 190), new Vector2(400, 100), new Vector2(1, 0));
        UiKit.Label(gun.Transform, "Caption", "ROUNDS", UiKit.SmallSize, UiKit.Faint with { A = 0.9f }, new Vector2(1, 1), new Vector2(0, -16), new Vector2(300, 32), TextAnchor.MiddleRight);
        // The magazine count is right-aligned and ends before the slash, the reserve left-aligned
        // and starts after it. Both grow away from the slash, which stays still as the number of
        // digits changes.
        hud.Mag = UiKit.Label(gun.Transform, "Magazine", "0", 54, UiKit.Ink with { A = 0.92f }, new Vector2(1, 0), new Vector2(-100, 34), new Vector2(160, 66), TextAnchor.MiddleRight, bold: true);
        UiKit.Label(gun.Transform, "Slash", "/", UiKit.BodySize, UiKit.Faint, new Vector2(1, 0), new Vector2(-82, 28), new Vector2(30, 50), TextAnchor.MiddleCenter);
        hud.Ammo = UiKit.Label(gun.Transform, "Reserve", "0", UiKit.BodySize, UiKit.Dim, new Vector2(1, 0), new Vector2(-66, 28), new Vector2(66, 50), TextAnchor.MiddleLeft);
        hud.GunUI = gun;
        // Starts hidden; the HUD holds the panel as GunUI and can show it when there is a gun to
        // report on.
        gun.SetActive(false);

        // Subtitles: low in the middle, on a soft dark plate, with a shadow under every letter.
        var plate = UiKit.Plate(t, "Subtitle Plate", new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(1500, 130), 0.75f);
        // A separate object from the text box, which is made after it and so is drawn over it.
        // Both are centred at the same height, and 1500 against 1300 leaves 100 of plate on either
        // side of the text.
        hud.SubtitlePlate = plate.SceneObject;
        plate.SceneObject.SetActive(false);
        var box = UiKit.Box("Subtitles Box", t, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(1300, 130));
        // Made before the line itself so that it is drawn behind it, then moved 2 right and 3
        // down.
        var shadow = UiKit.Label(box.Transform, "Subtitles Shadow", "", SubtitleSize.FontSize(1), new Color(0, 0, 0, 0.9f), TextAnchor.MiddleCenter);
        shadow.RectTransform.AnchoredPosition = new Vector2(2, -3);
        var line = UiKit.Label(box.Transform, "Subtitles", "", SubtitleSize.FontSize(1), new Color(0.9f, 0.87f, 0.8f), TextAnchor.MiddleCenter);
        line.Wrap = true;
        // The shadow takes the line as its source, so the HUD is given the line alone and has one
        // text to write.
        shadow.SceneObject.AddComponent<ShadowOf>().Source = line;
        hud.Subtitles = line;
        return hud;
    }
}
