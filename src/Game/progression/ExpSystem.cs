namespace Tovrik.ExperienceSystem;

/// <summary>The level curve: the total experience at which each player level begins, and level-up rewards.</summary>
public sealed class ExpSystem : ISharedAsset
{
    private int _expPerLevel = 100;
    private float _expMultiplierPerLevel = 10;
    private float _expPowerPerLevel = 0.1f;
    private int _rewardValuePerLevel = 50;
    private int _specialRewardFrequency = 10;

    public ExpSystem() { }

    public ExpSystem(int expPerLevel, float expMultiplierPerLevel, float expPowerPerLevel, int rewardValuePerLevel, int specialRewardFrequency)
    {
        _expPerLevel = expPerLevel;
        _expMultiplierPerLevel = expMultiplierPerLevel;
        _expPowerPerLevel = expPowerPerLevel;
        _rewardValuePerLevel = rewardValuePerLevel;
        _specialRewardFrequency = specialRewardFrequency;
    }

    public int RewardValuePerLevel => _rewardValuePerLevel;
    public int SpecialRewardFrequency => _specialRewardFrequency;

    private int Threshold(int i) => (int)(MathF.Pow(i, _expPowerPerLevel) * _expMultiplierPerLevel + (float)(_expPerLevel * i));

    public int GetExperienceByLevel(int level) => level < 2 ? 0 : Threshold(level);

    public int GetLevelByExperience(int exp)
    {
        if (exp < 0) return 1;
        for (int i = 0; ; i++)
        {
            int t = i == 0 ? 0 : Threshold(i);
            if (i > 97 || t > exp) return Math.Max(i - 1, 1);
        }
    }

    /// <summary>Levels gained by adding <paramref name="earnedExp"/>; the remainder is the experience past the new level's start.</summary>
    public int GainExperience(int startingExp, int earnedExp, out int newLevel, out int remainderExp)
    {
        int old = GetLevelByExperience(startingExp);
        newLevel = GetLevelByExperience(startingExp + earnedExp);
        if (newLevel > old)
        {
            Log.Info("Level Up!!! " + newLevel);
            remainderExp = startingExp + earnedExp - GetExperienceByLevel(newLevel);
        }
        else remainderExp = 0;
        return newLevel - old;
    }

    /// <summary>The reward for reaching a level; none until reward tables are set up.</summary>
    public RewardInfo? GetReward(int newLevel)
    {
        _ = newLevel;
        return null;
    }
}

/// <summary>One drawn reward.</summary>
public sealed class RewardInfo
{
    public int value;
    public int newLevel;
    public bool special;
    public int id;
    public Sprite? icon;

    public RewardInfo() { }

    public RewardInfo(RewardInfo? copyFrom)
    {
        if (copyFrom is null) return;
        value = copyFrom.value;
        newLevel = copyFrom.newLevel;
        special = copyFrom.special;
        id = copyFrom.id;
        icon = copyFrom.icon;
    }
}
