using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>Start-up cost of the procedural content: each asset generated from an empty cache.</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    [IterationSetup]
    public void Clear() => ProceduralContent.ClearCaches();

    [Benchmark] public Texture2D BrickTexture() => ProceduralTextures.Get(ProceduralTextures.Brick);
    [Benchmark] public Texture2D GraffitiDecal() => ProceduralTextures.Get(ProceduralTextures.GraffitiLookAway);
    [Benchmark] public SurfacePair FirstLevelPair() => ProceduralMaterials.LevelPairs[0];
    [Benchmark] public Mesh Shelf() => ProceduralMeshes.Get(ProceduralMeshes.Shelf);
    [Benchmark] public int ChaserBody() => ProceduralBodies.Parts(ProceduralBodies.Chaser).Count;
    [Benchmark] public AudioClip DoorCreak() => ProceduralSounds.Get(ProceduralSounds.DoorCreak1);
    [Benchmark] public AudioClip AmbientBed() => ProceduralMusic.Get(ProceduralMusic.AmbientDrone);
    [Benchmark] public AudioClip ChaseBed() => ProceduralMusic.Get(ProceduralMusic.ChaseBed);

    /// <summary>Everything a level can ask for, as the warm-up makes it.</summary>
    [Benchmark] public void WarmUpAll() => ProceduralContent.WarmUp().Wait();
}
