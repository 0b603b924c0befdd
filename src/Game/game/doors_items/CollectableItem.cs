using Tovrik.Tools;

/// <summary>
/// A floating, turning pick-up collected by the player walking into it; its kinds decide what
/// collecting does. Served by the update manager rather than its own frame hook.
/// </summary>
public class CollectableItem : Behaviour, IUpdateable
{
    public Transform? _pivot;
    public float _hoverSpeed = 2f;
    public float _hoverMagnitude = 0.5f;
    public float _rotationSpeed = 30f;
    public AudioClip? _collectAudio;

    public virtual void Collect() { }

    protected override void OnEnable() => UpdateManager.Instance?.AddUpdateable(this, false);

    protected override void OnDisable() => UpdateManager.Instance?.RemoveUpdateable(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        SceneObject.SetActive(false);
        Collect();
        if (_collectAudio != null) SFXManager.Instance?.PlaySfx(_collectAudio, Transform.Position);
    }

    public void ManagedUpdate()
    {
        if (_pivot == null) return;
        // In double: a float of hours of play moves in steps a frame no longer makes.
        double t = Time.TimeSinceLevelLoadDouble;
        var p = _pivot.LocalPosition;
        p.Y = _hoverMagnitude * ((float)Math.Sin(t * _hoverSpeed) + 1) / 2;
        var e = _pivot.LocalEulerAngles;
        e.Y = Mathx.Repeat((float)(t * _rotationSpeed % 360.0), 360f);
        _pivot.SetLocalPositionAndRotation(p, Rot.Euler(e.X, e.Y, e.Z));
    }

    public void ManagedFixedUpdate() { }
}
