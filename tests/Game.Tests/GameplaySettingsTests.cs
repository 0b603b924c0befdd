/*
 * Checks the two level formulas in GameplaySettings and the tutorial flag, reading the settings
 * instance only once a GameHost exists.
 */
namespace Game.Tests;

public class GameplaySettingsTests
{
    /// <summary>
    /// The rows fit 3 + level / 2 in whole numbers, held to 1..30: 53 gives 29, while -10 would
    /// give -2 and so gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3u)]
    [InlineData(1, 3u)]
    [InlineData(2, 4u)]
    [InlineData(-10, 1u)]
    [InlineData(53, 29u)]
    [InlineData(54, 30u)]
    [InlineData(500, 30u)]
    public void Needed_items_clamped_between_one_and_the_maximum(int level, uint items)
    {
        using var g = new GameHost();
        Assert.Equal(items, GameplaySettings.Instance!.GetNeededItems(level));
    }

    /// <summary>
    /// A win fits 50 + level / 2 and a loss a quarter of that, fractions dropped: level 4 gives 52
    /// or 13.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, 50)]
    [InlineData(4, false, false, 52)]
    [InlineData(10, false, false, 55)]
    [InlineData(1, true, false, 12)]
    [InlineData(4, true, false, 13)]
    [InlineData(7, false, true, 10)]
    [InlineData(7, true, true, 10)]
    public void Level_experience(int level, bool lose, bool tutorial, int exp)
    {
        using var g = new GameHost();
        Assert.Equal(exp, GameplaySettings.Instance!.GetLevelExp(level, lose, tutorial));
    }

    [Fact]
    public void Tutorial_flag_lives_in_the_preference_store()
    {
        using var g = new GameHost();
        var gs = GameplaySettings.Instance!;
        Assert.False(gs.TutorialBeaten());
        gs.BeatTutorial();
        Assert.True(gs.TutorialBeaten());
        Assert.Equal(1, Prefs.GetInt("_Tutorial"));
    }
}
