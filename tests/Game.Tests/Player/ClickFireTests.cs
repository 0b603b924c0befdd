/*
 * Places a test switch in front of the camera or far above it, waits for a gun that can fire,
 * clicks once and compares the shot counter.
 */
namespace Game.Tests.PlayerTests;

/// <summary>Validate and fire share the left button: a click on a switch must pull it, not shoot the console.</summary>
public sealed class ClickFireTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_click_fires_only_when_no_switch_is_aimed_at(bool switchAhead, int shots)
    {
        using var g = new GameHost(5);
        g.Host.LoadSceneNow("Level");
        g.Frames(5);
        var player = Player.Instance!;
        player.PickWeapon(Player.weaponType.Gun, 10);
        var cam = player.cam!.Transform;
        var s = new SceneObject("Test Switch");
        s.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        s.AddComponent<ClickSwitch>();
        s.Transform.Position = switchAhead ? cam.Position + cam.Forward * 1.2f : cam.Position + new Vector3(0, 50, 0);
        var weapon = player.CurrentWeapon!;
        // Zero shots must come from the switch, not from a reload or an empty magazine, so the gun
        // is made ready first, within 600 frames at most.
        for (int i = 0; i < 600 && (weapon.Reloading || weapon.CurrentMagAmmo == 0); i++) g.Frames(1);
        g.Frames(2);
        Assert.Equal(switchAhead, cam.SceneObject.GetComponent<ClickAim>()!.Aimed != null);

        g.Host.Input.Tap(Key.Mouse0);
        g.Frames(3);

        Assert.Equal(shots, g.Host.Counters.Get("shots"));
    }
}
