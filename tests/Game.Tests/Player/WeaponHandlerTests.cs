/*
 * Exercises the firing cycle of WeaponHandler: reload, wind-up, hit, cooldown, and dropping the
 * weapon when ammunition runs out. WeaponFixture builds the world once per test, and its rigs stay
 * inactive until a test calls Player.PickWeapon, which also starts a reload. Tests then call
 * TryFire or Reload and step time with Seconds, using waits slightly longer or shorter than the 1
 * s and 2 s timers to land inside a known phase. Results are read from the magazine, the player's
 * Ammo, the host's counters, the pool and the sounds played.
 */
namespace Game.Tests.PlayerTests;

/// <summary>
/// A player with a pistol rig (the component's own defaults: 1 s wind-up, 1 s cooldown, 2 s reload,
/// 15 rounds a magazine) and a melee rig, facing a wall 3 m ahead, with the universal pool and the
/// sound channels.
/// </summary>
public sealed class WeaponFixture : IDisposable
{
    public const float Dt = 1f / 60;
    public EngineHost Host { get; } = new(new EngineOptions { InMemory = true, EchoLog = false, Seed = 5 });
    public Player Player { get; }
    public WeaponHandler Pistol { get; }
    public WeaponHandler Melee { get; }
    public SceneObject Wall { get; }
    public SceneObject PropDecal { get; }
    public SceneObject WoundDecal { get; }
    /// <summary>
    /// Played finds clips by name, so the three names must stay different.
    /// </summary>
    public AudioClip Hit { get; } = new("hit", new float[441]);
    public AudioClip Empty { get; } = new("empty", new float[441]);
    public AudioClip Reload { get; } = new("reload", new float[441]);
    public UniversalPool Pool { get; }

    public WeaponFixture()
    {
        GameApp.ResetStatics();
        Pool = new SceneObject("Pool").AddComponent<UniversalPool>();
        var sfx = new SceneObject("SFX").AddComponent<SFXManager>();
        var channel = new SceneObject("Channel");
        channel.Transform.SetParent(sfx.Transform, false);
        sfx.SfxChannel = channel.AddComponent<AudioSource>();

        var body = new SceneObject("Player") { Tag = "Player" };
        body.AddComponent<FirstPersonController>();
        var camObj = new SceneObject("Camera");
        camObj.Transform.SetParent(body.Transform, false);
        camObj.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var cam = camObj.AddComponent<Camera>();
        PropDecal = SceneObject.CreateTemplate("Prop Decal");
        WoundDecal = SceneObject.CreateTemplate("Wound Decal");
        Pistol = Rig("Pistol", camObj.Transform, 15);
        Melee = Rig("Melee", camObj.Transform, 1);
        Player = body.AddComponent<Player>();
        Player.cam = cam;
        Player._pistolRig = Pistol;
        Player._meleeRig = Melee;

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        Wall = new SceneObject("Wall");
        // With its centre at z = 3 and a thickness of 0.2, the near face is at 2.9, level with the
        // camera at 1.6.
        Wall.Transform.Position = new Vector3(0, 1.6f, 3);
        Wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        Host.Frame(Dt);
    }

    /// <summary>
    /// The range of 10 reaches well past the wall at 2.9. Each sound list holds a single clip, so a
    /// played sound can be counted without regard to which one was picked.
    /// </summary>
    private WeaponHandler Rig(string name, Transform parent, int mag)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var w = o.AddComponent<WeaponHandler>();
        w._attackRange = 10;
        w._magSize = mag;
        w._propDecal = PropDecal;
        w._damageableDecal = WoundDecal;
        w._hitSounds = [Hit];
        w._emptyFireSounds = [Empty];
        w._reloadSounds = [Reload];
        o.SetActive(false);
        return w;
    }

    /// <summary>
    /// Rounds up to whole frames, so a short wait still advances: 0.01 s is 0.6 of a frame and runs
    /// one. Zero or less runs none.
    /// </summary>
    public void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Ceiling(s / Dt); i < n; i++) Host.Frame(Dt);
    }

    public int Played(AudioClip clip) => Host.Service<AudioSystem>().Played.Count(p => p.Clip == clip.Name);

    public void Dispose()
    {
        Host.Dispose();
        GameApp.ResetStatics();
    }
}

public sealed class WeaponHandlerTests
{
    /// <summary>
    /// Records the damage it receives. It is registered under its own SceneObject while enabled,
    /// and that key decides whether a hit finds it.
    /// </summary>
    private sealed class Target : Behaviour, IDamageable
    {
        public readonly List<(int Damage, Vector3 Point, float Force)> Hits = new();
        public void Damage(int damage, Vector3 hitPoint, float force) => Hits.Add((damage, hitPoint, force));
        public void AddDamageable(IDamageable dmg) => DamageablesManager.Add(SceneObject, dmg);
        public void RemoveDamageable(IDamageable dmg) => DamageablesManager.Remove(SceneObject, dmg);
        protected override void OnEnable() => AddDamageable(this);
        protected override void OnDisable() => RemoveDamageable(this);
    }

    /// <summary>
    /// Loads min(15, rounds): 10 gives 10, 40 gives 15. The magazine is still 0 at 1.9 s and full
    /// at 2.1 s, either side of the 2 s reload. Ammo stays at the picked count, so it is a total
    /// that includes the loaded rounds.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(15, 15)]
    [InlineData(40, 15)]
    public void A_picked_pistol_loads_the_smaller_of_magazine_and_rounds_after_the_reload(int rounds, int loaded)
    {
        using var f = new WeaponFixture();
        f.Player.PickWeapon(Player.weaponType.Gun, rounds);
        Assert.True(f.Pistol.Reloading);
        f.Seconds(1.9f);
        Assert.Equal(0, f.Pistol.CurrentMagAmmo);
        f.Seconds(0.2f);
        Assert.Equal(loaded, f.Pistol.CurrentMagAmmo);
        Assert.Equal(rounds, f.Player.Ammo);
        Assert.Equal(1, f.Host.Counters.Get("reloads"));
    }

    /// <summary>
    /// The round is paid for when the wind-up starts, so both counts are 0 after 0.1 s while the
    /// shot is still on its way. The weapon is gone by 1.2 s, before a full cooldown could have
    /// passed.
    /// </summary>
    [Fact]
    public void The_last_shot_drops_the_weapon_once_nothing_is_left()
    {
        using var f = new WeaponFixture();
        f.Player.PickWeapon(Player.weaponType.Gun, 1);
        f.Seconds(2.1f);
        f.Pistol.TryFire();
        f.Seconds(0.1f);
        Assert.Equal(0, f.Player.Ammo);
        Assert.Equal(0, f.Pistol.CurrentMagAmmo);
        Assert.True(f.Pistol.WindingUp);
        f.Seconds(1.1f);
        Assert.Equal(Player.weaponType.None, f.Player.WeaponType);
        Assert.False(f.Pistol.SceneObject.ActiveSelf);
        Assert.Null(f.Player.CurrentWeapon);
    }

    [Fact]
    public void An_emptied_magazine_is_refilled_from_what_is_left()
    {
        using var f = new WeaponFixture();
        f.Player.PickWeapon(Player.weaponType.Gun, 17);
        f.Seconds(2.1f);
        // A shot takes 1 s of wind-up and 1 s of cooldown, so 2.05 s frees the pistol for the
        // next. Fifteen shots leave 17 - 15 = 2 rounds, and the refill starts without a call to
        // Reload.
        for (int i = 0; i < 15; i++)
        {
            f.Pistol.TryFire();
            f.Seconds(2.05f);
        }
        Assert.Equal(2, f.Player.Ammo);
        Assert.True(f.Pistol.Reloading);
        f.Seconds(2.1f);
        Assert.Equal(2, f.Pistol.CurrentMagAmmo);
        Assert.Equal(15, f.Host.Counters.Get("shots"));
    }

    /// <summary>
    /// The conditions under which TryFire must do nothing; the switch in the test below brings the
    /// pistol into each.
    /// </summary>
    public enum Busy { WindingUp, CoolingDown, Reloading, Sprinting }

    [Theory]
    [InlineData(Busy.WindingUp)]
    [InlineData(Busy.CoolingDown)]
    [InlineData(Busy.Reloading)]
    [InlineData(Busy.Sprinting)]
    public void Fire_is_ignored_or_discarded_while_busy_and_never_queued(Busy busy)
    {
        using var f = new WeaponFixture();
        f.Player.PickWeapon(Player.weaponType.Gun, 30);
        f.Seconds(2.1f);
        long before = f.Host.Counters.Get("shots");
        // Each wait lands inside its phase: 0.3 s is within the wind-up, 1.3 s is 0.3 s into the
        // cooldown, and 2.05 s is past both, so that Reload can begin.
        switch (busy)
        {
            case Busy.WindingUp:
                f.Pistol.TryFire();
                f.Seconds(0.3f);
                break;
            case Busy.CoolingDown:
                f.Pistol.TryFire();
                f.Seconds(1.3f);
                break;
            case Busy.Reloading:
                f.Pistol.TryFire();
                f.Seconds(2.05f);
                f.Pistol.Reload();
                Assert.True(f.Pistol.Reloading);
                break;
            case Busy.Sprinting:
                f.Host.Input.SetKey(Key.LeftShift, true);
                f.Host.Input.OverrideAxis("Vertical", 1);
                f.Seconds(0.1f);
                Assert.True(f.Player.FpController!.IsSprinting);
                break;
        }
        long started = f.Host.Counters.Get("shots");
        f.Pistol.TryFire();
        // Longer than what remains of any timed phase, at most the 2 s reload, so a queued shot
        // would have gone off by now.
        f.Seconds(2.5f);
        Assert.Equal(started, f.Host.Counters.Get("shots"));
        // Reaching a busy state costs one shot, except for sprinting, which is entered without
        // firing.
        Assert.Equal(busy is Busy.Sprinting ? before : before + 1, started);
    }

    [Fact]
    public void Fire_with_an_empty_magazine_clicks_and_does_not_attack()
    {
        using var f = new WeaponFixture();
        f.Player.PickWeapon(Player.weaponType.Gun, 5);
        Assert.Equal(0, f.Pistol.CurrentMagAmmo);
        f.Seconds(0.5f);
        f.Pistol.Reload();
        int clicks = f.Played(f.Empty);
        // Still reloading: ignored, no click either.
        f.Pistol.TryFire();
        Assert.Equal(clicks, f.Played(f.Empty));
        // Clearing the timer ends the reload without loading anything, which leaves a ready pistol
        // with an empty magazine although the player has 5 rounds.
        f.Pistol._reloadTime.Clear();
        f.Pistol.TryFire();
        f.Host.Frame(WeaponFixture.Dt);
        Assert.Equal(clicks + 1, f.Played(f.Empty));
        Assert.Equal(0, f.Host.Counters.Get("shots"));
    }

    /// <summary>
    /// Picked up with 0 rounds, the melee weapon still counts 1. The first wait after the swing
    /// covers wind-up and cooldown, the second the reload; unlike the pistol after its last round,
    /// it is kept.
    /// </summary>
    [Fact]
    public void The_melee_weapon_always_reloads_to_one_and_keeps_ammunition_at_one()
    {
        using var f = new WeaponFixture();
        f.Player.PickWeapon(Player.weaponType.Melee, 0);
        Assert.Equal(1, f.Player.Ammo);
        f.Seconds(2.1f);
        Assert.Equal(1, f.Melee.CurrentMagAmmo);
        f.Melee.TryFire();
        f.Seconds(2.1f);
        Assert.Equal(Player.weaponType.Melee, f.Player.WeaponType);
        f.Seconds(2.1f);
        Assert.Equal(1, f.Melee.CurrentMagAmmo);
        Assert.Equal(1, f.Player.Ammo);
    }

    /// <summary>
    /// The hit comes at the end of the 1 s wind-up, hence the 1.1 s wait. The one object handed out
    /// by the pool must be a clone of the matching template, lying on the wall's face at 2.9 and
    /// looking back along -Z at the shooter.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_leaves_the_decal_of_what_it_struck_facing_out_and_sounds(bool damageable)
    {
        using var f = new WeaponFixture();
        var target = damageable ? f.Wall.AddComponent<Target>() : null;
        f.Player.PickWeapon(Player.weaponType.Gun, 30);
        f.Seconds(2.1f);
        f.Pistol.TryFire();
        f.Seconds(1.1f);
        var template = damageable ? f.WoundDecal : f.PropDecal;
        var other = damageable ? f.PropDecal : f.WoundDecal;
        var decal = Assert.Single(SceneObject.FindComponents<Transform>().Select(t => t.SceneObject), o => f.Pool.IsHandedOut(o));
        Assert.Equal(template.Name, decal.Name.Replace("(Clone)", "").Trim());
        Assert.Equal(0, f.Pool.IdleCount(other));
        Assert.Equal(2.9f, decal.Transform.Position.Z, 3);
        Assert.Equal(-1f, decal.Transform.Forward.Z, 3);
        Assert.Equal(1, f.Played(f.Hit));
        Assert.Equal(1, f.Host.Counters.Get("hits"));
        if (target != null) Assert.Equal([(1, decal.Transform.Position, 1f)], target.Hits);
    }

    /// <summary>
    /// Target is registered under Owner, but the collider struck belongs to Limb. The hit is
    /// counted, yet no damage arrives, because the lookup does not climb to the parent. Limb's near
    /// face at 1.9 stands before the wall, so it is what the shot meets.
    /// </summary>
    [Fact]
    public void A_hit_on_a_child_collider_of_a_damageable_finds_no_damageable()
    {
        using var f = new WeaponFixture();
        var owner = new SceneObject("Owner");
        owner.Transform.Position = new Vector3(0, 1.6f, 2);
        var target = owner.AddComponent<Target>();
        var limb = new SceneObject("Limb");
        limb.Transform.SetParent(owner.Transform, false);
        limb.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.2f);
        f.Player.PickWeapon(Player.weaponType.Gun, 30);
        f.Seconds(2.1f);
        f.Pistol.TryFire();
        f.Seconds(1.1f);
        Assert.Empty(target.Hits);
        Assert.Equal(1, f.Host.Counters.Get("hits"));
    }
}
