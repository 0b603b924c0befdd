/// <summary>The HUD's subtitles follow the stalker's speech: each spoken part shows, the end of the utterance clears it.</summary>
public sealed partial class UIManager
{
    [NonSerialized] private Stalker? _stalker;

    partial void BindStalker()
    {
        _stalker = Stalker.Instance;
        if (_stalker == null) return;
        _stalker.OnSpeakStart += OnSpeak;
        _stalker.OnSpeakEnd += OnSpeakEnd;
    }

    partial void UnbindStalker()
    {
        if (_stalker == null) return;
        _stalker.OnSpeakStart -= OnSpeak;
        _stalker.OnSpeakEnd -= OnSpeakEnd;
        _stalker = null;
    }
}
