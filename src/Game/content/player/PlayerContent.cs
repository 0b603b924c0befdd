/// <summary>
/// The player's part of a level: the flight's fake walls and curves, the weapon rigs under the
/// camera, the key ring, the weapon pick-ups and the developer hooks (--arm, --fly-at).
/// </summary>
public static class PlayerContent
{
    /// <summary>Rounds handed over with a weapon by --arm.</summary>
    public const int ArmRounds = 30;

    public static void Equip(LevelRig rig, DungeonGenerator gen)
    {
        var player = rig.Player.GetComponent<Player>()!;
        ConfigureFlight(player);
        WeaponContent.Equip(player, rig.Camera);
        var ring = rig.Player.GetComponent<Keyring>() ?? rig.Player.AddComponent<Keyring>();
        ring.getKeySound = ProceduralSounds.Get(ProceduralSounds.KeyPickUp);
        if (rig.Player.GetComponent<AudioSource>() == null) rig.Player.AddComponent<AudioSource>().OutputGroup = AudioSettings.MIXER_GROUP_SFX;
        gen._weaponsDatabase = [WeaponContent.PickUp(Player.weaponType.Gun, 10), WeaponContent.PickUp(Player.weaponType.Melee, 0)];
        if (LaunchSettings.Arm is not null || LaunchSettings.FlyAt is not null) rig.Player.AddComponent<DeveloperStart>();
    }

    /// <summary>
    /// Thrown some 15 to 22 m in 1.5 s: a quick start that eases into the landing, a low arc that
    /// ends under the floor by the landing height (the body lies down), then up onto the feet.
    /// </summary>
    public static void ConfigureFlight(Player player)
    {
        player.fakeWallPrefab_first = DebrisContent.FakeWall(first: true);
        player.fakeWallPrefab_middle = DebrisContent.FakeWall(first: false);
        player.flyDistanceMinMax = new Vector2(15f, 22f);
        player.fakeWallsDistanceMinMax = new Vector2(3.5f, 5.5f);
        player.flyTime = 1.5f;
        player.flyXCurve = new Curve(new Keyframe(0, 0, 2.2f, 2.2f), new Keyframe(1, 1, 0.2f, 0.2f));
        player.maxFlyHeight = 1f;
        player.landingHeightDiff = 1.0f;
        float low = -player.landingHeightDiff / player.maxFlyHeight;
        player.flyYCurve = new Curve(new Keyframe(0, 0, 1.2f, 1.2f), new Keyframe(0.45f, 0.25f, 0, 0), new Keyframe(0.85f, low, 0, 0), new Keyframe(1, low, 0, 0));
        player.standingUpTime = 0.9f;
        player.standingUpHeightCurve = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(0.35f, 0.2f, 0.8f, 0.8f), new Keyframe(1, 1, 0, 0));
    }
}
