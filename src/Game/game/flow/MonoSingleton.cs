/// <summary>
/// Base of a scene component expected once per scene. <see cref="Instance"/> answers the cached
/// instance, or finds an active one in the loaded scene when the cache is empty or destroyed.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
#pragma warning disable CA1000 // the static accessor is the point of the base
    private static T? m_Instance;
    private static EngineHost? s_host;

    public static T? Instance
    {
        get
        {
            var host = EngineHost.CurrentOrNull;
            if (host is null) return null;
            if (m_Instance == null || !ReferenceEquals(s_host, host))
            {
                m_Instance = SceneObject.FindComponent<T>();
                s_host = host;
            }
            return m_Instance;
        }
    }
#pragma warning restore CA1000
}
