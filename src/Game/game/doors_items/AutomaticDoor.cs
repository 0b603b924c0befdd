/*
 * Swings one leaf by turning _pivot about its vertical axis in a coroutine. Trigger contact with
 * an object tagged Player and direct calls to Open end in the same overload, which records the
 * wanted state, works out the interactor's side and starts Swing. While _interacting is set
 * further requests are dropped, so one swing at a time owns the pivot. OnCreate and OnStart must
 * have run first, since Swing uses the audio source and rest angle they store.
 */
using System.Collections;

/// <summary>A door leaf swung by code about its hinge, toward the side away from whoever opens it.</summary>
public sealed class AutomaticDoor : Behaviour
{
    public Transform? _pivot;
    public float _openAngle = 90f;
    public float _openSpeed = 1f;
    public AudioClip? _openAudio;
    public float _closeAngle;
    public float _closeSpeed = 2f;
    public AudioClip? _closeAudio;
    [NonSerialized] private AudioSource? _audioSource;
    public bool _opened;
    [NonSerialized] private float _initialAngle;
    [NonSerialized] private bool _interacting;

    public bool Interacting => _interacting;

    protected override void OnCreate() => _audioSource = GetComponentInChildren<AudioSource>(includeInactive: true);

    protected override void OnStart()
    {
        if (_pivot != null) _initialAngle = _pivot.LocalEulerAngles.Y;
    }

    public void Open(SceneObject interactor) => Open(interactor, !_opened);

    public void Open(SceneObject interactor, bool open)
    {
        if (_interacting) return;
        _opened = open;
        _interacting = true;
        // True when the interactor stands on the side Transform.Forward points to; Swing turns
        // this into the sign of the target angle.
        bool way = Vector3.Dot(interactor.Transform.Position - Transform.Position, Transform.Forward) > 0;
        StartRoutine(Swing(open, way));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) Open(other.SceneObject, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) Open(other.SceneObject, false);
    }

    private IEnumerator Swing(bool opening, bool way)
    {
        float speed = opening ? _openSpeed : _closeSpeed;
        var clip = opening ? _openAudio : _closeAudio;
        float start = _pivot != null ? _pivot.LocalEulerAngles.Y : 0f;
        // With a rest yaw of 0 and the default angles, opening aims at 90 or -90 by side, and
        // closing at 0 from either.
        float target = (_initialAngle + (opening ? _openAngle : _closeAngle)) * (way ? 1f : -1f);
        if (opening) PlayClip(clip);
        float progress = 0;
        while (true)
        {
            // progress is a share of the swing, so a speed of 1 takes one second and 2 takes half
            // a second.
            progress += Time.DeltaTime * speed;
            // The last step lands on the target: stopping at the last frame short of it would leave the leaf ajar.
            if (_pivot != null)
            {
                var e = _pivot.LocalEulerAngles;
                _pivot.LocalEulerAngles = new Vector3(e.X, Mathx.LerpAngle(start, target, MathF.Min(progress, 1)), e.Z);
            }
            if (progress >= 1) break;
            yield return null;
        }
        _interacting = false;
        if (!opening) PlayClip(clip);
    }

    private void PlayClip(AudioClip? clip)
    {
        if (_audioSource != null && clip != null) _audioSource.PlayOneShot(clip);
    }
}
