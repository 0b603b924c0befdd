/*
 * Follows shattered walls and doors from burst to repair. Template builds a small three-piece
 * debris object, moved by physics or by animation clips, and Level builds a dungeon whose
 * generator pools such debris and the covers for the holes. The usual path is to take debris from
 * the pool, call Explode, run frames through the explosion, repair1 and repair2 states, and find
 * it idle and back in the pool; some tests call Repair directly to skip the wait.
 */
using Game.Tests.Dungeon;

namespace Game.Tests.PlayerTests;

public sealed class DebrisTests
{
    private const float Dt = 1f / 60;

    private static ShatteredObject Template(bool physics, bool cover)
    {
        var t = SceneObject.CreateTemplate("Debris");
        var s = t.AddComponent<ShatteredObject>();
        for (int i = 0; i < 3; i++)
        {
            var piece = new SceneObject("Piece " + i);
            piece.Transform.SetParent(t.Transform, false);
            piece.Transform.LocalPosition = new Vector3(i - 1, 1, 0);
            if (physics)
            {
                piece.AddComponent<Rigidbody>();
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.1f);
            }
        }
        // With physics, FindPieces fills pieceDatas, so the children have to exist first.
        // Otherwise the poses are given by hand, the hover pose 1.3 times as wide: pieces at x -1,
        // 0 and 1 hover at -1.3, 0 and 1.3.
        if (physics) s.FindPieces();
        else
            s.pieceDatas = t.Transform.Children.Select(c => new ShatteredObject.PieceData
            {
                transform = c, position = c.LocalPosition, intermediatePosition = new Vector3(c.LocalPosition.X * 1.3f, 1, 0),
            }).ToArray();
        s.useAnimations = !physics;
        if (!physics)
        {
            // Keys are set by piece name, so the names have to differ. ClampForever holds the last
            // pose after 0.5 s, which leaves the pieces lying there until the repair begins.
            var clip = new AnimationClip("burst") { Wrap = AnimationWrap.ClampForever };
            foreach (var p in s.pieceDatas) clip.SetPositionKeys(p.transform.Name, (0, p.position), (0.5f, p.position + new Vector3(0, -0.9f, -2)));
            s.zPlusAnimations = [clip];
            s.zMinusAnimations = [clip];
        }
        s.useHoleHider = cover;
        // A delay of 1 s, then 0.5 s to the hover pose and 0.5 s home: 2 s, or 120 frames at 60 a
        // second. The frame counts in the tests rest on these values.
        s.repairDelayTime = 1f;
        s.repairTime1 = 0.5f;
        s.repairTime2 = 0.5f;
        s.repairCurve1 = Curve.Linear();
        s.repairCurve2 = Curve.Linear();
        return s;
    }

    private static DungeonFixture Level() => new(3, 3, configure: g => g.holeHiderObject = SceneObject.CreateTemplate("Cover"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burst_lies_scattered_hovers_closes_up_and_goes_back_to_the_pool(bool physics)
    {
        using var f = Level();
        var template = Template(physics, cover: false);
        var d = f.Gen.GetShatteredObjectFromPool(template);
        d.Transform.Position = new Vector3(0, 0, 0);
        f.Frames();
        d.Explode(new Vector3(0, 1, 1), 1f, false);
        Assert.Equal(ShatteredObject.State.explosion, d.state);
        if (physics) Assert.All(d.pieceDatas, p => Assert.False(p.rbody!.IsKinematic));
        // The hover poses are worked out one piece a frame while the pieces lie scattered.
        f.Frames(2);
        Assert.Equal(2, d.currentCalcIndex);
        // 64 frames in, past the 60 of the delay; the later steps stop at 94, past 90, and at 125,
        // past 120.
        f.Frames(62);
        Assert.Equal(ShatteredObject.State.repair1, d.state);
        f.Frames(30);
        Assert.Equal(ShatteredObject.State.repair2, d.state);
        if (physics) Assert.All(d.pieceDatas, p => Assert.True(p.rbody!.IsKinematic));
        // repair2 is some 4 of its 30 frames in, so the pieces have barely left the hover pose. An
        // outer animated piece has 0.3 to go and has covered about 0.04, within the 0.1 allowed.
        foreach (var p in d.pieceDatas)
            Assert.True(Vector3.Distance(p.transform.LocalPosition, p.currentIntermediatePosition) < 0.1f, $"{p.transform.LocalPosition} {p.currentIntermediatePosition}");
        f.Frames(31);
        Assert.Equal(ShatteredObject.State.idle, d.state);
        Assert.False(d.SceneObject.ActiveSelf);
        Assert.All(d.pieceDatas, p => Assert.Equal(p.position, p.transform.LocalPosition));
        // Getting the same object back shows that it was pooled, not destroyed.
        Assert.Same(d, f.Gen.GetShatteredObjectFromPool(template));
        Assert.Equal(1, f.Host.Counters.Get("debrisBursts"));
        Assert.Equal(1, f.Host.Counters.Get("repairs"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_hover_pose_is_pushed_away_from_the_side_of_the_blast(float zSign)
    {
        using var f = Level();
        var d = f.Gen.GetShatteredObjectFromPool(Template(false, false));
        d.repair2ZShift = 1;
        d.Explode(Vector3.Zero, zSign, true);
        f.Frames(70);
        foreach (var p in d.pieceDatas)
        {
            var off = p.currentIntermediatePosition - p.intermediatePosition;
            // The shift of 1 goes against the blast sign, with 0.1 to 0.3 added on top: zSign 1
            // gives -0.9 to -0.7, zSign -1 gives 1.1 to 1.3.
            Assert.InRange(off.Z, -zSign + 0.1f, -zSign + 0.3f);
            Assert.InRange(off.X, -0.1f, 0.1f);
        }
    }

    [Theory]
    [InlineData(true, false, -1f, true)]
    [InlineData(true, false, 1f, true)]
    [InlineData(true, true, -1f, false)]
    [InlineData(false, false, -1f, false)]
    public void A_cover_is_taken_for_the_burst_and_returned_with_the_repair_unless_ignored(bool uses, bool ignored, float zSign, bool taken)
    {
        using var f = Level();
        var d = f.Gen.GetShatteredObjectFromPool(Template(false, uses));
        d.Transform.SetPositionAndRotation(new Vector3(2, 0, 1), Rot.Yaw(90));
        d.Explode(Vector3.Zero, zSign, ignored);
        Assert.Equal(taken, d.HoleHider != null);
        if (taken)
        {
            var cover = d.HoleHider!;
            Assert.True(cover.ActiveSelf);
            Assert.Equal(d.Transform.Position, cover.Transform.Position);
            var expected = Rot.Yaw(90) * (zSign < 0 ? Quaternion.Identity : Rot.Yaw(180));
            // A quaternion and its negative are the same rotation, hence the absolute value.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, cover.Transform.Rotation)) > 0.9999f);
            d.Repair();
            Assert.False(cover.ActiveSelf);
            Assert.Same(cover, f.Gen.GetHoleHider());
        }
        else d.Repair();
        Assert.Null(d.HoleHider);
    }

    [Fact]
    public void Debris_from_a_template_the_pool_does_not_know_is_destroyed_after_its_repair()
    {
        using var f = Level();
        // Instantiated directly, past the generator's pool, so there is no pool for it to go back
        // to.
        var loose = SceneObject.Instantiate(Template(false, false));
        loose.Explode(Vector3.Zero, 1, true);
        loose.Repair();
        f.Frames();
        // The variable still refers to an object; the == operator is what reports a destroyed one
        // as null, where Assert.Null would look at the bare reference.
        Assert.True(loose == null);
    }

    [Fact]
    public void A_repaired_wall_panel_and_door_come_back()
    {
        using var f = Level(configure: true);
        var room = f.Gen.CurrentRoom!;
        var panelWall = Enumerable.Range(0, 4).First(k => room.walls[k].breakableObject is { } b && b.ActiveSelf);
        room.ShatterWall(panelWall, true);
        Assert.False(room.walls[panelWall].breakableObject!.ActiveSelf);
        var door = room.doors.First(d => d is { exists: true })!;
        door.Shatter(1f, true);
        Assert.True(door.destroyed);
        for (int i = 0; i < 60 * 4; i++) f.Frames();
        Assert.True(room.walls[panelWall].breakableObject!.ActiveSelf);
        Assert.False(door.destroyed);
        Assert.Equal(2, f.Host.Counters.Get("repairs"));
    }

    private static DungeonFixture Level(bool configure) => new(3, 3, doorChance: 0, configure: g =>
    {
        // The wall bursts by physics and the door by animation, so the test that breaks both
        // covers the way back for either kind.
        g.shatteredWall = Template(true, false);
        g.shatteredDoor = Template(false, false);
        var panel = SceneObject.CreateTemplate("Panel");
        g.breakablePartOfWallPrefab = panel;
    });

    [Fact]
    public void A_wall_breaker_bursts_its_target_from_its_own_point()
    {
        using var f = Level();
        var d = f.Gen.GetShatteredObjectFromPool(Template(false, true));
        var b = new SceneObject("Breaker").AddComponent<WallBreaker>();
        b.Transform.Position = new Vector3(0, 0, -2);
        b._target = d;
        b._zSing = -1;
        b.Trigger();
        Assert.Equal(ShatteredObject.State.explosion, d.state);
        Assert.Equal(-1, d.zSign);
        // The template uses a cover and the fixture offers one, so null shows that the breaker
        // asks for it to be ignored.
        Assert.Null(d.HoleHider);
    }
}
