namespace Engine.Tests;

public sealed class Recorder : Behaviour
{
    public static List<string> Calls = new();
    public string Label = "";
    protected override void OnCreate() => Calls.Add($"{Label}.create");
    protected override void OnEnable() => Calls.Add($"{Label}.enable");
    protected override void OnStart() => Calls.Add($"{Label}.start");
    protected override void OnFrame() => Calls.Add($"{Label}.frame");
    protected override void OnLateFrame() => Calls.Add($"{Label}.late");
    protected override void OnDisable() => Calls.Add($"{Label}.disable");
    protected override void OnDestroyed() => Calls.Add($"{Label}.destroy");
}

[Collection("Recorder")]
public class LifeCycleTests
{
    [Fact]
    public void SceneLoadRunsAllCreationsBeforeAnyStartThenFramesInOrder()
    {
        Recorder.Calls = new();
        var scenes = new SceneList().Add("S", () =>
        {
            new SceneObject("a").AddComponent<Recorder>().Label = "a";
            new SceneObject("b").AddComponent<Recorder>().Label = "b";
        });
        using var t = new TestHost(scenes: scenes);
        t.Host.LoadSceneNow("S");
        t.Frames(1);
        Assert.Equal(new[] { "a.create", "b.create", "a.enable", "b.enable", "a.start", "b.start", "a.frame", "b.frame", "a.late", "b.late" }, Recorder.Calls);
    }

    [Fact]
    public void DestroyIsDeferredAndDestroyedObjectsCompareAsNull()
    {
        Recorder.Calls = new();
        using var t = new TestHost();
        var o = new SceneObject("x");
        var r = o.AddComponent<Recorder>();
        r.Label = "x";
        t.Frames(1);
        SceneObject.Destroy(o);
        Assert.True(o != null);
        t.Frames(1);
        Assert.True(o == null);
        Assert.True(r == null);
        Assert.Contains("x.destroy", Recorder.Calls);
        Assert.Null(SceneObject.Find("x"));
    }
}
