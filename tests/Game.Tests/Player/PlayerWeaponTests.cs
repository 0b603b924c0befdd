/*
 * Exercises the player's weapon and ammunition state on a player assembled by hand, without a
 * level. The constructor builds body, camera and two weapon rigs, links them to the Player and
 * runs one frame; xUnit makes a new instance for each test case, so each begins empty-handed with
 * no ammunition. The tests then call the player's methods directly and compare its state, its
 * events and which rig is active.
 */
namespace Game.Tests.PlayerTests;

/// <summary>The player's weapon and ammunition bookkeeping, and the puzzle hooks.</summary>
public sealed class PlayerWeaponTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { InMemory = true, EchoLog = false, Seed = 3 });
    private readonly Player _player;
    private readonly WeaponHandler _pistol;
    private readonly WeaponHandler _melee;

    public PlayerWeaponTests()
    {
        GameApp.ResetStatics();
        var body = new SceneObject("Player") { Tag = "Player" };
        body.AddComponent<FirstPersonController>();
        var camObj = new SceneObject("Camera");
        camObj.Transform.SetParent(body.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        _pistol = Rig("Pistol", camObj.Transform);
        _melee = Rig("Melee", camObj.Transform);
        _player = body.AddComponent<Player>();
        _player.cam = cam;
        _player._pistolRig = _pistol;
        _player._meleeRig = _melee;
        // The camera and rigs are assigned before this first frame, so the player already has them
        // when it first updates.
        _host.Frame(1f / 60);
    }

    /// <summary>
    /// The rig starts inactive, so one found active later was switched on by a pick.
    /// </summary>
    private static WeaponHandler Rig(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var w = o.AddComponent<WeaponHandler>();
        o.SetActive(false);
        return w;
    }

    public void Dispose()
    {
        _host.Dispose();
        // Clears the static state after the host is gone, so that the next test class does not
        // inherit this player.
        GameApp.ResetStatics();
    }

    /// <summary>
    /// The amount used is the smaller of carried and asked: 3 carried and 5 asked uses 3 and leaves
    /// 0, while 10 and 4 uses 4 and leaves 6. Asking for 0 with rounds in hand still raises the
    /// event, reporting 0.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3, 0)]
    [InlineData(10, 4, 4, 6)]
    [InlineData(7, 7, 7, 0)]
    [InlineData(5, 0, 0, 5)]
    public void Consuming_uses_at_most_what_is_carried_and_reports_what_was_used(int carried, int asked, int reported, int left)
    {
        _player.PickWeapon(Player.weaponType.Gun, carried);
        var used = new List<int>();
        _player.OnConsumeAmmo += used.Add;
        _player.ConsumeAmmo(asked);
        Assert.Equal([reported], used);
        Assert.Equal(left, _player.Ammo);
    }

    [Fact]
    public void Consuming_with_nothing_carried_does_nothing_and_raises_nothing()
    {
        bool raised = false;
        _player.OnConsumeAmmo += _ => raised = true;
        _player.ConsumeAmmo(5);
        _player.ConsumeAmmo(0);
        // With nothing carried the event stays silent, even for a request of 0.
        Assert.False(raised);
        Assert.Equal(0, _player.Ammo);
    }

    [Fact]
    public void Picks_add_up_ammunition_and_show_only_the_rig_in_hand()
    {
        var picks = new List<(Player.weaponType, int)>();
        _player.OnPickWeapon += (t, a) => picks.Add((t, a));
        _player.PickWeapon(Player.weaponType.Gun, 4);
        _player.PickWeapon(Player.weaponType.Gun, 10);
        Assert.Equal(14, _player.Ammo);
        Assert.Same(_pistol, _player.CurrentWeapon);
        Assert.True(_pistol.SceneObject.ActiveSelf);
        Assert.False(_melee.SceneObject.ActiveSelf);
        Assert.Equal([(Player.weaponType.Gun, 4), (Player.weaponType.Gun, 10)], picks);

        _player.PickWeapon(Player.weaponType.Melee, 0);
        // Melee reads 1 whatever is stored; the 14 rounds are kept and show again below once the
        // hand is empty.
        Assert.Equal(1, _player.Ammo);
        Assert.Same(_melee, _player.CurrentWeapon);
        Assert.False(_pistol.SceneObject.ActiveSelf);
        Assert.True(_melee.SceneObject.ActiveSelf);

        _player.PickWeapon(Player.weaponType.None, 0);
        Assert.Null(_player.CurrentWeapon);
        Assert.Equal(14, _player.Ammo);
        Assert.False(_melee.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Puzzle_hooks_pause_and_resume_the_controller_and_answer_true()
    {
        var fp = _player.FpController!;
        Assert.True(_player.EnterPuzzle());
        Assert.True(fp.Paused);
        Assert.True(_player.ExitPuzzle());
        Assert.False(fp.Paused);
    }
}
