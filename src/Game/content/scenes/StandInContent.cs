/// <summary>
/// Names the data files may use for sounds and textures, answered with plain stand-ins until the
/// procedural content library is wired in: flat tinted textures and silent clips of the right name.
/// </summary>
internal static class StandInContent
{
    /// <summary>
    /// Keys match by exact spelling and case, and a name missing here makes the texture lookup in
    /// Create return null.
    /// </summary>
    private static readonly Dictionary<string, Color> s_textures = new(StringComparer.Ordinal)
    {
        ["plaster"] = new(0.72f, 0.68f, 0.6f), ["brick"] = new(0.55f, 0.3f, 0.24f), ["concrete"] = new(0.5f, 0.5f, 0.48f),
        ["wood"] = new(0.45f, 0.32f, 0.2f), ["tiles"] = new(0.66f, 0.7f, 0.68f), ["wallpaper"] = new(0.5f, 0.45f, 0.35f),
        ["stone"] = new(0.42f, 0.4f, 0.37f), ["carpet"] = new(0.35f, 0.16f, 0.14f),
    };

    private static readonly HashSet<string> s_sounds = new(StringComparer.Ordinal)
    {
        "music/ambient", "music/chase", "sting/first-spot", "sting/win", "sting/level-up",
        "noise/knock", "noise/creak", "noise/steps", "noise/whisper", "noise/drip", "noise/scrape", "noise/thud",
    };

    /// <summary>
    /// Hands the settings two lookups, sounds first and textures second. Both caches live in the
    /// closures, so one result keeps answering a name with the same object, while another call to
    /// Create starts with empty caches.
    /// </summary>
    public static SettingsContent Create()
    {
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        return new SettingsContent(
            name =>
            {
                // An unlisted name gets null before the cache is touched, so only listed names are
                // ever stored.
                if (!s_sounds.Contains(name)) return null;
                // The samples stay at zero: 22050 of them on one channel at 22050 Hz make one
                // second of silence.
                if (!clips.TryGetValue(name, out var c)) clips[name] = c = new AudioClip(name, new float[22050], 1, 22050);
                return c;
            },
            name =>
            {
                if (!s_textures.TryGetValue(name, out var colour)) return null;
                if (!textures.TryGetValue(name, out var t))
                {
                    // A single pixel is enough for a flat tint, and the texture is cached only
                    // after its pixel has been set and applied.
                    t = new Texture2D(1, 1) { Name = name };
                    t.SetPixel(0, 0, colour);
                    t.Apply();
                    textures[name] = t;
                }
                return t;
            });
    }
}
