/// <summary>Two leaves toggled by the secondary action while a character stands in the trigger.</summary>
public sealed class DoubleDoor : TriggeredSceneDoor
{
    public SceneObject? doorChild2;

    protected override SceneObject? SecondLeaf => doorChild2;

    protected override void OnFrame()
    {
        if (inTrigger && Input.GetButtonDown("Fire2")) doorOpenClose();
    }
}
