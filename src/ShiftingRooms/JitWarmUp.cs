using Engine;

namespace ShiftingRooms;

/// <summary>
/// Runs a few frames of a small physics scene (boxes, a ball, capsules, joints, a walking body,
/// ray casts) in a throwaway engine on a worker while the window opens. The physics library
/// ships without precompiled code, and compiling it in the scene's own first frames stalls
/// them for a tenth of a second; compiled code is shared, so the real scene finds it ready.
/// </summary>
internal static class JitWarmUp
{
    public static Task Start() => Task.Run(Run);

    private static void Run()
    {
        try
        {
            using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1 });
            Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            Box(new Vector3(2, 1, 0), new Vector3(0.2f, 2, 4));
            for (int i = 0; i < 4; i++) Body(Box(new Vector3(-1 + i * 0.3f, 0.5f + i * 0.6f, 1), new Vector3(0.4f)));
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0.5f, 2, 1);
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
            var top = Body(ball);
            var limb = new SceneObject("Limb");
            limb.Transform.Position = new Vector3(0.5f, 1.6f, 1);
            var capsule = limb.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.06f;
            capsule.Height = 0.4f;
            var lower = Body(limb);
            var ballJoint = limb.AddComponent<BallSocketJoint>();
            ballJoint.ConnectedBody = top;
            ballJoint.SwingLimit = 30;
            var hinged = new SceneObject("Hinged");
            hinged.Transform.Position = new Vector3(0.5f, 1.2f, 1);
            hinged.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.3f, 0.1f);
            Body(hinged);
            var hinge = hinged.AddComponent<HingeJoint>();
            hinge.ConnectedBody = lower;
            hinge.UseLimits = true;
            hinge.MaxAngle = 90;

            var walker = new SceneObject("Walker");
            walker.Transform.Position = new Vector3(-3, 0, -3);
            walker.AddComponent<FirstPersonController>();
            var eye = new SceneObject("Eye");
            eye.Transform.SetParent(walker.Transform, false);
            eye.AddComponent<Camera>();

            for (int i = 0; i < 30; i++)
            {
                host.Input.SetKey(Key.W, i < 20);
                host.Frame(1f / 60);
                Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out _, 10f);
            }
        }
        catch (Exception e)
        {
            // Only a head start: the game runs the same without it.
            System.Diagnostics.Debug.WriteLine($"warm-up failed: {e.Message}");
        }
    }

    private static SceneObject Box(Vector3 position, Vector3 size)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private static Rigidbody Body(SceneObject o)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        return rb;
    }
}
