using System.Linq.Expressions;
using System.Reflection;
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// A method a designer list may name, resolved once per (component type, method name): its
/// parameter and result kinds and compiled callers, or the reason it is refused. Only public
/// instance methods declared by components themselves (not by the engine's object, component
/// and behaviour plumbing) with at most one parameter are reachable; calling by name never
/// reaches anything else.
/// </summary>
public sealed class ListMethod
{
    public enum ParamKind { None = -1, Other = 0, Int = 1, SceneObject = 2, String = 3, Float = 4, Audio = 5 }
    public enum ResultKind { None, Bool, String, Other }

    public Type ComponentType { get; }
    public string Name { get; }
    public ParamKind Parameter { get; private set; } = ParamKind.None;
    public ResultKind Result { get; private set; }
    /// <summary>Why the method cannot be called from a list; null when it can.</summary>
    public string? Refusal { get; private set; }
    // The engine that logged the refusal: a list polled every frame logs it once, and each new engine
    // (a restarted host, the next test) logs it again, as the cache outlives engines.
    private WeakReference<EngineHost>? _refusalLoggedIn;

    /// <summary>True the first time the current engine asks; false after, so a refusal is logged once per engine.</summary>
    internal bool FirstRefusalInThisEngine()
    {
        var host = EngineHost.CurrentOrNull;
        if (_refusalLoggedIn != null && _refusalLoggedIn.TryGetTarget(out var logged) && ReferenceEquals(logged, host)) return false;
        _refusalLoggedIn = host is null ? null : new WeakReference<EngineHost>(host);
        return true;
    }

    // Calls with the record's value field (or the given string for a string parameter), result dropped / kept.
    private Action<Component, MethodsList?, string?>? _call;
    private Func<Component, MethodsList?, string?, bool>? _callBool;
    private Func<Component, MethodsList?, string?, string?>? _callString;

    private ListMethod(Type type, string name) { ComponentType = type; Name = name; }

    private static readonly Dictionary<(Type, string), ListMethod> s_cache = new();
    private static readonly Type[] s_plumbing = [typeof(object), typeof(EngineObject), typeof(Component), typeof(Behaviour)];

    /// <summary>The cached entry for a component type and method name (resolved on first use).</summary>
    public static ListMethod Get(Type componentType, string name)
    {
        var key = (componentType, name ?? "");
        if (!s_cache.TryGetValue(key, out var m))
        {
            m = new ListMethod(componentType, name ?? "");
            m.Resolve();
            s_cache[key] = m;
        }
        return m;
    }

    /// <summary>Number of entries resolved so far (a test sees that lookups are cached).</summary>
    public static int CachedCount => s_cache.Count;

    private void Resolve()
    {
        if (!typeof(Component).IsAssignableFrom(ComponentType))
        {
            Refusal = $"{ComponentType.Name} is not a component";
            return;
        }
        if (Name.Length == 0)
        {
            Refusal = $"no method named on {ComponentType.Name}";
            return;
        }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var found = ComponentType.GetMethods(all).Where(mi => mi.Name == Name).ToArray();
        var usable = found.Where(mi => mi.IsPublic && !mi.IsStatic && Array.IndexOf(s_plumbing, mi.DeclaringType) < 0).ToArray();
        if (usable.Length == 0)
        {
            Refusal = found.Length == 0 ? $"{ComponentType.Name} has no method {Name}"
                : found.Any(mi => !mi.IsPublic) ? $"{ComponentType.Name}.{Name} is not public"
                : found.Any(mi => mi.IsStatic) ? $"{ComponentType.Name}.{Name} is static"
                : $"{ComponentType.Name}.{Name} belongs to the engine, not to the component";
            return;
        }
        if (usable.Length > 1)
        {
            Refusal = $"{ComponentType.Name}.{Name} is overloaded";
            return;
        }
        var method = usable[0];
        if (method.IsGenericMethodDefinition)
        {
            Refusal = $"{ComponentType.Name}.{Name} is generic";
            return;
        }
        var ps = method.GetParameters();
        if (ps.Length > 1)
        {
            Refusal = $"{ComponentType.Name}.{Name} takes {ps.Length} parameters";
            return;
        }
        Result = method.ReturnType == typeof(void) ? ResultKind.None
            : method.ReturnType == typeof(bool) ? ResultKind.Bool
            : method.ReturnType == typeof(string) ? ResultKind.String : ResultKind.Other;
        if (Result == ResultKind.Other)
        {
            Refusal = $"{ComponentType.Name}.{Name} returns {method.ReturnType.Name}";
            return;
        }
        Parameter = ps.Length == 0 ? ParamKind.None : (ParamKind)CallMethods_Vx.CheckValueType(ps[0]);
        if (Parameter == ParamKind.Other) return; // not called, silently
        Compile(method);
    }

    private void Compile(MethodInfo method)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var r = Expression.Parameter(typeof(MethodsList), "r");
        var s = Expression.Parameter(typeof(string), "s");
        Expression target = Expression.Convert(c, ComponentType);
        Expression[] args = Parameter switch
        {
            ParamKind.None => [],
            ParamKind.Int => [Field(r, nameof(MethodsList.intValue), Expression.Constant(0))],
            ParamKind.Float => [Field(r, nameof(MethodsList.floatValue), Expression.Constant(0f))],
            ParamKind.String => [Expression.Coalesce(s, Field(r, nameof(MethodsList.stringValue), Expression.Constant("")))],
            ParamKind.SceneObject => [Field(r, nameof(MethodsList.objValue), Expression.Constant(null, typeof(SceneObject)))],
            ParamKind.Audio => [Field(r, nameof(MethodsList.audioValue), Expression.Constant(null, typeof(AudioClip)))],
            _ => throw new InvalidOperationException(),
        };
        var call = Expression.Call(target, method, args);
        _call = Expression.Lambda<Action<Component, MethodsList?, string?>>(call, c, r, s).Compile();
        if (Result == ResultKind.Bool) _callBool = Expression.Lambda<Func<Component, MethodsList?, string?, bool>>(call, c, r, s).Compile();
        if (Result == ResultKind.String) _callString = Expression.Lambda<Func<Component, MethodsList?, string?, string?>>(call, c, r, s).Compile();
    }

    // r == null ? fallback : r.field
    private static Expression Field(ParameterExpression r, string field, Expression fallback) =>
        Expression.Condition(Expression.Equal(r, Expression.Constant(null, typeof(MethodsList))), fallback, Expression.Field(r, field));

    /// <summary>Can be called (not refused and its parameter is one of the five kinds).</summary>
    public bool Callable => _call is not null;

    public void Call(Component target, MethodsList? record, string? stringArgument = null) => _call!(target, record, stringArgument);
    public bool CallBool(Component target, MethodsList? record) => _callBool!(target, record, null);
    public string? CallString(Component target, MethodsList? record, string? stringArgument = null) => _callString!(target, record, stringArgument);
}
