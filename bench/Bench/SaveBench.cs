/*
 * Times two save paths: a manager holding two integer assets, and 1,000 integers moved through a
 * store directly. Setup builds both once, then keeps the encoded 1,000 keys in memory and writes
 * the same bytes to a temporary file. The in-memory case decodes that array on each call, while
 * the disk case loads the file and saves back to the same path.
 */
using BenchmarkDotNet.Attributes;
using Tovrik.Saving;

namespace Bench;

/// <summary>
/// Saving the game's store (update date, highest level, experience) and a store of 1,000 keys.
/// The "InMemory" cases stop at the file's bytes; the "Disk" ones add the atomic write and flush.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private EngineHost _host = null!;
    private SaveManager _manager = null!;
    private SaveableAssetInt _level = null!;
    private SaveableInt[] _values = null!;
    private byte[] _thousandFile = null!;
    private string _dir = null!;
    private string _path = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("save-bench-").FullName;
        _path = Path.Combine(_dir, "big.dat");
        _host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        _level = new SaveableAssetInt { _path = "LastLevel", _defaultValue = 1 };
        var exp = new SaveableAssetInt { _path = "PlayerExp", _defaultValue = 0 };
        // The callback creates the manager, hands it both assets and keeps it in _manager, which
        // GameStoreInMemory needs.
        _host.BuildScene(_host.ActiveScene, () => (_manager = new SceneObject("SaveManager").AddComponent<SaveManager>()).Configure([_level, exp]));

        _values = new SaveableInt[1000];
        var store = new SaverInterface(null);
        for (int i = 0; i < _values.Length; i++)
        {
            // The index makes the keys distinct, progress/key0 to progress/key999.
            _values[i] = new SaveableInt("progress/key" + i, i);
            _values[i].Save(ref store);
        }
        _thousandFile = SavingInternal.Encode(store.SavedKeys);
        File.WriteAllBytes(_path, _thousandFile);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        // Recursive, because big.dat is still inside.
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public byte[] GameStoreInMemory()
    {
        // Raising the level gives each call a different value to save than the one before.
        _level.Saveable.Value++;
        _manager.Save(true);
        return SavingInternal.Encode(_manager.Store.SavedKeys);
    }

    [Benchmark]
    public byte[] ThousandKeysLoadAndSaveInMemory()
    {
        // A new store per call keeps the decoding inside the measured time.
        var store = new SaverInterface(null) { _savedKeys = SavingInternal.Decode(_thousandFile) };
        foreach (var v in _values) v.Load(ref store);
        foreach (var v in _values) v.Save(ref store);
        return SavingInternal.Encode(store.SavedKeys);
    }

    [Benchmark]
    public void ThousandKeysLoadAndSaveDisk()
    {
        var store = new SaverInterface(_path);
        store.Load();
        foreach (var v in _values) v.Load(ref store);
        foreach (var v in _values) v.Save(ref store);
        // Replaces the file the next call loads; the values go back as they were loaded.
        store.Save();
    }
}
