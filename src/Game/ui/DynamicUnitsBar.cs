namespace Tovrik.UI;

/// <summary>
/// A bar drawn as a row of units, each with a filled and an empty look, made from a hidden
/// template unit: trunc(<see cref="DynamicBarBase.MaxValue"/> × units per value) of them are shown.
/// </summary>
public sealed class DynamicUnitsBar : DynamicBarBase
{
    /// <summary>One unit: its filled and its empty look.</summary>
    [Serializable]
    public sealed class Unit
    {
        private SceneObject? _fill;
        private SceneObject? _empty;

        public Unit() { }

        public Unit(SceneObject? fill, SceneObject? empty)
        {
            _fill = fill;
            _empty = empty;
        }

        public SceneObject? Fill => _fill;
        public SceneObject? Empty => _empty;

        public void FillUnit(bool fill)
        {
            if (_fill != null && _fill.ActiveSelf != fill) _fill.SetActive(fill);
            if (_empty != null && _empty.ActiveSelf == fill) _empty.SetActive(!fill);
        }

        public void Enable(bool enable)
        {
            if (_fill != null && _fill.ActiveSelf != enable) _fill.SetActive(enable);
            if (_empty != null && _empty.ActiveSelf != enable) _empty.SetActive(enable);
        }
    }

    private float _unitsPerValue = 1;
    private Unit? _unitTemplate;
    [NonSerialized] private List<Unit> _units = new();

    public float UnitsPerValue { get => _unitsPerValue; set => _unitsPerValue = value; }
    public Unit? UnitTemplate { get => _unitTemplate; set => _unitTemplate = value; }
    public IReadOnlyList<Unit> Units => _units;
    /// <summary>Offset between neighbouring units, in the parent's units (the row's layout).</summary>
    public Vector2 UnitSpacing { get; set; } = new(40, 0);

    protected override void OnEnable() => RefreshUnits();

    protected override void InternalInit()
    {
        _unitTemplate?.Enable(false);
        RefreshUnits();
    }

    protected override void InternalSetMinValue(float newValue)
    {
        base.InternalSetMinValue(newValue);
        RefreshUnits();
    }

    protected override void InternalSetMaxValue(float newValue)
    {
        base.InternalSetMaxValue(newValue);
        RefreshUnits();
    }

    /// <summary>Makes and shows the units the maximum asks for, hides the rest ("Refresh").</summary>
    public void RefreshUnits()
    {
        int n = (int)(MaxValue * _unitsPerValue);
        int count = Math.Max(n, _units.Count);
        for (int i = 0; i < count; i++)
        {
            if (i == _units.Count)
            {
                if (_unitTemplate is null) break;
                _units.Add(new Unit(Copy(_unitTemplate.Fill, i), Copy(_unitTemplate.Empty, i)));
            }
            _units[i].Enable(i < n);
        }
        OnVisualChange();
    }

    private SceneObject? Copy(SceneObject? original, int index)
    {
        if (original == null) return null;
        var copy = SceneObject.Instantiate(original, original.Transform.Parent);
        if (copy.GetComponent<RectTransform>() is { } rt && original.GetComponent<RectTransform>() is { } from)
            rt.AnchoredPosition = from.AnchoredPosition + UnitSpacing * index;
        return copy;
    }

    public int ValueToUnits(float value) => (int)(_unitsPerValue * value);

    protected override void OnVisualChange()
    {
        RaiseVisualChanged();
        int shown = Math.Min((int)(MaxValue * _unitsPerValue), _units.Count);
        int filled = (int)(_unitsPerValue * _visualValue);
        for (int i = 0; i < shown; i++) _units[i].FillUnit(i < filled);
    }
}
