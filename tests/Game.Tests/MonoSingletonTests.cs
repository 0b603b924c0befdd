/*
 * Checks that MonoSingleton finds its instance among active objects, skips a hidden one, keeps the
 * first while it lives and turns to another once that is destroyed.
 */
namespace Game.Tests;

public sealed class SingletonProbe : MonoSingleton<SingletonProbe> { }

public class MonoSingletonTests
{
    [Fact]
    public void Instance_finds_an_active_object_and_finds_again_after_it_is_destroyed()
    {
        using var g = new GameHost(configure: false);
        Assert.Null(SingletonProbe.Instance);
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<SingletonProbe>();
        hidden.SetActive(false);
        Assert.Null(SingletonProbe.Instance);
        var first = new SceneObject("First").AddComponent<SingletonProbe>();
        Assert.Same(first, SingletonProbe.Instance);
        var second = new SceneObject("Second").AddComponent<SingletonProbe>();
        Assert.Same(first, SingletonProbe.Instance);
        // Destroyed at once, with no frame run, so the next read must not return the dead object.
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, SingletonProbe.Instance);
    }
}
