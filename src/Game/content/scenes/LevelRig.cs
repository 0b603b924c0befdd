using Tovrik.Tools;

/// <summary>
/// What every playable scene starts with: the game manager, the player's body with its controller
/// and camera rig (shake, flashlight), the sound and music players. Room content is added around it.
/// </summary>
public sealed class LevelRig
{
    public required GameManager GameManager { get; init; }
    public required SceneObject Player { get; init; }
    public required FirstPersonController Controller { get; init; }
    public required Camera Camera { get; init; }
    public required ScreenShake ScreenShake { get; init; }
    public required Lamp Flashlight { get; init; }
    public required SFXManager Sfx { get; init; }
    public required MusicManager Music { get; init; }
    public required GameOverPanel GameOverScreen { get; init; }
    public required PauseMenu PauseScreen { get; init; }

    /// <summary>Set by a dungeon builder that laid out the level; otherwise the scene builds its stand-in room.</summary>
    public bool DungeonBuilt { get; set; }

    public static LevelRig Build(bool tutorial)
    {
        var gmObj = new SceneObject("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        gm.TutorialMode = tutorial;
        gm.HoldLights = LaunchSettings.Lights;
        if (LaunchSettings.EndAt is not null) gmObj.AddComponent<ForcedEnd>();
        if (LaunchSettings.PauseAt is not null) gmObj.AddComponent<ForcedPause>();
        // The dispatcher is made up front so managed objects created by the build find it at once.
        _ = UpdateManager.Instance;

        var player = new SceneObject("Player") { Tag = "Player" };
        var controller = player.AddComponent<FirstPersonController>();
        var head = new SceneObject("Head");
        head.Transform.SetParent(player.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        controller.CameraPivot = head.Transform;
        var shakeObj = new SceneObject("Camera Shake");
        shakeObj.Transform.SetParent(head.Transform, false);
        var shake = shakeObj.AddComponent<ScreenShake>();
        shake.Container = shakeObj.Transform;
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(shakeObj.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 65;
        cam.FogDensity = 0.09f;
        camObj.AddComponent<AudioListener>();
        player.AddComponent<Player>().cam = cam;

        var flashObj = new SceneObject("Flashlight");
        flashObj.Transform.SetParent(camObj.Transform, false);
        // Held in the left hand: the right one holds the weapon, which the beam would burn out at arm's length.
        flashObj.Transform.LocalPosition = new Vector3(-0.2f, -0.15f, 0.1f);
        var flashLight = flashObj.AddComponent<Light>();
        flashLight.Type = LightType.Spot;
        // Bright enough to read a room across, not so bright that a wall close by burns out.
        flashLight.Color = new Color(0.82f, 0.86f, 0.95f);
        flashLight.Intensity = 1.5f;
        flashLight.Range = 16f;
        flashLight.SpotAngle = 52f;
        var click = flashObj.AddComponent<AudioSource>();
        click.Volume = 0.5f;
        var flash = flashObj.AddComponent<Lamp>();
        flash.Type = Lamp.type.Flashlight;
        flash.Light = flashLight;
        flash.TurnSpeed = 30;
        flash.TurnOnSound = click;

        var sfxObj = new SceneObject("SFXManager");
        var sfx = sfxObj.AddComponent<SFXManager>();
        var channel = new SceneObject("SFX Channel");
        channel.Transform.SetParent(sfxObj.Transform, false);
        var channelSource = channel.AddComponent<AudioSource>();
        channelSource.OutputGroup = AudioSettings.MIXER_GROUP_SFX;
        channelSource.MaxDistance = 25;
        sfx.SfxChannel = channelSource;

        var musicObj = new SceneObject("MusicManager");
        var music = musicObj.AddComponent<MusicManager>();
        var musicSource = musicObj.AddComponent<AudioSource>();
        musicSource.OutputGroup = AudioSettings.MIXER_GROUP_MUSIC;
        musicSource.Loop = true;
        musicSource.Volume = 0.6f;
        music.Audio = musicSource;

        new SceneObject("Save Notice").AddComponent<SaveFailureNotice>();
        HudScreen.Build();
        var gameOver = InterfaceScreens.GameOver();
        var pause = InterfaceScreens.Pause();

        return new LevelRig
        {
            GameManager = gm, Player = player, Controller = controller, Camera = cam,
            ScreenShake = shake, Flashlight = flash, Sfx = sfx, Music = music, GameOverScreen = gameOver,
            PauseScreen = pause,
        };
    }
}
