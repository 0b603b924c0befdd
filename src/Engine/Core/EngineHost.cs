/*
 * Runs one engine instance: it owns the clock, scenes, systems and call lists, and Frame drives
 * them in a fixed order. Activation code creates and enables behaviours and queues their OnStart;
 * RunStarts makes that call and registers them in the lists that RunList walks. Destroys and
 * requested scene loads are queued and carried out at the end of Frame, when no call list is being
 * walked. Script, system and renderer calls made by the loop are guarded, so an exception is
 * logged and the frame goes on. The current instance is kept per thread, and Frame and
 * LoadSceneNow set it before doing anything else.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>Options of one engine instance.</summary>
public sealed class EngineOptions
{
    /// <summary>
    /// The default differs between runs; set a fixed seed for a repeatable random sequence.
    /// </summary>
    public int Seed { get; set; } = Environment.TickCount;
    /// <summary>Data folder; null for the default location.</summary>
    public string? DataDir { get; set; }
    /// <summary>Keep the preference store and log in memory only (tests).</summary>
    public bool InMemory { get; set; }
    public bool EchoLog { get; set; } = true;
    public string LogFileName { get; set; } = "shifting-rooms.log";
    public SceneList? Scenes { get; set; }
}

/// <summary>A subsystem driven by the frame loop (physics, audio, input...).</summary>
public interface IEngineSystem
{
    /// <summary>Before any script call of the frame.</summary>
    void BeginFrame() { }
    /// <summary>Once per fixed step, after the scripts' fixed-step calls.</summary>
    void FixedStep(float dt) { }
    /// <summary>After frame calls and the routines waiting a frame, before late-frame calls (animation).</summary>
    void AfterFrame() { }
    /// <summary>After late-frame calls, before rendering.</summary>
    void AfterLateFrame() { }
    /// <summary>Before the active scene's objects are destroyed by a load.</summary>
    void SceneUnloading(Scene scene) { }
}

/// <summary>Draws a frame; the desktop backend provides one, headless runs have none.</summary>
public interface IRenderer
{
    void Render(EngineHost host);
}

/// <summary>
/// One running engine: scenes, the frame loop, clock, random generator, console log,
/// preference store and systems. The instance is current for its thread while it lives.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? s_current;

    private readonly CallList _frame = new(), _fixed = new(), _late = new();
    private readonly List<Behaviour> _startQueue = new();
    /// <summary>
    /// The queue is moved here before its entries are handled, so calls that queue more do not
    /// change the list being walked.
    /// </summary>
    private readonly List<Behaviour> _startScratch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyScratch = new();
    private readonly List<(EngineObject Obj, double At)> _delayedDestroys = new();
    private readonly List<IEngineSystem> _systems = new();
    /// <summary>
    /// Spare lists for RefreshActivation. It can be entered again from a script call it makes, so
    /// each nested run takes its own list and returns it when done.
    /// </summary>
    private readonly Stack<List<SceneObject>> _listPool = new();
    /// <summary>
    /// Build index of a requested load, or -1 for none. With -1 and _pendingAsync set, the
    /// asynchronous load is counting down instead.
    /// </summary>
    private int _pendingLoad = -1;
    private SceneLoadOperation? _pendingAsync;
    /// <summary>
    /// True only while a scene's build action runs; activation code then updates flags but makes no
    /// script calls, and BuildScene makes them afterwards.
    /// </summary>
    private bool _loading;
    private bool _disposed;
    private static readonly Action<Behaviour, int> s_movedFrame = (b, i) => b.frameSlot = i;
    private static readonly Action<Behaviour, int> s_movedFixed = (b, i) => b.fixedSlot = i;
    private static readonly Action<Behaviour, int> s_movedLate = (b, i) => b.lateSlot = i;

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        // Set first, so this engine is already current while its parts are constructed below.
        s_current = this;
        Clock = new Clock();
        Random = new RandomSource(options.Seed);
        Seed = options.Seed;
        if (options.InMemory)
        {
            Data = new DataFolder(options.DataDir ?? Path.Combine(Path.GetTempPath(), "shifting-rooms-mem"));
            Console = new ConsoleLog(null, options.EchoLog);
            Prefs = new PreferenceStore();
        }
        else
        {
            Data = new DataFolder(options.DataDir);
            Console = new ConsoleLog(Data.PathOf(options.LogFileName), options.EchoLog);
            Prefs = new PreferenceStore(Data, Console);
        }
        Console.BindFrame(() => Clock.FrameCount);
        Routines = new RoutineScheduler(this);
        Copier = new Copier(this);
        SceneList = options.Scenes ?? new SceneList();
        Input = new InputState();
        Screen = new ScreenState();
        Counters = new Counters();
        PersistentScene = new Scene("Persistent", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    public static EngineHost Current => s_current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static EngineHost? CurrentOrNull => s_current;

    public EngineOptions Options { get; }
    public int Seed { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public ConsoleLog Console { get; }
    public DataFolder Data { get; }
    public PreferenceStore Prefs { get; }
    public RoutineScheduler Routines { get; }
    public Copier Copier { get; }
    public SceneList SceneList { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public Counters Counters { get; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IRenderer? Renderer { get; set; }
    public bool IsLoadingScene => _loading;
    public bool QuitRequested { get; private set; }
    /// <summary>Wall time of the last whole frame in milliseconds: from its start to the next frame's start,
    /// so drawing, the buffer swap and whatever the loop does between frames are in it.</summary>
    public double LastFrameMs { get; private set; }
    /// <summary>Game logic of the last frame in milliseconds: systems, scripts, physics, routines, scene loads; drawing excluded.</summary>
    public double LastLogicMs { get; private set; }
    /// <summary>Drawing of the last frame in milliseconds, the buffer swap included (0 without a renderer).</summary>
    public double LastRenderMs { get; private set; }
    /// <summary>Whole frames, start to start (see <see cref="LastFrameMs"/>).</summary>
    public FrameTimes FrameTimes { get; } = new();
    public FrameTimes LogicTimes { get; } = new();
    public FrameTimes RenderTimes { get; } = new();
    /// <summary>
    /// Timestamp of the previous Frame call; 0 means there was none, so the first frame records no
    /// whole-frame time.
    /// </summary>
    private long _lastFrameStart;

    internal Scene ActiveSceneForNewObjects => ActiveScene;

    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised once when the application quits (the engine is disposed), before the preference store is written.</summary>
    public event Action? Quitting;

    /// <summary>Makes this engine current for the calling thread (tests that hop threads).</summary>
    public void MakeCurrent() => s_current = this;

    public void RequestQuit() => QuitRequested = true;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        // Systems are called in the order they were added.
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        // Returns the first match in adding order, so T may also be a base type or interface that
        // several systems share.
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The system of type T, created on first use.</summary>
    public T Service<T>() where T : class, IEngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    // ---- the frame ----

    /// <summary>Runs one whole frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        long t0 = Stopwatch.GetTimestamp();
        if (_lastFrameStart != 0)
        {
            LastFrameMs = (t0 - _lastFrameStart) * 1000.0 / Stopwatch.Frequency;
            FrameTimes.Add(LastFrameMs);
        }
        _lastFrameStart = t0;
        var c = Clock;
        // A negative delta counts as 0, so neither clock runs backwards.
        if (unscaledDelta < 0) unscaledDelta = 0;
        c.frameUnscaled = unscaledDelta;
        // The cap applies before scaling and only to game time: with a maximum of 0.1 and a time
        // scale of 0.5, a 0.4 s hitch moves game time by 0.05 s and unscaled time by the full 0.4
        // s.
        c.frameDelta = MathF.Min(unscaledDelta, c.MaximumDeltaTime) * c.TimeScale;
        c.TimeDouble += c.frameDelta;
        c.UnscaledTimeDouble += unscaledDelta;
        c.FrameCount++;
        Input.BeginFrame(Screen);
        // Walked by index because a system may add another one, through Service for example; it is
        // then reached in the same pass, where a foreach would throw.
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 0);

        RunStarts();
        RunFixedSteps();
        RunList(_frame, 1);
        Routines.Run(Routine.WaitKind.NextFrame);
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 3);
        RunList(_late, 2);
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 2);
        long t1 = Stopwatch.GetTimestamp();
        if (Renderer is { } r)
        {
            try { r.Render(this); }
            catch (Exception e) { Console.WriteException(e, "Exception in renderer"); }
        }
        long t2 = Stopwatch.GetTimestamp();
        Routines.Run(Routine.WaitKind.EndOfFrame);
        // Destroys come before compaction because they leave holes in the call lists. Compaction
        // comes after all list walks, since it moves entries and would make a running loop skip
        // some.
        RunDestroys();
        _frame.Compact(s_movedFrame);
        _fixed.Compact(s_movedFixed);
        _late.Compact(s_movedLate);
        // Comes last, so a load tears the scene down when this frame's script calls and routines
        // are over.
        RunPendingLoad();
        long t3 = Stopwatch.GetTimestamp();
        // Leaves out the stretch between t1 and t2: with t0 to t3 at 0, 6, 14 and 15 ms, logic is
        // 7 ms and rendering 8 ms.
        LastLogicMs = ((t1 - t0) + (t3 - t2)) * 1000.0 / Stopwatch.Frequency;
        LastRenderMs = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
        LogicTimes.Add(LastLogicMs);
        // Without a renderer there is no drawing to count (headless: renderMs stays 0).
        if (Renderer is not null) RenderTimes.Add(LastRenderMs);
    }

    /// <summary>
    /// Turns variable frame time into whole fixed steps and carries the rest over. With a step of
    /// 0.02 and 0.05 accumulated, two steps run and 0.01 waits for the next frame. A step length of
    /// zero or less runs none.
    /// </summary>
    private void RunFixedSteps()
    {
        var c = Clock;
        c.fixedAccumulator += c.frameDelta;
        int steps = 0;
        while (c.fixedAccumulator >= c.FixedDeltaTime && c.FixedDeltaTime > 0)
        {
            // At the cap the backlog is dropped rather than carried over, so one slow frame does
            // not load the next ones with catch-up steps; that much simulated time is lost.
            if (steps == c.MaxFixedStepsPerFrame) { c.fixedAccumulator = 0; break; }
            c.fixedAccumulator -= c.FixedDeltaTime;
            steps++;
            c.InFixedStep = true;
            RunList(_fixed, 0);
            for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 1);
            Routines.Run(Routine.WaitKind.Fixed);
            c.InFixedStep = false;
        }
    }

    /// <summary>
    /// The codes are labels and not the call order: 0 begins the frame, 1 is a fixed step, 3
    /// follows the frame calls and 2 follows the late-frame calls.
    /// </summary>
    private void SafeSystem(IEngineSystem s, int which)
    {
        try
        {
            switch (which)
            {
                case 0: s.BeginFrame(); break;
                case 1: s.FixedStep(Clock.FixedDeltaTime); break;
                case 3: s.AfterFrame(); break;
                default: s.AfterLateFrame(); break;
            }
        }
        catch (Exception e) { Console.WriteException(e, $"Exception in system {s.GetType().Name}"); }
    }

    private void RunList(CallList list, int which)
    {
        // The count is taken once, so a behaviour registered during this pass gets its first call
        // in the next one. Entries removed meanwhile read as null and are skipped.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null) continue;
            try
            {
                switch (which)
                {
                    case 0: b.CallFixedStep(); break;
                    case 1: b.CallFrame(); break;
                    default: b.CallLateFrame(); break;
                }
            }
            catch (Exception e)
            {
                Console.WriteException(e, $"Exception in {b.SceneObject.Name}.{b.GetType().Name}.{(which == 0 ? "OnFixedStep" : which == 1 ? "OnFrame" : "OnLateFrame")}");
            }
        }
    }

    private void RunStarts()
    {
        // Components made by a first-frame call start in the same frame, before any frame call.
        for (int round = 0; _startQueue.Count > 0 && round < 16; round++)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startScratch.Count; i++)
            {
                var b = _startScratch[i];
                // Cleared before the checks, so a behaviour that was disabled while waiting can be
                // queued again when it is next enabled.
                b.startQueued = false;
                if (b.destroyed || b.started || !b.enabledCalled) continue;
                // Set before the call, so a behaviour that disables and re-enables itself in
                // OnStart is registered directly and not queued for a second start.
                b.started = true;
                Call(b, 3);
                // OnStart may have disabled or destroyed it. Registering only here means that no
                // frame call comes before OnStart.
                if (b.enabledCalled && !b.destroyed) Register(b);
            }
        }
        _startScratch.Clear();
    }

    /// <summary>Invokes one life-cycle call with the exception guard.</summary>
    internal void Call(Behaviour b, int which)
    {
        try
        {
            // Codes: 0 create, 1 enable, 2 disable, 3 start, 4 destroyed. The callers set the
            // matching state flags before calling, because the script may re-enter the engine and
            // an exception ends up in the log only.
            switch (which)
            {
                case 0: b.CallCreate(); break;
                case 1: b.CallEnable(); break;
                case 2: b.CallDisable(); break;
                case 3: b.CallStart(); break;
                case 4: b.CallDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            string name = which switch { 0 => "OnCreate", 1 => "OnEnable", 2 => "OnDisable", 3 => "OnStart", _ => "OnDestroyed" };
            Console.WriteException(e, $"Exception in {b.SceneObject?.Name}.{b.GetType().Name}.{name}");
        }
    }

    /// <summary>
    /// Makes the call without looking at the behaviour's state or its kind's Trigger flag; that
    /// choice is left to the caller.
    /// </summary>
    public void CallTrigger(Behaviour b, Collider other, bool enter)
    {
        try
        {
            if (enter) b.CallTriggerEnter(other); else b.CallTriggerExit(other);
        }
        catch (Exception e)
        {
            Console.WriteException(e, $"Exception in {b.SceneObject.Name}.{b.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}");
        }
    }

    /// <summary>
    /// Adds the behaviour only to lists its type overrides a call for. A slot of -1 means not
    /// listed, so registering twice does not add it twice.
    /// </summary>
    private void Register(Behaviour b)
    {
        var k = b.kind;
        if (k.Frame && b.frameSlot < 0) b.frameSlot = _frame.Add(b);
        if (k.Fixed && b.fixedSlot < 0) b.fixedSlot = _fixed.Add(b);
        if (k.Late && b.lateSlot < 0) b.lateSlot = _late.Add(b);
    }

    /// <summary>
    /// Resets the slots to -1 at once, so a stale slot cannot later blank an entry that compaction
    /// has moved there.
    /// </summary>
    private void Unregister(Behaviour b)
    {
        if (b.frameSlot >= 0) { _frame.Remove(b.frameSlot); b.frameSlot = -1; }
        if (b.fixedSlot >= 0) { _fixed.Remove(b.fixedSlot); b.fixedSlot = -1; }
        if (b.lateSlot >= 0) { _late.Remove(b.lateSlot); b.lateSlot = -1; }
    }

    // ---- activation ----

    internal void BehaviourAdded(Behaviour b, bool deferActivation = false)
    {
        // Needed even when activation is deferred, because Register reads the kind later.
        b.kind = BehaviourKind.Of(b.GetType());
        if (deferActivation || _loading) return;
        // On an inactive object the behaviour stays uncreated until RefreshActivation finds the
        // object active.
        if (!b.SceneObject.ActiveInHierarchy) return;
        b.created = true;
        Call(b, 0);
        // Checked again, because OnCreate may have disabled the behaviour, deactivated its object
        // or destroyed it.
        if (b.Enabled && b.SceneObject.ActiveInHierarchy && !b.destroyed) EnableBehaviour(b);
    }

    internal void BehaviourEnabledChanged(Behaviour b)
    {
        // Before creation or on an inactive object only the flag changes; the activation passes
        // read Enabled later and act on it then.
        if (_loading || !b.created || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled) EnableBehaviour(b);
        else DisableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        // enabledCalled keeps OnEnable and OnDisable in strict alternation, however often
        // activation code asks for either.
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        Call(b, 1);
        // OnEnable may have disabled or destroyed the behaviour, in which case it must not be
        // queued or registered.
        if (!b.enabledCalled || b.destroyed) return;
        // The first enable goes through the start queue; later ones go straight back to the call
        // lists, since OnStart runs only once.
        if (!b.started)
        {
            if (!b.startQueued) { b.startQueued = true; _startQueue.Add(b); }
        }
        else Register(b);
    }

    private void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        // Taken off the lists before OnDisable runs, so if that call enables the behaviour again,
        // the new registration stays.
        Unregister(b);
        Call(b, 2);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs creation, enable and disable calls.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        var changed = _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();
        var parent = obj.Transform.Parent;
        // A root counts as having an active parent only when it belongs to a scene and is not a
        // template.
        bool parentActive = parent is null ? (obj.scene is not null && !obj.isTemplate) : parent.SceneObject.activeInHierarchy;
        // Flags of the whole subtree are updated before the first script call, so scripts see the
        // final state and not a half-changed hierarchy.
        Collect(obj, parentActive, changed);
        if (!_loading && changed.Count > 0)
        {
            // Deactivations first (disable calls), then creations for all, then enables.
            foreach (var o in changed)
            {
                // The flag is read again here because a disable call for an earlier object may
                // have activated this one or destroyed it.
                if (o.activeInHierarchy || o.destroyed) continue;
                Routines.StopAllOf(o);
                foreach (var c in o.components) if (c is Behaviour b) DisableBehaviour(b);
            }
            for (int i = 0; i < changed.Count; i++)
            {
                var o = changed[i];
                if (!o.activeInHierarchy) continue;
                // The component count is read on each turn, so components that a creation call
                // adds to the object are covered as well.
                for (int j = 0; j < o.components.Count; j++)
                    if (o.components[j] is Behaviour b && !b.created && !b.destroyed)
                    {
                        b.created = true;
                        Call(b, 0);
                    }
            }
            for (int i = 0; i < changed.Count; i++)
            {
                var o = changed[i];
                // Creation calls may have deactivated the object, so its state is checked again
                // before enabling.
                if (!o.ActiveInHierarchy) continue;
                for (int j = 0; j < o.components.Count; j++)
                    if (o.components[j] is Behaviour b && b.created && b.Enabled && !b.destroyed && o.ActiveInHierarchy) EnableBehaviour(b);
            }
        }
        changed.Clear();
        _listPool.Push(changed);
    }

    /// <summary>
    /// Lists only objects whose effective state flips. When a parent is switched off, a child that
    /// is itself active gets listed, while a child already switched off was inactive before and is
    /// not.
    /// </summary>
    private static void Collect(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        bool now = o.activeSelf && parentActive && !o.destroyed;
        if (now != o.activeInHierarchy) changed.Add(o);
        o.activeInHierarchy = now;
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].SceneObject, now, changed);
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.scene == PersistentScene) return;
        // Leaving the old scene's root list is what lets the object survive a load, since
        // LoadSceneNow destroys only the roots of the active scene.
        root.scene?.RemoveRoot(root);
        SetSceneDeep(root, PersistentScene);
        PersistentScene.AddRoot(root);
    }

    private static void SetSceneDeep(SceneObject o, Scene s)
    {
        o.scene = s;
        foreach (var c in o.Transform.children) SetSceneDeep(c.SceneObject, s);
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject obj)
    {
        // An object is queued once. A component may be queued several times, and RunDestroys drops
        // the repeats because the first destroy leaves it no longer alive.
        if (obj is SceneObject so) { if (so.destroyQueued) return; so.destroyQueued = true; }
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// The due time is in scaled game time, so a time scale of 0 holds delayed destroys back.
    /// </summary>
    internal void QueueDestroyDelayed(EngineObject obj, float delay) => _delayedDestroys.Add((obj, Clock.TimeDouble + delay));

    private void RunDestroys()
    {
        // Walks backwards, so RemoveAt does not shift entries still to be visited. Entries that
        // are due join the queue and are destroyed in this same run.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].At > Clock.TimeDouble) continue;
            var o = _delayedDestroys[i].Obj;
            _delayedDestroys.RemoveAt(i);
            if (EngineObject.Alive(o)) QueueDestroy(o);
        }
        // Repeats until the queue is empty, so destroys requested from OnDisable or OnDestroyed
        // still happen in this frame.
        while (_destroyQueue.Count > 0)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyScratch) if (EngineObject.Alive(o)) DestroyNow(o);
        }
        _destroyScratch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            // A transform cannot go alone, so its whole object is destroyed.
            case Transform t: DestroyObject(t.SceneObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    /// <summary>
    /// Works in phases over the whole subtree: disable everything, make the OnDestroyed calls,
    /// unlink the root, then detach and mark. During the script calls the hierarchy is therefore
    /// still linked and nothing in it is marked destroyed yet.
    /// </summary>
    private void DestroyObject(SceneObject root)
    {
        if (root.destroyed) return;
        var all = new List<SceneObject>();
        Flatten(root, all);
        foreach (var o in all)
        {
            Routines.StopAllOf(o);
            foreach (var c in o.components) if (c is Behaviour b) DisableBehaviour(b);
        }
        // A behaviour that was never created, because its object was never active, gets no
        // OnDestroyed call either.
        foreach (var o in all)
            foreach (var c in o.components)
                if (c is Behaviour b && b.created) Call(b, 4);
        var parent = root.Transform.Parent;
        // Only the top object is unlinked from outside; its descendants go with it and keep their
        // links to each other.
        if (parent is not null) parent.children.Remove(root.Transform);
        else root.scene?.RemoveRoot(root);
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                // Done again because an OnDisable or OnDestroyed call may have re-enabled the
                // behaviour and put it back on the lists.
                if (c is Behaviour b) Unregister(b);
                try { c.Detach(); } catch (Exception e) { Console.WriteException(e, $"Exception detaching {o.Name}.{c.GetType().Name}"); }
                c.destroyed = true;
            }
            o.activeInHierarchy = false;
            o.destroyed = true;
        }
    }

    private static void Flatten(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.children) Flatten(c.SceneObject, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            if (b.created) Call(b, 4);
            // OnDestroyed may have enabled the behaviour again, so its list entries are cleared
            // once more.
            Unregister(b);
            Routines.StopAll(b);
        }
        try { c.Detach(); } catch (Exception e) { Console.WriteException(e, $"Exception detaching {c.SceneObject.Name}.{c.GetType().Name}"); }
        c.destroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    // ---- scenes ----

    internal void RequestLoad(int index, SceneLoadOperation? op)
    {
        // Checked at the request, so a bad index throws to the caller and not at the end of the
        // frame.
        if (index < 0 || index >= SceneList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene with build index {index}");
        _pendingLoad = index;
        _pendingAsync = op;
    }

    internal SceneLoadOperation RequestLoadAsync(int index)
    {
        if (index < 0 || index >= SceneList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene with build index {index}");
        var op = new SceneLoadOperation(index) { framesLeft = 2 };
        _pendingAsync = op;
        // Cancels a plain load requested earlier, and lets RunPendingLoad take the counting
        // branch, which needs -1 here.
        _pendingLoad = -1;
        return op;
    }

    /// <summary>
    /// Called once a frame. From a progress of 0, an asynchronous load reports 0.45, then 0.9, and
    /// on the third call loads if activation is allowed; otherwise it stays at 0.9 and asks again
    /// each frame.
    /// </summary>
    private void RunPendingLoad()
    {
        if (_pendingAsync is { } op && _pendingLoad < 0)
        {
            if (op.framesLeft > 0) { op.framesLeft--; op.Progress = MathF.Min(0.9f, op.Progress + 0.45f); return; }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) return;
            // Cleared before loading, so a load requested by a script or a SceneLoaded handler
            // during this one is kept for the next frame. The plain branch below clears its fields
            // early for the same reason.
            _pendingAsync = null;
            LoadSceneNow(op.BuildIndex);
            op.Complete();
            return;
        }
        if (_pendingLoad >= 0)
        {
            int idx = _pendingLoad;
            _pendingLoad = -1;
            _pendingAsync = null;
            LoadSceneNow(idx);
        }
    }

    public void LoadSceneNow(string name)
    {
        int i = SceneList.IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}' in the scene list", nameof(name));
        LoadSceneNow(i);
    }

    /// <summary>Unloads the active scene (survivors stay) and builds the scene at once.</summary>
    public void LoadSceneNow(int index)
    {
        MakeCurrent();
        var old = ActiveScene;
        foreach (var s in _systems)
        {
            try { s.SceneUnloading(old); } catch (Exception e) { Console.WriteException(e, $"Exception in system {s.GetType().Name}"); }
        }
        // Iterates over a copy, because DestroyObject takes each root out of the scene's list.
        foreach (var root in old.roots.ToArray()) DestroyObject(root);
        old.IsLoaded = false;
        // Behaviours of the old scene may still wait for their start; those on persistent objects
        // stay queued.
        _startQueue.RemoveAll(static b => b.destroyed);
        Prefs.Save(Console);
        var scene = new Scene(SceneList.NameOf(index), index);
        // Switched before building, because copies made without a parent go to the active scene.
        ActiveScene = scene;
        Clock.LevelLoadTimeDouble = Clock.TimeDouble;
        BuildScene(scene, SceneList.BuilderOf(index));
        // Creation and enable calls are done at this point, but the OnStart calls of the new scene
        // are still queued for the next RunStarts.
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Builds objects inside <paramref name="build"/> as one batch: all creation calls, then all enables.</summary>
    public void BuildScene(Scene scene, Action build)
    {
        _loading = true;
        // A failing build is logged, and the objects it had already added to the scene are still
        // activated below.
        try { build(); }
        catch (Exception e) { Console.WriteException(e, $"Exception while building scene {scene.Name}"); }
        finally { _loading = false; }
        var all = new List<SceneObject>();
        // The object list is fixed here. Objects that scripts create during the passes below get
        // their own calls at once, since _loading is false again.
        foreach (var r in scene.roots.ToArray()) Flatten(r, all);
        foreach (var o in all) o.RecomputeHierarchy();
        // Creation gets a pass of its own, so OnEnable can rely on every behaviour active at this
        // point having had OnCreate. Copying the components lets a script add some during the
        // loop.
        foreach (var o in all)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && !b.created && !b.destroyed) { b.created = true; Call(b, 0); }
        }
        foreach (var o in all)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && b.created && b.Enabled && !b.destroyed && o.ActiveInHierarchy) EnableBehaviour(b);
        }
    }

    // ---- finding ----

    internal SceneObject? FindObject(string name)
    {
        // The active scene wins when both scenes hold an object of that name.
        return FindIn(ActiveScene, name) ?? FindIn(PersistentScene, name);
    }

    private static SceneObject? FindIn(Scene s, string name)
    {
        var roots = s.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindIn(roots[i], name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first with a parent before its children, and an inactive object hides its
    /// whole subtree. The result is null when nothing matches.
    /// </summary>
    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var f = FindIn(ch[i].SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        return FindComponentIn<T>(ActiveScene, includeInactive) ?? FindComponentIn<T>(PersistentScene, includeInactive);
    }

    private static T? FindComponentIn<T>(Scene s, bool includeInactive) where T : class
    {
        var roots = s.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    internal T[] FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills a caller's list (cleared first) with the components of type T in the loaded scenes.</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Lets a caller reuse one list over many frames instead of allocating an array for each
        // search.
        into.Clear();
        for (int i = 0; i < ActiveScene.roots.Count; i++) ActiveScene.roots[i].CollectInChildren(into, includeInactive);
        for (int i = 0; i < PersistentScene.roots.Count; i++) PersistentScene.roots[i].CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Skips inactive objects with everything below them; without a match the array is empty.
    /// </summary>
    internal SceneObject[] FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in ActiveScene.roots) CollectTag(r, tag, list);
        foreach (var r in PersistentScene.roots) CollectTag(r, tag, list);
        return list.ToArray();
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.children) CollectTag(c.SceneObject, tag, into);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set before the event, so a handler that disposes the engine again returns at once.
        _disposed = true;
        var previous = s_current;
        // Quitting handlers may use EngineHost.Current, so this engine is made current for them
        // and the previous one is put back even if a handler throws.
        s_current = this;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Console.WriteException(e, "Exception while quitting"); }
        finally { s_current = previous; }
        // Comes after the handlers, so preferences they change are still written, and before the
        // console closes, because saving is handed the console.
        Prefs.Save(Console);
        Console.Dispose();
        // Clears the slot only if it holds this engine, so disposing one engine leaves another one
        // current on the thread.
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}
