/// <summary>Gives its renderers the level's wall or floor material at the first frame.</summary>
public sealed class LevelMaterial : Behaviour
{
    private GraphicSettings.materialPairType _type = GraphicSettings.materialPairType.Wall;
    private bool _allMaterialSlots;
    private MeshRenderer[] _renderers = [];

    public GraphicSettings.materialPairType Type { get => _type; set => _type = value; }
    public bool AllMaterialSlots { get => _allMaterialSlots; set => _allMaterialSlots = value; }
#pragma warning disable CA1819 // designer array
    /// <summary>
    /// Null is stored as an empty array, so the loop in Apply can run without checking the array
    /// itself.
    /// </summary>
    public MeshRenderer[] Renderers { get => _renderers; set => _renderers = value ?? []; }
#pragma warning restore CA1819

    protected override void OnStart() => Apply();

    internal void Apply()
    {
        var gm = GameManager.Instance;
        // With no GameManager the renderers keep the materials they already have.
        if (gm == null) return;
        var m = gm.GetLevelMaterial(_type);
        foreach (var r in _renderers)
        {
            if (r == null) continue;
            if (_allMaterialSlots)
            {
                // The slots are filled in the array and the whole array is then assigned back, so
                // the renderer takes the change through its setter even if the getter hands out a
                // copy. The slot count stays as it was.
                var slots = r.SharedMaterials;
                for (int i = 0; i < slots.Length; i++) slots[i] = m;
                r.SharedMaterials = slots;
            }
            else r.SharedMaterial = m;
        }
    }
}
