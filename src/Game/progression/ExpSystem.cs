namespace Tovrik.ExperienceSystem;

/// <summary>The level curve: the total experience at which each player level begins, and level-up rewards.</summary>
public sealed class ExpSystem : ISharedAsset
{
    private int _expPerLevel = 100;
    private float _expMultiplierPerLevel = 10;
    private float _expPowerPerLevel = 0.1f;
    private int _rewardValuePerLevel = 50;
    private int _specialRewardFrequency = 10;
    private LevelRewardBase? _rewardSystem;

    public ExpSystem() { }

    public ExpSystem(int expPerLevel, float expMultiplierPerLevel, float expPowerPerLevel, int rewardValuePerLevel, int specialRewardFrequency,
        LevelRewardBase? rewardSystem = null)
    {
        _rewardSystem = rewardSystem;
        _expPerLevel = expPerLevel;
        _expMultiplierPerLevel = expMultiplierPerLevel;
        _expPowerPerLevel = expPowerPerLevel;
        _rewardValuePerLevel = rewardValuePerLevel;
        _specialRewardFrequency = specialRewardFrequency;
    }

    public int RewardValuePerLevel => _rewardValuePerLevel;
    public int SpecialRewardFrequency => _specialRewardFrequency;
    public LevelRewardBase? RewardSystem => _rewardSystem;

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
        // Saturating: a total near the int limit stays there instead of wrapping negative.
        int total = (int)Math.Clamp((long)startingExp + earnedExp, int.MinValue, int.MaxValue);
        newLevel = GetLevelByExperience(total);
        if (newLevel > old)
        {
            Log.Info("Level Up!!! " + newLevel);
            remainderExp = (int)Math.Clamp((long)total - GetExperienceByLevel(newLevel), int.MinValue, int.MaxValue);
        }
        else remainderExp = 0;
        return newLevel - old;
    }

    /// <summary>The reward for reaching a level, from the special table every special level; null without reward tables.</summary>
    public RewardInfo? GetReward(int newLevel)
    {
        if (_rewardSystem is null) return null;
        // A frequency of 0 makes no level special rather than dividing by zero.
        int q = _specialRewardFrequency == 0 ? 0 : newLevel / _specialRewardFrequency;
        int r = _specialRewardFrequency == 0 ? newLevel : newLevel % _specialRewardFrequency;
        bool special = r == 0;
        int index;
        var data = special ? _rewardSystem.GetSpecialReward(out index) : _rewardSystem.GetNormalReward(out index);
        return new RewardInfo
        {
            data = data,
            special = special,
            newLevel = newLevel,
            id = index,
            icon = data.Icon,
            value = _rewardValuePerLevel * (special ? q : newLevel) * data.Amount,
        };
    }
}
