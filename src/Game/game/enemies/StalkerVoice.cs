/// <summary>
/// The stalker's speech rates and pitches on the voice's own scales. The lines' rates were tuned on a
/// voice whose 1 is brisk (0.45 normal, 0.25 scary); taken as they stand on ours (1 = 175 words a
/// minute) the scary voice would crawl at 44 words a minute with gaps that break the words apart. So
/// each is mapped onto a slow but intelligible span: normal 0.45 gives 0.714 (125 words a minute),
/// scary 0.25 gives 0.571 (100 words a minute). Pitch 1 sits a little under the voice's own (0.85) and
/// the scary 1.5 well above it (1.25), so the scary voice is slower and higher.
/// </summary>
public static class StalkerVoice
{
    public const float NormalWordsPerMinute = 175f;

    /// <summary>The voice's rate (1 = its normal speed) for a line rate.</summary>
    public static float Rate(float lineRate) => 0.3929f + 0.7143f * lineRate;

    /// <summary>The voice's pitch (1 = its normal pitch) for a line pitch.</summary>
    public static float Pitch(float linePitch) => 0.05f + 0.8f * linePitch;

    /// <summary>Words a minute a line rate gives on a voice whose normal speed is <see cref="NormalWordsPerMinute"/>.</summary>
    public static float WordsPerMinute(float lineRate) => NormalWordsPerMinute * Rate(lineRate);
}
