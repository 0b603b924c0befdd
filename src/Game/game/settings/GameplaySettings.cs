/*
 * Gathers the tunable numbers and names of play and turns some of them into per-level values. Read
 * fills an object from a data file: the scenes, lights and saving sections are required, while
 * player, levels, experience and chaser may be left out. The level formulas then use those fields
 * without changing them. Progress is kept in two ways: total experience through a saveable asset
 * and SaveManager, the beaten tutorial through Prefs. The saveable assets must be loaded before
 * Read, which looks them up by name.
 */
using Tovrik.ExperienceSystem;
using Tovrik.Saving;
using Tovrik.Settings;
using Tovrik.Utilities;

/// <summary>Scene names, level formulas, light timings, experience and saving of the game.</summary>
[EasySettings("Shifting Rooms/Gameplay Settings", "GameplaySettings", "Gameplay Settings", ["Gameplay", "Shifting Rooms"])]
public sealed class GameplaySettings : EasySettingsProvider<GameplaySettings>
{
    /// <summary>Level being played or about to be played; lives as long as the process, never saved.</summary>
    public static int SelectedLevel;

    // Scenes
    private string _mainMenu = "MainMenu";
    private string _levelsScene = "Level";
    private string _tutorialScene = "Tutorial";
    // Player
    private uint _playerStartingHealth = 3;
    // Levels
    private uint _baseItems = 3;
    private float _itemsPerLevel = 0.5f;
    private uint _maxItems = 30;
    // Lights
    private AdvanceRange _lightsFlickeringRate = new(3, 15);
    private AdvanceRange _lightsFlickeringSpeed = new(0.75f, 2);
    private TimedPattern[] _lightFlickeringPatterns = [];
    private AdvanceRange _electricityOffRate = new(10, 30);
    private AdvanceRange _electricityOffDuration = new(10, 30);
    // Experience
    private ExpSystem? _expSystem;
    private int _baseLevelExp = 50;
    private float _expPerLevel = 0.5f;
    private float _loseExpMultiplier = 0.25f;
    private int _tutorialWinExperience = 10;
    // Saving
    private SaveableAssetInt? _lastLevel;
    private SaveableAssetInt? _playerExp;
    /// <summary>
    /// A key in Prefs, not a file path. Renaming it in the data file makes a tutorial already
    /// beaten count as unbeaten, since the old key is no longer read.
    /// </summary>
    private string _tutorialSavePath = "_Tutorial";
    // Chaser
    private int _chaserBaseHealth = 5;
    private float _chaserExtraHealthPerLevel = 1;

    public uint BaseItems => _baseItems;
    public float ItemsPerLevel => _itemsPerLevel;
    public string LevelsScene => _levelsScene;
    public SaveableAssetInt? LastLevel => _lastLevel;
    public SaveableAssetInt? PlayerExp => _playerExp;
    public string MainMenu => _mainMenu;
    /// <summary>
    /// Null when the data file has no expSystem object under experience, so callers must check.
    /// </summary>
    public ExpSystem? ExpSystem => _expSystem;
#pragma warning disable CA1819 // designer arrays are handed out as they are
    public TimedPattern[] LightFlickeringPatterns => _lightFlickeringPatterns;
#pragma warning restore CA1819
    public AdvanceRange LightsFlickeringRate => _lightsFlickeringRate;
    public AdvanceRange ElectricityOffRate => _electricityOffRate;
    public AdvanceRange ElectricityOffDuration => _electricityOffDuration;
    public AdvanceRange LightsFlickeringSpeed => _lightsFlickeringSpeed;
    public uint PlayerStartingHealth => _playerStartingHealth;
    public uint MaxItems => _maxItems;
    public string TutorialScene => _tutorialScene;
    public string TutorialSavePath => _tutorialSavePath;
    public int BaseLevelExp => _baseLevelExp;
    public float ExpPerLevel => _expPerLevel;
    public float LoseExpMultiplier => _loseExpMultiplier;
    public int TutorialWinExperience => _tutorialWinExperience;

    /// <summary>
    /// Adds itemsPerLevel for each level to baseItems, keeps the result between 1 and maxItems and
    /// drops the fraction. With the defaults, level 5 gives 0.5 * 5 + 3 = 5.5, so 5 items, and
    /// level 60 gives 33, cut to 30. maxItems must be at least 1, as Read enforces, because
    /// Math.Clamp throws when its minimum exceeds its maximum.
    /// </summary>
    public uint GetNeededItems(int level)
    {
        float raw = _itemsPerLevel * level + _baseItems;
        return (uint)Math.Clamp(raw, 1f, (float)_maxItems);
    }

    /// <summary>
    /// Only the extra part is truncated: with a base of 5 and 0.5 per level, level 3 gives 5 + 1 =
    /// 6.
    /// </summary>
    public int GetChaserHealth(int level) => _chaserBaseHealth + (int)(_chaserExtraHealthPerLevel * level);

    /// <summary>
    /// The tutorial pays its fixed amount whether won or lost. Otherwise the fraction is dropped
    /// after the multiplier: with the defaults, level 3 gives 51.5, so 51 for a win, and 51.5 *
    /// 0.25 = 12.875, so 12 for a loss.
    /// </summary>
    public int GetLevelExp(int level, bool lose, bool tutorial)
    {
        if (tutorial) return _tutorialWinExperience;
        return (int)((_expPerLevel * level + _baseLevelExp) * (lose ? _loseExpMultiplier : 1f));
    }

    /// <summary>Stores the new total experience and asks for a throttled save.</summary>
    public void SavePlayerExp(int exp)
    {
        // Set before the save is requested, so the new total is already in place; without a
        // playerExp asset the save is still requested.
        if (_playerExp is not null) _playerExp.Saveable.Value = exp;
        SaveManager.Instance?.Save(false);
    }

    public bool TutorialBeaten() => Prefs.GetInt(_tutorialSavePath, 0) > 0;

    public void BeatTutorial() => Prefs.SetInt(_tutorialSavePath, 1);

    public override void RuntimeInit() => _instance = this;

    /// <summary>Builds the asset from its data file; absent fields keep the defaults above.</summary>
    /// <param name="rewards">Reads the reward tables file the experience system names; null leaves the tables out.</param>
    internal static GameplaySettings Read(DataReader r, Func<string, LevelRewardBase>? rewards = null)
    {
        var s = new GameplaySettings();
        var scenes = r.Child("scenes");
        s._mainMenu = scenes.String("mainMenu");
        s._levelsScene = scenes.String("levelsScene");
        s._tutorialScene = scenes.String("tutorialScene");
        // The lower bound of 1 keeps the cast to uint from wrapping a negative number into a huge
        // one.
        if (r.Has("player")) s._playerStartingHealth = (uint)r.Child("player").Int("playerStartingHealth", 3, 1, 1000);
        if (r.Has("levels"))
        {
            // The literals here and in the other optional sections repeat the field initialisers:
            // the initialiser holds when the whole section is absent, the literal when only the
            // field is. Change both together.
            var l = r.Child("levels");
            s._baseItems = (uint)l.Int("baseItems", 3, 0, 10000);
            s._itemsPerLevel = l.Float("itemsPerLevel", 0.5f);
            s._maxItems = (uint)l.Int("maxItems", 30, 1, 10000);
        }
        var lights = r.Child("lights");
        s._lightsFlickeringRate = lights.Range("lightsFlickeringRate", s._lightsFlickeringRate);
        s._lightsFlickeringSpeed = lights.Range("lightsFlickeringSpeed", s._lightsFlickeringSpeed, 0.01f);
        // Required, with at least one pattern, unlike the ranges around it.
        s._lightFlickeringPatterns = lights.Array("lightFlickeringPatterns", TimedPattern.Read);
        s._electricityOffRate = lights.Range("electricityOffRate", s._electricityOffRate);
        s._electricityOffDuration = lights.Range("electricityOffDuration", s._electricityOffDuration);
        if (r.Has("experience"))
        {
            var e = r.Child("experience");
            s._baseLevelExp = e.Int("baseLevelExp", 50);
            s._expPerLevel = e.Float("expPerLevel", 0.5f);
            s._loseExpMultiplier = e.Float("loseExpMultiplier", 0.25f);
            s._tutorialWinExperience = e.Int("tutorialWinExperience", 10);
            if (e.Has("expSystem"))
            {
                var x = e.Child("expSystem");
                LevelRewardBase? tables = null;
                if (x.Has("rewardSystem"))
                {
                    // The name must be non-empty text even when rewards is null; only the loading
                    // of the tables is skipped then.
                    string file = x.String("rewardSystem");
                    if (rewards is not null) tables = rewards(file);
                }
                // This expPerLevel is the whole number inside expSystem, separate from the
                // fractional one in the experience section that GetLevelExp uses.
                s._expSystem = new ExpSystem(x.Int("expPerLevel", 100, 1), x.Float("expMultiplierPerLevel", 10, 0, 1e6f),
                    x.Float("expPowerPerLevel", 0.1f, 0, 10), x.Int("rewardValuePerLevel", 50, 0), x.Int("specialRewardFrequency", 10, 0), tables);
            }
        }
        var saving = r.Child("saving");
        s._lastLevel = ReadSaveable(saving, "lastLevel");
        s._playerExp = ReadSaveable(saving, "playerExp");
        s._tutorialSavePath = saving.String("tutorialSavePath", "_Tutorial");
        // String with a fallback lets an empty value through, so it is refused here.
        if (s._tutorialSavePath.Length == 0) throw saving.Fail("tutorialSavePath", "must not be empty");
        if (r.Has("chaser"))
        {
            var c = r.Child("chaser");
            s._chaserBaseHealth = c.Int("chaserBaseHealth", 5, 1);
            s._chaserExtraHealthPerLevel = c.Float("chaserExtraHealthPerLevel", 1);
        }
        return s;
    }

    /// <summary>The field names one of the saveable assets registered from the data folder.</summary>
    private static SaveableAssetInt ReadSaveable(DataReader r, string field)
    {
        string name = r.String(field);
        if (!SaveableAssetLibrary.All.TryGetValue(name, out var asset)) throw r.Fail(field, $"no saveable asset named \"{name}\"");
        return asset as SaveableAssetInt ?? throw r.Fail(field, $"saveable asset \"{name}\" is a {asset.GetType().Name}, not a SaveableAssetInt");
    }
}
