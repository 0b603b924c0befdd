namespace Tovrik.ExperienceSystem;

/// <summary>The reward tables: one for ordinary levels, one for every special level, each drawn by weight.</summary>
public sealed class LevelRewardBase : ISharedAsset
{
    private RewardData[] _normalRewards;
    private RewardData[] _specialRewards;

    public LevelRewardBase() : this([], []) { }

    public LevelRewardBase(RewardData[] normalRewards, RewardData[] specialRewards)
    {
        _normalRewards = normalRewards;
        _specialRewards = specialRewards;
    }

#pragma warning disable CA1819 // designer tables are handed out as they are
    public RewardData[] NormalRewards => _normalRewards;
    public RewardData[] SpecialRewards => _specialRewards;
#pragma warning restore CA1819

    public RewardData GetNormalReward(out int index) => GetRewardData(ref _normalRewards, out index);

    public RewardData GetSpecialReward(out int index) => GetRewardData(ref _specialRewards, out index);

    // The draw runs from 0 to the total inclusive, so the first entry also wins a draw of 0: one
    // chance more than its score. An empty table has nothing to hand out and fails on its index.
    private static RewardData GetRewardData(ref RewardData[] rewards, out int index)
    {
        int total = 0;
        for (int i = 0; i < rewards.Length; i++) total += rewards[i].Score;
        int a = Rng.Range(0, total + 1);
        int sum = 0;
        for (int i = 0; i < rewards.Length; i++)
        {
            sum += rewards[i].Score;
            if (sum >= a)
            {
                index = i;
                return rewards[i];
            }
        }
        index = rewards.Length;
        return rewards[index];
    }
}
