/*
 * Checks how experience totals turn into levels and how levels turn into rewards. Curve and
 * remainder tests call an ExpSystem built with its defaults, while reward tests pass it the small
 * tables from Tables. Tests that draw rewards or read the console open a GameHost first, which
 * resets the statics and supplies a seeded engine. The last test follows the whole path, from
 * experience added in a running level to the rewards attached to its level-ups.
 */
using Tovrik.ExperienceSystem;

namespace Game.Tests;

public class ExpSystemTests
{
    /// <summary>
    /// Only id, amount and score matter to these tests. The score is the entry's weight in the
    /// draw, and the amount multiplies the reward's value.
    /// </summary>
    private static RewardData Entry(int id, int score, int amount = 1) => new(id, "r" + id, "", amount, 0, score);

    /// <summary>
    /// Normal rewards come first, special ones second. The ids differ from the array positions on
    /// purpose of the lookups below: 101 sits at index 0, so an id used as an index would fail.
    /// </summary>
    private static LevelRewardBase Tables() => new(
        [Entry(1, 1, amount: 2), Entry(2, 1), Entry(3, 1)],
        [Entry(101, 1, amount: 3), Entry(102, 0)]);

    /// <summary>
    /// Thresholds are tried from both sides: 209 is still level 1 and 210 is level 2. Totals below
    /// zero count as level 1, and level 97 is the ceiling, since a huge total gets no further than
    /// 9715 does.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(209, 1)]
    [InlineData(210, 2)]
    [InlineData(310, 2)]
    [InlineData(311, 3)]
    [InlineData(1011, 9)]
    [InlineData(1012, 10)]
    [InlineData(9714, 96)]
    [InlineData(9715, 97)]
    [InlineData(int.MaxValue / 2, 97)]
    public void The_level_of_an_experience_total(int exp, int level) => Assert.Equal(level, new ExpSystem().GetLevelByExperience(exp));

    /// <summary>
    /// The inverse of the lookup above: the lowest total that reaches a level. Levels below 2 need
    /// nothing, so negative levels give 0 as well.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 210)]
    [InlineData(3, 311)]
    [InlineData(4, 411)]
    [InlineData(10, 1012)]
    public void The_level_curve(int level, int exp) => Assert.Equal(exp, new ExpSystem().GetExperienceByLevel(level));

    /// <summary>
    /// The remainder is what lies above the threshold reached: 200 + 300 = 500 is level 4, which
    /// starts at 411, so 89 is left after three gains. Without a gain it is 0, even for a total of
    /// 205.
    /// </summary>
    [Theory]
    [InlineData(200, 20, 2, 10, 1)]
    [InlineData(200, 5, 1, 0, 0)]
    [InlineData(200, 300, 4, 89, 3)]
    [InlineData(0, 0, 1, 0, 0)]
    public void Gaining_experience(int start, int earned, int newLevel, int remainder, int gained)
    {
        using var g = new GameHost();
        int n = new ExpSystem().GainExperience(start, earned, out int level, out int rest);
        Assert.Equal((gained, newLevel, remainder), (n, level, rest));
        Assert.Equal(gained > 0, g.Host.Console.Contains("Level Up!!! " + newLevel));
    }

    [Theory]
    // Every tenth level draws from the special table, worth its multiple of ten.
    [InlineData(7, false, 7 * 50)]
    [InlineData(11, false, 11 * 50)]
    [InlineData(10, true, 1 * 50)]
    [InlineData(20, true, 2 * 50)]
    public void Special_and_normal_rewards_and_their_values(int level, bool special, int valuePerAmount)
    {
        using var g = new GameHost();
        // The fourth argument is the value per level and amount, the fifth the special frequency.
        // Level 7 with amount 2 gives 7 * 50 * 2 = 700; level 20 gives 20 / 10 * 50 * 3 = 300.
        var xp = new ExpSystem(100, 10, 0.1f, 50, 10, Tables());
        // The entry is drawn at random, so repeated draws let entries with different amounts come
        // up.
        for (int i = 0; i < 20; i++)
        {
            var r = xp.GetReward(level)!;
            var table = special ? xp.RewardSystem!.SpecialRewards : xp.RewardSystem!.NormalRewards;
            Assert.Equal((special, level), (r.special, r.newLevel));
            // The reward's id is the position in its table, not the id stored in the entry.
            Assert.Same(table[r.id], r.data);
            Assert.Same(r.data!.Icon, r.icon);
            Assert.Equal(valuePerAmount * r.data.Amount, r.value);
        }
    }

    [Theory]
    // A frequency of 0: no level is special (and nothing divides by it), save level 0 itself.
    [InlineData(0, 5, false)]
    [InlineData(0, 0, true)]
    [InlineData(1, 5, true)]
    [InlineData(3, 9, true)]
    [InlineData(3, 10, false)]
    public void Which_levels_are_special(int frequency, int level, bool special)
    {
        using var g = new GameHost();
        var xp = new ExpSystem(100, 10, 0.1f, 50, frequency, Tables());
        Assert.Equal(special, xp.GetReward(level)!.special);
    }

    [Fact]
    public void Without_reward_tables_no_reward()
    {
        Assert.Null(new ExpSystem().GetReward(10));
        Assert.Null(new ExpSystem().GetReward(3));
    }

    /// <summary>
    /// Scores 1, 1, 1 total 3, so the draw has four outcomes, 0 to 3. The first entry takes 0 and
    /// 1, the others one each, hence chances of 2, 1, 1. A later entry with score 0 is never drawn.
    /// </summary>
    [Theory]
    // The draw runs 0..total inclusive: the first entry also takes a draw of 0.
    [InlineData(new[] { 1, 1, 1 }, new[] { 2, 1, 1 })]
    [InlineData(new[] { 0, 2, 2 }, new[] { 1, 2, 2 })]
    [InlineData(new[] { 3, 0, 1 }, new[] { 4, 0, 1 })]
    [InlineData(new[] { 0, 0 }, new[] { 1, 0 })]
    public void The_weighted_draw_gives_the_first_entry_one_extra_chance(int[] scores, int[] chances)
    {
        using var g = new GameHost(seed: 5);
        var table = new LevelRewardBase(scores.Select((s, i) => Entry(i, s)).ToArray(), [Entry(0, 1)]);
        const int draws = 40000;
        var counts = new int[scores.Length];
        for (int i = 0; i < draws; i++)
        {
            var d = table.GetNormalReward(out int index);
            Assert.Same(table.NormalRewards[index], d);
            counts[index]++;
        }
        // With 40000 draws the standard deviation of a share is at most 0.0025, so the margin of
        // 0.015 leaves room for chance but still exposes a missing extra chance.
        double total = chances.Sum();
        for (int i = 0; i < scores.Length; i++)
            Assert.InRange(counts[i] / (double)draws, chances[i] / total - 0.015, chances[i] / total + 0.015);
    }

    [Fact]
    public void An_empty_table_fails_on_its_index()
    {
        using var g = new GameHost();
        var table = new LevelRewardBase([], [Entry(1, 1)]);
        Assert.Throws<IndexOutOfRangeException>(() => table.GetNormalReward(out _));
    }

    [Fact]
    public void A_reward_copy_copies_all_six_fields_and_a_null_one_leaves_them_empty()
    {
        var data = Entry(4, 1);
        var icon = RewardIcons.Get("Coin")!;
        var a = new RewardInfo { data = data, value = 9, newLevel = 3, special = true, id = 2, icon = icon };
        var b = new RewardInfo(a);
        Assert.Equal((a.data, a.value, a.newLevel, a.special, a.id, a.icon), (b.data, b.value, b.newLevel, b.special, b.id, b.icon));
        var empty = new RewardInfo(null);
        Assert.Equal((null, 0, 0, false, 0, null), (empty.data, empty.value, empty.newLevel, empty.special, empty.id, empty.icon));
    }

    [Fact]
    public void Every_icon_is_drawn_and_different()
    {
        var pictures = RewardIcons.Names.Select(n => RewardIcons.Get(n)!).ToArray();
        Assert.All(pictures, p => Assert.Contains(p.Texture.Pixels.Where((_, i) => i % 4 == 3), a => a > 200));
        // Arrays compare by reference, so the pixels are turned into strings to compare their
        // content.
        Assert.Equal(pictures.Length, pictures.Select(p => Convert.ToBase64String(p.Texture.Pixels)).Distinct().Count());
        Assert.Null(RewardIcons.Get("Nothing"));
    }

    [Fact]
    public void A_level_up_through_the_game_manager_carries_a_reward_from_the_shipped_tables()
    {
        using var g = new GameHost();
        g.Play("Level", 3);
        var gs = GameplaySettings.Instance!;
        gs.PlayerExp!.Saveable.Value = 0;
        // Starting from 0, 1012 is exactly the threshold of level 10, so one call passes levels 2
        // to 10: nine level-ups, of which only the last is special.
        GameManager.Instance!.AddExperience(1012);
        var ups = GameManager.Instance!.LevelUps;
        Assert.Equal(Enumerable.Range(2, 9), ups.Where(u => u.leveledUp).Select(u => u.newLevel));
        Assert.All(ups.Where(u => u.leveledUp), u => Assert.Equal(u.newLevel == 10, u.reward!.special));
    }
}
