using System.Collections;

/// <summary>Why the service could not start.</summary>
public enum AdsInitializationError { UNKNOWN, INTERNAL_ERROR, INVALID_ARGUMENT, AD_BLOCKER_DETECTED }
/// <summary>Why an advertisement could not be loaded.</summary>
public enum AdsLoadError { UNKNOWN, INITIALIZE_FAILED, INTERNAL_ERROR, INVALID_ARGUMENT, NO_FILL, TIMEOUT }
/// <summary>Why an advertisement could not be shown.</summary>
public enum AdsShowError { UNKNOWN, NOT_INITIALIZED, NOT_READY, VIDEO_PLAYER_ERROR, INVALID_ARGUMENT, NO_CONNECTION, ALREADY_SHOWING, INTERNAL_ERROR }
/// <summary>How a showing ended.</summary>
public enum AdsShowCompletionState { UNKNOWN, SKIPPED, COMPLETED }

public interface IAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdsInitializationError error, string message);
}

public interface IAdsLoadListener
{
    void OnAdsAdLoaded(string placementId);
    void OnAdsFailedToLoad(string placementId, AdsLoadError error, string message);
}

public interface IAdsShowListener
{
    void OnAdsShowFailure(string placementId, AdsShowError error, string message);
    void OnAdsShowStart(string placementId);
    void OnAdsShowClick(string placementId);
    void OnAdsShowComplete(string placementId, AdsShowCompletionState state);
}

/// <summary>
/// The game's own interstitial service: it starts up, "loads" a card after a short delay and shows
/// it full screen inside the game window: a tip about the dungeon or the credits, drawn like the rest
/// of the interface, closable after a few seconds with a click, Enter or a gamepad button. Nothing
/// leaves the machine. Its switches (test mode, failing loads or shows) come from Ads.json.
/// </summary>
public sealed class AdsService : Behaviour
{
    [NonSerialized] private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    [NonSerialized] private bool _initialised;
    [NonSerialized] private int _shows;

    public AdsConfig Config { get; set; } = new();
    public bool Initialised => _initialised;
    public bool TestMode { get; private set; }
    public string? GameId { get; private set; }
    public InterstitialCard? Card { get; set; }
    /// <summary>Placements loaded and not shown yet.</summary>
    public IReadOnlyCollection<string> Loaded => _loaded;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        GameId = gameId;
        TestMode = testMode;
        StartRoutine(After(Config.InitSeconds, () =>
        {
            if (Config.FailInit || string.IsNullOrWhiteSpace(gameId))
                listener.OnInitializationFailed(AdsInitializationError.INVALID_ARGUMENT, Config.FailInit ? "initialisation switched off in Ads.json" : "no game identifier");
            else
            {
                _initialised = true;
                listener.OnInitializationComplete();
            }
        }));
    }

    /// <summary>Raised as each load is asked for.</summary>
    public event Action? Loading;

    public void Load(string placementId, IAdsLoadListener listener)
    {
        Loading?.Invoke();
        StartRoutine(After(Config.LoadSeconds, () =>
        {
            if (Config.FailLoads) listener.OnAdsFailedToLoad(placementId, AdsLoadError.NO_FILL, "loads switched off in Ads.json");
            else
            {
                _loaded.Add(placementId);
                listener.OnAdsAdLoaded(placementId);
            }
        }));
    }

    public void Show(string placementId, IAdsShowListener listener)
    {
        if (Config.FailShows) { listener.OnAdsShowFailure(placementId, AdsShowError.INTERNAL_ERROR, "shows switched off in Ads.json"); return; }
        if (Card != null && Card.Shown) { listener.OnAdsShowFailure(placementId, AdsShowError.ALREADY_SHOWING, "a card is already up"); return; }
        if (!_loaded.Remove(placementId)) { listener.OnAdsShowFailure(placementId, AdsShowError.NOT_READY, $"nothing loaded for {placementId}"); return; }
        if (Card == null) { listener.OnAdsShowFailure(placementId, AdsShowError.VIDEO_PLAYER_ERROR, "no card to show"); return; }
        var page = Config.Cards.Length == 0 ? AdsConfig.Credits : Config.Cards[_shows % Config.Cards.Length];
        _shows++;
        Card.Show(page, Config.CloseAfterSeconds, TestMode,
            clicked => { if (clicked) listener.OnAdsShowClick(placementId); },
            state => listener.OnAdsShowComplete(placementId, state));
        listener.OnAdsShowStart(placementId);
    }

    // Real time: the service does not stop with the game's clock.
    private static IEnumerator After(float seconds, Action then)
    {
        double start = Time.UnscaledNowDouble;
        while (Time.UnscaledNowDouble - start < seconds) yield return null;
        then();
    }
}
