/// <summary>
/// The scene that plays a generated level. The dungeon plugs in through <see cref="BuildDungeon"/>:
/// the dungeon's builder implements it in its own file, lays out the level around the rig and sets
/// <see cref="LevelRig.DungeonBuilt"/>. Without it the player stands in a furnished stand-in room.
/// </summary>
public static partial class LevelScene
{
    public const string Name = "Level";

    public static void Build()
    {
        // A level started straight from the command line has no menu choice yet.
        if (GameplaySettings.SelectedLevel <= 0) GameplaySettings.SelectedLevel = LaunchSettings.Level ?? 1;
        BootScene.EnsureManagers();
        var rig = LevelRig.Build(tutorial: false);
        BuildDungeon(rig);
        // Contacts in play reuse the physics pools grown here, not a little at a time mid-game.
        Physics.SceneWorld.Reserve();
        if (!rig.DungeonBuilt)
        {
            StandInRoom.Build("Room", new Vector3(8, 3, 8), furnish: true);
            rig.Player.Transform.Position = new Vector3(-1.5f, 0, -2.5f);
            rig.Player.Transform.Rotation = Rot.Yaw(35);
        }
    }

    /// <summary>The dungeon's part of the level scene.</summary>
    static partial void BuildDungeon(LevelRig rig);
}
