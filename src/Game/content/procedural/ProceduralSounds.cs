/// <summary>
/// Sound effects synthesised from noise, oscillators and envelopes on first use, cached by name.
/// Mono, 44.1 kHz, peaks at or under −1 dBFS; every one-shot starts and ends on silence and is levelled
/// to its own loudness (<see cref="LoudnessDb"/>), so a designer's volume of 1 sounds right next to the rest. Each sound has
/// a fixed seed, so it is the same in every run.
/// </summary>
public static class ProceduralSounds
{
    public const string DoorCreak1 = "DoorCreak_1";
    public const string DoorCreak2 = "DoorCreak_2";
    public const string DoorCreak3 = "DoorCreak_3";
    public const string DoorCreak4 = "DoorCreak_4";
    public const string DoorClose = "DoorClose";
    public const string DoorSlam = "DoorSlam";
    public const string DoorLocked = "DoorLocked";
    public const string DoorUnlock = "DoorUnlock";
    public const string Knock = "Knock";
    public const string Knocks = "Knocks";
    public const string KnocksHeavy = "KnocksHeavy";
    public const string Whisper1 = "Whisper_1";
    public const string Whisper2 = "Whisper_2";
    public const string Whisper3 = "Whisper_3";
    public const string FootstepsDistant = "FootstepsDistant";
    public const string WaterDrip = "WaterDrip";
    public const string Scrape = "Scrape";
    public const string MetalClank = "MetalClank";
    public const string ShatterGlass = "ShatterGlass";
    public const string ShatterWood = "ShatterWood";
    public const string PistolShot = "PistolShot";
    public const string PistolEmpty = "PistolEmpty";
    public const string PistolReload = "PistolReload";
    public const string MeleeSwing = "MeleeSwing";
    public const string MeleeHit = "MeleeHit";
    public const string BulletImpact = "BulletImpact";
    public const string PickUp = "PickUp";
    public const string KeyPickUp = "KeyPickUp";
    public const string WeaponPickUp = "WeaponPickUp";
    public const string LampBuzz = "LampBuzz";
    public const string DungeonRumble = "DungeonRumble";
    public const string FirstSpotStinger = "FirstSpotStinger";
    public const string WinSting = "WinSting";
    public const string LevelUpSting = "LevelUpSting";
    public const string PuzzleSolved = "PuzzleSolved";
    public const string ChaserGrowl = "ChaserGrowl";
    public const string ChaserRoar = "ChaserRoar";
    public const string ChaserBreath = "ChaserBreath";
    public const string ChaserTeleport = "ChaserTeleport";
    public const string ChaserStrike = "ChaserStrike";
    public const string DoorBustDistant = "DoorBustDistant";
    public const string Thud = "Thud";

    public static IReadOnlyList<string> Names { get; } =
    [
        DoorCreak1, DoorCreak2, DoorCreak3, DoorCreak4, DoorClose, DoorSlam, DoorLocked, DoorUnlock, Knock, Knocks, KnocksHeavy,
        Whisper1, Whisper2, Whisper3, FootstepsDistant, WaterDrip, Scrape, MetalClank, ShatterGlass, ShatterWood,
        PistolShot, PistolEmpty, PistolReload, MeleeSwing, MeleeHit, BulletImpact, PickUp, KeyPickUp, WeaponPickUp,
        LampBuzz, DungeonRumble, FirstSpotStinger, WinSting, LevelUpSting, PuzzleSolved,
        ChaserGrowl, ChaserRoar, ChaserBreath, ChaserTeleport, ChaserStrike, DoorBustDistant, Thud,
    ];

    /// <summary>The door-opening creaks, to pick from at random.</summary>
    public static IReadOnlyList<string> DoorCreaks { get; } = [DoorCreak1, DoorCreak2, DoorCreak3, DoorCreak4];

    /// <summary>The level's random noises around the player.</summary>
    public static IReadOnlyList<string> RandomNoises { get; } =
        [Knocks, KnocksHeavy, Whisper1, Whisper2, Whisper3, FootstepsDistant, WaterDrip, Scrape, MetalClank, DoorCreak3, Thud];

    private static readonly ProceduralCache<AudioClip> s_cache = new("sound");

    /// <summary>The clip called <paramref name="name"/>; unknown names throw <see cref="KeyNotFoundException"/>.</summary>
    public static AudioClip Get(string name) => s_cache.Get(name, Make);

    /// <summary>Clips for a list of names (designer arrays of sounds).</summary>
    public static AudioClip[] GetAll(IEnumerable<string> names) => names.Select(Get).ToArray();

    /// <summary>The loudness a sound is levelled to (dBFS over its loudest 400 ms, roughly ear-weighted).</summary>
    public static float LoudnessDb(string name) => SoundRecipes.LoudnessOf(name);

    public static bool IsCached(string name) => s_cache.IsCached(name);

    public static void ClearCache() => s_cache.Clear();

    private static AudioClip? Make(string name)
    {
        var recipe = SoundRecipes.Find(name);
        if (recipe is null) return null;
        float[] Made() => Synth.Level(recipe(SeededRandom.FromName(name)), SoundRecipes.LoudnessOf(name));
        // Made when first played or warmed, not when a data file names it.
        var store = ProceduralContent.Store;
        return new AudioClip(name, () => store is not null ? store.GetOrMake($"sound-{name}", Made) : Made());
    }
}
