/// <summary>The build's scene list, in build order.</summary>
public static class GameScenes
{
    /// <summary>Scene names in build order; the executable offers these to --scene.</summary>
    public static SceneList Create()
    {
        var list = new SceneList();
        list.Add(BootScene.Name, BootScene.Build);
        list.Add(MainMenuScene.Name, MainMenuScene.Build);
        list.Add(LevelScene.Name, LevelScene.Build);
        list.Add(TutorialScene.Name, TutorialScene.Build);
        // Developer scene, after the game's own.
        list.Add("Showcase", ShowcaseScene.Build);
        list.Add(ContentGalleryScene.Name, ContentGalleryScene.Build);
        list.Add(PuzzleGalleryScene.Name, PuzzleGalleryScene.Build);
        return list;
    }
}
