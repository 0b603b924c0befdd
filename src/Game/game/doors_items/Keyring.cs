/// <summary>The keys the player carries: E picks up a key looked at within reach.</summary>
public sealed class Keyring : Behaviour
{
    public AudioClip? getKeySound;
    public float keyPickUpDistance = 5f;
    public List<DoorKey> _keys = new();

    [NonSerialized] private AudioSource? _audio;

    public IReadOnlyList<DoorKey> Keys => _keys;

    protected override void OnCreate() => _audio = GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        if (!TouchRig.GetKeyDown(Key.E)) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = new Ray(cam.Transform.Position, cam.Transform.Forward);
        if (!Physics.Raycast(ray, out var hit, keyPickUpDistance)) return;
        // Only the first object the ray meets counts, and DoorKey must sit on that object itself,
        // not on a parent.
        var key = hit.SceneObject.GetComponent<DoorKey>();
        if (key == null) return;
        AddKey(key);
        // Switching the object off also takes the key out of DoorKey.Shown through its OnDisable;
        // the ring keeps the reference.
        key.SceneObject.SetActive(false);
    }

    public void AddKey(DoorKey key)
    {
        _keys.Add(key);
        Counters.Count("keysPicked");
        // Looks again if OnCreate found no source, as one may be added later.
        if (getKeySound != null) (_audio ??= GetComponent<AudioSource>())?.PlayOneShot(getKeySound);
    }

    public bool HasKey(DoorKey key) => _keys.Contains(key);
}
