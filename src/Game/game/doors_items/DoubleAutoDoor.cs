/// <summary>An automatic door with two leaves playing the same clips.</summary>
public sealed class DoubleAutoDoor : AutoDoor
{
    public SceneObject? doorChild2;

    protected override SceneObject? SecondLeaf => doorChild2;
}
