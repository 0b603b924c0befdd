using System.Diagnostics;
using ShiftingRooms;

namespace Desktop.Tests;

/// <summary>The executable in a window, as a player starts it.</summary>
[Collection("window")]
public sealed class ShowcaseWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sr-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Err) Run(string args, Action<ProcessStartInfo>? env = null)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shifting-rooms.dll"));
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        env?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        return (p.ExitCode, err.Result);
    }

    [WindowFact]
    public void Screenshot_of_the_showcase_shows_the_lit_room()
    {
        string png = Path.Combine(_dir, "showcase.png");
        var (code, err) = Run($"--scene Showcase --seed 1 --frames 20 --screenshot {png} --data-dir {Path.Combine(_dir, "data")}");
        Assert.True(code == 0, err);
        Assert.Contains("First frame shown", err);
        // What the start compiled is kept for the next start of that scene.
        Assert.True(File.Exists(Path.Combine(_dir, "data", ContentCache.FolderName, "start-Showcase.jit")), "no compile profile kept");
        var shot = PngReader.Read(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(Pixels.StdDevLuma(shot) > 0.06f, "the picture is not blank");

        // Where the showcase camera puts the lit things.
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Scenes = GameScenes.Create() });
        host.LoadSceneNow("Showcase");
        var cam = Camera.Main!;
        // The crate's top always faces the swinging bulb overhead.
        var crate = cam.WorldToScreenPoint(ShowcaseScene.CratePosition + new Vector3(0, 0.4f, 0.1f));
        var pool = cam.WorldToScreenPoint(new Vector3(ShowcaseScene.SpotPosition.X, 0, ShowcaseScene.SpotPosition.Z));
        var crateColor = shot.GetPixel((int)crate.X, (int)crate.Y);
        Assert.True(crate.X < shot.Width / 2f, "the crate stands left of the middle");
        Assert.True(crateColor.R > crateColor.B + 0.1f && Pixels.Luma(crateColor) > 0.15f, $"lit wood at the crate, got {crateColor}");
        // Averaged over a patch: the point itself may fall on dark grout between tiles.
        float poolLuma = Pixels.MeanLuma(shot, (pool.X - 24) / shot.Width, (pool.Y - 12) / shot.Height, (pool.X + 24) / shot.Width, (pool.Y + 12) / shot.Height);
        float cornerLuma = Pixels.MeanLuma(shot, 0.96f, 0.4f, 1f, 0.6f);
        Assert.True(poolLuma > 0.4f, $"the spot lights the floor below it (luma {poolLuma})");
        Assert.True(poolLuma > cornerLuma + 0.25f, $"far corner darker than the light pool ({cornerLuma} vs {poolLuma})");
    }

    [Fact]
    public void A_headless_run_of_the_first_scene_reports_its_frames_and_keeps_its_content()
    {
        // As a new user runs it: no scene named, 120 fixed frames, then the report.
        string report = Path.Combine(_dir, "r.json");
        string data = Path.Combine(_dir, "data");
        // A sound kept by an early build, in a format nothing reads now.
        string old = Path.Combine(data, ContentCache.FolderName, "sound-DoorSlam.samples");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.WriteAllText(old, "SRSAMPLES1\n\u0001\0\0\0k\u0001\0\0\0abcd");
        var (code, err) = Run($"--headless --frames 120 --report {report} --data-dir {data}");
        Assert.True(code == 0, err);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        Assert.Equal((GameApp.DefaultScene, 120, 0), (r.GetProperty("scene").GetString(), r.GetProperty("frames").GetInt32(), r.GetProperty("exceptions").GetInt32()));
        Assert.Equal(2, r.GetProperty("seconds").GetDouble(), 2);
        foreach (var key in new[] { "p50", "p99", "max" }) Assert.True(r.GetProperty("frameMs").GetProperty(key).GetDouble() >= 0, key);
        Assert.Equal(System.Text.Json.JsonValueKind.Object, r.GetProperty("counters").ValueKind);
        // The music bed it made is kept for the next start, even after so short a run.
        Assert.True(File.Exists(Path.Combine(data, ContentCache.FolderName, "music-AmbientDrone.Single")), "the music bed was not kept");
        Assert.False(File.Exists(old), "the old format's file was kept");
        // Headless runs compile other code than a window's start: they keep no compile profile.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, ContentCache.FolderName), "*.jit"));
    }

    [WindowFact]
    public void The_compile_profile_goes_to_the_data_folder_given_with_an_equals_sign()
    {
        // The player's own folder already has a cache: the profile must still go where the run was sent.
        string home = Path.Combine(_dir, "home");
        string homeCache = Path.Combine(DataFolder.DefaultPath(home, _dir), ContentCache.FolderName);
        Directory.CreateDirectory(homeCache);
        string data = Path.Combine(_dir, "data");
        var (code, err) = Run($"--scene=Showcase --frames 5 --data-dir={data}", psi => psi.Environment["XDG_DATA_HOME"] = home);
        Assert.True(code == 0, err);
        Assert.Empty(Directory.GetFiles(homeCache));
        Assert.True(File.Exists(Path.Combine(data, ContentCache.FolderName, "start-Showcase.jit")), "no compile profile kept in the named folder");
    }

    [WindowTheory]
    [InlineData("", 2)]
    [InlineData("--scene Showcase", 1)]
    public void The_first_frame_shown_is_that_of_the_scene_that_stays(string scene, int frames)
    {
        // The boot scene hands over to the menu at the end of its own, blank, frame: the line
        // marks the menu's frame, the second; a scene started by name is shown in the first.
        var (code, err) = Run($"{scene} --frames 5 --data-dir {Path.Combine(_dir, "data")}");
        Assert.True(code == 0, err);
        var line = err.Split('\n').Single(l => l.Contains("First frame shown"));
        Assert.Contains($", {frames} {(frames == 1 ? "frame" : "frames")} ", line);
    }

    [WindowFact]
    public void Without_OpenGL_3_3_the_game_says_so_and_exits_with_code_2()
    {
        // Mesa can be told to offer an older OpenGL; other drivers ignore it and the run simply works.
        var (code, err) = Run($"--scene Showcase --frames 1 --data-dir {Path.Combine(_dir, "data")}", psi =>
            psi.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1");
        if (code == 0) return;
        Assert.True(code == 2, $"exit code {code}: {err}");
        Assert.Contains("no OpenGL 3.3", err);
        Assert.Contains("--headless", err);
    }

    [Theory]
    [InlineData(null, null, "No display: neither")]
    [InlineData(null, "wayland-0", "No X11 display")]
    // A display that is named but does not answer once crashed the window library.
    [InlineData(":987", null, "does not answer")]
    public void Without_a_display_the_game_says_so_and_exits_with_code_2(string? display, string? wayland, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, err) = Run($"--scene Showcase --data-dir {Path.Combine(_dir, "data")}", psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null) psi.Environment["DISPLAY"] = display;
            if (wayland is not null) psi.Environment["WAYLAND_DISPLAY"] = wayland;
        });
        Assert.True(code == 2, $"exit code {code}: {err}");
        Assert.Contains(message, err);
        Assert.Contains("--headless", err);
        Assert.DoesNotContain("   at ", err);
    }
}

/// <summary>Drawing a steady scene (3D and UI) creates no garbage.</summary>
[Collection("window")]
public sealed class RenderAllocationTests(WindowFixture fx)
{
    [WindowFact]
    public void Steady_frames_draw_without_managed_allocations()
    {
        using var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, Seed = 1, Scenes = GameScenes.Create() });
        host.LoadSceneNow("Showcase");
        fx.Window.Sync(host.Screen);
        fx.Renderer.Overlays.Add(fx.Ui);
        try
        {
            for (int i = 0; i < 10; i++) host.Frame(1f / 60);
            for (int i = 0; i < 30; i++) fx.Renderer.Render(host);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) fx.Renderer.Render(host);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { fx.Renderer.Overlays.Clear(); }
    }
}
