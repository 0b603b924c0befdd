using System.Collections;

namespace Engine;

/// <summary>Yield to resume after N scaled seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield to resume after N real (unscaled) seconds.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield to resume after rendering, at the end of the frame.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Yield to resume after the next fixed step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Yield to resume once the condition holds (polled once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield to resume once the condition stops holding.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Fixed, Until, While, Routine }

    internal Behaviour owner = null!;
    internal IEnumerator body = null!;
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Routine? awaited;
    internal Routine? parent;
    internal int yieldFrame;

    public bool IsDone { get; internal set; }
    public Behaviour Owner => owner;
}

/// <summary>Runs routines at their wait points in the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private readonly EngineHost _host;

    internal RoutineScheduler(EngineHost host) => _host = host;

    public int Count => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _host.Console.Write(LogLevel.Warning, $"Routine on {owner.Name}.{owner.GetType().Name} not started: its object is inactive");
            return new Routine { owner = owner, body = body, IsDone = true };
        }
        var r = new Routine { owner = owner, body = body };
        _running.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].owner, owner) && !_running[i].IsDone) Finish(_running[i]);
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone && ReferenceEquals(r.owner.SceneObject, obj)) Finish(r);
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        (r.body as IDisposable)?.Dispose();
        // A routine waiting for this one would otherwise hang; it resumes in a later frame.
        var p = r.parent;
        if (p is not null && !p.IsDone && ReferenceEquals(p.awaited, r))
        {
            p.awaited = null;
            p.wait = Routine.WaitKind.NextFrame;
            p.yieldFrame = _host.Clock.FrameCount;
        }
    }

    /// <summary>Resumes routines waiting for the given point. Frame pass covers next frame, seconds and conditions.</summary>
    internal void Run(Routine.WaitKind point)
    {
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (!Ready(r, point)) continue;
            Step(r);
        }
        if (point == Routine.WaitKind.EndOfFrame) Compact();
    }

    private bool Ready(Routine r, Routine.WaitKind point)
    {
        var clock = _host.Clock;
        switch (r.wait)
        {
            case Routine.WaitKind.EndOfFrame: return point == Routine.WaitKind.EndOfFrame;
            case Routine.WaitKind.Fixed: return point == Routine.WaitKind.Fixed;
            case Routine.WaitKind.Routine: return false; // resumed by the awaited routine
        }
        // Frame-pass waits are polled once per frame, starting with the frame after the yield.
        if (point != Routine.WaitKind.NextFrame || clock.FrameCount <= r.yieldFrame) return false;
        switch (r.wait)
        {
            case Routine.WaitKind.NextFrame: return true;
            case Routine.WaitKind.Scaled: return clock.TimeDouble >= r.resumeAt;
            case Routine.WaitKind.Real: return clock.UnscaledTimeDouble >= r.resumeAt;
            case Routine.WaitKind.Until: return Poll(r, true);
            case Routine.WaitKind.While: return Poll(r, false);
        }
        return false;
    }

    private bool Poll(Routine r, bool until)
    {
        try
        {
            return r.condition!() == until;
        }
        catch (Exception e)
        {
            _host.Console.WriteException(e, $"Exception in routine condition of {r.owner.Name}.{r.owner.GetType().Name}");
            Finish(r);
            return false;
        }
    }

    private void Step(Routine r)
    {
        bool moved;
        try
        {
            moved = r.body.MoveNext();
        }
        catch (Exception e)
        {
            _host.Console.WriteException(e, $"Exception in routine of {r.owner.Name}.{r.owner.GetType().Name}");
            moved = false;
        }
        if (r.IsDone) return; // stopped from inside
        if (!moved)
        {
            var p = r.parent;
            bool resume = p is not null && !p.IsDone && ReferenceEquals(p.awaited, r);
            r.parent = null;
            Finish(r);
            if (resume) { p!.awaited = null; Step(p); }
            return;
        }
        var y = r.body.Current;
        var clock = _host.Clock;
        switch (y)
        {
            case null: r.wait = Routine.WaitKind.NextFrame; break;
            case WaitSeconds s: r.wait = Routine.WaitKind.Scaled; r.resumeAt = clock.TimeDouble + s.Seconds; break;
            case WaitRealSeconds s: r.wait = Routine.WaitKind.Real; r.resumeAt = clock.UnscaledTimeDouble + s.Seconds; break;
            case WaitEndOfFrame: r.wait = Routine.WaitKind.EndOfFrame; break;
            case WaitFixedStep: r.wait = Routine.WaitKind.Fixed; break;
            case WaitUntil u: r.wait = Routine.WaitKind.Until; r.condition = u.Condition; break;
            case WaitWhile w: r.wait = Routine.WaitKind.While; r.condition = w.Condition; break;
            case Routine other:
                if (other.IsDone) { r.wait = Routine.WaitKind.NextFrame; break; }
                r.wait = Routine.WaitKind.Routine; r.awaited = other; other.parent = r; break;
            case IEnumerator nested:
                r.wait = Routine.WaitKind.Routine;
                var child = new Routine { owner = r.owner, body = nested, parent = r };
                r.awaited = child;
                _running.Add(child);
                Step(child);
                break;
            default: r.wait = Routine.WaitKind.NextFrame; break;
        }
        // "Next frame" means a later frame than the one it yielded in.
        r.yieldFrame = clock.FrameCount;
    }

    private void Compact()
    {
        _running.RemoveAll(static r => r.IsDone);
    }
}
