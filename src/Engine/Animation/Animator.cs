/*
 * Holds a state machine for clips in two halves: a controller with its states, transitions and
 * parameter defaults, and the component that runs it. Playback position and parameter values live
 * only in the component, so one controller can drive many objects, while an edit to a state
 * reaches all of them. Binding copies the parameters and takes the default state; setters then
 * change values, and the animation system calls Advance once per frame to pick a transition, move
 * time on and sample the pose. The controller should be complete before it is first bound, because
 * parameters and default state are read only then.
 */
namespace Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test on a parameter: If/IfNot for bools and triggers, comparisons for numbers.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A state: a clip (optional) played at a speed, looping or resting on its last pose.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
        // Taken from the clip once: no clip, or any wrap other than Loop, PingPong included, gives
        // false. Assigning Clip later leaves this flag as it was.
        Loop = clip?.Wrap == AnimationWrap.Loop;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public bool Loop { get; set; }
    internal readonly List<AnimatorTransition> transitions = new();
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorTransition AddTransition(AnimatorState to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(to, conditions);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A move to another state when every condition holds (and, with <see cref="HasExitTime"/>, once
/// the state has played to <see cref="ExitTime"/>, a normalised time). Transitions are instant.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState to, AnimatorCondition[] conditions)
    {
        To = to;
        // Keeps the array it is given without copying, so a caller that reuses its array changes
        // this transition too.
        Conditions = conditions;
    }

    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
    public bool HasExitTime { get; set; }
    /// <summary>
    /// Measured in clip lengths and compared with time that is not wrapped, so 2.5 on a looping
    /// state means two and a half passes.
    /// </summary>
    public float ExitTime { get; set; } = 1f;
}

/// <summary>
/// The parameters and states an <see cref="Animator"/> runs, shared by every animator using it.
/// Transitions from <see cref="AddAnyStateTransition"/> are tested first, from any state.
/// </summary>
public sealed class AnimatorController : ISharedAsset
{
    private readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorTransition> anyState = new();
    internal readonly List<(string Name, AnimatorParameterType Type, float Default)> parameters = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        // Removing the old entry first keeps names unique, so the last call decides type and
        // default. Animators already bound to this controller keep the set they copied.
        parameters.RemoveAll(p => p.Name == name);
        parameters.Add((name, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        // Lookup by name returns the first match, so a second state of the same name could never
        // be reached through it.
        if (FindState(name) is not null) throw new ArgumentException($"state \"{name}\" exists already", nameof(name));
        var s = new AnimatorState(name, clip);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(to, conditions);
        anyState.Add(t);
        return t;
    }
}

/// <summary>What the animator is doing now.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters set by code (triggers stay
/// set until a transition uses them), one current state whose clip plays on scaled time, and the
/// transitions tested each frame after the frame calls. Unknown parameters are reported once.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Every type is stored as a float: bools and triggers as 0 or 1, integers converted, which is
    /// exact up to 16,777,216 in magnitude.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameterType> _types = new(StringComparer.Ordinal);
    [NonSerialized] private HashSet<string>? _reported;
    [NonSerialized] private ClipSampler? _sampler;
    [NonSerialized] private AnimatorState? _state;
    // Double: a looping state's time grows for as long as it plays.
    [NonSerialized] private double _time;
    [NonSerialized] private AnimatorController? _bound;
    private AnimatorController? _controller;

    public AnimatorController? Controller
    {
        get => _controller;
        set { _controller = value; Bind(); }
    }

    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState { get { Bind(); return _state; } }
    public string? CurrentStateName => CurrentState?.Name;

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        var s = CurrentState;
        if (s is null) return default;
        float len = s.Clip?.Length ?? 0;
        // Time is neither wrapped nor clamped here: 3 seconds into a 2 second clip reports 1.5,
        // looping or not. A state without length reports 0, although the exit time test counts it
        // as 1.
        return new AnimatorStateInfo(s.Name, len <= 0 ? 0 : (float)(_time / len), len, s.Loop);
    }

    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>
    /// Loads the controller's parameters and default state when the reference has changed since the
    /// last call; otherwise returns at once, so callers can run it before each access. A change
    /// discards all values and the play position. The default state is set without sampling, so its
    /// pose first appears in Advance.
    /// </summary>
    private void Bind()
    {
        if (ReferenceEquals(_bound, _controller)) return;
        _bound = _controller;
        _values.Clear();
        _types.Clear();
        _state = null;
        _time = 0;
        _sampler?.Clear();
        if (_controller is null) return;
        foreach (var (name, type, d) in _controller.parameters) { _values[name] = d; _types[name] = type; }
        _state = _controller.DefaultState;
    }

    /// <summary>
    /// Guards the typed accessors: true only if the name exists with exactly this type, which also
    /// makes the direct dictionary reads after it succeed. The warning is keyed by name alone and
    /// survives a change of controller, so a name misused as two types is reported once.
    /// </summary>
    private bool Has(string name, AnimatorParameterType type)
    {
        Bind();
        if (_types.TryGetValue(name, out var t) && t == type) return true;
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(name)) Log.Warning($"Animator on {SceneObject.Name}: no {type.ToString().ToLowerInvariant()} parameter \"{name}\"");
        return false;
    }

    public void SetTrigger(string name) { if (Has(name, AnimatorParameterType.Trigger)) _values[name] = 1; }
    public void ResetTrigger(string name) { if (Has(name, AnimatorParameterType.Trigger)) _values[name] = 0; }
    public bool GetTrigger(string name) => Has(name, AnimatorParameterType.Trigger) && _values[name] != 0;
    public void SetBool(string name, bool value) { if (Has(name, AnimatorParameterType.Bool)) _values[name] = value ? 1 : 0; }
    public bool GetBool(string name) => Has(name, AnimatorParameterType.Bool) && _values[name] != 0;
    public void SetFloat(string name, float value) { if (Has(name, AnimatorParameterType.Float)) _values[name] = value; }
    public float GetFloat(string name) => Has(name, AnimatorParameterType.Float) ? _values[name] : 0;
    public void SetInteger(string name, int value) { if (Has(name, AnimatorParameterType.Int)) _values[name] = value; }
    public int GetInteger(string name) => Has(name, AnimatorParameterType.Int) ? (int)_values[name] : 0;

    /// <summary>Jumps to a state by name and plays it from the start.</summary>
    public void Play(string stateName)
    {
        Bind();
        var s = _controller?.FindState(stateName);
        if (s is null) { Log.Warning($"Animator on {SceneObject.Name}: no state \"{stateName}\""); return; }
        Enter(s);
    }

    /// <summary>
    /// Samples time 0 immediately, so the pose changes even outside the frame step. A state without
    /// a clip leaves the transforms as they are.
    /// </summary>
    private void Enter(AnimatorState s)
    {
        _state = s;
        _time = 0;
        if (s.Clip is { } c) Sampler.Sample(Transform, c, 0);
    }

    private ClipSampler Sampler => _sampler ??= new ClipSampler();

    protected override void OnEnable() => AnimationSystem.Get()?.Register(this);
    protected override void OnDisable() => AnimationSystem.Get()?.Unregister(this);

    /// <summary>
    /// Tests transitions against the time reached last frame, then adds this frame's step to
    /// whichever state is current, so a newly entered state is shown at one step in, not at 0.
    /// </summary>
    internal void Advance(float dt)
    {
        Bind();
        if (_controller is null || _state is null) return;
        // One transition per frame: a chain of true conditions takes a frame per step.
        var t = Pick(_controller.anyState) ?? Pick(_state.transitions);
        if (t is not null)
        {
            Consume(t);
            Enter(t.To);
        }
        var s = _state;
        _time += dt * Speed * s.Speed;
        if (s.Clip is { } clip)
        {
            float len = clip.Length;
            // The remainder is taken in double before narrowing, so long play loses no precision.
            // It keeps the sign (-0.5 % 2 is -0.5), which leaves WrapTime to bring it into range.
            // Without looping the clamp holds the end pose while the time itself runs on.
            float at = s.Loop ? clip.WrapTime(len > 0 ? (float)(_time % len) : 0, AnimationWrap.Loop) : (float)Math.Clamp(_time, 0, len);
            Sampler.Sample(Transform, clip, at);
        }
    }

    /// <summary>
    /// Returns the first transition in list order that passes, so order is priority.
    /// </summary>
    private AnimatorTransition? Pick(List<AnimatorTransition> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // An unconditional any-state transition into the current state would restart it each
            // time its exit time came round. With conditions, such a restart is allowed.
            if (ReferenceEquals(t.To, _state) && list == _controller!.anyState && t.Conditions.Count == 0) continue;
            if (t.HasExitTime)
            {
                float len = _state!.Clip?.Length ?? 0;
                // A state without length counts as fully played: an ExitTime of 0.9 passes at
                // once, one above 1 never does.
                float n = len <= 0 ? 1 : (float)(_time / len);
                if (n < t.ExitTime) continue;
            }
            if (Holds(t)) return t;
        }
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        var cs = t.Conditions;
        // With neither conditions nor an exit time a transition never fires.
        if (cs.Count == 0) return t.HasExitTime;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            // A missing parameter fails the whole transition, even for IfNot or NotEqual.
            if (!_values.TryGetValue(c.Parameter, out var v)) return false;
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Resets the triggers named by the transition taken, whatever their condition mode. Triggers
    /// that only other transitions name stay set for later frames.
    /// </summary>
    private void Consume(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
            if (_types.TryGetValue(cs[i].Parameter, out var ty) && ty == AnimatorParameterType.Trigger) _values[cs[i].Parameter] = 0;
    }
}
