/// <summary>
/// A single furnished room around the player, used where no dungeon is laid out: it carries the
/// level's wall and floor materials and a full set of lamps so the ambience can be seen.
/// </summary>
public static class StandInRoom
{
    public static SceneObject Build(string name, Vector3 size, bool furnish)
    {
        var room = new SceneObject(name);
        var t = room.Transform;
        float w = size.X, h = size.Y, d = size.Z;
        var floor = SceneKit.Box("Floor", t, new Vector3(0, -0.05f, 0), new Vector3(w, 0.1f, d), null);
        var ceiling = SceneKit.Box("Ceiling", t, new Vector3(0, h + 0.05f, 0), new Vector3(w, 0.1f, d), new Material("Ceiling") { Color = new Color(0.33f, 0.32f, 0.3f) });
        _ = ceiling;
        var walls = new[]
        {
            SceneKit.Box("Wall North", t, new Vector3(0, h / 2, d / 2), new Vector3(w, h, 0.2f), null),
            SceneKit.Box("Wall South", t, new Vector3(0, h / 2, -d / 2), new Vector3(w, h, 0.2f), null),
            SceneKit.Box("Wall East", t, new Vector3(w / 2, h / 2, 0), new Vector3(0.2f, h, d), null),
            SceneKit.Box("Wall West", t, new Vector3(-w / 2, h / 2, 0), new Vector3(0.2f, h, d), null),
        };
        var wallMat = room.AddComponent<LevelMaterial>();
        wallMat.Type = GraphicSettings.materialPairType.Wall;
        wallMat.Renderers = Array.ConvertAll(walls, x => x.GetComponent<MeshRenderer>()!);
        var floorMat = floor.AddComponent<LevelMaterial>();
        floorMat.Type = GraphicSettings.materialPairType.Floor;
        floorMat.Renderers = [floor.GetComponent<MeshRenderer>()!];

        SceneKit.CeilingLamp(t, new Vector3(-w / 4, h - 0.05f, d / 4));
        SceneKit.CeilingLamp(t, new Vector3(w / 4, h - 0.05f, -d / 4));
        SceneKit.SpotLamp(t, new Vector3(w / 4, h - 0.05f, d / 4), h);
        SceneKit.EmergencyLamp(t, new Vector3(0, h - 0.5f, d / 2 - 0.15f));
        SceneKit.EmergencyLamp(t, new Vector3(0, h - 0.5f, -d / 2 + 0.15f));
        room.AddComponent<MaterialType>().TypeOfMaterial = MaterialType.MaterialTypeEnum.Plaster;

        if (furnish)
        {
            var wood = new Material("Crate") { Color = new Color(0.42f, 0.3f, 0.19f) };
            var metal = new Material("Cabinet") { Color = new Color(0.3f, 0.32f, 0.33f) };
            SceneKit.Box("Crate", t, new Vector3(w / 4, 0.4f, d / 4), new Vector3(0.8f, 0.8f, 0.8f), wood);
            SceneKit.Box("Crate", t, new Vector3(w / 4 + 0.5f, 0.3f, d / 4 - 0.9f), new Vector3(0.6f, 0.6f, 0.6f), wood);
            SceneKit.Box("Cabinet", t, new Vector3(-w / 2 + 0.4f, 0.9f, -d / 4), new Vector3(0.6f, 1.8f, 1.2f), metal);
            SceneKit.Box("Table", t, new Vector3(-w / 6, 0.75f, d / 2 - 1.2f), new Vector3(1.6f, 0.08f, 0.8f), wood);
        }
        return room;
    }
}
