/*
 * Builds both reward tables from one data reader, running each array element through Entry, which
 * also fetches its icon from RewardIcons.
 */
using Tovrik.ExperienceSystem;

/// <summary>Reads a reward tables file (RewardSystem.json) into a <see cref="LevelRewardBase"/>.</summary>
public static class RewardTables
{
    public static LevelRewardBase Read(DataReader r)
    {
        var normal = r.Array("normalRewards", Entry);
        var special = r.Array("specialRewards", Entry);
        return new LevelRewardBase(normal, special);
    }

    private static RewardData Entry(DataReader e)
    {
        string icon = e.String("icon");
        // Icon names must match exactly, so "coin" fails where "Coin" passes; throwing here means
        // no entry is built without a picture.
        var sprite = RewardIcons.Get(icon) ?? throw e.Fail("icon", $"no icon named \"{icon}\" (the game draws {string.Join(", ", RewardIcons.Names)})");
        return new RewardData(e.Int("id", 0), e.String("name"), e.String("description", ""), e.Int("amount", 0, 0),
            e.Int("exchange", 0, 0), e.Int("score", 1, 0, 100), sprite);
    }
}
