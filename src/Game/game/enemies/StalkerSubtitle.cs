/// <summary>
/// A plain subtitle line at the bottom of the screen for what the stalker says: each spoken part
/// replaces the text, the end of the utterance clears it. (The HUD's subtitles take this over.)
/// </summary>
public sealed class StalkerSubtitle : Behaviour
{
    public Text? _label;

    [NonSerialized] private Stalker? _stalker;

    protected override void OnStart()
    {
        if (_label != null) _label.Value = "";
        _stalker = Stalker.Instance;
        if (_stalker == null) return;
        _stalker.OnSpeakStart += Show;
        _stalker.OnSpeakEnd += Show;
    }

    protected override void OnDestroyed()
    {
        if (_stalker == null) return;
        _stalker.OnSpeakStart -= Show;
        _stalker.OnSpeakEnd -= Show;
    }

    private void Show(string text)
    {
        if (_label != null) _label.Value = text;
    }
}
