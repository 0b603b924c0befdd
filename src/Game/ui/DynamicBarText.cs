/*
 * Mirrors a bar's gliding value and its maximum into two optional text fields. It subscribes once,
 * at start, so the bar has to be assigned before then; each OnVisualChanged it raises rewrites
 * both fields until this object is destroyed.
 */
using System.Globalization;

namespace Tovrik.UI;

/// <summary>A bar's shown value and maximum as whole numbers.</summary>
public sealed class DynamicBarText : Behaviour
{
    private DynamicBarBase? _bar;
    private Text? _currentValue;
    private Text? _maxValue;

    public DynamicBarBase? Bar { get => _bar; set => _bar = value; }
    public Text? CurrentValue { get => _currentValue; set => _currentValue = value; }
    public Text? MaxValue { get => _maxValue; set => _maxValue = value; }

    protected override void OnStart()
    {
        if (_bar == null) return;
        _bar.OnVisualChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (_bar != null) _bar.OnVisualChanged -= Refresh;
    }

    public void Refresh()
    {
        if (_bar == null) return;
        // The cast drops the fraction: 7.9 reads 7 until the glide reaches 8.
        if (_currentValue != null) _currentValue.Value = ((int)_bar.VisualValue).ToString(CultureInfo.InvariantCulture);
        if (_maxValue != null) _maxValue.Value = ((int)_bar.MaxValue).ToString(CultureInfo.InvariantCulture);
    }
}
