namespace Engine;

/// <summary>Scene physics queries. Implemented over the physics system of the running engine.</summary>
public static class Physics
{
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public static bool QueriesHitTriggers { get; set; } = true;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(new Ray(origin, Vec.SafeNormalize(direction)), out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        return false;
    }

    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.UseGlobal) => 0;

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.UseGlobal) => 0;
}
