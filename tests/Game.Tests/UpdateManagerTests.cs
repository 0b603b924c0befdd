/*
 * Checks which registered objects UpdateManager calls, in what order, and when its Instance
 * changes or goes away. Every test gets a host, the current manager and an empty log from Setup.
 * Most then register Probe objects, which write their names to that shared log, run frames through
 * g.Host, and compare the log or the manager's counts with the expected result.
 */
using Tovrik.Tools;

namespace Game.Tests;

public class UpdateManagerTests
{
    private sealed class Probe(string name, List<string> log) : IUpdateable
    {
        /// <summary>
        /// Runs inside the manager's pass, after the name is logged, so a test can change
        /// registrations while the pass is under way.
        /// </summary>
        public Action? OnUpdate;
        public void ManagedUpdate() { log.Add(name); OnUpdate?.Invoke(); }
        public void ManagedFixedUpdate() => log.Add(name + ".fixed");
    }

    private static (GameHost, UpdateManager, List<string>) Setup()
    {
        var g = new GameHost(configure: false);
        var um = UpdateManager.Instance!;
        g.Frames(1);
        return (g, um, new List<string>());
    }

    [Fact]
    public void Registration_during_a_pass_is_served_in_that_pass()
    {
        var (g, um, log) = Setup();
        using var _ = g;
        var a = new Probe("a", log);
        var b = new Probe("b", log);
        a.OnUpdate = () => um.AddUpdateable(b, false);
        um.AddUpdateable(a, false);
        g.Host.Frame(0.001f); // shorter than a physics step: frame pass only
        Assert.Equal(["a", "b"], log);
    }

    [Fact]
    public void Removal_during_a_pass_skips_the_next_element_for_that_pass()
    {
        var (g, um, log) = Setup();
        using var _ = g;
        var a = new Probe("a", log);
        var b = new Probe("b", log);
        var c = new Probe("c", log);
        a.OnUpdate = () => um.RemoveUpdateable(a);
        um.AddUpdateable(a, false);
        um.AddUpdateable(b, false);
        um.AddUpdateable(c, false);
        g.Host.Frame(0.001f);
        // Matches a forward walk by index: a leaves slot 0, b slides into it, and the pass moves
        // on to slot 1, which now holds c.
        Assert.Equal(["a", "c"], log);
        log.Clear();
        g.Host.Frame(0.001f);
        Assert.Equal(["b", "c"], log);
    }

    [Fact]
    public void Late_registrations_get_one_frame_call_and_no_physics_step()
    {
        var (g, um, log) = Setup();
        using var _ = g;
        um.AddUpdateable(new Probe("late", log), true);
        um.AddUpdateable(new Probe("early", log), false);
        // Long enough for one physics step, which comes before the frame pass; "late" runs last
        // although it was registered first.
        g.Host.Frame(0.02f);
        Assert.Equal(["early.fixed", "early", "late"], log);
    }

    [Fact]
    public void Adding_twice_keeps_one_entry_and_removing_a_stranger_does_nothing()
    {
        var (g, um, log) = Setup();
        using var _ = g;
        var a = new Probe("a", log);
        um.AddUpdateable(a, false);
        um.AddUpdateable(a, false);
        um.AddUpdateable(a, true);
        um.AddUpdateable(a, true);
        Assert.Equal((1, 1), (um.Count, um.LateCount));
        um.RemoveUpdateable(new Probe("x", log));
        // Takes a out of the normal list only; its late entry stays until the second call.
        um.RemoveUpdateable(a);
        Assert.Equal((0, 1), (um.Count, um.LateCount));
        um.RemoveUpdateable(a);
        Assert.Equal((0, 0), (um.Count, um.LateCount));
    }

    [Fact]
    public void A_scene_change_replaces_the_manager_with_an_empty_one()
    {
        var (g, um, log) = Setup();
        using var _ = g;
        um.AddUpdateable(new Probe("a", log), false);
        g.Host.LoadSceneNow("Showcase");
        var fresh = UpdateManager.Instance!;
        Assert.NotSame(um, fresh);
        // Registrations do not carry over, so objects must register again with the new manager.
        Assert.Equal(0, fresh.Count);
        Assert.Equal("UpdateManager", fresh.SceneObject.Name);
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        var (g, um, _) = Setup();
        using var _g = g;
        var extra = new SceneObject("Extra").AddComponent<UpdateManager>();
        g.Frames(1);
        // The local still holds its reference, so this relies on the component's own == to report
        // destruction.
        Assert.True(extra == null);
        Assert.Same(um, UpdateManager.Instance);
    }

    [Fact]
    public void No_manager_is_handed_out_once_quitting()
    {
        var (g, _, _) = Setup();
        using var _g = g;
        g.Host.RequestQuit();
        Assert.Null(UpdateManager.Instance);
    }

    [Fact]
    public void Engine_quit_notice_stops_hand_outs_once_however_many_scenes_made_a_manager()
    {
        // No using here, because the test disposes the host itself to trigger the quit notice.
        var (g, _, _) = Setup();
        g.Host.LoadSceneNow("Showcase");
        Assert.NotNull(UpdateManager.Instance);
        int asked = 0;
        UpdateManager? during = null;
        // Subscribed after the managers: a component tearing down at quit sees none.
        g.Host.Quitting += () => { asked++; during = UpdateManager.Instance; };
        g.Dispose();
        // Proves the handler ran; during starts as null, so the next check alone would pass
        // without it.
        Assert.Equal(1, asked);
        Assert.Null(during);
    }
}
