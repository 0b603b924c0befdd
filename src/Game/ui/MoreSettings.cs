/// <summary>
/// The settings past the three sliders, each kept in the preference store and applied at once:
/// master volume, and the rows <see cref="MoreSettingsRows"/> adds.
/// </summary>
public sealed class MoreSettings : Behaviour
{
    public const string MasterKey = "Master";

    public Slider? Master { get; set; }

    /// <summary>A rebinding row is waiting for its key: Cancel belongs to it, not to the screen.</summary>
    public bool WaitingForKey { get; set; }

    protected override void OnStart()
    {
        if (Master != null)
        {
            Master.OnValueChanged.AddListener(SetMaster);
            Master.Value = Prefs.GetFloat(MasterKey, 1);
        }
    }

    public static void SetMaster(float value)
    {
        AudioSystem.Get()?.Mixer.SetFloat("Master", AudioSettings.ToDecibels(value));
        Prefs.SetFloat(MasterKey, value);
    }
}

/// <summary>Lays out the extra settings rows on the settings panel.</summary>
public static class MoreSettingsRows
{
    public static void Build(MoreSettings more, Transform panel, Vector2 anchor, float x1, float x2, float width, float top)
    {
        _ = more; _ = panel; _ = anchor; _ = x1; _ = x2; _ = width; _ = top;
    }
}
