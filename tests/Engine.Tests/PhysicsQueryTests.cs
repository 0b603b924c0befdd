/*
 * Checks what rays and overlap spheres report about colliders: which ones are accepted, at what
 * distance, in what order and in what number. Each test opens a TestHost, places shapes around the
 * origin and queries through the static Physics class, mostly with no frame run in between, so a
 * query has to see new and changed colliders at once. Expected distances follow from the layout as
 * the centre's distance less the half extent. Besides hits, the tests cover full buffers, empty
 * results, layer masks, triggers and allocation.
 */
namespace Engine.Tests;

public class PhysicsQueryTests
{
    // A wall at z = 5 (layer 0), a target at z = 10 (layer 8), a trigger volume at z = 3 (layer 0).
    private static void Build()
    {
        PhysicsFixtures.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        PhysicsFixtures.Box("Target", new Vector3(0, 0, 10), new Vector3(1, 1, 1), layer: 8);
        PhysicsFixtures.Box("Volume", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
    }

    /// <summary>
    /// The near faces lie at 3 - 1 = 2 for the volume, 5 - 0.1 = 4.9 for the wall and 10 - 0.5 =
    /// 9.5 for the target. Ignoring triggers lets the ray through the volume to the wall, mask 1
    /// &lt;&lt; 8 leaves just the target, and a length of 4 ends short of the wall. The UseGlobal
    /// row expects the volume, so it relies on the global setting accepting triggers.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, QueryTriggers.Ignore, 100f, "Wall", 4.9f)]
    [InlineData(Layers.All, QueryTriggers.Collide, 100f, "Volume", 2f)]
    [InlineData(Layers.All, QueryTriggers.UseGlobal, 100f, "Volume", 2f)]
    [InlineData(1 << 8, QueryTriggers.Collide, 100f, "Target", 9.5f)]
    [InlineData(Layers.All, QueryTriggers.Ignore, 4f, null, 0f)]
    [InlineData(1 << 9, QueryTriggers.Collide, 100f, null, 0f)]
    public void RaycastFindsTheNearestAcceptedCollider(int mask, QueryTriggers triggers, float length, string? expected, float distance)
    {
        using var t = new TestHost();
        Build();
        bool hit = Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, length, mask, triggers);
        Assert.Equal(expected is not null, hit);
        // Without a hit there is no collider in h to compare.
        if (expected is null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        // The ray travels along +Z, so the face it meets looks back along -Z.
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    /// <summary>
    /// The origin is the centre of a box reaching 1 in each direction, yet the ray must pass out
    /// through its far side and report the box beyond.
    /// </summary>
    [Fact]
    public void RaycastStartingInsideAColliderDoesNotHitIt()
    {
        using var t = new TestHost();
        PhysicsFixtures.Box("Around", Vector3.Zero, new Vector3(2, 2, 2));
        PhysicsFixtures.Box("Ahead", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Ahead", h.SceneObject.Name);
    }

    /// <summary>
    /// Three colliders lie on the ray but the buffer holds two, so the kept ones must be the
    /// nearest two and not just any two. The allocating overload then shows the full order.
    /// </summary>
    [Fact]
    public void RaycastAllReturnsHitsNearestFirstCappedAtTheBuffer()
    {
        using var t = new TestHost();
        Build();
        var buf = new RaycastHit[2];
        int n = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), buf, 100f, Layers.All, QueryTriggers.Collide);
        Assert.Equal(2, n);
        Assert.Equal(new[] { "Volume", "Wall" }, buf.Select(b => b.SceneObject.Name));
        var all = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, Layers.All, QueryTriggers.Collide);
        Assert.Equal(new[] { "Volume", "Wall", "Target" }, all.Select(b => b.SceneObject.Name));
    }

    /// <summary>
    /// Takes one collider without a Rigidbody through moves, reparenting, switching off and
    /// destruction. Apart from the destruction, no frame runs between a change and the ray that
    /// checks it.
    /// </summary>
    [Fact]
    public void StaticColliderFollowsItsObjectAndLeavesWhenDisabledOrDestroyed()
    {
        using var t = new TestHost();
        var box = PhysicsFixtures.Box("Door", new Vector3(0, 0, 5), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out _));
        // At x = 3 the box spans 2.5 to 3.5, clear of the ray at x = 0.
        box.Transform.Position = new Vector3(3, 0, 5);
        Assert.False(Physics.Raycast(ray, out _));
        var parent = new SceneObject("Room");
        box.Transform.SetParent(parent.Transform);
        // Moving the parent carries the box from (3, 0, 5) to (0, 0, 7), so its near face is at
        // 6.5.
        parent.Transform.Position = new Vector3(-3, 0, 2);
        Assert.True(Physics.Raycast(ray, out var h));
        Assert.Equal(6.5f, h.Distance, 3);
        box.Enabled = false;
        Assert.False(Physics.Raycast(ray, out _));
        box.Enabled = true;
        Assert.True(Physics.Raycast(ray, out _));
        parent.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
        // Switched on again first, so that the miss below comes from the destruction and not from
        // the object being inactive. The frame lets the destruction take effect.
        parent.SetActive(true);
        SceneObject.Destroy(parent);
        t.Frames(1);
        Assert.False(Physics.Raycast(ray, out _));
    }

    /// <summary>
    /// Size and scale multiply: depth 3 puts the near face at 5 - 1.5 = 3.5, and scaling that by 2
    /// gives depth 6 and a face at 5 - 3 = 2.
    /// </summary>
    [Fact]
    public void ColliderSizeAndScaleChangesReshapeIt()
    {
        using var t = new TestHost();
        var box = PhysicsFixtures.Box("B", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(4.5f, h.Distance, 3);
        box.Size = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(3.5f, h.Distance, 3);
        box.Transform.LocalScale = new Vector3(1, 1, 2);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(2f, h.Distance, 3);
    }

    /// <summary>
    /// Eight boxes stand in a ring of radius 1.5. A sphere of radius 2 reaches all of them but not
    /// the one at x = 10, while radius 1 reaches none, since the closest faces are 1.5 - 0.25 =
    /// 1.25 away.
    /// </summary>
    [Fact]
    public void OverlapSphereFillsTheCallersBufferUpToItsSize()
    {
        using var t = new TestHost();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            PhysicsFixtures.Box($"C{i}", new Vector3(MathF.Cos(a) * 1.5f, 0, MathF.Sin(a) * 1.5f), new Vector3(0.5f));
        }
        PhysicsFixtures.Box("Far", new Vector3(10, 0, 0), Vector3.One);
        var five = new Collider[5];
        Assert.Equal(5, Physics.OverlapSphere(Vector3.Zero, 2f, five));
        Assert.All(five, c => Assert.StartsWith("C", c.SceneObject.Name));
        var ten = new Collider[10];
        Assert.Equal(8, Physics.OverlapSphere(Vector3.Zero, 2f, ten));
        // The count alone would not reveal one collider reported twice, so the filled entries must
        // also be distinct.
        Assert.Equal(8, ten.Take(8).Distinct().Count());
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 1f, ten));
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 2f, ten, layerMask: 1 << 5));
    }

    /// <summary>
    /// All eight boxes are in range of a buffer of five, so the measured calls also run into the
    /// full buffer. The call before the measurement takes any first-use allocation.
    /// </summary>
    [Fact]
    public void OverlapSphereAllocatesNothingOnceWarm()
    {
        using var t = new TestHost();
        for (int i = 0; i < 8; i++) PhysicsFixtures.Box($"C{i}", new Vector3(i * 0.3f, 0, 0), new Vector3(0.2f));
        var buf = new Collider[5];
        Physics.OverlapSphere(Vector3.Zero, 3f, buf);
        Assert.Equal(0, SteadyAllocation.Bytes(() => { for (int i = 0; i < 100; i++) Physics.OverlapSphere(Vector3.Zero, 3f, buf); }));
    }

    /// <summary>
    /// Height is the capsule's whole length, round ends included: with height 4 lying along Z
    /// (direction 2) its near end is at 5 - 2 = 3. The sphere's surface is at 5 - 1 = 4.
    /// </summary>
    [Fact]
    public void SphereAndCapsuleCollidersAreHitOnTheirSurface()
    {
        using var t = new TestHost();
        var s = new SceneObject("Ball");
        s.Transform.Position = new Vector3(0, 0, 5);
        s.AddComponent<SphereCollider>().Radius = 1f;
        var c = new SceneObject("Pill");
        c.Transform.Position = new Vector3(0, 0, -5);
        var cap = c.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 4f;
        cap.Direction = 2;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(4f, h.Distance, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out h));
        Assert.Equal(3f, h.Distance, 3);
    }

    /// <summary>
    /// The overloads without a caller's buffer must not cut off at some fixed capacity. Panel
    /// centres run from z = 1 to 10.9, inside the sphere's span of 0 to 12, and a query that finds
    /// nothing returns an empty array.
    /// </summary>
    [Fact]
    public void TheAllocatingQueriesReturnEveryHitHoweverMany()
    {
        using var t = new TestHost();
        // A row of 100 thin panels along the ray, all around the sphere's centre.
        for (int i = 0; i < 100; i++) PhysicsFixtures.Box($"P{i}", new Vector3(0, 0, 1 + i * 0.1f), new Vector3(1, 1, 0.02f));
        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f);
        Assert.Equal(100, hits.Length);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"P{i}"), hits.Select(h => h.SceneObject.Name));
        Assert.Equal(100, Physics.OverlapSphere(new Vector3(0, 0, 6), 6f).Distinct().Count());
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 5, 0), 1f));
    }

    /// <summary>
    /// With Layers.All the ray skips the box although an overlap with the same mask finds it; a
    /// mask that names the layer alone lets the ray hit it too. The last mask leaves the layer out,
    /// so neither query finds anything.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, false, true)]   // rays pass through the ignore-raycast layer, overlaps see it
    [InlineData(1 << Layers.IgnoreRaycast, true, true)]
    [InlineData(1 << 8, false, false)]
    public void TheIgnoreRaycastLayerIsLeftOutOfDefaultRaysOnly(int mask, bool rayHits, bool overlapFinds)
    {
        using var t = new TestHost();
        PhysicsFixtures.Box("Ghost", new Vector3(0, 0, 3), Vector3.One, layer: Layers.IgnoreRaycast);
        Assert.Equal(rayHits, Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 10f, mask));
        Assert.Equal(overlapFinds, Physics.OverlapSphere(new Vector3(0, 0, 3), 0.2f, new Collider[2], mask) == 1);
    }

    /// <summary>
    /// Heights are read off by rays from y = 5. The apex at y = 1 gives 4, the side at x = 0.5 is
    /// half as high and gives 4.5, and doubling the Y scale lifts the apex to 2 and gives 3.
    /// </summary>
    [Fact]
    public void ConvexMeshCollidersTakeTheHullOfTheirScaledMesh()
    {
        using var t = new TestHost();
        // A pyramid: square base 2 x 2 on the floor, apex 1 up.
        var mesh = new Mesh { Vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1), new(0, 1, 0)], Triangles = [0, 1, 2, 0, 2, 3, 0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0] };
        var o = new SceneObject("Pyramid");
        o.Transform.Position = new Vector3(0, 0, 5);
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        // Straight down onto the apex, and onto a side face halfway up.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 5), -Vector3.UnitY, out var h));
        Assert.Equal(4f, h.Distance, 2);
        Assert.True(Physics.Raycast(new Vector3(0.5f, 5, 5), -Vector3.UnitY, out h));
        Assert.Equal(4.5f, h.Distance, 2);
        o.Transform.LocalScale = new Vector3(1, 2, 1);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 5), -Vector3.UnitY, out h));
        Assert.Equal(3f, h.Distance, 2);
        // Too few points for a hull: nothing to hit, nothing thrown.
        mc.Mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        Assert.False(Physics.Raycast(new Vector3(0, 5, 5), -Vector3.UnitY, out _));
        // A crate comes to rest on a hull floor.
        var slab = new SceneObject("Slab").AddComponent<MeshCollider>();
        // The slab's top is at -0.1 + 0.1 = 0, so the crate of edge 0.5 should settle with its
        // centre near 0.25. It stands at x = 10, away from the pyramid.
        slab.Mesh = Primitives.BuildBox(new Vector3(6, 0.2f, 6));
        slab.Transform.Position = new Vector3(10, -0.1f, 0);
        var crate = PhysicsFixtures.Crate("Crate", new Vector3(10, 1, 0));
        t.Frames(120);
        Assert.InRange(crate.Transform.Position.Y, 0.23f, 0.27f);
    }
}
