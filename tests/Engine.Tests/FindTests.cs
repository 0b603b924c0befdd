/*
 * Checks how objects and components are looked up, by name, type and tag and up or down the
 * hierarchy, and how inactive branches affect the answer. Two tests start from Build, a
 * three-level chain whose middle object is switched off; the tag test makes its own active chain.
 * A TestHost comes first in each test, since objects made after it belong to its world, and the
 * static SceneObject lookups then search that world.
 */
namespace Engine.Tests;

public class FindTests
{
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// Gives root (active), off (inactive) and deep, which is itself switched on but inactive
    /// through its parent. The only Marker sits on deep, so a search that finds it must have looked
    /// into an inactive branch.
    /// </summary>
    private static (SceneObject root, SceneObject off, SceneObject deep) Build()
    {
        var root = new SceneObject("root");
        var off = new SceneObject("off");
        off.Transform.SetParent(root.Transform);
        var deep = new SceneObject("deep");
        deep.Transform.SetParent(off.Transform);
        deep.AddComponent<Marker>();
        off.SetActive(false);
        return (root, off, deep);
    }

    [Fact]
    public void FindByNameSeesActiveObjectsOnly()
    {
        using var t = new TestHost();
        var (root, off, deep) = Build();
        Assert.Same(root, SceneObject.Find("root"));
        Assert.Null(SceneObject.Find("off"));
        Assert.Null(SceneObject.Find("deep"));
        // The name match is case sensitive: "root" was found above, "Root" is not.
        Assert.Null(SceneObject.Find("Root"));
        // Switching the parent on is enough to make deep findable, because its own active flag was
        // never cleared.
        off.SetActive(true);
        Assert.Same(deep, SceneObject.Find("deep"));
    }

    [Fact]
    public void FindByTypeIncludesInactiveOnRequest()
    {
        using var t = new TestHost();
        var (root, _, deep) = Build();
        Assert.Null(SceneObject.FindComponent<Marker>());
        Assert.Same(deep.GetComponent<Marker>(), SceneObject.FindComponent<Marker>(includeInactive: true));
        Assert.Empty(SceneObject.FindComponents<Marker>());
        Assert.Single(SceneObject.FindComponents<Marker>(includeInactive: true));
        // The start object is active here, but the Marker below it is under an inactive parent, so
        // the downward search needs the flag too.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.NotNull(deep.GetComponentInParent<Transform>(includeInactive: true));
        // An object kept across scene loads must still be reached by both kinds of lookup. It is
        // also the only active Marker, so the default search has one possible answer.
        var survivor = new SceneObject("survivor");
        survivor.AddComponent<Marker>();
        survivor.SurviveSceneLoads();
        Assert.Same(survivor.GetComponent<Marker>(), SceneObject.FindComponent<Marker>());
        Assert.Same(survivor, SceneObject.Find("survivor"));
    }

    [Fact]
    public void ComponentsInParentsAndChildrenAndTags()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        var m = root.AddComponent<Marker>();
        var a = new SceneObject("a") { Tag = "Enemy" };
        a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b") { Tag = "Enemy" };
        b.Transform.SetParent(a.Transform);
        b.AddComponent<Marker>();
        Assert.Same(b.GetComponent<Marker>(), b.GetComponentInParent<Marker>()); // itself first
        Assert.Same(m, a.GetComponentInParent<Marker>());
        // The downward search counts the start object: one Marker on root and one on b, two levels
        // below, make 2.
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Length);
        Assert.Equal([a, b], SceneObject.FindWithTag("Enemy"));
        Assert.True(b.CompareTag("Enemy"));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Layer = 32);
    }
}
