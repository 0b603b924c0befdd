/// <summary>
/// The recoil of a shot: <see cref="Kick"/> tips the camera up and aside a little, and it springs
/// back over a fraction of a second. Lives on the camera; writes only while a kick is under way.
/// </summary>
public sealed class CameraKick : Behaviour
{
    public float pitchKick = 3.2f;
    public float yawKick = 0.8f;
    public float returnTime = 0.18f;

    [NonSerialized] private float _pitch;
    [NonSerialized] private float _yaw;
    [NonSerialized] private bool _active;

    public bool Active => _active;
    public float CurrentPitch => _pitch;

    public void Kick()
    {
        _pitch += pitchKick;
        _yaw += Rng.Range(-yawKick, yawKick);
        _active = true;
    }

    protected override void OnLateFrame()
    {
        if (!_active) return;
        float k = returnTime > 0 ? MathF.Min(1, Time.DeltaTime / returnTime * 4f) : 1;
        _pitch -= _pitch * k;
        _yaw -= _yaw * k;
        if (MathF.Abs(_pitch) < 0.01f && MathF.Abs(_yaw) < 0.01f)
        {
            _pitch = _yaw = 0;
            _active = false;
        }
        // Up is a negative pitch.
        Transform.LocalRotation = Rot.Euler(-_pitch, _yaw, 0);
    }
}
