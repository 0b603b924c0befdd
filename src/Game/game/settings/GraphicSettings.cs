/*
 * Supplies the wall and floor materials for levels, two camera-shake numbers and the default
 * quality that GraphicsQuality.Current falls back on. Read builds the materials defined in the
 * data file first, then resolves the names in each pair against them and the content library, and
 * throws when a name is unknown. A material defined in the file is built once, so pairs that name
 * it share one Material object.
 */
using Tovrik.Settings;

/// <summary>Level material pairs and the wall-break camera shake.</summary>
[EasySettings("Shifting Rooms/Graphic Settings", "GraphicSettings", "Graphic Settings", ["Shifting Rooms", "Graphics"])]
public sealed class GraphicSettings : EasySettingsProvider<GraphicSettings>
{
    public enum materialPairType
    {
        None = 0,
        Wall = 1,
        Floor = 2,
    }

    /// <summary>The wall and floor materials of one level.</summary>
    [Serializable]
    public sealed class MaterialPair(Material walls, Material floor)
    {
        private readonly Material _walls = walls;
        private readonly Material _floor = floor;
        public Material Walls => _walls;
        public Material Floor => _floor;
    }

    private float _wallBreakShakeIntensity = 0.5f;
    private float _wallBreakShakeDecay = 0.5f;
    /// <summary>
    /// Empty only on an object that Read has not filled: the data file must list at least one pair.
    /// </summary>
    private MaterialPair[] _materialPairs = [];
    private GraphicsQuality.Level _defaultQuality = GraphicsQuality.Level.High;

#pragma warning disable CA1819 // designer arrays are handed out as they are
    public MaterialPair[] MaterialPairs => _materialPairs;
#pragma warning restore CA1819
    public float WallBreakShakeIntensity => _wallBreakShakeIntensity;
    public float WallBreakShakeDecay => _wallBreakShakeDecay;
    /// <summary>The graphics quality until the player chooses one (GraphicsQuality).</summary>
    public GraphicsQuality.Level DefaultQuality => _defaultQuality;

    public override void RuntimeInit() => _instance = this;

    internal static GraphicSettings Read(DataReader r, SettingsContent content)
    {
        var s = new GraphicSettings();
        if (r.Has("wallBreakShake"))
        {
            var w = r.Child("wallBreakShake");
            s._wallBreakShakeIntensity = w.Float("intensity", 0.5f, 0, 10);
            // A decay of 0 is refused; the smallest accepted value is 0.001.
            s._wallBreakShakeDecay = w.Float("decay", 0.5f, 0.001f, 100);
        }
        // An absent field means high. An empty or unknown name is an error, since TryParse matches
        // only the listed names, ignoring case.
        string quality = r.String("quality", "high");
        if (!GraphicsQuality.TryParse(quality, out s._defaultQuality))
            throw r.Fail("quality", $"\"{quality}\" is not one of {string.Join(", ", GraphicsQuality.Names)}");
        // Ordinal comparison makes these names case-sensitive: a pair asking for "Brick" does not
        // find "brick" here.
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        if (r.Has("materials"))
        {
            var defs = r.Child("materials");
            foreach (string name in defs.FieldNames())
                materials[name] = content.Material(defs.Child(name), name);
        }
        s._materialPairs = r.Array("materialPairs", e =>
        {
            Material Pick(string field)
            {
                string name = e.String(field);
                // A definition in the file wins over a library material of the same name; the
                // library is asked only when the file has none. The error path names pair and
                // side, such as materialPairs[2].walls.
                return materials.TryGetValue(name, out var m) ? m
                    : content.FindMaterial(name) ?? throw e.Fail(field, $"no material \"{name}\" under \"materials\" or in the library");
            }
            return new MaterialPair(Pick("walls"), Pick("floor"));
        });
        return s;
    }
}
