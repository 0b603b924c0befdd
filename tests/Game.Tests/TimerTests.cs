/*
 * Checks the countdown Timer: Reset starts it at its period, Tick subtracts time and returns true
 * once nothing is left. Ticks take an explicit step or, without one, the host's scaled frame time.
 */
using Tovrik.Utilities;
using Timer = Tovrik.Utilities.Timer;

namespace Game.Tests;

public class TimerTests
{
    [Fact]
    public void Countdown_expires_at_zero_and_keeps_reporting_until_reset()
    {
        var t = new Timer(2);
        // Construction sets the period but doesn't start the countdown.
        Assert.False(t.Running);
        t.Reset();
        var results = new List<(bool, float)>();
        // Four steps of 0.5 use up the 2 seconds. The fifth goes on to -0.5, so the time isn't
        // clamped at zero.
        for (int i = 0; i < 5; i++) results.Add((t.Tick(0.5f), t.CurrentTime));
        Assert.Equal([(false, 1.5f), (false, 1f), (false, 0.5f), (true, 0f), (true, -0.5f)], results);
    }

    [Fact]
    public void Auto_reset_restores_the_period_and_drops_the_overshoot()
    {
        var t = new Timer(2);
        t.Reset();
        for (int i = 0; i < 3; i++) Assert.False(t.Tick(0.5f, true));
        Assert.True(t.Tick(0.5f, true));
        Assert.Equal(2f, t.CurrentTime);
        t.SetTime(1, false);
        // The step runs past zero, yet the timer restarts at the full new period of 1, with
        // nothing taken off for the overshoot.
        Assert.True(t.Tick(2.5f, true));
        Assert.Equal(1f, t.CurrentTime);
    }

    [Theory]
    [InlineData(3f, true, true, 3f)]
    [InlineData(3f, false, false, 0f)]
    [InlineData(0f, true, false, 0f)]
    public void SetTime_runs_only_when_reset_with_a_positive_time(float time, bool reset, bool running, float current)
    {
        var t = new Timer(1);
        t.SetTime(time, reset);
        Assert.Equal(time, t.Time);
        Assert.Equal(running, t.Running);
        Assert.Equal(current, t.CurrentTime);
        t.Clear();
        Assert.False(t.Running);
    }

    [Fact]
    public void Frame_ticks_use_scaled_time_so_a_paused_game_stops_timers()
    {
        using var g = new GameHost(configure: false);
        var t = new Timer(1);
        t.Reset();
        g.Host.Frame(0.25f);
        Assert.False(t.Tick());
        Assert.Equal(0.75f, t.CurrentTime, 4);
        // With a scale of 0 the next frame adds no scaled time, so 0.75 must stay.
        Time.TimeScale = 0;
        g.Host.Frame(0.25f);
        Assert.False(t.Tick());
        Assert.Equal(0.75f, t.CurrentTime, 4);
    }

    [Fact]
    public void ResetRandom_stays_within_the_period()
    {
        using var g = new GameHost(configure: false);
        var t = new Timer(4);
        // The value is random, so one draw would prove little.
        for (int i = 0; i < 200; i++)
        {
            t.ResetRandom();
            Assert.InRange(t.CurrentTime, 0f, 4f);
        }
    }
}
