/*
 * Checks which enter and exit events a trigger volume and the object moving through it receive.
 * Build places a volume at the origin and a mover outside it, each with a TriggerLog that records
 * its own side. A test then moves, disables or destroys one of them, runs a few frames so that
 * physics notices, and compares the two logs. Events name the other party, so the volume's log
 * reads "enter:Mover" and the mover's reads "enter:Volume".
 */
namespace Engine.Tests;

public class PhysicsTriggerTests
{
    public enum Mover { Kinematic, Dynamic, Character }

    // A trigger volume at the origin, and a mover of the given kind placed away from it.
    private static (TriggerLog Volume, TriggerLog Mover, SceneObject MoverObject) Build(Mover kind)
    {
        var vol = PhysicsFixtures.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var volLog = vol.SceneObject.AddComponent<TriggerLog>();
        var m = new SceneObject("Mover");
        // Five units back along z is clear of the volume, so no event may appear before a test
        // moves it in.
        m.Transform.Position = new Vector3(0, 0, -5);
        switch (kind)
        {
            case Mover.Character:
                // The character gets no collider or Rigidbody from this method; the controller
                // component has to be enough to set off the trigger.
                m.AddComponent<FirstPersonController>();
                break;
            default:
                m.AddComponent<SphereCollider>().Radius = 0.3f;
                var rb = m.AddComponent<Rigidbody>();
                rb.IsKinematic = kind == Mover.Kinematic;
                // Without this the dynamic mover would fall away from the place a test puts it.
                rb.UseGravity = false;
                break;
        }
        return (volLog, m.AddComponent<TriggerLog>(), m);
    }

    [Theory]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Character)]
    public void EnterStayExitAreReportedOnceToBothSides(Mover kind)
    {
        using var t = new TestHost();
        var (vol, mover, obj) = Build(kind);
        t.Frames(3);
        // An empty log here proves that the later enter comes from the move and not from the
        // setup.
        Assert.Empty(vol.Events);
        obj.Transform.Position = new Vector3(0, kind == Mover.Character ? -0.5f : 0, 0);
        t.Frames(3);
        Assert.Equal(new[] { "enter:Mover" }, vol.Events);
        Assert.Equal(new[] { "enter:Volume" }, mover.Events);
        // A small shift that stays inside the volume: ten more frames must not add a second enter.
        obj.Transform.Position += new Vector3(0.3f, 0, 0.2f);
        t.Frames(10);
        Assert.Single(vol.Events);
        obj.Transform.Position = new Vector3(0, 0, 5);
        t.Frames(3);
        Assert.Equal(new[] { "enter:Mover", "exit:Mover" }, vol.Events);
        Assert.Equal(new[] { "enter:Volume", "exit:Volume" }, mover.Events);
    }

    [Theory]
    [InlineData("deactivate mover", "exit:Mover", "")]
    [InlineData("destroy mover", "exit:Mover", "")]
    [InlineData("disable mover collider", "exit:Mover", "exit:Volume")]
    [InlineData("deactivate volume", "", "exit:Volume")]
    [InlineData("destroy volume", "", "exit:Volume")]
    public void LeavingWhileInsideReportsTheExit(string action, string volumeGets, string moverGets)
    {
        using var t = new TestHost();
        var (vol, mover, obj) = Build(Mover.Kinematic);
        obj.Transform.Position = Vector3.Zero;
        t.Frames(2);
        // The enter events are dropped so that the logs below hold only what the action causes.
        vol.Events.Clear();
        mover.Events.Clear();
        switch (action)
        {
            case "deactivate mover": obj.SetActive(false); break;
            case "destroy mover": SceneObject.Destroy(obj); break;
            // Only the collider goes, so both objects stay active and both logs hear the exit. In
            // the other cases the object that was deactivated or destroyed hears nothing and only
            // the remaining side does.
            case "disable mover collider": obj.GetComponent<Collider>()!.Enabled = false; break;
            case "deactivate volume": vol.SceneObject.SetActive(false); break;
            case "destroy volume": SceneObject.Destroy(vol.SceneObject); break;
        }
        t.Frames(3);
        // An empty string in the test data stands for no event at all, so it is compared with an
        // empty list.
        Assert.Equal(volumeGets.Length == 0 ? [] : new[] { volumeGets }, vol.Events);
        Assert.Equal(moverGets.Length == 0 ? [] : new[] { moverGets }, mover.Events);
    }

    [Fact]
    public void ReactivatedInsideEntersAgain()
    {
        using var t = new TestHost();
        var (vol, _, obj) = Build(Mover.Kinematic);
        obj.Transform.Position = Vector3.Zero;
        t.Frames(2);
        // The position never changes in this test, so both the exit and the second enter come from
        // the active flag alone.
        obj.SetActive(false);
        t.Frames(2);
        obj.SetActive(true);
        t.Frames(2);
        Assert.Equal(new[] { "enter:Mover", "exit:Mover", "enter:Mover" }, vol.Events);
    }

    [Fact]
    public void StaticCollidersDoNotTriggerAndSolidBodiesDoNotCollideWithTriggers()
    {
        using var t = new TestHost();
        var vol = PhysicsFixtures.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<TriggerLog>();
        // The wall overlaps the volume from the start and has no body that moves, so it must never
        // show up in the volume's log.
        PhysicsFixtures.Box("Wall", new Vector3(0.8f, 0, 0), new Vector3(0.4f));
        PhysicsFixtures.Floor().Transform.Position = new Vector3(0, -3, 0);
        var crate = PhysicsFixtures.Crate("Crate", new Vector3(0, 3, 0));
        // Long enough for the crate to fall from y = 3 through the volume and come to rest on the
        // floor.
        t.Frames(180);
        Assert.Equal(new[] { "enter:Crate" }, vol.Events.Take(1));
        // It fell through the trigger onto the floor below (and out of the volume).
        Assert.InRange(crate.Transform.Position.Y, -2.28f, -2.23f);
        // The complete list is compared, so an event from the wall or the floor would fail here.
        Assert.Equal(new[] { "enter:Crate", "exit:Crate" }, vol.Events);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndOthersStillRun()
    {
        using var t = new TestHost();
        var (vol, _, obj) = Build(Mover.Kinematic);
        // This sits on the same object as the volume's log, so one enter reaches both a callback
        // that records and one that throws.
        vol.SceneObject.AddComponent<ThrowsOnTrigger>();
        obj.Transform.Position = Vector3.Zero;
        t.Frames(2);
        Assert.Equal(new[] { "enter:Mover" }, vol.Events);
        // The console has to name the callback that failed; the exception's own text is not
        // checked.
        Assert.True(t.Host.Console.Contains("OnTriggerEnter"));
    }
}

public sealed class ThrowsOnTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
}
