/*
 * Checks lamps at three depths: the lit rule as a plain function, one lamp driven by hand through
 * Turn, and the lamps and light events of loaded scenes. The single-lamp tests share OneLamp,
 * which returns the host with the lamp, and the caller has to dispose that host. Time moves as a
 * test runs frames, so a fade or a power cut is reached by counting or polling them.
 */
namespace Game.Tests;

public class LampTests
{
    [Theory]
    // normal lights: on, not a cut
    [InlineData(Lamp.type.Environment, true, true, true)]
    [InlineData(Lamp.type.Flashlight, true, true, false)]
    [InlineData(Lamp.type.Dark, true, true, false)]
    // the dark step of a flicker
    [InlineData(Lamp.type.Environment, false, true, false)]
    [InlineData(Lamp.type.Flashlight, false, true, false)]
    [InlineData(Lamp.type.Dark, false, true, true)]
    // power cut
    [InlineData(Lamp.type.Environment, false, false, false)]
    [InlineData(Lamp.type.Flashlight, false, false, true)]
    [InlineData(Lamp.type.Dark, false, false, true)]
    // power back
    [InlineData(Lamp.type.Environment, true, false, true)]
    [InlineData(Lamp.type.Flashlight, true, false, false)]
    [InlineData(Lamp.type.Dark, true, false, false)]
    public void Lamp_rule(Lamp.type type, bool on, bool flickerMode, bool lit) => Assert.Equal(lit, Lamp.IsLit(type, on, flickerMode));

    private static (GameHost, Lamp, AudioSystem) OneLamp(Lamp.type type)
    {
        var g = new GameHost();
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow("Showcase");
        Lamp lamp = null!;
        // Built as a scene is, so the lamp is wired before its first enable.
        g.Host.BuildScene(g.Host.ActiveScene, () =>
        {
            lamp = SceneKit.SpotLamp(null, new Vector3(0, 3, 0), 3);
            lamp.Type = type;
        });
        
        var audio = g.Host.Service<AudioSystem>();
        // Drops whatever sounded while the scene loaded, so a test counts just the sounds of its
        // own Turn calls.
        audio.ClearRecord();
        return (g, lamp, audio);
    }

    [Fact]
    public void Turning_to_the_same_state_changes_nothing_and_plays_no_sound()
    {
        var (g, lamp, audio) = OneLamp(Lamp.type.Environment);
        using var _ = g;
        // For an Environment lamp the rule gives lit for (true, true) and (true, false) alike, so
        // these three calls ask for one state and a single buzz is expected.
        lamp.Turn(true, true);
        lamp.Turn(true, false);
        lamp.Turn(true, true);
        Assert.Single(audio.Played, p => p.Clip == ProceduralSounds.LampBuzz);
        lamp.Turn(false, false);
        Assert.Same(SceneKit.LampOff, lamp.Renderer!.SharedMaterial);
        Assert.False(lamp.Container!.ActiveSelf);
        lamp.Turn(true, false);
        Assert.Equal(2, audio.Played.Count(p => p.Clip == ProceduralSounds.LampBuzz));
        Assert.Same(SceneKit.LampOn, lamp.Renderer!.SharedMaterial);
        Assert.True(lamp.Container!.ActiveSelf);
    }

    [Fact]
    public void Going_dark_plays_no_sound()
    {
        var (g, lamp, audio) = OneLamp(Lamp.type.Dark);
        using var _ = g;
        lamp.Turn(true, true);
        Assert.Empty(audio.Played);
        // A false State alone could be mistaken for a lamp not yet turned, so StateSet is what
        // shows that the call took effect.
        Assert.True(lamp.StateSet);
        Assert.False(lamp.State);
    }

    [Fact]
    public void Light_fades_toward_its_designed_intensity_at_the_turn_speed()
    {
        var (g, lamp, _) = OneLamp(Lamp.type.Environment);
        using var _g = g;
        var light = lamp.Light!;
        Assert.Equal(0f, light.Intensity); // no game manager here: unset, dark
        lamp.Turn(true, false);
        // Six frames of 0.01 s give 0.6, which is a speed of 10 per second. Thirty more would
        // reach 3.6, but the fade stops at the designed 2.8; eleven frames back down take off 1.1
        // and leave 1.7.
        g.Frames(6, 0.01f);
        Assert.Equal(0.6f, light.Intensity, 3);
        g.Frames(30, 0.01f);
        Assert.Equal(2.8f, light.Intensity, 3);
        lamp.Turn(false, false);
        g.Frames(11, 0.01f);
        Assert.Equal(1.7f, light.Intensity, 3);
    }

    [Fact]
    public void Lamps_in_a_level_follow_a_power_cut()
    {
        using var g = new GameHost(3);
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow("Level");
        g.Frames(1);
        var gm = GameManager.Instance!;
        var lamps = SceneObject.FindComponents<Lamp>();
        Assert.All(lamps, l => Assert.Contains(l, gm.WorldLamps));
        while (!gm.ElectricityIsOff) g.Frames(1);
        // State flips with the cut but intensity fades after it, so frames have to pass before the
        // two can be compared.
        g.Frames(120);
        foreach (var l in lamps)
        {
            // A cut is on = false without flicker mode, the rows in which Flashlight and Dark
            // lamps are lit and Environment lamps are not.
            Assert.Equal(l.Type != Lamp.type.Environment, l.State);
            Assert.Equal(l.State ? 1 : 0, l.Light!.Intensity > 0 ? 1 : 0);
        }
        var lamp = lamps.First(l => l.Type == Lamp.type.Environment);
        lamp.SceneObject.SetActive(false);
        Assert.DoesNotContain(lamp, gm.WorldLamps);
    }

    [Fact]
    public void Flicker_events_reach_the_scene()
    {
        using var g = new GameHost(3);
        GameplaySettings.SelectedLevel = 1;
        g.Host.LoadSceneNow("Tutorial");
        var ev = new SceneObject("Lights Event").AddComponent<LevelLightsEvent>();
        int starts = 0, stops = 0;
        ev.OnLightsStartFlickering.AddListener(() => starts++);
        ev.OnLightsStopFlickering.AddListener(() => stops++);
        g.Seconds(60);
        Assert.True(starts >= 3);
        // A flicker may still be running when the 60 seconds end, so starts may lead by one: 4
        // starts and 3 stops pass, 3 starts and 4 stops do not.
        Assert.InRange(starts - stops, 0, 1);
    }

    [Fact]
    public void Light_shaft_follows_its_light_and_hides_when_disabled()
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow("Showcase");
        Lamp lamp = null!;
        g.Host.BuildScene(g.Host.ActiveScene, () => lamp = SceneKit.SpotLamp(null, new Vector3(1, 3, 2), 3));
        var dust = lamp.GetComponentInChildren<LightDust>(true)!;
        g.Frames(1);
        var m = dust.DustMaterial!;
        // The light sits 0.75 below the lamp's origin at y 3, hence 2.25.
        Assert.Equal(new Vector4(1, 2.25f, 2, 0), m.GetVector("_LightPosition"));
        var dir = m.GetVector("_LightDirection");
        Assert.Equal(1f, dir.Y, 4); // the light points down; the shaft points back up at it
        Assert.Equal(50f, m.GetFloat("_LightAngle"));
        dust.Enabled = false;
        // Disabling has to write the far-off position itself, as no further frame runs before the
        // check.
        Assert.Equal(new Vector4(1000, 1000, 1000, 0), m.GetVector("_LightPosition"));
    }
}
