/// <summary>
/// The clue canvas "Canvas_Clue": page 0 closed, page 1 the clue page (the clue's text and picture,
/// the count, paging, the padlock over a locked clue with its unlock button, and a close button).
/// Its "ClueManager" sits outside the pages so a clue box finds it while the page is still closed.
/// </summary>
public static class CluePage
{
    /// <summary>
    /// Returns the page manager rather than the canvas, so the caller can switch pages. Buttons
    /// that act on the clue call the ClueManager component, while the close button calls the page
    /// manager.
    /// </summary>
    public static Menu_Manager_Vx Build()
    {
        var root = PuzzleUi.Canvas(ZQ_GlobalPuzzleManager_Vx.ClueCanvasName, 20);
        var pages = root.AddComponent<Menu_Manager_Vx>();
        var closed = PuzzleUi.Page(root.Transform, "Page Closed", true);
        var page = PuzzleUi.Page(root.Transform, "Page Clue", false);
        // The order of these two calls sets the page numbers, so a page added later belongs after
        // them.
        pages.List_GroupCanvas.Add(closed);
        pages.List_GroupCanvas.Add(page);

        var managerObj = new SceneObject(ZQ_Clue_Vx.ManagerName);
        managerObj.Transform.SetParent(root.Transform, false);
        managerObj.AddComponent<RectTransform>();
        var ui = managerObj.AddComponent<ZQ_ClueUIManager_Vx>();
        ui.spriteLock = PuzzleSprites.Lock;
        ui.spriteNoneAvailable = PuzzleSprites.LockBlocked;

        var p = page.Transform;
        StandInUi.Widget("Veil", p, Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        var panel = PuzzleUi.Box(p, "Panel", Vector2.Zero, new Vector2(1000, 640), PuzzleUi.Panel).Transform;
        PuzzleUi.Text(panel, "Title", new Vector2(0, 270), new Vector2(900, 60), 44, "Clue", bold: true);
        ui.obj_Txt_HowManyClues = PuzzleUi.Text(panel, "Count", new Vector2(0, 218), new Vector2(300, 40), 28, "1/1");
        ui.obj_Txt_Clue = PuzzleUi.Text(panel, "Clue Text", new Vector2(-110, 40), new Vector2(520, 300), 32, "");
        ui.obj_Sprite_Clue = PuzzleUi.Box(panel, "Clue Picture", new Vector2(280, 40), new Vector2(190, 190), Color.White);
        // The picture ignores pointer hits, so it can't take a click meant for something else.
        ui.obj_Sprite_Clue.RaycastTarget = false;
        // Shares the picture's centre at (280, 40), so the two overlap and only one should be
        // visible at a time.
        ui.obj_Faketxt = PuzzleUi.Text(panel, "No Picture", new Vector2(280, 40), new Vector2(200, 120), 24, "No sketch\nfor this clue");
        ui.obj_Faketxt.Color = new Color(0.55f, 0.53f, 0.5f);

        // The unlock button below is a child of this image, so hiding the padlock hides the button
        // as well. The padlock lies over the clue text's area.
        ui.obj_padLock = PuzzleUi.Box(panel, "Padlock", new Vector2(0, 60), new Vector2(180, 180), Color.White);
        ui.obj_padLock.Sprite = PuzzleSprites.Lock;
        var unlock = PuzzleUi.Button(ui.obj_padLock.Transform, "Unlock", "Unlock", new Vector2(0, -150), new Vector2(260, 64), ui, u => u.ZQ_Btn_ShowAds());
        // The manager keeps the arrows' scene objects, not their button components. At x = -445
        // and 70 wide, the outer edge is at -480, inside the panel's -500.
        ui.previousClue = PuzzleUi.Button(panel, "Previous Clue", "<", new Vector2(-445, 40), new Vector2(70, 80), ui, u => u.ZQ_Btn_PreviousClue()).SceneObject;
        ui.nextClue = PuzzleUi.Button(panel, "Next Clue", ">", new Vector2(445, 40), new Vector2(70, 80), ui, u => u.ZQ_Btn_NextClue()).SceneObject;
        var close = PuzzleUi.Button(panel, "Close Clue", "Close", new Vector2(0, -260), new Vector2(260, 64), pages, m => m.ZQ_CloseCluePage());
        // Close hangs directly on the panel, not under the padlock, so it is there for locked and
        // unlocked clues alike.
        pages.firstSelected = close.SceneObject;
        _ = unlock;
        return pages;
    }
}
