/*
 * Starts the generated level with a developer setting in place and checks what it did to the
 * player. Each test writes its LaunchSettings field first, then calls Level() to load the scene,
 * and after some frames reads Player.Instance.
 */
namespace Game.Tests.PlayerTests;

/// <summary>--arm and --fly-at in the generated level.</summary>
public sealed class DeveloperStartTests
{
    private static GameHost Level()
    {
        var g = new GameHost(seed: 3);
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow("Level");
        return g;
    }

    [Theory]
    [InlineData(Player.weaponType.Gun)]
    [InlineData(Player.weaponType.Melee)]
    public void Arm_starts_the_level_holding_the_weapon_with_30_rounds(Player.weaponType weapon)
    {
        LaunchSettings.Arm = weapon;
        using var g = Level();
        g.Frames(4);
        var p = Player.Instance!;
        Assert.Equal(weapon, p.WeaponType);
        // Ammo depends on the weapon in hand: with Melee it reads 1 although _ammo still holds the
        // 30 rounds.
        Assert.Equal(weapon == Player.weaponType.Melee ? 1 : 30, p.Ammo);
        Assert.Equal(30, p._ammo);
        Assert.True(p.CurrentWeapon!.SceneObject.ActiveInHierarchy);
        // The start uses the setting up, so a later level load does not find it.
        Assert.Null(LaunchSettings.Arm);
    }

    [Fact]
    public void Fly_at_sends_the_player_flying_at_that_frame_away_from_an_attacker_in_front()
    {
        LaunchSettings.FlyAt = 20;
        using var g = Level();
        // 18 frames stop short of frame 20, so position and direction are taken before the flight;
        // three more pass it.
        g.Frames(18);
        var p = Player.Instance!;
        Assert.Equal(Player.States.normal, p.State);
        var before = p.Transform.Position;
        var ahead = p.Transform.Forward;
        g.Frames(3);
        Assert.Equal(Player.States.flying, p.State);
        Assert.Equal(before + ahead * 3f, p.lookTarget, new Vector3Comparer(0.05f));
        g.Seconds(3f);
        Assert.Equal(Player.States.normal, p.State);
        Assert.Equal(1, g.Host.Counters.Get("flights"));
        Assert.True(g.Host.Counters.Get("debrisBursts") >= 1);
        Assert.Same(p.targetRoom, DungeonGenerator.Instance!.CurrentRoom);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within a tolerance cannot be given matching hashes, so one constant leaves the
        /// decision to Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
