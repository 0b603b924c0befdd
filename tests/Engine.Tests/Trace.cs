namespace Engine.Tests;

/// <summary>Per-thread call log (engine tests run in parallel, one host per thread).</summary>
public static class Trace
{
    [ThreadStatic] private static List<string>? s_calls;
    public static List<string> Calls => s_calls ??= new();
    public static void Reset() => Calls.Clear();
    public static void Add(string s) => Calls.Add(s);
}

/// <summary>Logs every life-cycle call as "label.call"; the label defaults to the object's name.</summary>
public class Tracer : Behaviour
{
    public string Label = "";
    private string L => Label.Length > 0 ? Label : SceneObject.Name;
    protected override void OnCreate() => Trace.Add($"{L}.create");
    protected override void OnEnable() => Trace.Add($"{L}.enable");
    protected override void OnStart() => Trace.Add($"{L}.start");
    protected override void OnFrame() => Trace.Add($"{L}.frame");
    protected override void OnLateFrame() => Trace.Add($"{L}.late");
    protected override void OnDisable() => Trace.Add($"{L}.disable");
    protected override void OnDestroyed() => Trace.Add($"{L}.destroy");
}

/// <summary>A tracer that also logs fixed steps.</summary>
public sealed class FixedTracer : Tracer
{
    protected override void OnFixedStep() => Trace.Add($"{SceneObject.Name}.fixed");
}
