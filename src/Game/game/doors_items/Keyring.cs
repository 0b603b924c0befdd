/// <summary>The keys the player carries.</summary>
public sealed class Keyring : Behaviour
{
    public AudioClip? getKeySound;
    public float keyPickUpDistance = 5f;
    public List<DoorKey> _keys = new();

    public void AddKey(DoorKey key)
    {
        _keys.Add(key);
        if (getKeySound != null) GetComponent<AudioSource>()?.PlayOneShot(getKeySound);
    }

    public bool HasKey(DoorKey key) => _keys.Contains(key);
}
