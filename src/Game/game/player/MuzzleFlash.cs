/// <summary>Lights the muzzle for a moment each time its particle burst starts.</summary>
public sealed class MuzzleFlash : Behaviour
{
    public Light? flashLight;
    public float flashIntensity = 3.5f;
    public float flashTime = 0.06f;

    [NonSerialized] private ParticleSystem? _particles;
    [NonSerialized] private bool _wasPlaying;
    [NonSerialized] private float _left;

    protected override void OnCreate() => _particles = GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        bool playing = _particles != null && _particles.IsPlaying;
        // Only the change from stopped to playing starts a flash; a burst that goes on playing
        // does not relight it.
        if (playing && !_wasPlaying) _left = flashTime;
        _wasPlaying = playing;
        if (flashLight == null) return;
        if (_left > 0)
        {
            _left -= Time.DeltaTime;
            // Fades in a straight line with the time left: at 0.03 of 0.06 s an intensity of 3.5
            // gives 1.75. The last step writes exactly 0, after which the light is left alone.
            flashLight.Intensity = _left > 0 ? flashIntensity * (_left / flashTime) : 0;
        }
    }

    protected override void OnDisable()
    {
        _left = 0;
        // Forgetting the state makes particles already playing at the next enable count as a new
        // start.
        _wasPlaying = false;
        if (flashLight != null) flashLight.Intensity = 0;
    }
}
