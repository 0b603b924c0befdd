/*
 * Keeps the heads-up display in step with the game by events instead of polling each frame.
 * OnCreate publishes the instance; OnStart then looks up the manager, generator and player, writes
 * the opening values and subscribes. From there each event leads to a handler that writes the
 * labels or switches a block on or off. Widgets are optional, so each use checks for null.
 * OnDestroyed takes back the subscriptions through the same stored references, so those fields
 * must keep pointing at the objects that were subscribed to.
 */
using System.Globalization;
using Tovrik.UI;

/// <summary>
/// The level's heads-up display: health as units, the items collected ("3 of 5"), the stalker's
/// subtitles, and the gun's magazine and reserve while the gun is held. It listens to the game
/// manager, the dungeon generator, the player and the stalker.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    private static UIManager? _instance;

    private DynamicBarBase? _healthbar;
    private Text? _pickItemsText;
    private string _pickItemTextFormat = "{0} of {1}";
    private DesignerEvent _onItemPicked = new();
    private Text? _subtitles;
    private DesignerEvent<bool> _onSubtitles = new();
    private SceneObject? _gunUI;
    private Text? _mag;
    private Text? _ammo;
    [NonSerialized] private GameManager? _manager;
    [NonSerialized] private DungeonGenerator? _generator;
    [NonSerialized] private Player? _player;

    public static UIManager? Instance => _instance;
    public DynamicBarBase? Healthbar { get => _healthbar; set => _healthbar = value; }
    public Text? PickItemsText { get => _pickItemsText; set => _pickItemsText = value; }
    public string PickItemTextFormat { get => _pickItemTextFormat; set => _pickItemTextFormat = value; }
    public DesignerEvent OnItemPickedEvent => _onItemPicked;
    public Text? Subtitles { get => _subtitles; set => _subtitles = value; }
    public DesignerEvent<bool> OnSubtitles => _onSubtitles;
    public SceneObject? GunUI { get => _gunUI; set => _gunUI = value; }
    public Text? Mag { get => _mag; set => _mag = value; }
    public Text? Ammo { get => _ammo; set => _ammo = value; }
    /// <summary>The items counter's whole block (hidden in the tutorial, which has no items).</summary>
    public SceneObject? ItemsBlock { get; set; }
    public SceneObject? HealthBlock { get; set; }

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreate() => _instance = this;

    protected override void OnStart()
    {
        _manager = GameManager.Instance;
        if (_manager != null && _healthbar != null)
        {
            // The level opens on the true health; only later changes glide.
            _healthbar.Value = _manager.PlayerHealth;
            _healthbar.ShowValueNow();
        }
        // With no manager the level counts as a normal one, not as the tutorial.
        bool tutorial = _manager != null && _manager.TutorialMode;
        if (!tutorial)
        {
            // Subscribed outside the tutorial only; there the bar keeps its opening value unless
            // RefreshHealth is called directly.
            if (_manager != null) _manager.OnPlayerAttacked += RefreshHealth;
            _generator = DungeonGenerator.Instance;
            if (_generator != null)
            {
                // The direct call that follows also raises OnItemPickedEvent, so its listeners
                // hear one call at start before anything is picked up.
                _generator.OnItemPicked += ItemPicked;
                // The counter reads right before the first item, too.
                ItemPicked(_generator.CollectedItems.Count, _generator.ItemsNeeded);
            }
        }
        if (ItemsBlock != null) ItemsBlock.SetActive(!tutorial && _generator != null);
        _player = Player.Instance;
        if (_player != null)
        {
            _player.OnPickWeapon += OnPickWeapon;
            _player.OnConsumeAmmo += OnConsumeAmmo;
        }
        // Runs after the player is looked up, so the gun block starts in the right state without
        // waiting for a weapon event.
        RefreshWeapons();
        if (_subtitles != null)
        {
            _subtitles.Value = "";
            BindStalker();
        }
        SubtitleSize.Apply(_subtitles);
    }

    protected override void OnDestroyed()
    {
        // A newer display may already have claimed the static in its OnCreate; only the current
        // holder clears it.
        if (ReferenceEquals(_instance, this)) _instance = null;
        // Removing a handler that was never added does nothing, so the tutorial needs no separate
        // case.
        if (_manager != null) _manager.OnPlayerAttacked -= RefreshHealth;
        if (_generator != null) _generator.OnItemPicked -= ItemPicked;
        if (_player != null)
        {
            _player.OnPickWeapon -= OnPickWeapon;
            _player.OnConsumeAmmo -= OnConsumeAmmo;
        }
        UnbindStalker();
    }

    /// <summary>Subscribes <see cref="OnSpeak"/> and <see cref="OnSpeakEnd"/> to the stalker's speech, once it is in the game.</summary>
    partial void BindStalker();

    partial void UnbindStalker();

    public void RefreshHealth()
    {
        if (_manager != null && _healthbar != null) _healthbar.Value = _manager.PlayerHealth;
    }

    public void ItemPicked(int collected, int total)
    {
        if (_pickItemsText != null) _pickItemsText.Value = string.Format(CultureInfo.InvariantCulture, _pickItemTextFormat, collected, total);
        _onItemPicked.Invoke();
    }

    public void ItemPicked(int collected)
    {
        if (_pickItemsText != null) _pickItemsText.Value = string.Format(CultureInfo.InvariantCulture, _pickItemTextFormat, collected);
        _onItemPicked.Invoke();
    }

    /// <summary>
    /// An empty part hides the plate, yet the event still reports true; only OnSpeakEnd reports
    /// false.
    /// </summary>
    public void OnSpeak(string text)
    {
        if (_subtitles != null) _subtitles.Value = text;
        if (SubtitlePlate != null) SubtitlePlate.SetActive(text.Length > 0);
        _onSubtitles.Invoke(true);
    }

    public void OnSpeakEnd(string text)
    {
        if (_subtitles != null) _subtitles.Value = "";
        if (SubtitlePlate != null) SubtitlePlate.SetActive(false);
        _onSubtitles.Invoke(false);
    }

    /// <summary>The dark plate behind the subtitle line, shown only while a line is up.</summary>
    public SceneObject? SubtitlePlate { get; set; }

    /// <summary>
    /// The arguments are ignored: type and counts are read again from the player, so the labels
    /// show its state at the moment the event arrives.
    /// </summary>
    public void OnPickWeapon(Player.weaponType type, int ammo) => RefreshWeapons();

    public void OnConsumeAmmo(int amount) => RefreshWeapons();

    public void RefreshWeapons()
    {
        // Falls back to the current instance when OnStart found no player.
        var player = _player != null ? _player : Player.Instance;
        bool gun = player != null && player.WeaponType == Player.weaponType.Gun;
        if (_gunUI != null && _gunUI.ActiveSelf != gun) _gunUI.SetActive(gun);
        // Without a weapon the labels keep their last text.
        if (player == null || player.CurrentWeapon is not { } weapon) return;
        int mag = weapon.CurrentMagAmmo;
        if (_mag != null) _mag.Value = mag.ToString(CultureInfo.InvariantCulture);
        // The player's ammo total includes the loaded rounds, so the reserve is the difference: 30
        // in all with 8 in the magazine shows 22.
        if (_ammo != null) _ammo.Value = (player.Ammo - mag).ToString(CultureInfo.InvariantCulture);
    }
}
