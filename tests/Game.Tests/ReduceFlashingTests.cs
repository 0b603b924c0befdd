/*
 * Plays level 1 in a test host and measures how the environment lamps dim when they are turned
 * off, with and without the reduce-flashing setting. Each test sets the static options before the
 * level starts, lets a second pass, records the full intensity, turns lamps off itself and
 * compares later readings with that record. The setting is put back to false at the end because it
 * is static and outlives the host.
 */
namespace Game.Tests;

public class ReduceFlashingTests
{
    [Theory]
    // Without the setting a flicker's dark step darkens the lamp fast; with it the lamp only dims a little, slowly.
    [InlineData(false, 0.5f, 0f, 0.01f)]
    [InlineData(true, 0.5f, 1 - Lamp.ReducedFlickerDip, 0.02f)]
    public void A_flicker_strobes_or_only_breathes(bool reduce, float seconds, float fractionLeft, float tolerance)
    {
        using var g = new GameHost();
        PlayerSettings.SetReduceFlashing(reduce);
        // The level's own flickers and cuts held off: only the test turns the lamps.
        LaunchSettings.Lights = GameManager.LightsHold.On;
        g.Play("Level", 1);
        g.Seconds(1);
        var lamps = GameManager.Instance!.WorldLamps.Where(l => l.Type == Lamp.type.Environment && l.Light != null).ToList();
        Assert.NotEmpty(lamps);
        var full = lamps.Select(l => l.Light!.Intensity).ToList();
        foreach (var l in lamps) l.Turn(false, flickerMode: true);
        g.Seconds(seconds);
        // The allowed error grows with the lamp: at full intensity 3 and tolerance 0.02 it is 0.02
        // * 3 + 0.001 = 0.061.
        for (int i = 0; i < lamps.Count; i++)
            Assert.Equal(full[i] * fractionLeft, lamps[i].Light!.Intensity, tolerance * MathF.Max(1, full[i]) + 0.001f);
        // With the setting on, a flicker's dark step leaves the lamp's state on; without it the
        // state goes off.
        Assert.All(lamps, l => Assert.Equal(reduce, l.State));
        PlayerSettings.SetReduceFlashing(false);
    }

    [Fact]
    public void With_reduce_flashing_a_power_cut_fades_out_over_a_second_and_a_half()
    {
        using var g = new GameHost();
        PlayerSettings.SetReduceFlashing(true);
        LaunchSettings.Lights = GameManager.LightsHold.On;
        g.Play("Level", 1);
        g.Seconds(1);
        var lamp = GameManager.Instance!.WorldLamps.First(l => l.Type == Lamp.type.Environment && l.Light != null);
        float full = lamp.Light!.Intensity;
        lamp.Turn(false, flickerMode: false);
        g.Seconds(Lamp.ReducedFadeSeconds / 2);
        // A steady fade would be at 50% here; the band rules out both an instant cut and a lamp
        // that has not begun to fade.
        Assert.InRange(lamp.Light.Intensity, full * 0.3f, full * 0.7f);
        g.Seconds(Lamp.ReducedFadeSeconds);
        Assert.Equal(0, lamp.Light.Intensity);
        PlayerSettings.SetReduceFlashing(false);
    }
}
