namespace Game.Tests.Enemies;

/// <summary>A floor, the player's body with its camera, and the stalker, in a configured engine.</summary>
public sealed class StalkerFixture : IDisposable
{
    public StalkerFixture(int seed = 1, Vector3? stalkerAt = null, ISpeechSynthesizer? voice = null)
    {
        Game = new GameHost(seed);
        if (voice != null) Game.Host.Service<TextToSpeech>().Synthesizer = voice;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var body = new SceneObject("Player") { Tag = "Player" };
        Controller = body.AddComponent<FirstPersonController>();
        var head = new SceneObject("Head");
        head.Transform.SetParent(body.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Controller.CameraPivot = head.Transform;
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(head.Transform, false);
        Camera = camObj.AddComponent<Camera>();
        Player = body.AddComponent<Player>();
        Player.cam = Camera;
        Stalker = EnemyRigs.Stalker(stalkerAt ?? new Vector3(0, 0, 3), Rot.Yaw(180));
        // Only what a test asks for speaks: the pools that fire on their own are emptied.
        Stalker._randomLines = new SpeakLines();
        Stalker._leaveBehindLines = new SpeakLines();
        Stalker._playerStareLines = new SpeakLines();
        Stalker._pointGunLines = new SpeakLines();
        Stalker._pointMeleeLines = new SpeakLines();
        Game.Frames(1);
    }

    public GameHost Game { get; }
    public EngineHost Host => Game.Host;
    public FirstPersonController Controller { get; }
    public Camera Camera { get; }
    public Player Player { get; }
    public Stalker Stalker { get; }

    /// <summary>Turns the player's body to look along the horizontal direction <paramref name="yaw"/> (degrees).</summary>
    public void Face(float yaw)
    {
        Player.Transform.Rotation = Rot.Yaw(yaw);
        Controller.ResetLook();
    }

    public void Dispose() => Game.Dispose();
}
