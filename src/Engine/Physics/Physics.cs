/*
 * Forwards each call to the scene world of the current engine host, holding no state of its own.
 * Queries there first apply pending collider and transform changes, so they see moves made since
 * the last step. The array-returning overloads wrap the buffer ones, retrying with a larger buffer
 * until the result surely fits.
 */
namespace Engine;

/// <summary>Queries on the scene's physics world of the running engine.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on every access, so calls follow whichever host is current.
    /// </summary>
    private static PhysicsSystem Sys => PhysicsSystem.Of(EngineHost.Current);

    /// <summary>The scene's world (the one the engine steps).</summary>
    public static PhysicsWorld SceneWorld => Sys.SceneWorld;

    public static Vector3 Gravity
    {
        get => Sys.SceneWorld.Gravity;
        set => Sys.SceneWorld.Gravity = value;
    }

    /// <summary>
    /// Consulted only by queries passing UseGlobal; Ignore and Collide override it.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => Sys.QueriesHitTriggers;
        set => Sys.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(new Ray(origin, Vec.SafeNormalize(direction)), out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.SceneWorld.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// When results fills up, nearer hits displace farther ones, so the nearest are kept.
    /// </summary>
    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.SceneWorld.RaycastAll(ray, results, maxDistance, layerMask, triggers);

    /// <summary>All hits, nearest first, however many (allocates; use the buffer overload in per-frame code).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // A full buffer may have cut hits off, so exactly 16 hits cause a second query with room
        // for 64.
        for (var buf = new RaycastHit[16]; ; buf = new RaycastHit[buf.Length * 4])
        {
            int n = RaycastAll(ray, buf, maxDistance, layerMask, triggers);
            if (n < buf.Length) return buf[..n];
        }
    }

    /// <summary>Every collider touching the sphere (allocates; use the buffer overload in per-frame code).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        for (var buf = new Collider[16]; ; buf = new Collider[buf.Length * 4])
        {
            int n = OverlapSphere(center, radius, buf, layerMask, triggers);
            if (n < buf.Length) return buf[..n];
        }
    }

    /// <summary>
    /// Stops once results is full, in no distance order; a negative radius gives 0. Unlike rays,
    /// the default mask includes the IgnoreRaycast layer.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Sys.SceneWorld.OverlapSphere(center, radius, results, layerMask, triggers);
}
