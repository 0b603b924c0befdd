using Tovrik.Tools;

/// <summary>
/// A light that follows the game manager's power cuts and flickers: its body swaps between a lit
/// and a dark material, extra lit parts show only while lit, and the light fades at <c>_turnSpeed</c>.
/// </summary>
public sealed class Lamp : Behaviour, IUpdateable
{
#pragma warning disable CS8981 // the documented name
    public enum type
    {
        Environment = 0,
        Flashlight = 1,
        Dark = 2,
    }
#pragma warning restore CS8981

    private type _type = type.Environment;
    private MeshRenderer? _renderer;
    private Material? _onMaterial, _offMaterial;
    private AudioSource? _turnOnSound;
    private Light? _light;
    private float _turnSpeed = 10;
    private SceneObject? _container;
    [NonSerialized] private bool _state;
    [NonSerialized] private bool _init;
    [NonSerialized] private float _originalIntensity;
    [NonSerialized] private bool _stateSet;
    [NonSerialized] private bool _flickerDim;

    /// <summary>With "Reduce flashing" a light fades in or out over this many seconds, and a flicker only dims it by <see cref="ReducedFlickerDip"/>.</summary>
    public const float ReducedFadeSeconds = 1.5f;
    public const float ReducedFlickerDip = 0.06f;

    public type Type { get => _type; set => _type = value; }
    public MeshRenderer? Renderer { get => _renderer; set => _renderer = value; }
    public Material? OnMaterial { get => _onMaterial; set => _onMaterial = value; }
    public Material? OffMaterial { get => _offMaterial; set => _offMaterial = value; }
    public AudioSource? TurnOnSound { get => _turnOnSound; set => _turnOnSound = value; }
    public Light? Light { get => _light; set => _light = value; }
    public float TurnSpeed { get => _turnSpeed; set => _turnSpeed = value; }
    public SceneObject? Container { get => _container; set => _container = value; }

    /// <summary>Lit now (false before the first turn).</summary>
    public bool State => _state;
    public bool StateSet => _stateSet;

    /// <summary>Lit or dark by the lamp rule: environment lamps follow <paramref name="on"/>, dark lamps oppose it,
    /// flashlights light only in a power cut (on false, not flickering).</summary>
    public static bool IsLit(type t, bool on, bool flickerMode) => t switch
    {
        type.Environment => on,
        type.Flashlight => !flickerMode && !on,
        _ => !on,
    };

    public void Turn(bool on, bool flickerMode)
    {
        if (PlayerSettings.ReduceFlashing && flickerMode && _stateSet && _type != type.Flashlight)
        {
            // A flicker breathes the room lamps a little and leaves the dark lamps be: nothing strobes.
            if (_type == type.Environment) _flickerDim = !on;
            return;
        }
        _flickerDim = false;
        bool lit = IsLit(_type, on, flickerMode);
        if (_stateSet && lit == _state) return;
        _stateSet = true;
        _state = lit;
        if (lit && _turnOnSound != null) _turnOnSound.Play();
        if (_renderer != null) _renderer.SharedMaterial = lit ? _onMaterial : _offMaterial;
        if (_container != null) _container.SetActive(lit);
    }

    // Also from the frame step: a lamp wired after it was enabled captures its light there.
    private void CaptureIntensity()
    {
        if (_init || _light == null) return;
        _originalIntensity = _light.Intensity;
        _init = true;
    }

    protected override void OnEnable()
    {
        CaptureIntensity();
        if (GameManager.Instance != null) GameManager.Instance.AddLamp(this);
        UpdateManager.Instance?.AddUpdateable(this, false);
        if (_light != null) _light.Intensity = _state ? _originalIntensity : 0;
    }

    protected override void OnDisable()
    {
        if (GameManager.Instance != null) GameManager.Instance.RemoveLamp(this);
        UpdateManager.Instance?.RemoveUpdateable(this);
    }

    public void ManagedUpdate()
    {
        if (_light == null) return;
        CaptureIntensity();
        float target = _state ? _originalIntensity * (_flickerDim ? 1 - ReducedFlickerDip : 1) : 0;
        float step = (PlayerSettings.ReduceFlashing ? MathF.Max(_originalIntensity, 0.05f) / ReducedFadeSeconds : _turnSpeed) * Time.DeltaTime;
        float i = _light.Intensity;
        _light.Intensity = i < target ? MathF.Min(target, i + step) : MathF.Max(target, i - step);
    }

    public void ManagedFixedUpdate() { }
}
