/*
 * Builds the whole in-game menu in code and hands back its MenuInGame_Vx. Build makes the canvas,
 * puts the page manager, the menu and a PuzzleMenuSteps on its root, and then fills four pages
 * with widgets from PuzzleUi. Buttons call straight into the steps object, while opening and
 * closing reach it through the menu's two method lists. The steps object has to exist before the
 * buttons, because each button takes it as its target.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The in-game menu canvas of a puzzle scene: page 0 the pause menu (Continue, Main menu, Quit),
/// 1 the end of the game, 2 the game's own view, 3 loading with its bar. Escape or P opens and
/// closes it; its lists stop and restore time, the cursor, the kit and the player.
/// </summary>
public static class PuzzleMenu
{
    public const string CanvasName = "Canvas_MenuInGame";

    public static MenuInGame_Vx Build()
    {
        var root = PuzzleUi.Canvas(CanvasName, 30);
        var pages = root.AddComponent<Menu_Manager_Vx>();
        var menu = root.AddComponent<MenuInGame_Vx>();
        menu.menuManager = pages;
        var steps = root.AddComponent<PuzzleMenuSteps>();
        steps.menu = menu;

        var pause = PuzzleUi.Page(root.Transform, "Page Pause", false);
        var end = PuzzleUi.Page(root.Transform, "Page End", false);
        // The game page starts shown and the other three hidden, so play begins without a menu
        // over it.
        var game = PuzzleUi.Page(root.Transform, "Page Game", true);
        var loading = PuzzleUi.Page(root.Transform, "Page Loading", false);
        // A page's place in this list is its number, so reordering or inserting here changes which
        // page a number shows.
        pages.List_GroupCanvas.AddRange([pause, end, game, loading]);

        Veil(pause.Transform);
        PuzzleUi.Text(pause.Transform, "Title", new Vector2(0, 200), new Vector2(900, 90), 72, "Paused", bold: true);
        var cont = PuzzleUi.Button(pause.Transform, "Continue", "Continue", new Vector2(0, 40), new Vector2(380, 80), steps, s => s.Continue());
        var main = PuzzleUi.Button(pause.Transform, "Main Menu", "Main menu", new Vector2(0, -60), new Vector2(380, 80), steps, s => s.MainMenu());
        var quit = PuzzleUi.Button(pause.Transform, "Quit", "Quit", new Vector2(0, -160), new Vector2(380, 80), steps, s => s.Quit());
        // Links up and down by hand in the order Continue, Main menu, Quit. The outer ends stay
        // unlinked here.
        cont.SelectOnDown = main; main.SelectOnUp = cont; main.SelectOnDown = quit; quit.SelectOnUp = main;
        PuzzleUi.Text(pause.Transform, "Keys", new Vector2(0, -300), new Vector2(900, 40), 26, "Esc  resume").Color = StandInUi.KeysColor;
        // PuzzleMenuSteps selects this button on opening, so that keys or a gamepad have a
        // starting point.
        steps.firstButton = cont;

        Veil(end.Transform);
        PuzzleUi.Text(end.Transform, "Title", new Vector2(0, 120), new Vector2(1200, 90), 64, "Every puzzle here is solved", bold: true);
        PuzzleUi.Button(end.Transform, "Main Menu", "Main menu", new Vector2(0, -60), new Vector2(380, 80), steps, s => s.MainMenu());

        Veil(loading.Transform);
        PuzzleUi.Text(loading.Transform, "Title", new Vector2(0, 60), new Vector2(900, 80), 56, "Loading", bold: true);
        PuzzleUi.Box(loading.Transform, "Bar Back", new Vector2(0, -40), new Vector2(700, 18), new Color(0.2f, 0.19f, 0.18f, 0.9f));
        var bar = PuzzleUi.Box(loading.Transform, "Bar", new Vector2(0, -40), new Vector2(700, 18), PuzzleUi.Ink);
        // Filled lets FillAmount decide how much of the bar is drawn over its equally large back;
        // it starts empty and the menu gets it as its loading bar.
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0;
        menu.loadingBar = bar;

        // The lists take their methods by name; nameof keeps that name right when a method is
        // renamed.
        menu.methodsListOpenMenu.Add(MethodsList.For(steps, nameof(PuzzleMenuSteps.Bool_OpenMenu)));
        menu.methodsListCloseMenu.Add(MethodsList.For(steps, nameof(PuzzleMenuSteps.Bool_CloseMenu)));
        return menu;
    }

    private static void Veil(Transform page)
    {
        // Stretched over the whole page by its 0 to 1 anchors. It is added before the page's texts
        // and buttons so that they lie over it.
        var veil = StandInUi.Widget("Veil", page, Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Image>();
        veil.Color = new Color(0, 0, 0, 0.72f);
    }
}
