/// <summary>
/// A part that turns between an off and an on angle about a local axis (a cabinet door, a lever
/// handle, a switch rocker). Its list-ready steps answer true once the part has arrived, so an
/// on/off object's list waits for the motion; while the scene's puzzles are being restored it goes
/// straight to the pose instead of replaying the motion.
/// </summary>
public sealed class SwingPart : Behaviour
{
    public Vector3 axis = Vector3.UnitY;
    public float offAngle;
    public float onAngle = 90f;
    /// <summary>Degrees per second.</summary>
    public float speed = 240f;
    public ZQ_ScenePuzzleManager_Vx? scene;
    public AudioClip? sound;

    [NonSerialized] private float _angle;
    [NonSerialized] private float _goal;
    [NonSerialized] private bool _started;

    public bool IsOn => _goal == onAngle;

    protected override void OnCreate()
    {
        _angle = _goal = offAngle;
        Apply();
    }

    public bool Bool_TurnOn() => Goal(onAngle);

    public bool Bool_TurnOff() => Goal(offAngle);

    private bool Goal(float angle)
    {
        if (!_started || _goal != angle)
        {
            _started = true;
            _goal = angle;
            if (scene != null && !scene.b_InitDone) _angle = angle;
            else if (sound != null && _angle != angle) GetComponent<AudioSource>()?.PlayOneShot(sound);
            Apply();
        }
        return _angle == _goal;
    }

    protected override void OnFrame()
    {
        if (_angle == _goal) return;
        float step = speed * Time.DeltaTime;
        _angle = MathF.Abs(_goal - _angle) <= step ? _goal : _angle + MathF.Sign(_goal - _angle) * step;
        Apply();
    }

    private void Apply() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), _angle * MathF.PI / 180f);
}
