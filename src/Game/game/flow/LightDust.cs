/// <summary>Keeps a light-shaft material lined up with its spot light; hides the shaft when disabled.</summary>
public sealed class LightDust : Behaviour
{
    /// <summary>
    /// Written as the light position on disable: a point 1000 units out on each axis, meant to lie
    /// far from the level.
    /// </summary>
    internal static readonly Vector3 HiddenPosition = new(1000, 1000, 1000);

    private Material? _dustMaterial;
    private Light? _light;

    public Material? DustMaterial { get => _dustMaterial; set => _dustMaterial = value; }
    public Light? Light { get => _light; set => _light = value; }

    protected override void OnFrame()
    {
        if (_light == null || _dustMaterial is null) return;
        var t = _light.Transform;
        _dustMaterial.SetVector("_LightPosition", t.Position);
        // The sign is flipped, so the material receives the direction pointing back along the
        // light's forward axis.
        _dustMaterial.SetVector("_LightDirection", -t.Forward);
        _dustMaterial.SetFloat("_LightAngle", _light.SpotAngle);
    }

    /// <summary>
    /// Nothing has to be restored on enabling, since the next OnFrame with a light set overwrites
    /// this position.
    /// </summary>
    protected override void OnDisable() => _dustMaterial?.SetVector("_LightPosition", HiddenPosition);
}
