/// <summary>
/// Entry point for warming the procedural library. Every asset is also made on first use, so warming
/// is optional; it moves the cost off the first frame of a level.
/// </summary>
public static class ProceduralContent
{
    /// <summary>Keeps made music beds, sounds and painted surfaces between runs (the executable sets one); null makes them in every run.</summary>
    public static IContentStore? Store { get; set; }

    /// <summary>
    /// Starts generating the music beds, the level surfaces and decals and the sounds on worker
    /// threads and returns at once; what is made or being made already is skipped. Assets are
    /// handed out before they are made, and whoever needs one first makes it or waits for it.
    /// </summary>
    public static Task WarmUp()
    {
        var jobs = new List<Task> { Warming };
        // the beds take longest: give them their own threads
        foreach (var name in ProceduralMusic.Names) jobs.Add(Task.Factory.StartNew(() => _ = ProceduralMusic.Get(name).Samples, TaskCreationOptions.LongRunning));
        // one job per asset, so whatever a scene asks for first is not queued behind the rest
        foreach (var t in ProceduralTextures.SurfaceNames) jobs.Add(Task.Run(() => ProceduralTextures.Paint(t)));
        foreach (var s in ProceduralSounds.Names) jobs.Add(Task.Run(() => _ = ProceduralSounds.Get(s).Samples));
        foreach (var d in ProceduralTextures.DecalNames) jobs.Add(Task.Run(() => ProceduralTextures.Paint(d)));
        return Warming = Task.WhenAll(jobs);
    }

    /// <summary>Starts painting only the named textures (what the first screen shows); the rest waits for <see cref="WarmUp()"/>.</summary>
    public static Task WarmUp(IEnumerable<string> textures) =>
        Warming = Task.WhenAll(textures.Select(t => Task.Run(() => ProceduralTextures.Paint(t))).Append(Warming));

    /// <summary>Everything the warm-ups started so far (a run that ends waits for it, so what it made is kept).</summary>
    public static Task Warming { get; private set; } = Task.CompletedTask;

    private static readonly Dictionary<string, string> s_soundKeys = new(StringComparer.Ordinal)
    {
        ["music/ambient"] = ProceduralMusic.AmbientDrone, ["music/chase"] = ProceduralMusic.ChaseBed,
        ["sting/first-spot"] = ProceduralSounds.FirstSpotStinger, ["sting/win"] = ProceduralSounds.WinSting,
        ["sting/level-up"] = ProceduralSounds.LevelUpSting, ["sting/puzzle-solved"] = ProceduralSounds.PuzzleSolved,
        ["noise/knock"] = ProceduralSounds.Knocks, ["noise/knocks-heavy"] = ProceduralSounds.KnocksHeavy,
        ["noise/creak"] = ProceduralSounds.DoorCreak3, ["noise/steps"] = ProceduralSounds.FootstepsDistant,
        ["noise/whisper"] = ProceduralSounds.Whisper1, ["noise/whisper-2"] = ProceduralSounds.Whisper2, ["noise/whisper-3"] = ProceduralSounds.Whisper3,
        ["noise/drip"] = ProceduralSounds.WaterDrip, ["noise/scrape"] = ProceduralSounds.Scrape,
        ["noise/thud"] = ProceduralSounds.Thud, ["noise/clank"] = ProceduralSounds.MetalClank,
        ["door/creak-1"] = ProceduralSounds.DoorCreak1, ["door/creak-2"] = ProceduralSounds.DoorCreak2,
        ["door/creak-3"] = ProceduralSounds.DoorCreak3, ["door/creak-4"] = ProceduralSounds.DoorCreak4,
        ["door/close"] = ProceduralSounds.DoorClose, ["door/slam"] = ProceduralSounds.DoorSlam,
        ["door/locked"] = ProceduralSounds.DoorLocked, ["door/unlock"] = ProceduralSounds.DoorUnlock,
        ["shatter/glass"] = ProceduralSounds.ShatterGlass, ["shatter/wood"] = ProceduralSounds.ShatterWood,
        ["weapon/shot"] = ProceduralSounds.PistolShot, ["weapon/empty"] = ProceduralSounds.PistolEmpty,
        ["weapon/reload"] = ProceduralSounds.PistolReload, ["weapon/swing"] = ProceduralSounds.MeleeSwing,
        ["weapon/hit"] = ProceduralSounds.MeleeHit, ["weapon/impact"] = ProceduralSounds.BulletImpact,
        ["item/pick-up"] = ProceduralSounds.PickUp, ["item/key"] = ProceduralSounds.KeyPickUp, ["item/weapon"] = ProceduralSounds.WeaponPickUp,
        ["lamp/buzz"] = ProceduralSounds.LampBuzz, ["dungeon/rumble"] = ProceduralSounds.DungeonRumble,
        ["chaser/growl"] = ProceduralSounds.ChaserGrowl, ["chaser/roar"] = ProceduralSounds.ChaserRoar,
        ["chaser/breath"] = ProceduralSounds.ChaserBreath, ["chaser/teleport"] = ProceduralSounds.ChaserTeleport,
        ["chaser/strike"] = ProceduralSounds.ChaserStrike, ["chaser/door-bust"] = ProceduralSounds.DoorBustDistant,
    };

    private static readonly Dictionary<string, string> s_textureKeys = new(StringComparer.Ordinal)
    {
        ["plaster"] = ProceduralTextures.Plaster, ["brick"] = ProceduralTextures.Brick, ["concrete"] = ProceduralTextures.Concrete,
        ["wood"] = ProceduralTextures.WoodPlanks, ["planks"] = ProceduralTextures.WoodPlanks, ["furniture wood"] = ProceduralTextures.Wood,
        ["tiles"] = ProceduralTextures.Tiles, ["checker tiles"] = ProceduralTextures.CheckerTiles, ["wallpaper"] = ProceduralTextures.Wallpaper,
        ["dirt"] = ProceduralTextures.Dirt, ["ceiling"] = ProceduralTextures.CeilingPanels, ["carpet"] = ProceduralTextures.Carpet,
        ["stone"] = ProceduralTextures.Stone, ["metal"] = ProceduralTextures.Metal, ["rust"] = ProceduralTextures.Rust,
        ["fabric"] = ProceduralTextures.Fabric, ["cardboard"] = ProceduralTextures.Cardboard,
        ["stained plaster"] = ProceduralTextures.StainedPlaster, ["stained concrete"] = ProceduralTextures.StainedConcrete,
        ["graffiti/look-away"] = ProceduralTextures.GraffitiLookAway, ["graffiti/it-sees-you"] = ProceduralTextures.GraffitiItSeesYou,
        ["graffiti/run"] = ProceduralTextures.GraffitiRun, ["graffiti/eye"] = ProceduralTextures.GraffitiEye,
        ["graffiti/spiral"] = ProceduralTextures.GraffitiSpiral, ["graffiti/arrow"] = ProceduralTextures.GraffitiArrow,
        ["graffiti/handprints"] = ProceduralTextures.Handprints, ["decal/bullet-hole"] = ProceduralTextures.BulletHole,
        ["decal/blood"] = ProceduralTextures.BloodSplat,
    };

    /// <summary>Sound keys the data files use ("music/ambient", "noise/knock", ...).</summary>
    public static IReadOnlyCollection<string> SoundKeys => s_soundKeys.Keys;

    /// <summary>Texture keys the data files use ("plaster", "wood", "graffiti/eye", ...).</summary>
    public static IReadOnlyCollection<string> TextureKeys => s_textureKeys.Keys;

    /// <summary>
    /// The clip a data file names, by its key ("music/chase") or by a library name ("ChaseBed");
    /// null when the name is unknown, so the caller can report the file and field.
    /// </summary>
    public static AudioClip? FindSound(string name)
    {
        if (s_soundKeys.TryGetValue(name, out var mapped)) name = mapped;
        if (ProceduralMusic.Names.Contains(name)) return ProceduralMusic.Get(name);
        return ProceduralSounds.Names.Contains(name) ? ProceduralSounds.Get(name) : null;
    }

    /// <summary>The texture a data file names, by its key ("plaster") or library name ("Plaster"); null when unknown.</summary>
    public static Texture2D? FindTexture(string name)
    {
        if (s_textureKeys.TryGetValue(name, out var mapped)) name = mapped;
        return ProceduralTextures.SurfaceNames.Contains(name) || ProceduralTextures.DecalNames.Contains(name) ? ProceduralTextures.Get(name) : null;
    }

    /// <summary>The normal map of a texture named as for <see cref="FindTexture"/>; null for decals and unknown names.</summary>
    public static Texture2D? FindNormalMap(string name)
    {
        if (s_textureKeys.TryGetValue(name, out var mapped)) name = mapped;
        return ProceduralTextures.SurfaceNames.Contains(name) ? ProceduralTextures.NormalMap(name) : null;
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
