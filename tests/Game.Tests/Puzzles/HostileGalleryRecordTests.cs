/*
 * Feeds malformed save records to the gallery's load key and checks that the scene finishes its
 * setup without a logged exception. Each case starts an engine on disk storage, loads the gallery,
 * overwrites the stored record and then loads it through a key press. It then saves the same scene
 * again, so the state left by the bad record must still produce a well-formed one.
 */
namespace Game.Tests.Puzzles;

/// <summary>The whole PuzzleGallery restored from damaged, short, long and nonsense scene records.</summary>
public sealed class HostileGalleryRecordTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gallery-hostile-").FullName;

    public void Dispose()
    {
        GameApp.ResetStatics();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The separator follows each copy, the last included: Repeat("T", 2) gives "T:T:".
    /// </summary>
    private static string Repeat(string field, int n) => string.Concat(Enumerable.Repeat(field + ":", n));

    public static TheoryData<string, string> Records => new()
    {
        { "empty", "" },
        { "colons only", ":::::" },
        { "too many fields", Repeat("T", 40) },
        { "one letter each", Repeat("X", 12) },
        { "T with nothing", Repeat("T_", 12) },
        { "letters for numbers", Repeat("T_a_b_c_d_e_f_g_h_i_j_k_l_", 12) },
        { "huge numbers", Repeat("T_99999999999_-99999999999_2147483648_", 12) },
        { "negative", Repeat("F_-1_-1_-1_-1_-1_-1_-1_-1_-1_-1_-1_-1_", 12) },
        { "no separators", Repeat("TTTTTTTTTTTT", 12) },
        { "underscores", Repeat("________________", 12) },
        { "too few fields per puzzle", Repeat("T_1_", 12) },
        { "too many fields per puzzle", Repeat("T" + string.Concat(Enumerable.Repeat("_1", 200)) + "_", 12) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_nonsense_record_leaves_the_gallery_playable(string what, string record)
    {
        GameApp.ResetStatics();
        using var h = new EngineHost(new EngineOptions { Seed = 1, InMemory = false, EchoLog = false, DataDir = _dir, Scenes = GameScenes.Create() });
        GameApp.Configure(h);
        // The record is planted and read back through Prefs, so saving has to use the preference
        // store.
        datasWindowReadyToUse_Vx.Default.SaveAsPreferenceStore = true;
        h.LoadSceneNow(PuzzleGalleryScene.Name);
        for (int i = 0; i < 10; i++) h.Frame(1f / 60);
        var scene = SceneObject.FindComponent<ZQ_ScenePuzzleManager_Vx>()!;
        // The key comes from the scene's manager, so the record can only be written once the scene
        // has loaded.
        Prefs.SetString(scene.RecordKey()!, record);
        h.Input.Tap(scene.loadKey);
        for (int i = 0; i < 30; i++) h.Frame(1f / 60);
        Assert.True(scene.b_InitDone, what);
        Assert.Equal(0, h.Console.Exceptions);
        // and it saves again, one field per puzzle
        h.Input.Tap(scene.saveKey);
        for (int i = 0; i < 10; i++) h.Frame(1f / 60);
        // One more field than there are puzzles is expected, hence the minus one: 3 puzzles must
        // give 4 fields.
        Assert.Equal(scene.listOfPuzzles.Count, PuzzleRecords.Fields(Prefs.GetString(scene.RecordKey()!, "")).Length - 1);
        Assert.Equal(0, h.Console.Exceptions);
    }
}
