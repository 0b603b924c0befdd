/// <summary>
/// The solved light of a puzzle: its emission texture is swapped between an off and an on picture.
/// The material is made the renderer's own on first use so lights sharing one stay apart.
/// </summary>
public sealed class ZQ_PuzzleLight_Vx : Behaviour
{
    public Texture2D? texOn;
    public Texture2D? texOff;
    public MeshRenderer? meshRender;
    public bool b_On;

    [NonSerialized] private Material? _own;

    protected override void OnCreate()
    {
        meshRender ??= GetComponent<MeshRenderer>();
        if (b_On) ZQ_Btn_On();
        else ZQ_Btn_Off();
    }

    public void ZQ_Btn_On() => SetEmission(texOn, true);

    public void ZQ_Btn_Off() => SetEmission(texOff, false);

    public bool IsOn => b_On;

    private void SetEmission(Texture2D? tex, bool on)
    {
        b_On = on;
        if (meshRender == null) meshRender = GetComponent<MeshRenderer>();
        if (meshRender == null || meshRender.SharedMaterial == null) return;
        if (_own == null)
        {
            _own = new Material(meshRender.SharedMaterial);
            meshRender.SharedMaterial = _own;
        }
        _own.SetTexture("_EmissionMap", tex);
    }
}
