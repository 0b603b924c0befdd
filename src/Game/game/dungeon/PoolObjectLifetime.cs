using Tovrik.Tools;
using Timer = Tovrik.Utilities.Timer;

/// <summary>Returns a short-lived pooled effect (decal, hint) to the pool after its lifetime.</summary>
public sealed class PoolObjectLifetime : Behaviour, IUpdateable
{
    public Timer _lifeTime = new(3f);

    protected override void OnEnable()
    {
        UpdateManager.Instance?.AddUpdateable(this, false);
        _lifeTime.Reset();
    }

    protected override void OnDisable() => UpdateManager.Instance?.RemoveUpdateable(this);

    public void ManagedUpdate()
    {
        if (_lifeTime.Tick()) UniversalPool.Instance?.ReleaseInstance(SceneObject);
    }

    public void ManagedFixedUpdate() { }
}
