/*
 * Runs a blinking lid and a glancing eye on two independent random timers. Creation records the
 * lid's open scale; each enable picks a crack sprite, puts the eye on a random spot, restarts both
 * timers and registers with the UpdateManager. From then on ManagedUpdate advances the lid first
 * and the eye second, each easing toward its current goal. Disabling only unregisters, so the lid
 * keeps its scale and closed flag until the next enable.
 */
using Tovrik.Tools;
using Tovrik.Utilities;
using Timer = Tovrik.Utilities.Timer;

/// <summary>
/// An eye behind a crack in a wall or a prop: it glances from spot to spot and blinks in irregular
/// patterns. Harmless; it only watches. Each time it is enabled it takes a new crack and its own timing.
/// </summary>
public sealed class PeepingEye : Behaviour, IUpdateable
{
    public Transform? _eye;
    public Vector3[] _eyeTargets = [];
    public float _eyeSpeed = 1f;
    public AdvanceRange _eyeMovementDelay = new(1f, 10f);
    public Transform? _lidObject;
    public Vector3 _lidDirection = new(0, 1, 0);
    public float _closeLidsAmount = 1f;
    public float _lidSpeed = 5f;
    public AdvanceRange _delay = new(1f, 10f);
    public TimedPattern[] _patterns = [];
    public SpriteRenderer? _crackRenderer;
    /// <summary>The dark hole behind the eye, in the crack's shape (our stand-in for a sprite mask: it draws the hole).</summary>
    public SpriteRenderer? _crackMask;
    public Sprite[] _crackSprites = [];

    [NonSerialized] public double _startTime;
    [NonSerialized] public int _chosenPattern;
    [NonSerialized] public Timer _waitTimer = new(1f);
    [NonSerialized] public Timer _eyeWaitTimer = new(1f);
    [NonSerialized] public bool _close;
    [NonSerialized] public Vector3 _originalScale = Vector3.One;
    [NonSerialized] public int _chosenEyeTarget;
    [NonSerialized] private bool _registered;

    internal const string BlinkCounter = "eyesBlinked";

    protected override void OnCreate()
    {
        // Read before any blink has moved the lid: LidStep measures both open and shut from this
        // scale, so a value taken mid-blink would shift both.
        if (_lidObject != null) _originalScale = _lidObject.LocalScale;
        EngineHost.CurrentOrNull?.Counters.Declare(BlinkCounter);
    }

    protected override void OnEnable()
    {
        if (_crackSprites.Length > 0)
        {
            // One draw serves both renderers, so the hole keeps the outline of the crack in front
            // of it.
            var crack = _crackSprites[Rng.Range(0, _crackSprites.Length)];
            if (_crackRenderer != null) _crackRenderer.Sprite = crack;
            if (_crackMask != null) _crackMask.Sprite = crack;
        }
        _eyeWaitTimer.SetTime(_eyeMovementDelay.GetRandom(), true);
        if (_eyeTargets.Length > 0)
        {
            _chosenEyeTarget = Rng.Range(0, _eyeTargets.Length);
            if (_eye != null) _eye.LocalPosition = _eyeTargets[_chosenEyeTarget];
        }
        _waitTimer.SetTime(_delay.GetRandom(), true);
        var manager = UpdateManager.Instance;
        if (manager != null)
        {
            manager.AddUpdateable(this, false);
            // Set only when a manager took the eye, so OnDisable removes just what was added;
            // without a manager the eye stays still until it is enabled again.
            _registered = true;
        }
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        UpdateManager.Instance?.RemoveUpdateable(this);
    }

    public void ManagedUpdate()
    {
        LidStep(Time.DeltaTime);
        EyeStep(Time.DeltaTime);
    }

    public void ManagedFixedUpdate() { }

    private void LidStep(float dt)
    {
        if (_waitTimer.Running)
        {
            if (_waitTimer.Tick(dt))
            {
                _waitTimer.Clear();
                _startTime = Time.TimeSinceLevelLoadDouble;
                _chosenPattern = _patterns.Length > 0 ? Rng.Range(0, _patterns.Length) : 0;
            }
        }
        // Not an else: the frame that ends the wait goes on to evaluate its new pattern at zero
        // elapsed time. With no patterns the cleared timer is not set again before the next
        // enable.
        if (!_waitTimer.Running && _patterns.Length > 0)
        {
            bool was = _close;
            if (_patterns[_chosenPattern].Evaluate((float)(Time.TimeSinceLevelLoadDouble - _startTime), out _close))
                _waitTimer.SetTime(_delay.GetRandom(), true);
            // Counts the change from open to shut, so a lid held shut over many frames is one
            // blink.
            if (_close && !was) Counters.Count(BlinkCounter);
        }
        if (_lidObject == null) return;
        // With the defaults and an open scale of (1, 1, 1), shut is (1, 2, 1), reached at 5 units
        // a second in 0.2 s.
        var target = _close ? _originalScale + _lidDirection * _closeLidsAmount : _originalScale;
        _lidObject.LocalScale = Vec.MoveTowards(_lidObject.LocalScale, target, _lidSpeed * dt);
    }

    private void EyeStep(float dt)
    {
        if (_eyeWaitTimer.Tick(dt))
        {
            _eyeWaitTimer.SetTime(_eyeMovementDelay.GetRandom(), true);
            // The same spot may be drawn again; the eye then rests there for another delay.
            if (_eyeTargets.Length > 0) _chosenEyeTarget = Rng.Range(0, _eyeTargets.Length);
        }
        if (_eye == null || _eyeTargets.Length == 0) return;
        _eye.LocalPosition = Vec.MoveTowards(_eye.LocalPosition, _eyeTargets[_chosenEyeTarget], _eyeSpeed * dt);
    }
}
