using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag, life-cycle calls and routines. Game scripts derive
/// from it and override only the calls they need; the engine schedules a call only when
/// a type overrides it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal int frameSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal BehaviourKind kind = null!;

    /// <summary>Whether the behaviour takes part in the frame. Toggling calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || SceneObject == null) return;
            EngineHost.CurrentOrNull?.BehaviourEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && !destroyed;

    // Life cycle. Order each frame: create, enable, start, fixed steps, triggers, frame,
    // routines (next frame), late frame, render, routines (end of frame), destroys.
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnStart() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnDestroyed() { }

    // Engine-side entry points (the calls themselves stay protected for game code).
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallStart() => OnStart();
    internal void CallFixedStep() => OnFixedStep();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallDestroyed() => OnDestroyed();

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineHost.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) EngineHost.Current.Routines.Stop(routine);
    }

    public void StopAllRoutines() => EngineHost.CurrentOrNull?.Routines.StopAll(this);

    /// <summary>Calls a method after a delay in scaled seconds (delay 0: next frame).</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(InvokeRoutine(action, delay));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        else yield return null;
        action();
    }
}
