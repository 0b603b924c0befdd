/// <summary>A door that stays shut until the player's key ring holds its key; then the secondary action toggles it.</summary>
public sealed class LockedDoor : TriggeredSceneDoor
{
    public Keyring? keyRing;
    public DoorKey? requiredKey;
    public AudioClip? lockedSound;
    public AudioClip? lockingSound;
    public bool doorLocked = true;

    protected override void OnFrame()
    {
        if (!inTrigger || !Input.GetButtonDown("Fire2")) return;
        if (doorLocked && keyRing != null && requiredKey != null && keyRing.HasKey(requiredKey)) toggleDoorLock(false);
        doorOpenClose();
    }

    public override void doorOpenClose()
    {
        if (doorLocked)
        {
            PlaySound(lockedSound);
            return;
        }
        base.doorOpenClose();
    }

    public void toggleDoorLock(bool toggleLocked)
    {
        if (doorOpen || Animating) return;
        doorLocked = toggleLocked;
        PlaySound(lockingSound);
    }
}
