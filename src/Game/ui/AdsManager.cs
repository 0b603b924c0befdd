/// <summary>
/// One interstitial after each finished level: initialises the ads service once, keeps one card
/// loaded, shows it when the end panel asks and loads the next after each completed showing. One
/// per run: a second manager destroys itself. Every failure is only a warning; play goes on.
/// </summary>
public sealed class AdsManager : Behaviour, IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
{
    private static AdsManager? _instance;

    private string _gameIdAndroid = "0000000";
    private string _gameIdIOS = "0000000";
    private string _interstitialAndroid = "Interstitial_Android";
    private string _interstitialIOS = "Interstitial_iOS";
    private bool _debug;
    [NonSerialized] private AdsService? _service;

    public static AdsManager? Instance => _instance;
    public string CurrentGameId => _gameIdAndroid;
    public string CurrentInterstitial => _interstitialAndroid;
    public AdsService? Service => _service;
    /// <summary>The card is over the game.</summary>
    public bool CardShown => _service != null && _service.Card != null && _service.Card.Shown;

    internal static void ResetStatics() => _instance = null;

    /// <summary>Takes the identifiers and test mode from the ads data asset.</summary>
    public void Configure(AdsConfig config)
    {
        _gameIdAndroid = config.GameIdAndroid;
        _gameIdIOS = config.GameIdIOS;
        _interstitialAndroid = config.InterstitialAndroid;
        _interstitialIOS = config.InterstitialIOS;
        _debug = config.Debug;
    }

    protected override void OnCreate()
    {
        if (_instance != null && _instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.SurviveSceneLoads();
        _service = GetComponent<AdsService>() ?? SceneObject.AddComponent<AdsService>();
        _service.Initialize(_gameIdAndroid, _debug, this);
        _service.Load(_interstitialAndroid, this);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void ShowAds()
    {
        if (_service == null) return;
        _service.Show(_interstitialAndroid, this);
    }

    public void OnInitializationComplete() => Log.Info("Ads service initialisation complete.");

    public void OnInitializationFailed(AdsInitializationError error, string message) =>
        Log.Info($"Ads service initialisation failed: {error} - {message}");

    public void OnAdsAdLoaded(string placementId) { }

    public void OnAdsFailedToLoad(string placementId, AdsLoadError error, string message) =>
        Log.Warning($"Ad load failed: {error} | {message}");

    public void OnAdsShowFailure(string placementId, AdsShowError error, string message) =>
        Log.Warning($"Ad failed to show: {error} | {message}");

    public void OnAdsShowStart(string placementId)
    {
        Counters.Count("adsShown");
        Log.Info("Showing ad");
    }

    public void OnAdsShowClick(string placementId) { }

    public void OnAdsShowComplete(string placementId, AdsShowCompletionState state)
    {
        Log.Info("Showing ad compelted: " + state);
        _service?.Load(_interstitialAndroid, this);
    }
}
