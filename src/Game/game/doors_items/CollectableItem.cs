/// <summary>A pick-up collected by walking into it; its kinds decide what collecting does.</summary>
public class CollectableItem : Behaviour
{
    public Transform? _pivot;
    public float _hoverSpeed = 2f;
    public float _hoverMagnitude = 0.5f;
    public float _rotationSpeed = 30f;
    public AudioClip? _collectAudio;

    public virtual void Collect() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        SceneObject.SetActive(false);
        Collect();
        if (_collectAudio != null) AudioSource.PlayClipAtPoint(_collectAudio, Transform.Position);
    }
}
