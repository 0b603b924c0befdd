namespace Tovrik.Tools;

/// <summary>
/// One per scene: calls registered objects each frame, each physics step and after the frame,
/// so numerous or pooled components need no engine hook of their own. Created on demand; a scene
/// change destroys it and the next request makes a fresh one.
/// </summary>
public sealed class UpdateManager : Behaviour
{
    private static UpdateManager? _instance;
    private static EngineHost? _instanceHost;
    private static bool _quitting;
    private static EngineHost? _quitNoticeHost;

    private readonly List<IUpdateable> _updateables = new();
    private readonly List<IUpdateable> _lateUpdateables = new();

    /// <summary>The scene's manager, created when missing; null once the application is quitting.</summary>
    public static UpdateManager? Instance
    {
        get
        {
            var host = EngineHost.CurrentOrNull;
            if (host is null) return null;
            if (host.QuitRequested) _quitting = true;
            if (_quitting) return null;
            if (!IsLive(host))
            {
                WatchQuit(host);
                var o = new SceneObject("UpdateManager");
                _instance = o.AddComponent<UpdateManager>();
                _instanceHost = host;
            }
            return _instance;
        }
    }

    /// <summary>Engine quit notice: from now on no manager is handed out.</summary>
    public static void ApplicationQuit() => _quitting = true;

    // A manager per scene, but one quit notice per engine.
    private static void WatchQuit(EngineHost host)
    {
        if (ReferenceEquals(_quitNoticeHost, host)) return;
        _quitNoticeHost = host;
        host.Quitting += ApplicationQuit;
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _instanceHost = null;
        _quitNoticeHost = null;
        _quitting = false;
    }

    internal int Count => _updateables.Count;
    internal int LateCount => _lateUpdateables.Count;

    private static bool IsLive(EngineHost host) => _instance != null && ReferenceEquals(_instanceHost, host);

    protected override void OnCreate()
    {
        var host = EngineHost.Current;
        if (IsLive(host) && !ReferenceEquals(_instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        WatchQuit(host);
        _instance = this;
        _instanceHost = host;
    }

    public void AddUpdateable(IUpdateable updateable, bool lateUpdate)
    {
        var list = lateUpdate ? _lateUpdateables : _updateables;
        if (!list.Contains(updateable)) list.Add(updateable);
    }

    public void RemoveUpdateable(IUpdateable updateable)
    {
        if (!_updateables.Remove(updateable)) _lateUpdateables.Remove(updateable);
    }

    // Index loops that re-read the count: a registration during a pass is served in that pass.
    protected override void OnFrame()
    {
        for (int i = 0; i < _updateables.Count; i++) _updateables[i].ManagedUpdate();
    }

    protected override void OnFixedStep()
    {
        for (int i = 0; i < _updateables.Count; i++) _updateables[i].ManagedFixedUpdate();
    }

    protected override void OnLateFrame()
    {
        for (int i = 0; i < _lateUpdateables.Count; i++) _lateUpdateables[i].ManagedUpdate();
    }
}
