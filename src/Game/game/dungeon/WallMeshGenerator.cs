/// <summary>Authoring tool: a solid tile-wide wall block (the shape of a room's breakable panel), open at the bottom.</summary>
public sealed class WallMeshGenerator : Behaviour
{
    public float tileSize = 4f;
    public float wallHeight = 5f;
    /// <summary>
    /// Half the depth of the block: Build puts the faces at -th and +th, so 0.075 gives a panel
    /// 0.15 thick.
    /// </summary>
    public float wallThickness = 0.075f;

    /// <summary>
    /// Two triangles per face, in the order front, back, left, top, right; the indices rely on the
    /// corner order set in Build.
    /// </summary>
    private static readonly int[] Triangles =
        [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6, 4, 5, 1, 4, 1, 0, 5, 2, 1, 5, 6, 2, 7, 2, 6, 7, 3, 2];

    public void GenerateDoorway()
    {
        var r = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        r.Mesh = Build(tileSize, wallHeight, wallThickness);
    }

    public static Mesh Build(float T, float H, float th)
    {
        var v = new Vector3[8];
        v[0] = new(-T / 2, 0, -th); v[1] = new(-T / 2, H, -th); v[2] = new(T / 2, H, -th); v[3] = new(T / 2, 0, -th);
        // Corner i + 4 lies directly behind corner i.
        for (int i = 0; i < 4; i++) v[i + 4] = v[i] + new Vector3(0, 0, 2 * th);
        var uv = new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        var n = new Vector3[8];
        // The sides and top share these corners, so they too are shaded with normals along z.
        for (int i = 0; i < 8; i++) n[i] = i < 4 ? -Vector3.UnitZ : Vector3.UnitZ;
        // Cloned so that editing one mesh's indices cannot alter the shared table.
        var m = new Mesh { Name = "Wall panel", Vertices = v, Triangles = (int[])Triangles.Clone(), UVs = uv, Normals = n };
        m.RecalculateTangents();
        m.RecalculateBounds();
        return m;
    }
}
