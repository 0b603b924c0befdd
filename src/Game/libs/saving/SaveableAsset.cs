namespace Tovrik.Saving;

/// <summary>
/// A designer-made data asset wrapping one saveable value. The value is created on first use
/// in a run, so every run starts from the asset's default until the save manager loads it.
/// </summary>
public abstract class SaveableAsset : ISharedAsset
{
    internal string _path = "";
    [NonSerialized] internal bool _init;

    /// <summary>Asset name (the data file's name without extension).</summary>
    public string Name { get; set; } = "";

    public string Path => _path;

    public virtual void Init() { }
    public virtual void ResetValues() { }
    protected abstract void AddToJsonableInternal(ref SaveManager.JsonableData jsonable);
    protected abstract void FromJsonableInternal(SaveManager.JsonableData jsonable);
    protected abstract void LoadInternal(ref SaverInterface saver);
    protected abstract void SaveInternal(ref SaverInterface saver);

    protected void BaseInit()
    {
        if (_init) return;
        _init = true;
        Init();
    }

    public void Load(ref SaverInterface saver)
    {
        BaseInit();
        LoadInternal(ref saver);
    }

    public void Save(ref SaverInterface saver)
    {
        BaseInit();
        SaveInternal(ref saver);
    }

    public void AddToJsonable(ref SaveManager.JsonableData jsonable)
    {
        BaseInit();
        AddToJsonableInternal(ref jsonable);
    }

    public void FromJsonable(SaveManager.JsonableData jsonable)
    {
        BaseInit();
        FromJsonableInternal(jsonable);
    }

    /// <summary>A copy of the asset as it is before its first use in a run (the value not yet created).</summary>
    public SaveableAsset CloneFresh()
    {
        var copy = (SaveableAsset)MemberwiseClone();
        copy._init = false;
        return copy;
    }

    /// <summary>The current value as plain data (for tools and notices).</summary>
    public abstract object? BoxedValue { get; }

    /// <summary>Why the current value cannot be a saved one (outside the asset's range), else null.</summary>
    public virtual string? RangeProblem() => null;

    public override string ToString() => $"{GetType().Name} '{Name}' ({_path})";
}

/// <summary>The shared shape of the concrete asset kinds.</summary>
public abstract class SaveableAsset<TValue, TSaveable> : SaveableAsset
    where TSaveable : SaveableProperties<TValue>
{
    internal TValue _defaultValue = default!;
    [NonSerialized] internal TSaveable? _saveable;

    public TValue DefaultValue => _defaultValue;

    protected abstract TSaveable Create();

    public override void Init() => _saveable = Create();

    public TSaveable Saveable
    {
        get
        {
            BaseInit();
            return _saveable!;
        }
    }

    public override object? BoxedValue => Value;

    public abstract TValue Value { get; }

    protected override void LoadInternal(ref SaverInterface saver) => _saveable!.Load(ref saver);
    protected override void SaveInternal(ref SaverInterface saver) => _saveable!.Save(ref saver);
    protected override void AddToJsonableInternal(ref SaveManager.JsonableData jsonable) => _saveable!.AddToJsonable(ref jsonable);
    protected override void FromJsonableInternal(SaveManager.JsonableData jsonable) => _saveable!.FromJsonable(jsonable);
}
