/// <summary>An automatic door with two leaves playing the same clips.</summary>
public sealed class DoubleAutoDoor : AutoDoor
{
    public DoorAnimation? doorChild2;

    protected override DoorAnimation? SecondLeaf => doorChild2;
}
