/*
 * Checks that scenes are built, swapped and torn down in the right order. The tests hand a small
 * SceneList to a TestHost and bring scenes in either at once with LoadSceneNow or through the
 * static Scenes calls, whose loads wait for frames to run. The built list shows which scene
 * builders ran, and the Trace log shows the life-cycle calls of the objects they made. That log is
 * kept per thread and outlives a test, so tests that read it reset it first.
 */
namespace Engine.Tests;

public class SceneTests
{
    private static SceneList List(List<string> built) => new SceneList()
        .Add("Menu", () => { built.Add("Menu"); new SceneObject("menuObj").AddComponent<Tracer>(); })
        .Add("Level", () => { built.Add("Level"); new SceneObject("levelObj").AddComponent<Tracer>(); });

    [Theory]
    [InlineData("name")]
    [InlineData("index")]
    public void LoadingAtTheEndOfTheFrameReplacesTheSceneAndKeepsSurvivors(string by)
    {
        Trace.Reset();
        var built = new List<string>();
        using var t = new TestHost(scenes: List(built));
        t.Host.LoadSceneNow(0);
        var survivor = new SceneObject("survivor");
        survivor.AddComponent<Tracer>();
        var survivorChild = new SceneObject("survivorChild");
        survivorChild.Transform.SetParent(survivor.Transform);
        survivorChild.SurviveSceneLoads(); // marks its root
        var menuObj = SceneObject.Find("menuObj")!;
        t.Frames(1);
        // Drops what the first scene and the survivor logged, so the order checked below comes
        // from the load alone.
        Trace.Reset();

        if (by == "name") Scenes.Load("Level"); else Scenes.Load(1);
        Assert.Equal("Menu", Scenes.Active.Name); // not before the end of the frame
        t.Frames(1);

        Assert.Equal(("Level", 1), (Scenes.Active.Name, Scenes.Active.BuildIndex));
        Assert.Equal(["Menu", "Level"], built);
        // The local still holds its reference, so this passes only because SceneObject's own ==
        // counts a destroyed object as null.
        Assert.True(menuObj == null);
        Assert.True(survivor != null && survivorChild != null);
        Assert.True(survivor.SurvivesLoads);
        Assert.NotNull(SceneObject.Find("levelObj"));
        Assert.Contains("menuObj.destroy", Trace.Calls);
        Assert.DoesNotContain("survivor.destroy", Trace.Calls);
        Assert.True(Trace.Calls.IndexOf("menuObj.destroy") < Trace.Calls.IndexOf("levelObj.create"));
    }

    [Fact]
    public void AsyncLoadReportsProgressAndCanWaitForActivation()
    {
        var built = new List<string>();
        using var t = new TestHost(scenes: List(built));
        t.Host.LoadSceneNow("Menu");
        var op = Scenes.LoadAsync("Level");
        // Holds the load back: after five frames progress stands at 0.9 with Menu still active,
        // and one more frame after activation is allowed swaps the scene.
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        var progress = new List<float>();
        for (int i = 0; i < 5; i++) { t.Frames(1); progress.Add(op.Progress); }
        Assert.Equal("Menu", Scenes.Active.Name);
        Assert.False(op.IsDone);
        // Being equal to its own sorted copy means progress may pause but must not fall.
        Assert.True(progress.SequenceEqual(progress.Order()));
        Assert.Equal(0.9f, progress[^1]);
        op.AllowSceneActivation = true;
        t.Frames(1);
        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", Scenes.Active.Name);
    }

    [Fact]
    public void UnknownScenesAreRefusedWithTheirNameOrIndex()
    {
        using var t = new TestHost(scenes: List(new()));
        Assert.Contains("'Nope'", Assert.Throws<ArgumentException>(() => Scenes.Load("Nope")).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.Load(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.LoadAsync(-1));
        // Assert.Throws wants the exact type, so a duplicate name must not surface as the derived
        // ArgumentOutOfRangeException that bad indexes give.
        Assert.Throws<ArgumentException>(() => new SceneList().Add("A", () => { }).Add("A", () => { }));
        Assert.Equal((2, "Level", 0), (Scenes.Count, Scenes.NameOf(1), Scenes.IndexOf("Menu")));
    }

    [Fact]
    public void AThrowingSceneBuilderIsLoggedAndWhatWasBuiltRuns()
    {
        Trace.Reset();
        var scenes = new SceneList().Add("Broken", () =>
        {
            new SceneObject("first").AddComponent<Tracer>();
            throw new InvalidOperationException("bad scene");
        });
        using var t = new TestHost(scenes: scenes);
        t.Host.LoadSceneNow("Broken");
        Assert.True(t.Host.Console.Contains("Exception while building scene Broken"));
        // No frame has run yet, so create and enable are logged but no start.
        Assert.Equal(["first.create", "first.enable"], Trace.Calls);
    }
}
