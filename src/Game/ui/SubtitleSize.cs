/// <summary>The subtitle size setting ("SubtitleSize" in the preference store: 0 small, 1 medium, 2 large).</summary>
public static class SubtitleSize
{
    public const string Key = "SubtitleSize";
    public static readonly string[] Names = ["Small", "Medium", "Large"];
    private static readonly float[] Sizes = [32, 40, 52];

    public static int Current => Math.Clamp(Prefs.GetInt(Key, 1), 0, Sizes.Length - 1);

    public static float FontSize(int choice) => Sizes[Math.Clamp(choice, 0, Sizes.Length - 1)];

    /// <summary>Sets the label to the chosen size (the HUD's subtitle line, now and on each change).</summary>
    public static void Apply(Text? subtitles)
    {
        if (subtitles != null) subtitles.FontSize = FontSize(Current);
    }

    public static void Set(int choice)
    {
        Prefs.SetInt(Key, Math.Clamp(choice, 0, Sizes.Length - 1));
        if (UIManager.Instance != null) Apply(UIManager.Instance.Subtitles);
    }
}
