/// <summary>List-ready helper: find an object under a parent by name.</summary>
public sealed class Zq_VariousMethods_Vx : Behaviour
{
    public SceneObject? FindAnObjectUsingItsParent(string parentName, string objName)
    {
        var found = FindUnderParent(parentName, objName);
        if (found != null) Log.Info(found.Name);
        return found;
    }

    /// <summary>The first descendant named <paramref name="objName"/> (inactive ones included) of the active object <paramref name="parentName"/>.</summary>
    public static SceneObject? FindUnderParent(string parentName, string objName)
    {
        var parent = SceneObject.Find(parentName);
        if (parent == null) return null;
        var t = parent.Transform.FindDescendant(objName);
        return t != null ? t.SceneObject : null;
    }
}
