/*
 * Holds the game's sound clips, the timing of random noises and the audio mixer, all filled by
 * Read from a data file. Read resolves clip names through SettingsContent and throws on the first
 * bad field, so an object it returns has its clips and mixer set. SetSFX and SetMusic then write a
 * volume to the mixer by way of ToDecibels. RuntimeInit puts the object into the inherited
 * _instance.
 */
using Tovrik.Settings;
using Tovrik.Utilities;

/// <summary>Music beds, stings, random noises and the two player-facing volume channels.</summary>
[EasySettings("Shifting Rooms/Audio Settings", "AudioSettings", "Audio Settings", ["Shifting Rooms", "Audio"])]
public sealed class AudioSettings : EasySettingsProvider<AudioSettings>
{
    public const string MIXER_GROUP_SFX = "SFX";
    public const string MIXER_GROUP_MUSIC = "Music";

    private AudioClip? _ambientTrack;
    private AudioClip? _chaseTrack;
    private AudioClip? _firstSpotSound;
    private AudioClip? _winSound;
    private AudioClip? _levelUpSound;
    private AdvanceRange _randomNoisesRate = new(5, 30);
    /// <summary>
    /// Empty only until Read fills it: the data file must list at least one sound, which gives
    /// GetRandomNoise an entry to pick.
    /// </summary>
    private AudioClip[] _randomNoiseSounds = [];
    private float _randomNoiseDistance = 5;
    private AudioMixer? _audioMixer;

    public AudioClip? AmbientTrack => _ambientTrack;
    public AudioClip? ChaseTrack => _chaseTrack;
    public AudioMixer? AudioMixer => _audioMixer;
    public AudioClip? FirstSpotSound => _firstSpotSound;
    public AdvanceRange RandomNoisesRate => _randomNoisesRate;
#pragma warning disable CA1819 // designer arrays are handed out as they are
    public AudioClip[] RandomNoiseSounds => _randomNoiseSounds;
#pragma warning restore CA1819
    public float RandomNoiseDistance => _randomNoiseDistance;
    public AudioClip? WinSound => _winSound;
    public AudioClip? LevelUpSound => _levelUpSound;

    public void SetSFX(float value) => ToggleAudioMixerGroup(MIXER_GROUP_SFX, value);

    public void SetMusic(float value) => ToggleAudioMixerGroup(MIXER_GROUP_MUSIC, value);

    /// <summary>Slider position (1 = full volume) to the mixer's attenuation in decibels.</summary>
    internal static float ToDecibels(float value) => value <= 0 ? -80f : 20f * MathF.Log(value);

    /// <summary>
    /// Does nothing while no mixer is stored; a value of 0 or below is sent as -80.
    /// </summary>
    private void ToggleAudioMixerGroup(string groupName, float value) => _audioMixer?.SetFloat(groupName, ToDecibels(value));

    public AudioClip GetRandomNoise() => _randomNoiseSounds[Rng.Range(0, _randomNoiseSounds.Length)];

    public override void RuntimeInit() => _instance = this;

    internal static AudioSettings Read(DataReader r, SettingsContent content, AudioMixer mixer)
    {
        var s = new AudioSettings();
        var music = r.Child("music");
        s._ambientTrack = content.Sound(music, "ambientTrack");
        s._chaseTrack = content.Sound(music, "chaseTrack");
        var stings = r.Child("stings");
        s._firstSpotSound = content.Sound(stings, "firstSpotSound");
        s._winSound = content.Sound(stings, "winSound");
        s._levelUpSound = content.Sound(stings, "levelUpSound");
        var noises = r.Child("randomNoises");
        // The initial 5 to 30 stays when the field is absent; a given range may not start below
        // 0.1.
        s._randomNoisesRate = noises.Range("randomNoisesRate", s._randomNoisesRate, 0.1f);
        s._randomNoiseSounds = noises.Array("randomNoiseSounds", e => content.Sound(e));
        s._randomNoiseDistance = noises.Float("randomNoiseDistance", 5, 0, 1000);
        var m = r.Child("audioMixer");
        var exposed = m.Array("exposedParameters", e => e.AsString(), 2);
        // The minimum of two entries alone would let "SFX", "SFX" through, so both names that
        // SetSFX and SetMusic write to are looked for.
        foreach (string required in new[] { MIXER_GROUP_SFX, MIXER_GROUP_MUSIC })
            if (!exposed.Contains(required)) throw m.Fail("exposedParameters", $"must list \"{required}\"");
        // Extra names are checked against the mixer too; the index in the path points at the
        // faulty entry, such as exposedParameters[1].
        for (int i = 0; i < exposed.Length; i++)
            if (!mixer.GetFloat(exposed[i], out _)) throw m.Fail($"exposedParameters[{i}]", $"the mixer has no group \"{exposed[i]}\"");
        s._audioMixer = mixer;
        return s;
    }
}
