/*
 * Gives save tests an engine with a real folder on disk, so that they can put files there, start a
 * manager over them and read back what it wrote.
 */
using Tovrik.Saving;

namespace Game.Tests;

/// <summary>An engine over a fresh temporary data folder, with helpers to start a save manager in it.</summary>
public sealed class SaveFixture : IDisposable
{
    public SaveFixture(string? dataDir = null)
    {
        // Only a folder made here is deleted on dispose. One passed in belongs to the caller, who
        // can open several fixtures over it in turn to imitate restarts.
        _ownsDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("save-test-").FullName;
        Host = new EngineHost(new EngineOptions { Seed = 1, InMemory = true, EchoLog = false, DataDir = DataDir });
    }

    private readonly bool _ownsDir;

    public string DataDir { get; }
    public EngineHost Host { get; }
    public string SavePath => Path.Combine(DataDir, SaveManager.DefaultSavePath);

    public static SaveableAssetInt Int(string path, int defaultValue) =>
        new() { _path = path, _defaultValue = defaultValue, Name = path };

    /// <summary>Builds a scene holding a manager over <paramref name="assets"/>; its creation runs at once.</summary>
    public SaveManager Start(params SaveableAsset[] assets)
    {
        // Set inside the callback, which has run by the time BuildScene returns.
        SaveManager manager = null!;
        Host.BuildScene(Host.ActiveScene, () =>
        {
            manager = new SceneObject("SaveManager").AddComponent<SaveManager>();
            manager.Configure(assets);
        });
        return manager;
    }

    public void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++) Host.Frame(dt);
    }

    public byte[] FileBytes() => File.ReadAllBytes(SavePath);

    /// <summary>
    /// Decodes what is on disk now, not the manager's state in memory, and throws if there is no
    /// file.
    /// </summary>
    public OrderedDictionary<string, byte[]> FileRecords() => SavingInternal.DeserializeSaveFile(SavePath);

    public void Dispose()
    {
        // The host goes first because closing it can still save into the folder.
        Host.Dispose();
        if (!_ownsDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
