/// <summary>
/// A hall to try the puzzle kit in: lit and furnished, with the kit's managers, saveable on/off
/// objects, and one alcove per puzzle type. Each alcove is built by its own builder, listed in
/// <see cref="PuzzleGalleryAlcoves.All"/>; alcoves alternate between the west and east walls.
/// </summary>
public static class PuzzleGalleryScene
{
    public const string Name = "PuzzleGallery";
    public const float HallWidth = 8f, HallHeight = 3.2f, AlcoveSpacing = 3.2f;

    public static void Build()
    {
        if (GameplaySettings.SelectedLevel <= 0) GameplaySettings.SelectedLevel = LaunchSettings.Level ?? 1;
        BootScene.EnsureManagers();
        var rig = LevelRig.Build(tutorial: true);
        var puzzles = PuzzleRig.Build(rig, testKeys: true);
        var alcoves = PuzzleGalleryAlcoves.All;
        int perSide = (alcoves.Length + 1) / 2;
        float length = Math.Max(10f, perSide * AlcoveSpacing + 4f);
        var hall = StandInRoom.Build("Gallery Hall", new Vector3(HallWidth, HallHeight, length), furnish: false);
        hall.Transform.Position = new Vector3(0, 0, length / 2 - 2f);
        for (int i = 0; i < alcoves.Length; i++)
        {
            bool west = i % 2 == 0;
            float z = 1.5f + (i / 2) * AlcoveSpacing;
            var root = new SceneObject("Alcove " + alcoves[i].Name);
            // Against the wall, facing into the hall (+z of the alcove points at the hall's middle).
            root.Transform.Position = new Vector3(west ? -HallWidth / 2 + 0.6f : HallWidth / 2 - 0.6f, 0, z);
            root.Transform.Rotation = Rot.Yaw(west ? 90 : -90);
            alcoves[i].Build(new GalleryAlcove { Root = root.Transform, Puzzles = puzzles, Rig = rig, Index = i });
        }
        Furnish(hall.Transform, length);
        rig.Camera.SceneObject.AddComponent<ClickAim>();
        rig.Player.Transform.Position = new Vector3(0, 0, -0.5f);
    }

    /// <summary>Props at the hall's ends, clear of the alcoves along the side walls.</summary>
    private static void Furnish(Transform hall, float length)
    {
        float north = length / 2, south = -length / 2;
        // The stand-in room's three lamps light a room, not a hall of alcoves: one more every few metres.
        for (float z = south + 4.5f; z < north - 2f; z += 4.5f)
            SceneKit.CeilingLamp(hall, new Vector3(0, HallHeight, z), 1.2f, 8f);
        SceneKit.Prop(ProceduralMeshes.Shelf, hall, new Vector3(-2.2f, 0, north - 0.35f), 180);
        SceneKit.Prop(ProceduralMeshes.Crate, hall, new Vector3(2.6f, 0, north - 0.8f), 12);
        SceneKit.Prop(ProceduralMeshes.BoxPile, hall, new Vector3(1.4f, 0, north - 0.7f), -20);
        SceneKit.Prop(ProceduralMeshes.Chair, hall, new Vector3(0.2f, 0, north - 1.4f), 200);
        SceneKit.Prop(ProceduralMeshes.Barrel, hall, new Vector3(-HallWidth / 2 + 0.6f, 0, south + 0.6f), 0);
        SceneKit.Prop(ProceduralMeshes.Crate, hall, new Vector3(HallWidth / 2 - 0.7f, 0, south + 0.7f), -8);
        SceneKit.Prop(ProceduralMeshes.PictureFrame, hall, new Vector3(0, 1.6f, north - 0.12f), 180, collider: false);
    }
}

/// <summary>What an alcove builder gets: its place (local +z faces the hall, the wall's face at local z = -0.5), the kit's managers, the player's rig.</summary>
public sealed class GalleryAlcove
{
    public required Transform Root { get; init; }
    public required PuzzleRig Puzzles { get; init; }
    public required LevelRig Rig { get; init; }
    public required int Index { get; init; }
}
