/// <summary>Authoring tool: a tile-wide wall block with a door opening (the frame a dungeon door sits in).</summary>
public sealed class DoorwayMeshGenerator : Behaviour
{
    public float tileSize = 4f;
    public float wallHeight = 5f;
    public Vector2 doorSize = new(1.65f, 3.25f);
    public float wallThickness = 0.075f;

    private static readonly int[] Triangles =
    [
        0, 6, 7, 0, 1, 6, 1, 2, 6, 6, 2, 5, 5, 2, 4, 4, 2, 3,
        8, 15, 14, 8, 14, 9, 9, 14, 10, 14, 13, 10, 13, 12, 10, 12, 11, 10,
        0, 8, 1, 8, 9, 1, 1, 9, 10, 1, 10, 2, 10, 11, 2, 2, 11, 3, 3, 11, 4, 4, 11, 12,
        12, 5, 4, 5, 12, 13, 6, 5, 13, 6, 13, 14, 7, 6, 15, 6, 14, 15, 7, 15, 0, 0, 15, 8,
    ];

    /// <summary>The authoring command: logs the UV scale (T / tileSize) it builds with, then builds.</summary>
    public void GenerateDoorway()
    {
        Log.Info((tileSize / tileSize).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Generate();
    }

    /// <summary>Builds the mesh without the authoring log line (templates made at every start; a bare "1" in each run's log said nothing).</summary>
    internal void Generate()
    {
        float T = tileSize;
        var r = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        r.Mesh = Build(T, wallHeight, doorSize, wallThickness, tileSize);
    }

    public static Mesh Build(float T, float H, Vector2 door, float th, float tile)
    {
        float w = door.X, h = door.Y, s = T / tile;
        var v = new Vector3[16];
        v[0] = new(-T / 2, 0, -th); v[1] = new(-T / 2, H, -th); v[2] = new(T / 2, H, -th); v[3] = new(T / 2, 0, -th);
        v[4] = new(w / 2, 0, -th); v[5] = new(w / 2, h, -th); v[6] = new(-w / 2, h, -th); v[7] = new(-w / 2, 0, -th);
        for (int i = 0; i < 8; i++) v[i + 8] = v[i] + new Vector3(0, 0, 2 * th);
        var uv = new Vector2[16];
        uv[0] = new(0, 0); uv[1] = new(0, 1); uv[2] = new(s, 1); uv[3] = new(s, 0);
        uv[4] = new((0.5f + w / (2 * T)) * s, 0); uv[5] = new((0.5f + w / (2 * T)) * s, h / H);
        uv[6] = new((0.5f - w / (2 * T)) * s, h / H); uv[7] = new((0.5f - w / (2 * T)) * s, 0);
        for (int i = 0; i < 8; i++) uv[i + 8] = new(1 - uv[i].X, uv[i].Y);
        var n = new Vector3[16];
        for (int i = 0; i < 16; i++) n[i] = i < 8 ? -Vector3.UnitZ : Vector3.UnitZ;
        var m = new Mesh { Name = "Doorway", Vertices = v, Triangles = (int[])Triangles.Clone(), UVs = uv, Normals = n };
        m.RecalculateTangents();
        m.RecalculateBounds();
        return m;
    }
}
