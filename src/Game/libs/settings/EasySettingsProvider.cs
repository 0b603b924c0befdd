using System.Reflection;

namespace Tovrik.Settings;

/// <summary>
/// Base of a singleton settings asset: the asset registers itself when the engine enables it,
/// and anything reaches it through <see cref="Instance"/> without holding a reference.
/// </summary>
public abstract class EasySettingsProvider<T> : ISharedAsset where T : EasySettingsProvider<T>
{
#pragma warning disable CA1000 // the static accessor is the point of the provider
    protected static T? _instance;
    private static EasySettingsAttribute? _attribute;

    /// <summary>The registered asset, or null (and an error logged when the class has no descriptor).</summary>
    public static T? Instance => _instance ?? Initialize();

    public static EasySettingsAttribute? Attribute => _attribute ??= typeof(T).GetCustomAttribute<EasySettingsAttribute>(true);

    public static T? Initialize()
    {
        if (_instance is not null) return _instance;
        var attr = Attribute;
        if (attr is null)
        {
            Log.Error("[Settings] attribute missing for type: " + typeof(T).Name);
            return null;
        }
        // Where the authoring tool keeps the asset; the running game loads nothing from it.
        _ = GetSettingsPath() + (attr.filename ?? typeof(T).Name) + ".asset";
        return _instance;
    }

    public static string GetSettingsPath() => "Assets/Settings/";

    /// <summary>Forgets the registered asset (start-up of a new engine, tests).</summary>
    public static void Unregister() => _instance = null;
#pragma warning restore CA1000

    /// <summary>The engine's enable hook: called when the asset is loaded or enabled.</summary>
    public void Enable() => RuntimeInit();

    /// <summary>Stores this asset as the class's instance.</summary>
    public abstract void RuntimeInit();
}
