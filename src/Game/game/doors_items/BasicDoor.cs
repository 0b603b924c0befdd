/// <summary>Opens for anything entering its trigger and closes when it leaves.</summary>
public sealed class BasicDoor : AnimatedSceneDoor
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (doorOpen) return;
        Anim(doorChild)?.PlayQueued("Open");
        PlaySound(openSound);
        doorOpen = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!doorOpen) return;
        Anim(doorChild)?.PlayQueued("Close");
        PlaySound(closeSound);
        doorOpen = false;
    }
}
