/// <summary>One of the items the level asks for.</summary>
public sealed class KeyItem : CollectableItem
{
    public override void Collect()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.TutorialMode) return;
        DungeonGenerator.Instance?.CollectedItem(true);
    }
}
