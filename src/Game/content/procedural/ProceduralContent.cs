/// <summary>
/// Entry point for warming the procedural library. Every asset is also made on first use, so warming
/// is optional; it moves the cost off the first frame of a level.
/// </summary>
public static class ProceduralContent
{
    /// <summary>
    /// Starts generating the music beds, the level surfaces and the common sounds on worker threads
    /// and returns at once. Later calls to the libraries wait for, or reuse, what is being made.
    /// </summary>
    public static Task WarmUp()
    {
        var jobs = new List<Task>();
        foreach (var name in ProceduralMusic.Names) jobs.Add(Task.Run(() => ProceduralMusic.Get(name)));
        jobs.Add(Task.Run(() => { foreach (var (w, f) in ProceduralMaterials.PairNames) { ProceduralMaterials.Get(w); ProceduralMaterials.Get(f); } }));
        jobs.Add(Task.Run(() => { foreach (var s in ProceduralSounds.Names) ProceduralSounds.Get(s); }));
        return Task.WhenAll(jobs);
    }

    /// <summary>Drops every cached asset (tests that must see a fresh generation).</summary>
    public static void ClearCaches()
    {
        ProceduralTextures.ClearCache();
        ProceduralMaterials.ClearCache();
        ProceduralMeshes.ClearCache();
        ProceduralBodies.ClearCache();
        ProceduralSounds.ClearCache();
        ProceduralMusic.ClearCache();
    }
}
