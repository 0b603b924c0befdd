namespace Engine;

/// <summary>
/// The engine's physics: owns the scene's world and steps it at every fixed step, after the
/// scripts' fixed-step calls; trigger callbacks follow each step. Created on first use.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    public PhysicsSystem() => SceneWorld = new PhysicsWorld("Scene", this);

    /// <summary>The world of every object not moved into another one.</summary>
    public PhysicsWorld SceneWorld { get; }

    /// <summary>Whether queries see triggers when they ask for the global choice.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>While a scene unloads its colliders leave without exit callbacks.</summary>
    internal bool SuppressExits { get; private set; }

    public static PhysicsSystem Of(EngineHost host) => host.Service<PhysicsSystem>();

    void IEngineSystem.BeginFrame() => SuppressExits = false;

    void IEngineSystem.FixedStep(float dt)
    {
        SuppressExits = false;
        SceneWorld.Step(dt);
    }

    void IEngineSystem.SceneUnloading(Scene scene) => SuppressExits = true;

    /// <summary>The world an object takes part in: that of the nearest object at or above it that was moved into a world.</summary>
    public PhysicsWorld WorldFor(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.physicsWorld is { IsDisposed: false } w) return w;
        return SceneWorld;
    }

    // Kept on the object itself: a table beside it reorganised itself now and then as props went back and forth.
    internal void Assign(SceneObject obj, PhysicsWorld world) => obj.physicsWorld = ReferenceEquals(world, SceneWorld) ? null : world;
}
