/// <summary>The build's scene list, in build order.</summary>
public static class GameScenes
{
    /// <summary>Scene names in build order; the executable offers these to --scene.</summary>
    public static SceneList Create()
    {
        var list = new SceneList();
        list.Add("Showcase", ShowcaseScene.Build);
        return list;
    }
}
