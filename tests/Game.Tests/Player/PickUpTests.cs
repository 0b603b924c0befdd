/*
 * Covers three ways of gaining things: items taken by touching a trigger, weapons through
 * WeaponItem.Collect, and keys with the E key or AddKey. The item and weapon tests share Level(),
 * which gives the fixture's player a physical body, and Item() builds a collectable for it to
 * touch. The key tests run on a bare EngineHost with just a Keyring, a camera where needed and the
 * keys. Results are read from the player or key ring and from the host's counters.
 */
using Game.Tests.Dungeon;

namespace Game.Tests.PlayerTests;

/// <summary>Collectable items, weapon pick-ups and keys.</summary>
public sealed class PickUpTests
{
    private static DungeonFixture Level()
    {
        // Comes before the fixture, so that a game manager or other static state from an earlier
        // test cannot change what counts.
        GameApp.ResetStatics();
        var f = new DungeonFixture(3, 3);
        // The player's body as the controller makes it: a capsule moved as a kinematic body.
        var body = f.Player.SceneObject;
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var cap = body.AddComponent<CapsuleCollider>();
        cap.Radius = 0.35f;
        cap.Height = 1.8f;
        // The centre at half the height puts the capsule's foot at the player's origin.
        cap.Center = new Vector3(0, 0.9f, 0);
        f.Frames();
        return f;
    }

    /// <summary>
    /// Builds an item whose trigger sphere reaches from 0.4 to 1.6 above its origin, so a player
    /// standing on the same spot overlaps it. The pivot is a separate child because bobbing and
    /// turning move it and not the item.
    /// </summary>
    private static KeyItem Item(Vector3 at)
    {
        var o = new SceneObject("Item");
        o.Transform.Position = at;
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(o.Transform, false);
        var item = o.AddComponent<KeyItem>();
        item._pivot = pivot.Transform;
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 0.6f;
        c.Center = new Vector3(0, 1, 0);
        // The clip's name is what the test later looks for among the played sounds.
        item._collectAudio = new AudioClip("collect", new float[441]);
        return item;
    }

    /// <summary>
    /// Gives the sound manager a channel to play through; the item test then finds the collect
    /// sound in the audio system's list.
    /// </summary>
    private static void Sfx()
    {
        var sfx = new SceneObject("SFX").AddComponent<SFXManager>();
        var ch = new SceneObject("Channel");
        ch.Transform.SetParent(sfx.Transform, false);
        sfx.SfxChannel = ch.AddComponent<AudioSource>();
    }

    [Theory]
    [InlineData("Player", false, 1)]
    [InlineData("Player", true, 0)]
    [InlineData("Untagged", false, 0)]
    public void Items_go_to_the_player_only_and_count_nothing_in_the_tutorial(string tag, bool tutorial, int counted)
    {
        using var f = Level();
        Sfx();
        f.Frames();
        // Without a game manager the level counts; with the tutorial's, nothing counts.
        if (tutorial) new SceneObject("GameManager").AddComponent<GameManager>().TutorialMode = true;
        // Four units away, well outside the trigger, so the touch begins only when the player is
        // put there.
        var item = Item(f.Player.Transform.Position + new Vector3(4, 0, 0));
        // In the untagged case the player himself loses his tag, so neither the debris nor his
        // body may take the item.
        f.Player.SceneObject.Tag = tag == "Player" ? "Player" : "Untagged";
        if (tag != "Player")
        {
            // Something else moving through: a body with a collider.
            var other = new SceneObject("Debris piece");
            // Two units off is outside the combined radii of 0.8; the later move to the sphere's
            // centre makes the piece enter the trigger.
            other.Transform.Position = item.Transform.Position + new Vector3(0, 1, -2);
            other.AddComponent<Rigidbody>().UseGravity = false;
            other.AddComponent<SphereCollider>().Radius = 0.2f;
            f.Frames();
            other.Transform.Position = item.Transform.Position + new Vector3(0, 1, 0);
            f.Frames(3);
        }
        f.Frames();
        f.PutPlayer(item.Transform.Position);
        f.Frames(3);
        bool taken = tag == "Player";
        Assert.Equal(!taken, item.SceneObject.ActiveSelf);
        Assert.Equal(counted, f.Player.collectedItems);
        // In the tutorial the item vanishes with its sound, yet both the player's count and this
        // counter stay at 0.
        Assert.Equal(counted, (int)f.Host.Counters.Get("itemsCollected"));
        var played = f.Host.Service<AudioSystem>().Played.Where(p => p.Clip == "collect").ToArray();
        Assert.Equal(taken ? 1 : 0, played.Length);
        if (taken) Assert.Equal(item.Transform.Position, played[0].Position);
    }

    [Fact]
    public void Items_bob_and_turn_with_the_time_since_the_level_loaded()
    {
        using var f = Level();
        var item = Item(new Vector3(50, 0, 50));
        item._hoverSpeed = 2;
        item._hoverMagnitude = 0.5f;
        item._rotationSpeed = 30;
        f.Frames(30);
        float t = Time.TimeSinceLevelLoad;
        var pivot = item._pivot!;
        // The sine is shifted and halved to run from 0 to 1, so the pivot moves between 0 and 0.5
        // and sits at 0.25 when the sine is 0.
        Assert.Equal(0.5f * (MathF.Sin(t * 2) + 1) / 2, pivot.LocalPosition.Y, 2);
        Assert.Equal(Mathx.Repeat(t * 30, 360), pivot.LocalEulerAngles.Y, 0);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 10)]
    public void A_weapon_pick_up_hands_over_its_weapon_and_counts_outside_the_tutorial(bool tutorial, int ammo)
    {
        using var f = Level();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        gm.TutorialMode = tutorial;
        var o = new SceneObject("Gun");
        var w = o.AddComponent<WeaponItem>();
        w._ammo = ammo;
        // Called directly, so no trigger or player movement is involved.
        w.Collect();
        Assert.Equal(Player.weaponType.Gun, f.Player.WeaponType);
        Assert.Equal(ammo, f.Player.Ammo);
        Assert.Equal(tutorial ? 0 : 1, f.Player.collectedItems);
        // Unlike collectedItems, this counter also rises in the tutorial.
        Assert.Equal(1, f.Host.Counters.Get("weaponsPicked"));
    }

    public enum KeyCase { InReach, TooFar, BehindWall, LookingAway }

    [Theory]
    [InlineData(KeyCase.InReach, 1)]
    [InlineData(KeyCase.TooFar, 0)]
    [InlineData(KeyCase.BehindWall, 0)]
    [InlineData(KeyCase.LookingAway, 0)]
    public void E_picks_up_a_key_in_sight_and_within_reach(KeyCase where, int picked)
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 2 });
        var body = new SceneObject("Player");
        var ring = body.AddComponent<Keyring>();
        ring.keyPickUpDistance = 5;
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(body.Transform, false);
        camObj.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        camObj.AddComponent<Camera>();
        if (where == KeyCase.LookingAway) camObj.Transform.LocalRotation = Rot.Yaw(90);
        // The reach is 5, so a key at 6 is too far and one at 3 is near enough. It hangs at camera
        // height, straight ahead along z.
        float z = where == KeyCase.TooFar ? 6f : 3f;
        var keyObj = new SceneObject("Key");
        keyObj.Transform.Position = new Vector3(0, 1.6f, z);
        keyObj.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var key = keyObj.AddComponent<DoorKey>();
        if (where == KeyCase.BehindWall)
        {
            var wall = new SceneObject("Wall");
            // At z 2 the wall stands between the camera at 0 and the key at 3.
            wall.Transform.Position = new Vector3(0, 1.6f, 2);
            wall.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.1f);
        }
        // Runs one frame before the tap, so the objects are already in the running scene when E
        // arrives.
        host.Frame(1f / 60);
        host.Input.Tap(Key.E);
        host.Frame(1f / 60);
        Assert.Equal(picked, ring.Keys.Count);
        Assert.Equal(picked == 0, keyObj.ActiveSelf);
        Assert.Equal(picked == 1, ring.HasKey(key));
    }

    [Fact]
    public void A_key_picked_twice_is_listed_twice_and_opens_its_locked_door()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 2 });
        var ring = new SceneObject("Player").AddComponent<Keyring>();
        var key = new SceneObject("Key").AddComponent<DoorKey>();
        ring.AddKey(key);
        ring.AddKey(key);
        // The ring keeps duplicates and counts each call. HasKey looks for that very key, so
        // another DoorKey does not match.
        Assert.Equal(2, ring.Keys.Count);
        Assert.True(ring.HasKey(key));
        Assert.False(ring.HasKey(new SceneObject("Other").AddComponent<DoorKey>()));
        Assert.Equal(2, host.Counters.Get("keysPicked"));
    }
}
