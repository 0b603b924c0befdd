/// <summary>
/// A single furnished room around the player, used where no dungeon is laid out: it carries the
/// level's wall and floor materials and a full set of lamps so the ambience can be seen.
/// </summary>
public static class StandInRoom
{
    /// <summary>A room of <paramref name="size"/> (width, height, depth) centred on its origin; an open side has no wall.</summary>
    public static SceneObject Build(string name, Vector3 size, bool furnish, bool openNorth = false, bool openSouth = false)
    {
        var room = new SceneObject(name);
        var t = room.Transform;
        float w = size.X, h = size.Y, d = size.Z;
        // Centred 0.05 below zero and 0.1 thick, the floor has its top at y = 0, and the ceiling's
        // underside likewise lands at h. The null material is left to the LevelMaterial below.
        var floor = SceneKit.Slab("Floor", t, new Vector3(0, -0.05f, 0), new Vector3(w, 0.1f, d), null);
        SceneKit.Slab("Ceiling", t, new Vector3(0, h + 0.05f, 0), new Vector3(w, 0.1f, d), ProceduralMaterials.Get(ProceduralMaterials.Ceiling));
        // Walls are centred on the room's edge and 0.2 thick, so a width of 6 leaves inner faces
        // at x = ±2.9.
        var walls = new List<SceneObject>
        {
            SceneKit.Slab("Wall East", t, new Vector3(w / 2, h / 2, 0), new Vector3(0.2f, h, d), null, wall: true),
            SceneKit.Slab("Wall West", t, new Vector3(-w / 2, h / 2, 0), new Vector3(0.2f, h, d), null, wall: true),
        };
        if (!openNorth) walls.Add(SceneKit.Slab("Wall North", t, new Vector3(0, h / 2, d / 2), new Vector3(w, h, 0.2f), null, wall: true));
        if (!openSouth) walls.Add(SceneKit.Slab("Wall South", t, new Vector3(0, h / 2, -d / 2), new Vector3(w, h, 0.2f), null, wall: true));
        // Runs after the optional walls are added, because the renderer array is a snapshot of the
        // list.
        var wallMat = room.AddComponent<LevelMaterial>();
        wallMat.Type = GraphicSettings.materialPairType.Wall;
        wallMat.Renderers = walls.ConvertAll(x => x.GetComponent<MeshRenderer>()!).ToArray();
        var floorMat = floor.AddComponent<LevelMaterial>();
        floorMat.Type = GraphicSettings.materialPairType.Floor;
        floorMat.Renderers = [floor.GetComponent<MeshRenderer>()!];

        SceneKit.CeilingLamp(t, new Vector3(-w / 4, h, d / 4));
        SceneKit.CeilingLamp(t, new Vector3(w / 4, h, -d / 4));
        // The height passed is the lamp's own height above the floor, so the shaft ends at y = 0:
        // with h = 3 it starts at 2.25 and is 2.25 long.
        SceneKit.SpotLamp(t, new Vector3(w / 4, h, d / 4), h);
        if (!openNorth) SceneKit.EmergencyLamp(t, new Vector3(0, h - 0.5f, d / 2 - 0.1f), 0);
        // The else belongs to openSouth alone: a room open at both ends still gets one emergency
        // lamp, on the west wall.
        if (!openSouth) SceneKit.EmergencyLamp(t, new Vector3(0, h - 0.5f, -d / 2 + 0.1f), 180);
        else SceneKit.EmergencyLamp(t, new Vector3(-w / 2 + 0.1f, h - 0.5f, 0), 90);
        room.AddComponent<MaterialType>().TypeOfMaterial = MaterialType.MaterialTypeEnum.Plaster;

        if (furnish)
        {
            SceneKit.Prop(ProceduralMeshes.Crate, t, new Vector3(w / 4, 0, d / 4), 12);
            SceneKit.Prop(ProceduralMeshes.BoxPile, t, new Vector3(w / 4 + 1.2f, 0, d / 4 - 1.4f), -30);
            SceneKit.Prop(ProceduralMeshes.Shelf, t, new Vector3(-w / 2 + 0.35f, 0, -d / 4), 90);
            // In the tutorial's 6 by 6 room the table stands at (-1, 0, 1.9).
            // TutorialKeyDoor.KeyAt is a fixed point on it, so moving the table or resizing the
            // room means moving the key too.
            SceneKit.Prop(ProceduralMeshes.Table, t, new Vector3(-w / 6, 0, d / 2 - 1.1f), 0);
            SceneKit.Prop(ProceduralMeshes.Chair, t, new Vector3(-w / 6 + 0.4f, 0, d / 2 - 1.9f), 160);
            SceneKit.Prop(ProceduralMeshes.Barrel, t, new Vector3(w / 2 - 0.6f, 0, -d / 2 + 0.7f), 0);
        }
        // The room has no parent and sits at the origin; a caller may move it afterwards, and its
        // parts follow as children.
        return room;
    }
}
