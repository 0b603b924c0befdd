namespace Engine;

/// <summary>
/// Advances animations, animators and particle systems once per frame, after the frame calls
/// and before the late-frame calls, on scaled time. Idle components are not visited.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animation> _animations = new();
    private readonly List<Animator> _animators = new();
    private readonly List<ParticleSystem> _particles = new();

    public static AnimationSystem? Get() => EngineHost.CurrentOrNull?.Service<AnimationSystem>();

    public int ActiveCount => _animations.Count + _animators.Count + _particles.Count;

    internal void Register(Animation a) { if (!_animations.Contains(a)) _animations.Add(a); }
    internal void Unregister(Animation a) => _animations.Remove(a);
    internal void Register(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Unregister(Animator a) => _animators.Remove(a);
    internal void Register(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Unregister(ParticleSystem p) => _particles.Remove(p);

    /// <summary>Every registered particle system (the renderer draws the live ones).</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public void AfterFrame()
    {
        var host = EngineHost.Current;
        float dt = host.Clock.DeltaTime;
        for (int i = _animations.Count - 1; i >= 0; i--)
        {
            var a = _animations[i];
            bool keep;
            try { keep = a.IsActiveAndEnabled && a.Advance(dt); }
            catch (Exception e) { host.Console.WriteException(e, $"Exception in {a.SceneObject.Name}.Animation"); keep = false; }
            // Idle animations leave the list; Play puts them back.
            if (!keep) _animations.RemoveAt(i);
        }
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception e) { host.Console.WriteException(e, $"Exception in {a.SceneObject.Name}.Animator"); }
        }
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            bool keep;
            try { keep = p.IsActiveAndEnabled && p.Advance(dt); }
            catch (Exception e) { host.Console.WriteException(e, $"Exception in {p.SceneObject.Name}.ParticleSystem"); keep = false; }
            if (!keep) _particles.RemoveAt(i);
        }
    }
}
