namespace Engine.Tests;

/// <summary>An in-memory engine for one test, current on the test's thread.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(int seed = 1, SceneList? scenes = null)
    {
        Host = new EngineHost(new EngineOptions { Seed = seed, InMemory = true, EchoLog = false, Scenes = scenes });
    }

    public EngineHost Host { get; }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Host.Frame(dt);
    }

    public void Dispose() => Host.Dispose();
}
