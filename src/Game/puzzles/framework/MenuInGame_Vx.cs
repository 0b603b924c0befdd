using System.Collections;
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The puzzle scenes' in-game menu, on the same object as its page manager. Pages: 0 the pause menu,
/// 1 the end-of-game page, 2 the game's own view (menu closed), 3 the loading page. The pause keys
/// open and close the pause page; the game calls the end of the game and the scene loading.
/// A level's own pause menu answers Escape there: this menu stands back while a game manager is
/// paused or over, so the two never open together.
/// </summary>
public class MenuInGame_Vx : Behaviour
{
    public const int PausePage = 0, EndPage = 1, GamePage = 2, LoadingPage = 3;

    public bool MainMenuScene;
    public Key btnPause = Key.Escape;
    public Key btnPauseAlt = Key.P;
    public Menu_Manager_Vx? menuManager;
    public CallMethods_Vx callMethods = new();
    public List<MethodsList> methodsListOpenMenu = [];
    public List<MethodsList> methodsListCloseMenu = [];
    public List<MethodsList> methodsListConditionsToOpenTheMenu = [];
    public SceneObject? MobilePauseButton;
    /// <summary>The loading page's bar, filled with the load's progress.</summary>
    public Image? loadingBar;

    [NonSerialized] private SceneLoadOperation? _loading;

    protected override void OnCreate() => menuManager ??= GetComponent<Menu_Manager_Vx>();

    protected override void OnFrame()
    {
        if (_loading != null && loadingBar != null) loadingBar.FillAmount = _loading.Progress;
        if (MainMenuScene || menuManager == null) return;
        // Through the touch rig: an on-screen pause control counts like the key.
        if (!TouchRig.GetKeyDown(btnPause) && !TouchRig.GetKeyDown(btnPauseAlt)) return;
        if (menuManager.CurrentPage == EndPage || menuManager.CurrentPage == LoadingPage) return;
        var gm = GameManager.Instance;
        if (gm != null && (gm.Paused || gm.GameOver)) return;
        if (!callMethods.Call_A_Method_Only_Boolean(methodsListConditionsToOpenTheMenu)) return;
        if (menuManager.CurrentPage != PausePage) ZQ_DisplayMenuBackToMainMenu();
        else ZQ_GoBackToGame();
    }

    /// <summary>The pause page is open (or the end page, or loading): a level's pause key must not act.</summary>
    public bool IsOpen => menuManager != null && menuManager.CurrentPage != GamePage;

    public void ZQ_DisplayMenuBackToMainMenu()
    {
        if (menuManager == null) return;
        menuManager.GoToOtherPageWithHisNumber(PausePage);
        StartRoutine(CallAllTheMethodsOneByOne(methodsListOpenMenu));
    }

    public void ZQ_GoBackToGame()
    {
        if (menuManager == null) return;
        menuManager.GoToOtherPageWithHisNumber(GamePage);
        StartRoutine(CallAllTheMethodsOneByOne(methodsListCloseMenu));
    }

    public IEnumerator CallAllTheMethodsOneByOne(List<MethodsList> listOfMethods)
    {
        yield return callMethods.CallAllTheMethodsOneByOne(listOfMethods);
        yield return WaitEndOfFrame.Instance;
        yield return null;
    }

    public virtual void F_GoToAnotherLevel(int BuildInSceneIndex) => StartRoutine(I_GoToAnotherLevel(BuildInSceneIndex));

    public IEnumerator I_GoToAnotherLevel(int BuildInSceneIndex)
    {
        if (BuildInSceneIndex < 0 || BuildInSceneIndex >= Scenes.Count)
        {
            Log.Warning($"Menu: no scene with build index {BuildInSceneIndex}; staying here");
            yield break;
        }
        if (menuManager != null) menuManager.GoToOtherPageWithHisNumber(LoadingPage);
        if (loadingBar != null) loadingBar.FillAmount = 0;
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        _loading = Scenes.LoadAsync(BuildInSceneIndex);
    }

    public virtual void ZQ_EndOfTheGame() => StartRoutine(I_ZQ_EndOfTheGame());

    public IEnumerator I_ZQ_EndOfTheGame()
    {
        yield return new WaitSeconds(0.5f);
        if (menuManager != null) menuManager.GoToOtherPageWithHisNumber(EndPage);
        yield return CallAllTheMethodsOneByOne(methodsListOpenMenu);
    }

    public void ZQ_ExitApplication() => EngineHost.Current.RequestQuit();

    public bool bool_playASound()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.Play();
        return true;
    }

    public bool Bool_EnabledPauseButton()
    {
        if (MobilePauseButton != null) MobilePauseButton.SetActive(true);
        return true;
    }

    public bool Bool_DisabledPauseButton()
    {
        if (MobilePauseButton != null) MobilePauseButton.SetActive(false);
        return true;
    }

    /// <summary>Forgets the demo's stored progress: the completion count and the record of slot 0, scene 1.</summary>
    public void ZQ_ResetDemo()
    {
        Prefs.DeleteKey("Completion");
        if (Prefs.HasKey("0_Puzzles_1")) Prefs.DeleteKey("0_Puzzles_1");
        PuzzleRecords.DeleteFile("0_Puzzles_1");
    }
}
