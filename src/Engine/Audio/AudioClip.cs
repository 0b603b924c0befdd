namespace Engine;

/// <summary>PCM samples in memory (float −1..1, interleaved when stereo).</summary>
public sealed class AudioClip : ISharedAsset
{
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "1 or 2 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>
    /// A clip whose samples are made when first wanted (generated sound), so it can be handed out
    /// before they exist. <paramref name="make"/> runs once: whoever reads <see cref="Samples"/>
    /// (or the length) first runs it, later readers wait for it.
    /// </summary>
    public AudioClip(string name, Func<float[]> make, int channels = 1, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "1 or 2 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        _later = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        Channels = channels;
        Frequency = frequency;
    }

    private float[]? _samples;
    private readonly Lazy<float[]>? _later;

    public string Name { get; set; }
    /// <summary>The samples, channels interleaved. For a clip made later, waits until they are made.</summary>
    public float[] Samples => _samples ?? (_samples = _later!.Value);
    /// <summary>False while the samples of a clip made later are not made yet.</summary>
    public bool SamplesMade => _samples is not null || _later!.IsValueCreated;
    public int Channels { get; }
    public int Frequency { get; }
    public int SampleFrames => Samples.Length / Channels;
    public float Length => (float)SampleFrames / Frequency;

    public override string ToString() => Name;
}
