/// <summary>Lights up a clickable puzzle object while the pointer is over it (its own material copy, emission raised).</summary>
public sealed class HoverGlow : Behaviour
{
    public Color glowColor = new(0.1f, 0.09f, 0.07f);

    [NonSerialized] private Material? _own;
    [NonSerialized] private Color _normal;

    public bool Glowing { get; private set; }

    public void Glow(bool on)
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null || r.SharedMaterial == null) return;
        if (_own == null)
        {
            _own = new Material(r.SharedMaterial);
            _normal = _own.EmissionColor;
            r.SharedMaterial = _own;
        }
        // Lit from within in its own hue, so a red button reads as a brighter red, not pink.
        var c = _own.Color;
        var add = new Color(MathF.Max(c.R * 0.3f, glowColor.R), MathF.Max(c.G * 0.3f, glowColor.G), MathF.Max(c.B * 0.3f, glowColor.B));
        _own.EmissionColor = on ? new Color(_normal.R + add.R, _normal.G + add.G, _normal.B + add.B) : _normal;
        Glowing = on;
    }
}
