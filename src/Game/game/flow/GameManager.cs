using Tovrik.ExperienceSystem;
using Tovrik.Saving;
using Tovrik.Utilities;
using Timer = Tovrik.Utilities.Timer;

/// <summary>
/// The game-flow object of a level (and of the tutorial): health, pause, win and loss, experience
/// and saving at the end, scene changes, and the ambience of random noises, flickers and power cuts.
/// </summary>
public sealed class GameManager : Behaviour
{
#pragma warning disable CS8981 // the delegate names are the documented ones
    public delegate void pause(bool paused);
    public delegate void gameover(bool win);
    public delegate void onExpGained(int oldExp, int newExp, LevelUpInfo[] levelUps);
    public delegate void lightsSwitchFlickering(bool flickering);
#pragma warning restore CS8981

    /// <summary>One entry of the level-up list handed to the experience popup.</summary>
    [Serializable]
    public sealed class LevelUpInfo
    {
        public int previousLevelExp;
        public int nextLevelExp;
        public int newLevel;
        public RewardInfo? reward;
        public bool leveledUp;

        public LevelUpInfo() { }

        public LevelUpInfo(LevelUpInfo copyFrom)
        {
            ArgumentNullException.ThrowIfNull(copyFrom);
            previousLevelExp = copyFrom.previousLevelExp;
            nextLevelExp = copyFrom.nextLevelExp;
            newLevel = copyFrom.newLevel;
            reward = copyFrom.reward is null ? null : new RewardInfo(copyFrom.reward);
            leveledUp = copyFrom.leveledUp;
        }
    }

    /// <summary>A developer hold of the lights (screenshots, checks): the flicker and power-cut timers stop.</summary>
    public enum LightsHold
    {
        /// <summary>The lights follow their timers.</summary>
        None = 0,
        /// <summary>Lights on for the whole scene: no flickers, no power cuts.</summary>
        On = 1,
        /// <summary>A power cut from the first frame that lasts the whole scene.</summary>
        PowerCut = 2,
    }

    private static GameManager? _instance;

    private bool _tutorialMode;
    private Key _pauseButton = Key.Escape;
    private LightsHold _lightsHold;
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _gameOver;
    [NonSerialized] private FirstPersonController? _player;
    [NonSerialized] private LevelUpInfo[] _levelUps = [];
    [NonSerialized] private LevelUpInfo[] _doubleRewardLevelUps = [];
    [NonSerialized] private Timer _randomNoiseTimer = new(1);
    [NonSerialized] private Timer _lightsFlickeringTimer = new(1);
    [NonSerialized] private double _lightsFlickeringStartTime;
    [NonSerialized] private bool _lightsAreFlickering;
    [NonSerialized] private TimedPattern? _flickeringPattern;
    [NonSerialized] private readonly List<Lamp> _worldLamps = new();
    [NonSerialized] private IDungeonState? _dungeonGenerator;
    [NonSerialized] private bool _levelMaterialsRandomized;
    [NonSerialized] private Material? _randomWallMaterial, _randomFloorMaterial;
    [NonSerialized] private bool _worldLightsOn = true;
    [NonSerialized] private bool _electricityIsOff;
    [NonSerialized] private Timer _electricityOffTimer = new(1);
    [NonSerialized] private Timer _electricityOffDuration = new(1);
    [NonSerialized] private float _flickeringSpeed = 1;
    [NonSerialized] private int _playerHealth;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private ScreenShake? _screenShake;

    public static GameManager? Instance => _instance;
    public bool Paused => _paused;
    public bool GameOver => _gameOver;
    /// <summary>The level's dungeon generator (none in the tutorial).</summary>
    public DungeonGenerator? DungeonGenerator => _dungeonGenerator as DungeonGenerator;
    /// <summary>What the light routine asks of the dungeon (a stand-in in tests of the flow).</summary>
    internal IDungeonState? DungeonState => _dungeonGenerator;
    public int PlayerHealth => _playerHealth;
    public bool TutorialMode { get => _tutorialMode; set => _tutorialMode = value; }
    public FirstPersonController? Player => _player;
    public Camera? Camera => _camera;
    public ScreenShake? ScreenShake => _screenShake;
    public Key PauseButton { get => _pauseButton; set => _pauseButton = value; }
    public LightsHold HoldLights { get => _lightsHold; set => _lightsHold = value; }

    /// <summary>Lights currently handed to lamps as on (false in a power cut and in the dark steps of a flicker).</summary>
    public bool WorldLightsOn => _worldLightsOn;
    public bool ElectricityIsOff => _electricityIsOff;
    public bool LightsAreFlickering => _lightsAreFlickering;
    internal IReadOnlyList<Lamp> WorldLamps => _worldLamps;
#pragma warning disable CA1819 // last lists built by AddExperience, kept for the popup
    public LevelUpInfo[] LevelUps => _levelUps;
    public LevelUpInfo[] DoubleRewardLevelUps => _doubleRewardLevelUps;
#pragma warning restore CA1819

    /// <summary>After each chaser hit has been counted.</summary>
    public event Chaser.attack? OnPlayerAttacked;
    public event pause? OnPause;
    public event gameover? OnGameOver;
    public event onExpGained? OnExpGained;
    public event lightsSwitchFlickering? OnLightsFlicker;

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreate()
    {
        _instance = this;
        _player = SceneObject.FindComponent<FirstPersonController>();
        _camera = Camera.Main ?? SceneObject.FindComponent<Camera>();
        _screenShake = SceneObject.FindComponent<ScreenShake>();
        if (!_tutorialMode) _dungeonGenerator = SceneObject.FindComponent<IDungeonState>(true);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void OnStart()
    {
        var gs = GameplaySettings.Instance!;
        _playerHealth = (int)gs.PlayerStartingHealth;
        LockCursor(true);
        _randomNoiseTimer.SetTime(AudioSettings.Instance!.RandomNoisesRate.GetRandom(), true);
        _lightsFlickeringTimer.SetTime(0.1f, true);
        _electricityOffTimer.SetTime(gs.ElectricityOffRate.GetRandom(), true);
        if (!_tutorialMode)
        {
            // Without a chaser nothing can hurt the player; the level is still playable.
            var chaser = SceneObject.FindComponent<Chaser>(true);
            if (chaser != null) chaser.OnPlayerAttacked += PlayerAttacked;
        }
        foreach (var c in new[] { "flickers", "powerCuts", "pauses", "wins", "losses", "randomNoises" })
            EngineHost.Current.Counters.Declare(c);
        ApplyLightsHold();
    }

    protected override void OnFrame()
    {
        if (_gameOver) return;
        // An open settings screen takes the pause key as its own back key.
        if ((Input.GetKeyDown(_pauseButton) || Input.GetKeyDown(Key.GamepadButton7)) && !SettingsMenu.HoldsCancel) Pause(!_paused);
        RandomNoisesRoutine();
        LightsFlickeringRoutine();
    }

    public static void LockCursor(bool lockCursor) => TouchRig.LockCursor(lockCursor);

    /// <summary>A chaser hit: one health less, the level lost at 0.</summary>
    public void PlayerAttacked()
    {
        _playerHealth -= 1;
        if (_playerHealth <= 0) Lose();
        OnPlayerAttacked?.Invoke();
    }

    public void Pause() => Pause(!_paused);

    public void Pause(bool pause)
    {
        if (_gameOver) return;
        _paused = pause;
        Time.TimeScale = _paused ? 0 : 1;
        if (_paused) Counters.Count("pauses");
        OnPause?.Invoke(_paused);
        LockCursor(!_paused);
    }

    public void Win() => EndLevel(true);

    public void Lose() => EndLevel(false);

    // A level ends once: the last item and the chaser's death can both arrive in one frame, and a
    // second end would hand out and save experience twice.
    private void EndLevel(bool win)
    {
        if (_gameOver)
        {
            Log.Warning($"{(win ? "Win" : "Lose")} ignored: the level is already over.");
            return;
        }
        _gameOver = true;
        LockCursor(false);
        if (win) Log.Info("You won!!!");
        // Set, not toggled: a win can come from a puzzle while the controller is already paused.
        if (_player != null) _player.SetPaused(true);
        Counters.Count(win ? "wins" : "losses");

        var gs = GameplaySettings.Instance!;
        AddExperience(gs.GetLevelExp(GameplaySettings.SelectedLevel, !win, _tutorialMode));
        bool saved = false;
        if (win)
        {
            if (_tutorialMode)
            {
                gs.BeatTutorial();
                // The flag lives in the preference store, which is otherwise written only at quit:
                // after a crash the tutorial (and its experience) would come round again.
                Prefs.Save();
                SaveManager.Instance?.Save(true);
                saved = true;
            }
            else if (gs.LastLevel is { } last && last.Value < last.Clamp(GameplaySettings.SelectedLevel + 1L))
            {
                last.Saveable.Value = last.Clamp(GameplaySettings.SelectedLevel + 1L);
                SaveManager.Instance?.Save(true);
                saved = true;
            }
        }
        // The experience save is throttled; the end panel offers a scene change at once, so the end
        // of a level is on disk before it.
        if (!saved) SaveManager.Instance?.Save(true);
        OnGameOver?.Invoke(win);
    }

    /// <summary>Hands out experience through the experience system; nothing without one.</summary>
    public void AddExperience(int exp)
    {
        var gs = GameplaySettings.Instance!;
        var xp = gs.ExpSystem;
        if (xp is null) return;
        int oldExp = gs.PlayerExp?.Value ?? 0;
        int level = xp.GetLevelByExperience(oldExp);
        int next = xp.GetExperienceByLevel(level + 1);
        int previous = xp.GetExperienceByLevel(level);
        int count = Math.Max(0, xp.GainExperience(oldExp, exp, out int newLevel, out int remainder));
        int length = count + (remainder > 0 ? 1 : 0);
        _levelUps = new LevelUpInfo[length];
        _doubleRewardLevelUps = new LevelUpInfo[length];
        LevelUpInfo[] list;
        if (length == 0)
        {
            list = [new LevelUpInfo { previousLevelExp = previous, nextLevelExp = next, newLevel = newLevel, leveledUp = false }];
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                int reached = newLevel - count + i + 1;
                _levelUps[i] = new LevelUpInfo
                {
                    previousLevelExp = xp.GetExperienceByLevel(reached - 1),
                    nextLevelExp = xp.GetExperienceByLevel(reached),
                    newLevel = reached,
                    reward = xp.GetReward(reached),
                    leveledUp = true,
                };
                _doubleRewardLevelUps[i] = new LevelUpInfo(_levelUps[i]);
            }
            if (remainder > 0)
            {
                // With a remainder and no level counted, the entry before is the current level.
                int l = count > 0 ? _levelUps[count - 1].newLevel : level;
                _levelUps[length - 1] = new LevelUpInfo
                {
                    previousLevelExp = xp.GetExperienceByLevel(l),
                    nextLevelExp = xp.GetExperienceByLevel(l + 1),
                    newLevel = newLevel,
                    leveledUp = false,
                };
                _doubleRewardLevelUps[length - 1] = new LevelUpInfo(_levelUps[length - 1]);
            }
            list = _levelUps;
        }
        // Saturates at the save's range: experience near the int limit must not overflow into a loss.
        int newExp = gs.PlayerExp is { } pe ? pe.Clamp((long)oldExp + exp) : (int)Math.Clamp((long)oldExp + exp, int.MinValue, int.MaxValue);
        gs.SavePlayerExp(newExp);
        OnExpGained?.Invoke(oldExp, newExp, list);
    }

    public void NextLevel()
    {
        if (_tutorialMode) { Quit(); return; }
        int highest = GameplaySettings.Instance?.LastLevel?.Max ?? int.MaxValue;
        GameplaySettings.SelectedLevel = (int)Math.Min(GameplaySettings.SelectedLevel + 1L, highest);
        Restart();
    }

    public void Restart()
    {
        Time.TimeScale = 1;
        Scenes.Load(Scenes.Active.Name);
    }

    public void Quit()
    {
        LockCursor(false);
        Time.TimeScale = 1;
        Scenes.Load(GameplaySettings.Instance!.MainMenu);
    }

    public void AddLamp(Lamp lamp)
    {
        if (_worldLamps.Contains(lamp)) return;
        _worldLamps.Add(lamp);
        lamp.Turn(_worldLightsOn, !_electricityIsOff);
    }

    public void RemoveLamp(Lamp lamp) => _worldLamps.Remove(lamp);

    public Material? GetLevelMaterial(GraphicSettings.materialPairType type)
    {
        if (type is not (GraphicSettings.materialPairType.Wall or GraphicSettings.materialPairType.Floor)) return null;
        var pairs = GraphicSettings.Instance!.MaterialPairs;
        int index = Math.Max(GameplaySettings.SelectedLevel - 1, 0);
        if (index < pairs.Length)
            return type == GraphicSettings.materialPairType.Wall ? pairs[index].Walls : pairs[index].Floor;
        if (!_levelMaterialsRandomized && pairs.Length > 0)
        {
            _randomFloorMaterial = pairs[Rng.Range(0, pairs.Length)].Floor;
            _randomWallMaterial = pairs[Rng.Range(0, pairs.Length)].Walls;
            _levelMaterialsRandomized = true;
        }
        return type == GraphicSettings.materialPairType.Wall ? _randomWallMaterial : _randomFloorMaterial;
    }

    private void RandomNoisesRoutine()
    {
        if (_paused || _gameOver) return;
        if (!_randomNoiseTimer.Tick()) return;
        var audio = AudioSettings.Instance!;
        var dir = new Vector3(Rng.Range(-1f, 1f), 0, Rng.Range(-1f, 1f));
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitX;
        var origin = _player != null ? _player.Transform.Position : _camera != null ? _camera.Transform.Position : Vector3.Zero;
        var point = origin + dir * audio.RandomNoiseDistance;
        _randomNoiseTimer.SetTime(audio.RandomNoisesRate.GetRandom(), true);
        if (SFXManager.Instance != null && audio.RandomNoiseSounds.Length > 0)
        {
            SFXManager.Instance.PlaySfx(audio.GetRandomNoise(), point);
            Counters.Count("randomNoises");
        }
    }

    private void ApplyLightsHold()
    {
        if (_lightsHold != LightsHold.PowerCut) return;
        _worldLightsOn = false;
        _electricityIsOff = true;
        TurnLamps(false, false);
        Counters.Count("powerCuts");
    }

    private void LightsFlickeringRoutine()
    {
        if (_paused || _gameOver || _lightsHold != LightsHold.None) return;
        var gs = GameplaySettings.Instance!;
        if (!_tutorialMode)
        {
            if (_electricityIsOff)
            {
                if (_electricityOffDuration.Tick())
                {
                    _worldLightsOn = true;
                    _electricityIsOff = false;
                    _electricityOffTimer.SetTime(gs.ElectricityOffRate.GetRandom(), true);
                    TurnLamps(true, false);
                }
                return;
            }
            if (_electricityOffTimer.Tick())
            {
                _worldLightsOn = false;
                _electricityIsOff = true;
                _electricityOffDuration.SetTime(gs.ElectricityOffDuration.GetRandom(), true);
                TurnLamps(false, false);
                Counters.Count("powerCuts");
                return;
            }
            if (_dungeonGenerator is { ChanginRoom: true }) return;
        }
        if (_lightsAreFlickering)
        {
            bool done = _flickeringPattern!.Evaluate(_flickeringSpeed * (float)(Time.TimeSinceLevelLoadDouble - _lightsFlickeringStartTime), out _worldLightsOn);
            TurnLamps(_worldLightsOn, true);
            if (done)
            {
                _lightsAreFlickering = false;
                OnLightsFlicker?.Invoke(false);
            }
            return;
        }
        if (_lightsFlickeringTimer.Tick())
        {
            var patterns = gs.LightFlickeringPatterns;
            _flickeringSpeed = gs.LightsFlickeringSpeed.GetRandom();
            _lightsFlickeringTimer.SetTime(gs.LightsFlickeringRate.GetRandom(), true);
            if (patterns.Length == 0) return;
            _lightsAreFlickering = true;
            _lightsFlickeringStartTime = Time.TimeSinceLevelLoadDouble;
            _flickeringPattern = patterns[Rng.Range(0, patterns.Length)];
            Counters.Count("flickers");
            OnLightsFlicker?.Invoke(true);
        }
    }

    private void TurnLamps(bool on, bool flickerMode)
    {
        for (int i = 0; i < _worldLamps.Count; i++) _worldLamps[i].Turn(on, flickerMode);
    }
}
