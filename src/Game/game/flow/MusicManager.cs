/// <summary>Plays the ambient bed, or the chase bed while the player is chased.</summary>
public sealed class MusicManager : Behaviour
{
    private static MusicManager? _instance;

    private AudioSource? _audio;

    public static MusicManager? Instance => _instance;
    public AudioSource? Audio { get => _audio; set => _audio = value; }

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroyed()
    {
        // Only the registered manager clears the field. If a newer one has already registered
        // itself, the late destruction of the older one leaves it in place.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void OnStart() => PlayTrack(false);

    public void PlayTrack(bool chase)
    {
        // Without an audio source a request is dropped, not remembered; a source assigned later
        // stays silent until the next PlayTrack.
        if (_audio == null) return;
        var settings = AudioSettings.Instance!;
        _audio.Clip = chase ? settings.ChaseTrack : settings.AmbientTrack;
        _audio.Play();
    }
}
