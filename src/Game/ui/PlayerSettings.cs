/// <summary>
/// The player's settings past the three sliders, in the preference store, each applied at once
/// and again at every start: master volume, full screen, invert look, hold or toggle for sprint,
/// reduce flashing (subtitle size: <see cref="SubtitleSize"/>, keys: <see cref="KeyBindings"/>).
/// </summary>
public static class PlayerSettings
{
    public const string MasterKey = "Master";
    public const string FullScreenKey = "FullScreen";
    public const string InvertLookKey = "InvertLook";
    public const string SprintToggleKey = "SprintToggle";
    public const string ReduceFlashingKey = "ReduceFlashing";

    public static bool FullScreen => Prefs.GetInt(FullScreenKey, 0) == 1;
    public static bool InvertLook => Prefs.GetInt(InvertLookKey, 0) == 1;
    public static bool SprintToggle => Prefs.GetInt(SprintToggleKey, 0) == 1;
    private static bool s_reduceFlashing;

    /// <summary>Flickers and power cuts fade instead of strobing (read by every lamp each frame, so kept at hand).</summary>
    public static bool ReduceFlashing => s_reduceFlashing;

    internal static void ResetStatics() => s_reduceFlashing = false;

    /// <summary>Everything stored, applied once the data files are read.</summary>
    public static void ApplyAtStart()
    {
        SetMaster(Prefs.GetFloat(MasterKey, 1), store: false);
        s_reduceFlashing = Prefs.GetInt(ReduceFlashingKey, 0) == 1;
        if (Prefs.HasKey(FullScreenKey)) Screen.FullScreen = FullScreen;
        var screen = EngineHost.Current.Screen;
        screen.FullScreenToggled -= StoreFullScreen;
        screen.FullScreenToggled += StoreFullScreen;
        KeyBindings.Load();
    }

    // F11 in the window is the same setting as the settings screen's row.
    private static void StoreFullScreen(bool on)
    {
        Prefs.SetInt(FullScreenKey, on ? 1 : 0);
        Prefs.Save();
        SceneObject.FindComponent<MoreSettings>()?.Refresh();
    }

    public static void SetMaster(float value, bool store = true)
    {
        AudioSystem.Get()?.Mixer.SetFloat("Master", AudioSettings.ToDecibels(value));
        if (store) Prefs.SetFloat(MasterKey, value);
    }

    public static void SetFullScreen(bool on)
    {
        Screen.FullScreen = on;
        Prefs.SetInt(FullScreenKey, on ? 1 : 0);
    }

    public static void SetInvertLook(bool on)
    {
        Prefs.SetInt(InvertLookKey, on ? 1 : 0);
        ApplyToController(SceneObject.FindComponent<FirstPersonController>());
    }

    public static void SetSprintToggle(bool on)
    {
        Prefs.SetInt(SprintToggleKey, on ? 1 : 0);
        ApplyToController(SceneObject.FindComponent<FirstPersonController>());
    }

    public static void SetReduceFlashing(bool on)
    {
        s_reduceFlashing = on;
        Prefs.SetInt(ReduceFlashingKey, on ? 1 : 0);
    }

    /// <summary>The scene's controller takes the player's look and sprint choices.</summary>
    public static void ApplyToController(FirstPersonController? controller)
    {
        if (controller == null) return;
        controller.InvertLook = InvertLook;
        controller.SprintToggle = SprintToggle;
    }
}
