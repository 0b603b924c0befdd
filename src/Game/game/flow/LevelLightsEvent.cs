/// <summary>Scene events fired when the level's lights start and stop flickering.</summary>
public sealed class LevelLightsEvent : Behaviour
{
    private DesignerEvent _onLightsStartFlickering = new();
    private DesignerEvent _onLightsStopFlickering = new();
    /// <summary>
    /// Kept from OnStart so that OnDestroyed detaches from the same manager, even if
    /// GameManager.Instance has been cleared by then.
    /// </summary>
    [NonSerialized] private GameManager? _subscribed;

    public DesignerEvent OnLightsStartFlickering => _onLightsStartFlickering;
    public DesignerEvent OnLightsStopFlickering => _onLightsStopFlickering;

    protected override void OnStart()
    {
        _subscribed = GameManager.Instance;
        if (_subscribed != null) _subscribed.OnLightsFlicker += Flicker;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null) _subscribed.OnLightsFlicker -= Flicker;
    }

    /// <summary>
    /// Power cuts raise neither event: one that strikes mid-flicker holds the stop event back until
    /// the power returns and the pattern finishes.
    /// </summary>
    private void Flicker(bool flickering)
    {
        if (flickering) _onLightsStartFlickering.Invoke();
        else _onLightsStopFlickering.Invoke();
    }
}
