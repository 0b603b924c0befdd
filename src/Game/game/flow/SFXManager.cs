/// <summary>Short sounds over a few channels taken in turn; a sound beyond the channel count cuts off the oldest.</summary>
public sealed class SFXManager : Behaviour
{
    private static SFXManager? _instance;

    private AudioSource? _sfxChannel;
    /// <summary>
    /// Read once, when MakeChannels builds the array, so a change after that has no effect. The
    /// setter raises zero and negative values to 1, which keeps the array from being built empty.
    /// </summary>
    private int _totalSfxChannels = 3;
    [NonSerialized] private AudioSource[] _sfxChannels = [];
    /// <summary>
    /// Index of the channel the next sound takes, kept within the array by the modulo in PlaySfx.
    /// </summary>
    [NonSerialized] private int _currentSfxChannel;

    public static SFXManager? Instance => _instance;
    public AudioSource? SfxChannel { get => _sfxChannel; set => _sfxChannel = value; }
    public int TotalSfxChannels { get => _totalSfxChannels; set => _totalSfxChannels = Math.Max(1, value); }
    internal IReadOnlyList<AudioSource> Channels => _sfxChannels;
    internal int CurrentChannel => _currentSfxChannel;

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void OnStart() => MakeChannels();

    // Also run on the first sound, so a component playing in its own first frame finds channels.
    private void MakeChannels()
    {
        // A filled array means the work is done, which lets both OnStart and every PlaySfx call
        // this. Without a template the array stays empty and PlaySfx returns silently.
        if (_sfxChannels.Length > 0 || _sfxChannel == null) return;
        var template = _sfxChannel.SceneObject;
        var parent = template.Transform.Parent;
        var channels = new AudioSource[_totalSfxChannels];
        for (int i = 0; i < channels.Length; i++)
        {
            var copy = SceneObject.Instantiate(template, parent);
            copy.Name = $"SFX Channel {i}";
            copy.SetActive(true);
            channels[i] = copy.GetComponent<AudioSource>()!;
        }
        _sfxChannels = channels;
        // The template goes only after all copies are made from it; from here on the length check
        // above returns before it is needed.
        SceneObject.Destroy(template);
    }

    /// <summary>
    /// The zero point is only a filler, as a spatial blend of 0 makes the sound play without regard
    /// to position.
    /// </summary>
    public void PlaySfx(AudioClip clip) => PlaySfx(clip, Vector3.Zero, false);

    public void PlaySfx(AudioClip clip, Vector3 point) => PlaySfx(clip, point, true);

    public void PlaySfx(AudioClip clip, Vector3 point, bool spatial)
    {
        MakeChannels();
        if (_sfxChannels.Length == 0) return;
        var ch = _sfxChannels[_currentSfxChannel];
        ch.Transform.Position = point;
        ch.Clip = clip;
        ch.SpatialBlend = spatial ? 1 : 0;
        ch.Play();
        // With 3 channels the sounds go to 0, 1, 2 and then 0 again, so the fourth replaces the
        // clip of the first whether or not it has ended.
        _currentSfxChannel = (_currentSfxChannel + 1) % _sfxChannels.Length;
    }
}
