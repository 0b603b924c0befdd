/// <summary>What the game manager asks of the level's dungeon: whether it is rearranging rooms right now.</summary>
public interface IDungeonState
{
    /// <summary>True while rooms are being moved; flickers wait meanwhile.</summary>
    bool ChanginRoom { get; }
}
