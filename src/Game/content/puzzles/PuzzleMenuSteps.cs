/// <summary>
/// What the in-game menu's lists do in a puzzle scene: opening stops time, the kit's inputs and the
/// player's controller and frees the cursor; closing puts back what was there before. Also the
/// pause page's buttons.
/// </summary>
public sealed class PuzzleMenuSteps : Behaviour
{
    public MenuInGame_Vx? menu;
    public Button? firstButton;

    /// <summary>
    /// True between an open and its close; the three fields after it hold what was found at opening
    /// and mean something only during that time.
    /// </summary>
    [NonSerialized] private bool _open;
    [NonSerialized] private CursorLockMode _lock;
    [NonSerialized] private bool _visible;
    [NonSerialized] private bool _controllerPaused;

    public bool Bool_OpenMenu()
    {
        // A repeated open must not save again: it would record the freed cursor and the paused
        // controller as the state to go back to.
        if (_open) return true;
        _open = true;
        _lock = Input.CursorLock;
        _visible = Input.CursorVisible;
        var controller = Controller();
        // Remembers a pause that was already in force, so closing the menu does not release a
        // player whom something else had stopped.
        _controllerPaused = controller != null && controller.Paused;
        if (controller != null) controller.SetPaused(true);
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm != null) gm.b_Pause = true;
        Input.CursorLock = CursorLockMode.None;
        Input.CursorVisible = true;
        Time.TimeScale = 0;
        if (firstButton != null) firstButton.Select();
        return true;
    }

    public bool Bool_CloseMenu()
    {
        if (!_open) return true;
        _open = false;
        // Time goes back to 1, not to a saved scale, unlike the cursor and the controller.
        Time.TimeScale = 1;
        Input.CursorLock = _lock;
        Input.CursorVisible = _visible;
        var controller = Controller();
        if (controller != null) controller.SetPaused(_controllerPaused);
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm != null) gm.b_Pause = false;
        return true;
    }

    public void Continue()
    {
        if (menu != null) menu.ZQ_GoBackToGame();
    }

    public void MainMenu()
    {
        // The pause page is left with time stopped and this method does not run the close step
        // itself, so time is restarted before the level change.
        Time.TimeScale = 1;
        if (menu != null) menu.F_GoToAnotherLevel(Scenes.IndexOf(MainMenuScene.Name));
    }

    public void Quit()
    {
        if (menu != null) menu.ZQ_ExitApplication();
    }

    private static FirstPersonController? Controller()
    {
        // Looked up on each call, and null when there is no player; both steps then skip the
        // controller.
        var player = Player.Instance;
        return player != null ? player.FpController : null;
    }
}
