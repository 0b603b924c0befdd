namespace Tovrik.ExperienceSystem;

/// <summary>One drawn reward: the table entry, its value, the level that earned it and where it was drawn from.</summary>
[Serializable]
public sealed class RewardInfo
{
    public RewardData? data;
    public int value;
    public int newLevel;
    public bool special;
    /// <summary>Index of <see cref="data"/> in the table it was drawn from.</summary>
    public int id;
    public Sprite? icon;

    public RewardInfo() { }

    public RewardInfo(RewardInfo? copyFrom)
    {
        if (copyFrom is null) return;
        data = copyFrom.data;
        value = copyFrom.value;
        newLevel = copyFrom.newLevel;
        special = copyFrom.special;
        id = copyFrom.id;
        icon = copyFrom.icon;
    }
}
