/// <summary>Opens while a character stands in its trigger and closes when he leaves.</summary>
public class AutoDoor : TriggeredSceneDoor
{
    protected override void OnFrame()
    {
        if (inTrigger != doorOpen) doorOpenClose();
    }
}
