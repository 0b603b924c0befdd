/// <summary>A designer trigger that bursts one piece of debris, meant to be bound to scene events.</summary>
public sealed class WallBreaker : Behaviour
{
    public ShatteredObject? _target;
    public Vector3 _explosionPosition;
    public float _zSing = 1f;
    public bool _ignoreHoleHider = true;

    public void Trigger()
    {
        if (_target == null) return;
        _target.Explode(Transform.TransformPoint(_explosionPosition), _zSing, _ignoreHoleHider);
    }
}
