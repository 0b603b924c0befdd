/// <summary>A canvas's page manager (the clue canvas, the in-game menu).</summary>
public class Menu_Manager_Vx : Behaviour
{
    public int currentPage;

    public virtual void GoToOtherPageWithHisNumber(int pageNumber) => currentPage = pageNumber;

    public virtual void DeactivateCLueMode()
    {
        if (ZQ_GlobalPuzzleManager_Vx.instance != null) ZQ_GlobalPuzzleManager_Vx.instance.b_IsClueActivated = false;
    }
}
