/*
 * Checks the graphics quality setting from three sides: its names, its effects and its storage.
 * Each test builds its own in-memory host, so choices stored by one do not reach another.
 * GraphicsQuality.Set applies a level and, unless told not to remember it, writes it to the
 * preference store; GraphicsQuality.Current tells which level holds for a host.
 */
using ShiftingRooms;

namespace Desktop.Tests;

/// <summary>The graphics quality: its names everywhere they are written, what each level sets, and where the choice is kept.</summary>
[Collection("window")]
public sealed class GraphicsQualityTests
{
    private static string RepoRoot()
    {
        // The README files are read from the source tree, so the search climbs from the test
        // binaries to the folder holding the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ShiftingRooms.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    [Fact]
    public void The_quality_names_agree_in_the_help_the_readme_and_the_data_files()
    {
        string names = string.Join("|", GraphicsQuality.Names);
        // Single throws when the option is missing or declared twice, so either case fails the
        // test here.
        var option = Program.BuildCommand().Options.Single(o => o.Name == "--quality");
        Assert.Equal(names, option.HelpName);
        Assert.Contains($"--quality {names}", File.ReadAllText(Path.Combine(RepoRoot(), "README.md")));
        string data = Path.Combine(RepoRoot(), "src", "Game", "content", "data");
        string notes = File.ReadAllText(Path.Combine(data, "README.md"));
        // The names must stand in backticks in the data notes, so a plain word such as "high" in a
        // sentence does not count.
        foreach (var n in GraphicsQuality.Names) Assert.Contains($"`{n}`", notes);
        // The shipped default is one of them.
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        GameApp.Configure(host);
        Assert.Contains(GraphicsQuality.Name(GraphicSettings.Instance!.DefaultQuality), GraphicsQuality.Names);
    }

    /// <summary>
    /// One flag covers air glow, normal detail and grain, because the three switch together: off at
    /// low, on at medium and high. Only the picture scale tells medium (0.75) from high (1).
    /// </summary>
    [Theory]
    [InlineData("low", 0.5f, false)]
    [InlineData("medium", 0.75f, true)]
    [InlineData("high", 1f, true)]
    public void Each_quality_sets_the_picture_scale_and_the_costly_effects(string name, float scale, bool effects)
    {
        Assert.True(GraphicsQuality.TryParse(name, out var q));
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        GraphicsQuality.Set(host, q);
        var r = RenderSettings.Of(host);
        Assert.Equal((scale, effects, effects, effects), (r.RenderScale, r.AirGlow, r.NormalDetail, r.Grain));
        Assert.Equal(q, GraphicsQuality.Current(host));
    }

    [Fact]
    public void The_players_choice_is_kept_in_the_preference_store_and_a_runs_choice_is_not()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        GameApp.Configure(host);
        // With nothing stored and nothing set, the default from the data files applies.
        Assert.Equal(GraphicSettings.Instance!.DefaultQuality, GraphicsQuality.Current(host));
        // Writing straight to the store, without Set, shows that Current takes the stored name
        // into account.
        host.Prefs.SetString(GraphicsQuality.PrefKey, "medium");
        Assert.Equal(GraphicsQuality.Level.Medium, GraphicsQuality.Current(host));
        GraphicsQuality.Set(host, GraphicsQuality.Level.Low);
        Assert.Equal("low", host.Prefs.GetString(GraphicsQuality.PrefKey));
        // This is how Runner applies the quality given on the command line: it takes precedence
        // for this host while the stored "low" stays for the next start.
        GraphicsQuality.Set(host, GraphicsQuality.Level.High, remember: false);
        Assert.Equal((GraphicsQuality.Level.High, "low"), (GraphicsQuality.Current(host), host.Prefs.GetString(GraphicsQuality.PrefKey)));
        // A stored value that is not a quality is ignored.
        using var other = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false });
        other.Prefs.SetString(GraphicsQuality.PrefKey, "ultra");
        // An unknown name falls back to the default and does not throw, so a damaged preference
        // cannot stop the game from starting.
        Assert.Equal(GraphicSettings.Instance!.DefaultQuality, GraphicsQuality.Current(other));
    }
}
