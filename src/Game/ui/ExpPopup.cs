/*
 * Plays back an experience gain once OnExpGained is called with the old total, the new total and
 * one entry per level touched. That call shows the container, sets the starting labels and builds
 * the reward rows at once, then hands the same entries to the Bar coroutine, which animates the
 * slider over the following frames. The coroutine raises the designer events as it goes and sets
 * Finished last. Rows are copies of a hidden template, and each label, the slider and the template
 * may be left unassigned.
 */
using System.Collections;
using Tovrik.ExperienceSystem;

/// <summary>
/// The experience popup of the end panel: the experience gained, the bar filling from the old total
/// to the new one over every level gained (the level shown rising at each threshold), and one row
/// per reward kind drawn, summed over the levels.
/// </summary>
public sealed class ExpPopup : Behaviour
{
    private SceneObject? _container;
    private Text? _previousLevelExp, _nextLevelExp;
    private Text? _earnedExp;
    private Slider? _expSlider;
    private float _sliderDelay = 1;
    /// <summary>
    /// Experience points per second; the acceleration adds to this for each real second of filling.
    /// </summary>
    private float _sliderSpeed = 100;
    private float _sliderAcceleration = 1;
    private Text? _levelText;
    private ExpPopupReward? _itemRewardTemplate;
    /// <summary>
    /// In order of creation, since a row's index picks its grid cell. Rows stay for the life of the
    /// popup, so a further gain adds to them.
    /// </summary>
    private List<ExpPopupReward> _itemRewards = new();
    private DesignerEvent _onSliderStart = new();
    private DesignerEvent _onSliderEnd = new();
    private DesignerEvent _onLevelUp = new();
    private DesignerEvent _finalEvent = new();

    public SceneObject? Container { get => _container; set => _container = value; }
    public Text? PreviousLevelExp { get => _previousLevelExp; set => _previousLevelExp = value; }
    public Text? NextLevelExp { get => _nextLevelExp; set => _nextLevelExp = value; }
    public Text? EarnedExp { get => _earnedExp; set => _earnedExp = value; }
    public Slider? ExpSlider { get => _expSlider; set => _expSlider = value; }
    public Text? LevelText { get => _levelText; set => _levelText = value; }
    public ExpPopupReward? ItemRewardTemplate { get => _itemRewardTemplate; set => _itemRewardTemplate = value; }
    public IReadOnlyList<ExpPopupReward> ItemRewards => _itemRewards;
    public float SliderDelay { get => _sliderDelay; set => _sliderDelay = value; }
    public float SliderSpeed { get => _sliderSpeed; set => _sliderSpeed = value; }
    public float SliderAcceleration { get => _sliderAcceleration; set => _sliderAcceleration = value; }
    public DesignerEvent OnSliderStart => _onSliderStart;
    public DesignerEvent OnSliderEnd => _onSliderEnd;
    public DesignerEvent OnLevelUp => _onLevelUp;
    public DesignerEvent FinalEvent => _finalEvent;

    /// <summary>Height of the popup without reward rows; each row adds <see cref="RowStep"/>.</summary>
    public const float BaseHeight = 270, RowStep = 62, CellWidth = 370;
    /// <summary>Reward rows sit in this many columns.</summary>
    public const int Columns = 3;

    /// <summary>True once the bar has shown every entry.</summary>
    public bool Finished { get; private set; }

    protected override void OnStart()
    {
        if (_container != null && !_shown) _container.SetActive(false);
    }

    /// <summary>
    /// Tells OnStart that a gain is already on display, so a start that runs after OnExpGained
    /// leaves the container visible.
    /// </summary>
    [NonSerialized] private bool _shown;

    public void OnExpGained(int oldExp, int newExp, GameManager.LevelUpInfo[] levelUps)
    {
        _shown = true;
        if (_container != null) _container.SetActive(true);
        if (_earnedExp != null) _earnedExp.Value = $"+{newExp - oldExp}";
        // Shows the level held before the gain: if the first entry levels up to 5, the label
        // starts at 4 and Bar raises it to 5 when the slider gets there.
        if (_levelText != null && levelUps.Length > 0)
            _levelText.Value = (levelUps[0].newLevel - (levelUps[0].leveledUp ? 1 : 0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        AddRewards(levelUps);
        StartRoutine(Bar(oldExp, newExp, levelUps));
    }

    private void AddRewards(GameManager.LevelUpInfo[] levelUps)
    {
        if (_itemRewardTemplate == null) return;
        _itemRewardTemplate.SceneObject.SetActive(false);
        foreach (var entry in levelUps)
        {
            var reward = entry.reward;
            if (reward is null) continue;
            ExpPopupReward? row = null;
            // Both id and rarity must match, so a rare reward and a common one with the same id
            // get separate rows.
            foreach (var r in _itemRewards)
                if (r.Special == reward.special && r.Id == reward.id) { row = r; break; }
            // Counted before the merge, so this tallies rewards and not rows.
            Counters.Count("rewardsShown");
            if (row != null)
            {
                row.AddAmount(reward.value);
                continue;
            }
            var copy = SceneObject.Instantiate(_itemRewardTemplate.SceneObject, _itemRewardTemplate.Transform.Parent);
            row = copy.GetComponent<ExpPopupReward>()!;
            row.Setup(reward.id, reward.special, reward.icon, reward.value);
            if (row.NameText != null) row.NameText.Value = RowName(reward);
            PlaceRow(row, _itemRewards.Count);
            copy.SetActive(true);
            _itemRewards.Add(row);
            // Adding Columns - 1 rounds the line count up: 4 rows make (4 + 2) / 3 = 2 lines, so
            // the height is 270 + 20 + 2 * 62 = 414.
            if (_container != null && _container.GetComponent<RectTransform>() is { } box)
                box.SizeDelta = new Vector2(box.SizeDelta.X, BaseHeight + 20 + (_itemRewards.Count + Columns - 1) / Columns * RowStep);
        }
    }

    private static string RowName(RewardInfo reward)
    {
        string name = reward.data?.Name ?? "Reward";
        return reward.special ? name + " (rare)" : name;
    }

    /// <summary>Rows fill a grid from the template's place, left to right, then down.</summary>
    private void PlaceRow(ExpPopupReward row, int index)
    {
        var from = _itemRewardTemplate!.GetComponent<RectTransform>();
        var rt = row.GetComponent<RectTransform>();
        if (from == null || rt == null) return;
        rt.AnchoredPosition = from.AnchoredPosition + new Vector2(index % Columns * CellWidth, -(index / Columns) * RowStep);
    }

    private IEnumerator Bar(int oldExp, int newExp, GameManager.LevelUpInfo[] levelUps)
    {
        // With no slider there is nothing to animate, so only the final event is raised; the
        // start, end and level-up events are not.
        if (_expSlider == null)
        {
            _finalEvent.Invoke();
            Finished = true;
            yield break;
        }
        float speed = _sliderSpeed;
        // Both speed and shown carry over from entry to entry, so the fill goes on from each
        // threshold without restarting.
        float shown = oldExp;
        for (int i = 0; ; i++)
        {
            // The loop's only way out. An empty array comes straight here, with no delay and no
            // start event.
            if (i >= levelUps.Length)
            {
                _onSliderEnd.Invoke();
                _finalEvent.Invoke();
                // Set after both events, so their listeners still read false.
                Finished = true;
                yield break;
            }
            var entry = levelUps[i];
            // Amounts are running totals. Going from 80 to 250 with thresholds 100 and 300, the
            // first entry fills to 100 and the second stops at 250.
            float target = MathF.Min(newExp, entry.nextLevelExp);
            if (_previousLevelExp != null) _previousLevelExp.Value = entry.previousLevelExp.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_nextLevelExp != null) _nextLevelExp.Value = entry.nextLevelExp.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _expSlider.MinValue = entry.previousLevelExp;
            _expSlider.MaxValue = entry.nextLevelExp;
            _expSlider.Value = shown;
            if (i == 0)
            {
                // A level that ended while paused keeps the time stopped: the bar then runs on real time.
                yield return Time.TimeScale > 0 ? new WaitSeconds(_sliderDelay) : new WaitRealSeconds(_sliderDelay);
                _onSliderStart.Invoke();
            }
            while (shown < target)
            {
                // The card between levels covers the popup: the bar waits for the player to see it.
                if (AdsManager.Instance != null && AdsManager.Instance.CardShown) { yield return null; continue; }
                // Comes after the card check, so no speed builds up while the card is shown.
                speed += _sliderAcceleration * Time.UnscaledDeltaTime;
                // Chosen again each frame, so the fill keeps moving if time stops or resumes
                // halfway.
                float dt = Time.TimeScale > 0 ? Time.DeltaTime : Time.UnscaledDeltaTime;
                // The cap makes shown land exactly on the target, which ends the loop and gives
                // the next level its exact starting point.
                shown = MathF.Min(target, shown + dt * speed);
                _expSlider.Value = shown;
                yield return null;
            }
            // Reached only when the fill is complete, so the label and event coincide with the
            // full bar; a last, partly filled level normally changes neither.
            if (entry.leveledUp)
            {
                if (_levelText != null) _levelText.Value = entry.newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _onLevelUp.Invoke();
            }
        }
    }
}
