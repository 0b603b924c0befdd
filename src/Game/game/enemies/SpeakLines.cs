/// <summary>One pool of the stalker's lines: a file, a chance to speak when asked and a cooldown between attempts.</summary>
[Serializable]
public sealed class SpeakLines
{
    public LineFile? _file;
    public float _chances = 0.5f;
    public float _cooldown = 1f;
    [NonSerialized] private string[] _lines = [];
    [NonSerialized] public double _lastSpeakTime;

    public SpeakLines() { }

    public SpeakLines(LineFile? file, float chances = 0.5f, float cooldown = 1f)
    {
        _file = file;
        _chances = chances;
        _cooldown = cooldown;
    }

#pragma warning disable CA1819 // the pool's lines as read
    public string[] Lines => _lines;
#pragma warning restore CA1819

    /// <summary>
    /// Reads the file's lines. Line ends of either kind are taken, and blank lines (the file's last
    /// newline among them) are left out: drawn, they would be said as nothing at all.
    /// </summary>
    public void Init()
    {
        if (_file == null) return;
        var parts = _file.Text.Split('\n');
        int n = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            string line = parts[i].TrimEnd('\r');
            if (line.Trim().Length > 0) parts[n++] = line;
        }
        _lines = parts[..n];
    }

    /// <summary>
    /// Once the cooldown since the last attempt has passed, tries its chance of a line. Every attempt past
    /// the cooldown restarts it, spoken or not; otherwise <paramref name="text"/> is "" and the answer false.
    /// </summary>
    public bool GetRandom(out string text)
    {
        text = "";
        if (_file == null) return false;
        double now = Time.TimeSinceLevelLoadDouble;
        if (now - _lastSpeakTime <= _cooldown) return false;
        _lastSpeakTime = now;
        float r = Rng.Range(0.01f, 1f);
        if (r > _chances || _lines.Length == 0) return false;
        text = _lines[Rng.Range(0, _lines.Length)];
        return true;
    }
}
