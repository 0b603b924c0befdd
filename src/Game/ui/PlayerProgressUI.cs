using System.Globalization;

/// <summary>The player's level from the saved total experience, on every label given (and the bar through the level, when given).</summary>
public sealed class PlayerProgressUI : Behaviour
{
    private Text[] _playerExpLevel = [];

#pragma warning disable CA1819 // designer list of labels
    public Text[] PlayerExpLevel { get => _playerExpLevel; set => _playerExpLevel = value; }
#pragma warning restore CA1819
    /// <summary>Filled over the current level, from its first experience to the next level's.</summary>
    public Image? ExpFill { get; set; }
    /// <summary>"312 of 411 experience".</summary>
    public Text? ExpText { get; set; }

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        var gs = GameplaySettings.Instance;
        var xp = gs?.ExpSystem;
        if (gs is null || xp is null) return;
        int exp = gs.PlayerExp?.Value ?? 0;
        int level = xp.GetLevelByExperience(exp);
        string text = level.ToString(CultureInfo.InvariantCulture);
        foreach (var label in _playerExpLevel)
            if (label != null) label.Value = text;
        int from = xp.GetExperienceByLevel(level), to = xp.GetExperienceByLevel(level + 1);
        if (ExpFill != null) ExpFill.FillAmount = to > from ? (exp - from) / (float)(to - from) : 1;
        if (ExpText != null) ExpText.Value = to > from ? $"{exp} of {to} experience to level {level + 1}" : $"{exp} experience";
    }
}
