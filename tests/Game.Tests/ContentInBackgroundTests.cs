// These tests hold threads on purpose and wait for them with a deadline.
#pragma warning disable xUnit1031

namespace Game.Tests;

[CollectionDefinition("procedural caches", DisableParallelization = true)]
public sealed class ProceduralCachesCollection;

/// <summary>Content made in the background while scenes start: what a scene shows is waited for, never made twice.</summary>
[Collection("procedural caches")]
public sealed class ContentInBackgroundTests : IDisposable
{
    /// <summary>A store that keeps nothing: it counts every making and holds the workers' until released.</summary>
    private sealed class HoldingStore(int testThread) : IContentStore
    {
        public readonly ManualResetEventSlim Released = new(false);
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Made = new();

        public T[] GetOrMake<T>(string key, Func<T[]> make) where T : unmanaged
        {
            if (Environment.CurrentManagedThreadId != testThread) Released.Wait();
            Made.AddOrUpdate(key, 1, (_, n) => n + 1);
            return make();
        }
    }

    private readonly HoldingStore _store = new(Environment.CurrentManagedThreadId);
    private readonly EngineHost _host;

    public ContentInBackgroundTests()
    {
        ProceduralContent.ClearCaches();
        ProceduralContent.Store = _store;
        GameApp.ResetStatics();
        _host = new EngineHost(new EngineOptions { Seed = 3, InMemory = true, EchoLog = false, Scenes = GameScenes.Create() });
    }

    public void Dispose()
    {
        _store.Released.Set();
        try { ProceduralContent.Warming.Wait(TimeSpan.FromSeconds(60)); }
        catch (AggregateException) { }
        _host.Dispose();
        GameApp.ResetStatics();
        ProceduralContent.Store = null;
        ProceduralContent.ClearCaches();
    }

    private static IEnumerable<Texture2D> DrawnTextures() =>
        SceneObject.FindComponents<MeshRenderer>()
            .SelectMany(r => r.SharedMaterials)
            .SelectMany(m => new[] { m?.MainTexture, m?.NormalMap, m?.GetTexture("_EmissionMap") })
            .OfType<Texture2D>()
            .Distinct();

    [Fact]
    public void A_level_started_before_the_background_making_ends_waits_for_its_textures_made_once()
    {
        // The data files and the level only name content: with every worker held, both get through.
        GameApp.Configure(_host, menuFirst: true);
        _ = ProceduralContent.WarmUp(ProceduralTextures.SurfaceNames);
        GameplaySettings.SelectedLevel = 1;
        _host.LoadSceneNow(LevelScene.Name);
        var textures = DrawnTextures().ToArray();
        Assert.NotEmpty(textures);
        Assert.Contains(textures, t => !t.PixelsMade);
        Assert.False(ProceduralContent.Warming.IsCompleted);

        // Drawing reads each texture's pixels: some the held workers began (the reader waits for
        // them), the rest this thread makes itself. The workers go on a moment later, let go by a
        // thread of its own (the pool's are all held).
        var release = new Thread(() => { Thread.Sleep(50); _store.Released.Set(); });
        release.Start();
        foreach (var t in textures)
        {
            Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
            Assert.True(t.Pixels.Any(b => b != 0), $"{t.Name} drawn without its pixels");
        }
        release.Join();
        Assert.True(ProceduralContent.Warming.Wait(TimeSpan.FromSeconds(60)), "the background making did not end");
        Assert.All(_store.Made, kv => Assert.True(kv.Value == 1, $"{kv.Key} made {kv.Value} times"));
        foreach (var t in textures) Assert.Same(t.Pixels, t.Pixels);
    }

    [Fact]
    public void Starting_on_the_menu_makes_only_what_it_shows_first()
    {
        _store.Released.Set();
        GameApp.Configure(_host, menuFirst: true);
        ProceduralContent.Warming.Wait(TimeSpan.FromSeconds(60));
        _host.LoadSceneNow(MainMenuScene.Name);
        var shown = DrawnTextures().ToArray();
        Assert.NotEmpty(shown);
        // Everything the menu draws is made already, and nothing of the levels' yet.
        Assert.All(shown, t => Assert.True(t.PixelsMade, $"{t.Name} not made before the menu"));
        var made = _store.Made.Keys.Order(StringComparer.Ordinal).ToArray();
        var expected = MainMenuScene.Textures.SelectMany(n => new[] { $"surface-{n}", $"surface-{n}-normal" }).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, made);
    }
}
