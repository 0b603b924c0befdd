/// <summary>Springs open under a character and stays open.</summary>
public sealed class TrapDoor : AnimatedSceneDoor
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCharacter(other) && !doorOpen) doorOpenClose();
    }
}
