/*
 * Runs the puzzle gallery scene in a full engine and checks that toggled objects, an aimed lever
 * and the test keys save and restore puzzle state. Each test calls Start, loads the scene,
 * advances frames of 1/60 s and then reads objects, counters and files. The temporary folder
 * belongs to the test instance, so a second Start within one test sees what the first engine
 * saved. Objects are looked up again after a scene load, because earlier references belong to the
 * previous scene.
 */
namespace Game.Tests.Puzzles;

public sealed class PuzzleGalleryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gallery-test-").FullName;

    public void Dispose()
    {
        GameApp.ResetStatics();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private EngineHost Start()
    {
        // The statics are reset here, so a setting such as SaveAsPreferenceStore has to be set
        // after this method returns, and again for each new engine.
        GameApp.ResetStatics();
        // InMemory is false because the tests compare what survives from one engine to the next.
        var host = new EngineHost(new EngineOptions { Seed = 1, InMemory = false, EchoLog = false, DataDir = _dir, Scenes = GameScenes.Create() });
        GameApp.Configure(host);
        return host;
    }

    private static void Frames(EngineHost h, int n)
    {
        for (int i = 0; i < n; i++) h.Frame(1f / 60);
    }

    // The on/off alcoves' objects (those of other alcoves, the framework's power lamp and clue box, are theirs to test).
    private static Dictionary<string, isObjectActivated_Vx> OnOffs() =>
        SceneObject.FindComponents<isObjectActivated_Vx>(true).Where(o => SceneObject.FindComponents<ClickSwitch>(true).Any(s => s.target == o))
            .ToDictionary(o => o.SceneObject.Name);

    /// <summary>
    /// Matches by the switch's target reference; First throws when no switch points at the object,
    /// which fails the test.
    /// </summary>
    private static ClickSwitch SwitchOf(isObjectActivated_Vx o) =>
        SceneObject.FindComponents<ClickSwitch>(true).First(s => s.target == o);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggled_objects_are_found_as_left_after_the_main_menu(bool prefs)
    {
        using (var h = Start())
        {
            datasWindowReadyToUse_Vx.Default.SaveAsPreferenceStore = prefs;
            h.LoadSceneNow(PuzzleGalleryScene.Name);
            Frames(h, 10);
            var o = OnOffs();
            foreach (var name in new[] { "Bulb Glow", "Cabinet Contents", "Signal Lamp" })
                Assert.False(o[name].Bool_returnIfObjectIsActivated());
            Assert.True(SwitchOf(o["Bulb Glow"]).Toggle());
            Assert.True(SwitchOf(o["Cabinet Contents"]).Toggle());
            // 90 frames are 1.5 s of game time, which lets the toggles finish before their state
            // is read.
            Frames(h, 90);
            Assert.True(o["Bulb Glow"].Bool_returnIfObjectIsActivated());
            Assert.True(o["Cabinet Contents"].Bool_returnIfObjectIsActivated());
            Assert.False(o["Signal Lamp"].Bool_returnIfObjectIsActivated());
            // Two toggles, two saves. Signal Lamp was left alone and serves as the control.
            Assert.Equal(2, h.Counters.Get("puzzleSaves"));

            h.LoadSceneNow(GameplaySettings.Instance!.MainMenu);
            Frames(h, 5);
            h.LoadSceneNow(PuzzleGalleryScene.Name);
            Frames(h, 10);
            o = OnOffs();
            Assert.True(o["Bulb Glow"].Bool_returnIfObjectIsActivated());
            Assert.True(o["Cabinet Contents"].Bool_returnIfObjectIsActivated());
            Assert.False(o["Signal Lamp"].Bool_returnIfObjectIsActivated());
            // Restored straight into place: the door stands open, not swinging.
            var door = SceneObject.FindComponents<SwingPart>(true).First(s => s.SceneObject.Name == "Door Hinge");
            Assert.True(door.IsOn);
            Assert.Equal(0, h.Console.Entries.Count(e => e.Level == LogLevel.Error));
        }
        // A new run reads what the last one saved (the preference store is written when the host ends).
        using (var h = Start())
        {
            datasWindowReadyToUse_Vx.Default.SaveAsPreferenceStore = prefs;
            h.LoadSceneNow(PuzzleGalleryScene.Name);
            Frames(h, 10);
            var o = OnOffs();
            Assert.True(o["Bulb Glow"].Bool_returnIfObjectIsActivated());
            Assert.False(o["Signal Lamp"].Bool_returnIfObjectIsActivated());
        }
    }

    [Fact]
    public void The_player_flips_the_lever_by_aiming_and_clicking()
    {
        using var h = Start();
        h.LoadSceneNow(PuzzleGalleryScene.Name);
        Frames(h, 10);
        var lever = OnOffs()["Signal Lamp"];
        var grip = SceneObject.Find("Lever Grip")!;
        var cam = SceneObject.FindComponent<ClickAim>()!.Transform;
        var player = Player.Instance!;
        // Stand in front of the lever and look at its grip.
        var front = grip.Transform.Position + SwitchOf(lever).Transform.Forward * 1.2f;
        // Only X and Z come from the grip; the player's own height stays at 0.
        player.Transform.Position = new Vector3(front.X, 0, front.Z);
        Frames(h, 2);
        // Worked out after the frames above, so that it starts from the camera's position at the
        // new spot.
        var d = grip.Transform.Position - cam.Position;
        // Yaw runs from +Z towards +X: d = (1, 0, 0) gives 90 degrees.
        float yaw = MathF.Atan2(d.X, d.Z) * 180 / MathF.PI;
        player.Transform.Rotation = Rot.Yaw(yaw);
        player.FpController!.ResetLook();
        // The body takes the yaw and the camera the pitch. A target below gives a positive angle:
        // d = (0, -1, 1) gives asin(0.707), about 45 degrees.
        cam.LocalRotation = Rot.Euler(MathF.Asin(-d.Y / d.Length()) * 180 / MathF.PI, 0, 0);
        Frames(h, 1);
        Assert.NotNull(SceneObject.FindComponent<ClickAim>()!.Aimed);
        h.Input.Tap(Key.Mouse0);
        Frames(h, 60);
        Assert.True(lever.Bool_returnIfObjectIsActivated());
        Assert.Equal(1, h.Counters.Get("puzzleSaves"));
    }

    [Fact]
    public void The_test_keys_save_and_restore_without_errors()
    {
        using var h = Start();
        h.LoadSceneNow(PuzzleGalleryScene.Name);
        Frames(h, 10);
        h.Input.Tap(Key.B);
        Frames(h, 5);
        h.Input.Tap(Key.N);
        Frames(h, 5);
        Assert.Equal(1, h.Counters.Get("puzzleSaves"));
        // Two restores are expected although N is tapped once, so this counter is not a count of
        // key taps.
        Assert.Equal(2, h.Counters.Get("puzzleRestores"));
        // The file name carries the scene's index in SceneList, so reordering the scenes changes
        // which file belongs to the gallery.
        Assert.True(File.Exists(Path.Combine(_dir, $"0_Puzzles_{h.SceneList.IndexOf(PuzzleGalleryScene.Name)}.dat")));
        Assert.Equal(0, h.Console.Entries.Count(e => e.Level == LogLevel.Error));
    }
}
