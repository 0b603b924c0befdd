/// <summary>The ambience sound object: one live copy, kept across scene loads.</summary>
public sealed class Ambiance_Vx : Behaviour
{
    [NonSerialized] public static Ambiance_Vx? instance;

    protected override void OnCreate()
    {
        if (instance == null)
        {
            instance = this;
            if (Transform.Parent == null) SceneObject.SurviveSceneLoads();
        }
        else if (instance != this) SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
