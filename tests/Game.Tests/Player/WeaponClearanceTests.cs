namespace Game.Tests.PlayerTests;

/// <summary>The held pistol slides back out of a wall the player faces up close, and out again once clear.</summary>
public sealed class WeaponClearanceTests
{
    private const float Dt = 1f / 60;

    private static (EngineHost Host, WeaponHandler Rig, SceneObject Wall) Scene(float wallAt)
    {
        GameApp.ResetStatics();
        var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 5 });
        var body = new SceneObject("Player") { Tag = "Player" };
        body.AddComponent<FirstPersonController>();
        var camObj = new SceneObject("Camera");
        camObj.Transform.SetParent(body.Transform, false);
        camObj.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        camObj.AddComponent<Camera>();
        var rig = WeaponContent.PistolRig(camObj.Transform);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        // Its near face at wallAt in front of the camera.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.6f, wallAt + 0.1f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        host.Frame(Dt);
        return (host, rig, wall);
    }

    [Theory]
    [InlineData(3f, 0f)]      // nothing near: at rest
    [InlineData(0.6f, 0.05f)]
    [InlineData(0.4f, 0.25f)] // the body's own width from the wall: well into it at rest
    [InlineData(0.1f, 0.3f)]  // at most the longest pull
    public void The_rig_slides_back_by_its_overlap_with_what_is_ahead(float wallAt, float pull)
    {
        var (host, rig, _) = Scene(wallAt);
        using var _h = host;
        for (int i = 0; i < 3; i++) host.Frame(Dt);
        var c = rig.GetComponent<WeaponClearance>()!;
        Assert.Equal(pull, c.Pull, 2);
        Assert.Equal(WeaponContent.PistolRest.Z - pull, rig.Transform.LocalPosition.Z, 2);
    }

    [Fact]
    public void Once_clear_it_eases_back_to_rest()
    {
        var (host, rig, wall) = Scene(0.3f);
        using var _h = host;
        host.Frame(Dt);
        Assert.True(rig.Transform.LocalPosition.Z < WeaponContent.PistolRest.Z - 0.2f);
        wall.SetActive(false);
        host.Frame(Dt);
        float after1 = rig.Transform.LocalPosition.Z;
        Assert.InRange(after1, WeaponContent.PistolRest.Z - 0.3f, WeaponContent.PistolRest.Z - 0.01f);
        for (int i = 0; i < 60; i++) host.Frame(Dt);
        Assert.Equal(WeaponContent.PistolRest, rig.Transform.LocalPosition);
    }
}
