namespace Tovrik.Saving;

[SaveableAssetMenu("Tovrik/Save Systems/Asset Int", "SaveableAssetInt")]
public class SaveableAssetInt : SaveableAsset<int, SaveableInt>
{
    protected override SaveableInt Create() => new(_path, _defaultValue);

    public override int Value => Saveable.Value;

    /// <summary>Lowest and highest value a save may hold (designer-set "_min", "_max"); game arithmetic saturates at them.</summary>
    internal int _min = int.MinValue, _max = int.MaxValue;

    public int Min => _min;
    public int Max => _max;

    public override string? RangeProblem() =>
        Value < _min || Value > _max ? $"{Value} is outside {_min} to {_max}" : null;

    /// <summary>Adds <paramref name="amount"/> to the value, stopping at the range's ends instead of overflowing.</summary>
    public int AddSaturating(int amount)
    {
        long sum = (long)Value + amount;
        Saveable.Value = (int)Math.Clamp(sum, _min, _max);
        return Saveable.Value;
    }

    /// <summary><paramref name="value"/> brought inside the range.</summary>
    public int Clamp(long value) => (int)Math.Clamp(value, _min, _max);

    public override void ResetValues()
    {
        BaseInit();
        _saveable!.Value = _defaultValue;
    }
}
