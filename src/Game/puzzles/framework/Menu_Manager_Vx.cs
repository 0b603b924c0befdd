using System.Collections;

/// <summary>
/// Switches between the pages of one canvas (the clue canvas, the in-game menu): one page shown,
/// interactable and blocking pointers, the others hidden.
/// </summary>
public class Menu_Manager_Vx : Behaviour
{
    /// <summary>A page's objects that show only with desktop or only with mobile inputs (designer data).</summary>
    public sealed class PageObject
    {
        public SceneObject? obj;
        public bool b_Desktop = true;
        public bool b_Mobile = true;
    }

    [NonSerialized] public Routine? pageSwitch;
    public bool b_Coutine;
    public List<CanvasGroup?> List_GroupCanvas = [];
    public List<bool> b_MoreOptions = [];
    public int CurrentPage;
    public bool b_DesktopOrMobile = true;
    public SceneObject? firstSelected;
    public List<PageObject> listDesktopObjects = [];
    public List<PageObject> listMobileObjects = [];

    protected override void OnStart()
    {
        for (int i = 0; i < List_GroupCanvas.Count; i++)
        {
            var page = List_GroupCanvas[i];
            if (page != null && page.SceneObject.ActiveSelf) { CurrentPage = i; break; }
        }
    }

    public virtual void GoToOtherPageWithHisNumber(int newCanvasNumber)
    {
        if (b_Coutine || newCanvasNumber < 0 || newCanvasNumber >= List_GroupCanvas.Count) return;
        var from = CurrentPage >= 0 && CurrentPage < List_GroupCanvas.Count ? List_GroupCanvas[CurrentPage] : null;
        var to = List_GroupCanvas[newCanvasNumber];
        CurrentPage = List_GroupCanvas.IndexOf(to);
        pageSwitch = StartRoutine(MoveToPosition(from, to));
    }

    public void GoToOtherPage(CanvasGroup? newCanvas)
    {
        if (b_Coutine || newCanvas == null) return;
        var from = CurrentPage >= 0 && CurrentPage < List_GroupCanvas.Count ? List_GroupCanvas[CurrentPage] : null;
        int index = List_GroupCanvas.IndexOf(newCanvas);
        if (index >= 0) CurrentPage = index;
        pageSwitch = StartRoutine(MoveToPosition(from, newCanvas));
    }

    public IEnumerator MoveToPosition(CanvasGroup? G_canvas_01, CanvasGroup? G_canvas_02)
    {
        b_Coutine = true;
        if (G_canvas_01 != null && G_canvas_01 != G_canvas_02)
        {
            G_canvas_01.Interactable = false;
            G_canvas_01.BlocksRaycasts = false;
            G_canvas_01.Alpha = 0;
            G_canvas_01.SceneObject.SetActive(false);
        }
        if (G_canvas_02 != null)
        {
            G_canvas_02.SceneObject.SetActive(true);
            G_canvas_02.BlocksRaycasts = true;
            G_canvas_02.Alpha = 1;
            G_canvas_02.Interactable = true;
            // Keys and a gamepad start on the page's first control.
            if (firstSelected != null && firstSelected.Transform.IsChildOf(G_canvas_02.Transform))
                firstSelected.GetComponent<Selectable>()?.Select();
        }
        b_Coutine = false;
        yield return null;
    }

    public virtual void DeactivateCLueMode()
    {
        if (ZQ_GlobalPuzzleManager_Vx.instance != null) ZQ_GlobalPuzzleManager_Vx.instance.b_IsClueActivated = false;
    }

    /// <summary>The clue page's close button: back to the empty page, the puzzle answers clicks again.</summary>
    public void ZQ_CloseCluePage()
    {
        GoToOtherPageWithHisNumber(0);
        DeactivateCLueMode();
    }
}
