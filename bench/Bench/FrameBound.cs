/*
 * Runs the same executable again as a child process for one measurement at a time, and compares
 * the frame times the children hand back as JSON in a temporary file. FrameBound.Run and RunStill
 * are the parent's side: they call Spawn round by round and print percentiles. RunChild is the
 * child's side and measures the game's window loop, repeated renders of one frame, or the bare
 * loop. For the bare loop, LevelView gathers meshes, materials and lamps from a warmed-up level,
 * and BareLoop uploads and draws them. The draws and the camera are taken once, while the lamps
 * are taken again before each timed frame. BareLoop needs an open raylib window from its
 * constructor to its Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Desktop;
using Raylib_cs;
using Material = Engine.Material;
using Camera = Engine.Camera;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Bench;

/// <summary>
/// The game's windowed Level frame against a lower bound: a bare loop that draws the same view
/// (the level's own meshes, textures and lights, taken from a running level) with the simplest
/// lit shader. Runs each in its own process, alternating, and prints the ratio of their frames.
/// Both step the level's clock 1/60 s a frame, and the bare loop takes the lamps lit at each
/// frame from the level running beside it, so both draw the same moments.
///
///     xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- frame-bound
///     options: --seed N (3) --frames N (600 measured a run) --warmup N (120) --rounds N (3)
///              --quality low|medium|high (the game's graphics quality; default the data file's)
///              --still (only the game's renderer, drawing the frame after the warm-up again and again)
/// </summary>
public static class FrameBound
{
    /// <summary>
    /// The projections in LevelView.Take and in BareLoop's constructor spell this size out as 1280f
    /// / 720f, so a change here has to be made there too.
    /// </summary>
    private const int Width = 1280, Height = 720;
    private const float StepSeconds = 1f / 60f;

    /// <summary>
    /// Tests Child before anything else, since a child goes through the same entry point and must
    /// measure instead of spawning further processes. Returns 0, or 1 as soon as one child fails;
    /// rounds already printed then get no summary.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = Options.Parse(args);
        if (o.Child is { } child) return RunChild(child, o);
        if (o.Still) return RunStill(o);
        var game = new List<double>();
        var bare = new List<double>();
        // Holds one CPU figure per round, unlike the frame lists, which pool the samples of all
        // rounds before a percentile is taken.
        var cpu = new Dictionary<string, List<double>> { ["game"] = new(), ["bare"] = new() };
        string gl = "";
        for (int round = 0; round < o.Rounds; round++)
        {
            // Game and bare take turns inside a round, so a slow drift in the machine's load falls
            // on both and largely cancels in the ratio.
            foreach (var kind in new[] { "game", "bare" })
            {
                var (samples, renderer, cpuMs) = Spawn(kind, o);
                if (samples is null) return 1;
                cpu[kind].Add(cpuMs);
                (kind == "game" ? game : bare).AddRange(samples);
                // The name is empty when the child found no libGL; the last name known is then
                // kept for the summary.
                if (renderer.Length > 0) gl = renderer;
                Console.WriteLine($"round {round + 1} {kind}: p50 {Percentile(samples, 50):0.00} ms, p99 {Percentile(samples, 99):0.00} ms ({samples.Count} frames), CPU {cpuMs:0.00} ms a frame");
            }
        }
        double g50 = Percentile(game, 50), g99 = Percentile(game, 99), b50 = Percentile(bare, 50), b99 = Percentile(bare, 99);
        Console.WriteLine();
        Console.WriteLine($"Machine: {Machine()}; OpenGL: {gl}; window {Width}x{Height}, no vertical sync");
        Console.WriteLine($"Level seed {o.Seed}, {o.Rounds} rounds of {o.Frames} frames each after {o.Warmup} warm-up frames" + (o.Quality is null ? "" : $", quality {o.Quality}"));
        Console.WriteLine($"game  p50 {g50,7:0.00} ms   p99 {g99,7:0.00} ms");
        Console.WriteLine($"bare  p50 {b50,7:0.00} ms   p99 {b99,7:0.00} ms");
        // Average throws on an empty list, so the summary needs at least one round. The ratios
        // below are game over bare: 9 ms against 4.5 ms prints 2.00, meaning the game takes twice
        // as long.
        double gc = cpu["game"].Average(), bc = cpu["bare"].Average();
        Console.WriteLine($"ratio p50 {g50 / b50,7:0.00}      p99 {g99 / b99,7:0.00}");
        Console.WriteLine($"process CPU a frame: game {gc:0.00} ms, bare {bc:0.00} ms, ratio {gc / bc:0.00}");
        return 0;
    }

    // The game's renderer drawing one frame of the level over and over: no logic, no clock, the same
    // pixels each time, so two builds compare by a few per cent even on a busy machine (take the
    // least of the rounds; with LP_NUM_THREADS=0 the rasteriser runs on the measuring thread).
    private static int RunStill(Options o)
    {
        // Collects one median per round, and the least of them is reported: other work on the
        // machine can hardly make a render faster, so the lowest median is the least disturbed.
        var p50s = new List<double>();
        string gl = "";
        for (int round = 0; round < o.Rounds; round++)
        {
            var (samples, renderer, _) = Spawn("still", o);
            if (samples is null) return 1;
            if (renderer.Length > 0) gl = renderer;
            p50s.Add(Percentile(samples, 50));
            Console.WriteLine($"round {round + 1}: p50 {Percentile(samples, 50):0.00} ms, p10 {Percentile(samples, 10):0.00} ms, least {samples.Min():0.00} ms ({samples.Count} renders)");
        }
        Console.WriteLine();
        Console.WriteLine($"Machine: {Machine()}; OpenGL: {gl}; window {Width}x{Height}, no vertical sync");
        Console.WriteLine($"Level seed {o.Seed}, frame {o.Warmup} drawn {o.Frames} times a round" + (o.Quality is null ? "" : $", quality {o.Quality}"));
        Console.WriteLine($"still frame p50, least of {o.Rounds} rounds: {p50s.Min():0.00} ms");
        return 0;
    }

    /// <summary>
    /// Parses the command line of parent and child alike. Child and Out are meant for the command
    /// line that ChildArgs builds: Child switches the process to measuring, and Out names the file
    /// it must write.
    /// </summary>
    private sealed class Options
    {
        public int Seed = 3, Frames = 600, Warmup = 120, Rounds = 3;
        public bool Still;
        public string? Child, Out, Quality;

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index onto the value, so the loop then steps past it. With
                // "--seed 7 --still", i goes from 0 to 1, "7" is returned, and the loop continues
                // at 2. When the option comes last, the index has not moved yet, so the message
                // names the option itself.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--frames": o.Frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--warmup": o.Warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--rounds": o.Rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--quality": o.Quality = Next(); break;
                    case "--still": o.Still = true; break;
                    case "--child": o.Child = Next(); break;
                    case "--out": o.Out = Next(); break;
                    // The leading word "frame-bound" that ChildArgs emits would also end here, so
                    // the caller has to strip it before the arguments reach Parse.
                    default: throw new ArgumentException($"Unknown option {args[i]}");
                }
            }
            return o;
        }

        /// <summary>
        /// Writes the options back in the form Parse reads. Rounds is left out because a child
        /// makes a single run, and --still travels as the kind "still". A new option that affects
        /// the measurement must be added here, or children will silently use its default.
        /// </summary>
        public IEnumerable<string> ChildArgs(string kind, string output)
        {
            yield return "frame-bound";
            foreach (var a in new[] { "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--frames", Frames.ToString(CultureInfo.InvariantCulture),
                "--warmup", Warmup.ToString(CultureInfo.InvariantCulture), "--child", kind, "--out", output }) yield return a;
            if (Quality is not null) { yield return "--quality"; yield return Quality; }
        }
    }

    /// <summary>
    /// Starts one child, waits for it and reads its result. On failure it prints the child's output
    /// and returns null samples, which callers take as the signal to stop.
    /// </summary>
    private static (List<double>? Samples, string Renderer, double CpuMs) Spawn(string kind, Options o)
    {
        // The process id keeps two parents running at once from sharing a file. One parent's
        // children run one after another and the file is deleted after reading, so later rounds
        // can reuse the name.
        string output = Path.Combine(Path.GetTempPath(), $"frame-bound-{Environment.ProcessId}-{kind}.json");
        string self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Under the dotnet host the executable is not this program, so the assembly's path has to
        // be the first argument. When started from its own executable, the program takes the
        // options directly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(FrameBound).Assembly.Location);
        foreach (var a in o.ChildArgs(kind, output)) psi.ArgumentList.Add(a);
        // Mesa's drivers would otherwise wait for the display's refresh in both.
        psi.Environment["vblank_mode"] = "0";
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them in turn could deadlock: a child blocked on a full error pipe would never
        // close its output.
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Exit code 0 is not enough: without the result file there are no samples, so that counts
        // as a failure as well.
        if (p.ExitCode != 0 || !File.Exists(output))
        {
            Console.Error.WriteLine($"The {kind} run failed (exit {p.ExitCode}):\n{stdout}\n{err.Result}");
            return (null, "", 0);
        }
        var r = JsonSerializer.Deserialize<ChildResult>(File.ReadAllText(output))!;
        File.Delete(output);
        return (r.Frames.ToList(), r.Renderer, r.CpuMsPerFrame);
    }

    /// <summary>
    /// Carries the result from child to parent through JsonSerializer, which by default reads and
    /// writes public properties and ignores fields. A new value therefore has to be a property with
    /// a getter and a setter.
    /// </summary>
    public sealed class ChildResult
    {
        public double[] Frames { get; set; } = [];
        /// <summary>Process CPU time (all threads, the software rasteriser's included) per measured frame.</summary>
        public double CpuMsPerFrame { get; set; }
        public string Renderer { get; set; } = "";
    }

    /// <summary>
    /// Takes the nearest rank without interpolating, so the result is a time that was really
    /// measured. For 1, 2, 3, 9 the 50th percentile is ceil(2) - 1 = index 1, giving 2, and the
    /// 99th is ceil(3.96) - 1 = index 3, giving 9. An empty list gives 0, and sorting a copy leaves
    /// the caller's order alone.
    /// </summary>
    internal static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var s = samples.ToArray();
        Array.Sort(s);
        int i = Math.Clamp((int)Math.Ceiling(p / 100.0 * s.Length) - 1, 0, s.Length - 1);
        return s[i];
    }

    /// <summary>
    /// Reads the CPU's name from the first "model name" line of /proc/cpuinfo. Where that file does
    /// not exist, the IOException is swallowed and the name stays "unknown CPU", so the report is
    /// still printed.
    /// </summary>
    private static string Machine()
    {
        string cpu = "unknown CPU";
        try
        {
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            if (line is not null) cpu = line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        return $"{cpu}, {Environment.ProcessorCount} logical cores, {RuntimeInformation.OSDescription}";
    }

    // ---- the two children ----

    private static EngineHost NewLevelHost(Options o)
    {
        // Every kind of child builds its host here from the same seed, so they measure the same
        // level. The quality is set after Configure, so that --quality has the last word.
        var host = new EngineHost(new EngineOptions { Seed = o.Seed, InMemory = true, EchoLog = false, Scenes = GameScenes.Create() });
        GameApp.Configure(host);
        if (o.Quality is { } q)
        {
            // The parent passes the quality on unchecked; a wrong name is first noticed here, in
            // the child.
            if (!GraphicsQuality.TryParse(q, out var level)) throw new ArgumentException($"--quality {q}: one of {string.Join(", ", GraphicsQuality.Names)}");
            GraphicsQuality.Set(host, level, remember: false);
        }
        return host;
    }

    // The game's window on the Level. Its clock steps as the bare loop's does, so both see the same
    // lamps (flickers, power cuts) at the same frame, however long frames take here.
    private static int RunLevelWindow(EngineHost host, int frames, Action afterFrame) =>
        DesktopApp.Run(host, () => host.LoadSceneNow("Level"), new DesktopSettings
        {
            Width = Width,
            Height = Height,
            VSync = false,
            FixedFrameTime = StepSeconds,
            Frames = frames,
            AfterFrame = afterFrame,
        });

    /// <summary>
    /// Makes one measurement and leaves it in the file named by Out. If the window loop returns a
    /// non-zero code, that code is passed on before the file is written, and Spawn reports the
    /// failure.
    /// </summary>
    private static int RunChild(string kind, Options o)
    {
        var samples = new List<double>(o.Frames);
        string renderer = "";
        var me = Process.GetCurrentProcess();
        TimeSpan cpuStart = TimeSpan.Zero;
        using var host = NewLevelHost(o);
        if (kind == "still")
        {
            int n = 0;
            int code = RunLevelWindow(host, o.Warmup, () =>
            {
                if (++n == 2) renderer = GlRendererName();
                // The measurement happens inside the callback of the last warm-up frame. With a
                // warm-up of 120, callbacks 1 to 119 return here and the 120th renders o.Frames
                // times, with the level standing still throughout.
                if (n != o.Warmup) return;
                var draw = host.Renderer!;
                // Process caches its figures; Refresh drops them so that the next read of the
                // processor time is current.
                me.Refresh();
                cpuStart = me.TotalProcessorTime;
                for (int i = 0; i < o.Frames; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    draw.Render(host);
                    samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            });
            if (code != 0) return code;
        }
        else if (kind == "game")
        {
            int n = 0;
            // The game's own window loop, renderer and interface; the player stands at the level's start.
            int code = RunLevelWindow(host, o.Warmup + o.Frames + 1, () =>
            {
                // LastFrameMs is the previous frame, start to start.
                if (++n > o.Warmup + 1) samples.Add(host.LastFrameMs);
                // CPU counting starts one callback before the first sample. With 120 warm-up and
                // 600 measured frames the window runs 721 frames: callback 121 takes the CPU
                // start, and callbacks 122 to 721 add 600 samples. The extra frame is needed
                // because each sample describes the frame before.
                if (n == o.Warmup + 1) { me.Refresh(); cpuStart = me.TotalProcessorTime; }
                if (n == 2) renderer = GlRendererName();
            });
            if (code != 0) return code;
        }
        else
        {
            host.LoadSceneNow("Level");
            // The level warms up without a window, by as many steps of the same length as in the
            // game's run, so the view is taken at the matching moment.
            for (int i = 0; i < o.Warmup; i++) host.Frame(StepSeconds);
            var view = LevelView.Take(host);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "frame-bound bare");
            try
            {
                // Declared inside the try, so it is disposed before the finally block closes the
                // window, while the GL context its resources belong to still exists.
                using var bare = new BareLoop(view);
                renderer = GlRendererName();
                var clock = Stopwatch.StartNew();
                me.Refresh();
                cpuStart = me.TotalProcessorTime;
                // Sums the CPU time spent on stepping the level and passing on its lamps. Adding
                // it to cpuStart at the end takes it out of the total: from 2 s to 8 s with 1.5 s
                // of logic leaves 4.5 s, or 7.5 ms a frame over 600 frames.
                TimeSpan logicCpu = TimeSpan.Zero;
                for (int i = 0; i < o.Frames; i++)
                {
                    // The level runs on beside the bare loop, untimed: its lamps go on and off as
                    // they do in the game's run at the same frame.
                    me.Refresh();
                    var before = me.TotalProcessorTime;
                    host.Frame(StepSeconds);
                    view.TakeLights(host);
                    bare.SetLights(view.Lights);
                    me.Refresh();
                    logicCpu += me.TotalProcessorTime - before;
                    // The lamps are uploaded before this point, so a sample covers Draw alone,
                    // including the buffer swap in EndDrawing. ElapsedTicks counts in units of
                    // Stopwatch.Frequency, hence the division by it below.
                    long start = clock.ElapsedTicks;
                    bare.Draw();
                    samples.Add((clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency);
                }
                cpuStart += logicCpu;
            }
            finally { Raylib.CloseWindow(); }
        }
        me.Refresh();
        // Divides by the samples really taken, not by the frames asked for; Max avoids a division
        // by zero when there are none.
        double cpu = (me.TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, samples.Count);
        File.WriteAllText(o.Out!, JsonSerializer.Serialize(new ChildResult { Frames = samples.ToArray(), CpuMsPerFrame = cpu, Renderer = renderer }));
        return 0;
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);

    /// <summary>
    /// Needs a current GL context, so it is called from within the window loop or after InitWindow.
    /// Without libGL, or when the driver returns a null pointer, the name is empty and the
    /// measurement goes on.
    /// </summary>
    private static string GlRendererName()
    {
        try { return Marshal.PtrToStringAnsi(glGetString(0x1F01)) ?? ""; }
        catch (DllNotFoundException) { return ""; }
    }
}

/// <summary>What the main camera of a running level sees: its draws and lights.</summary>
internal sealed class LevelView
{
    public required Camera Camera;
    /// <summary>
    /// Has one entry per sub-mesh, so a renderer with three sub-meshes appears three times. Filled
    /// once by Take; a renderer that appears or moves later does not change what the bare loop
    /// draws.
    /// </summary>
    public readonly List<(MeshRenderer Renderer, int SubMesh, Material Material)> Draws = new();
    public readonly List<Light> Lights = new();

    /// <summary>
    /// Walks the active and the persistent scene for renderers the main camera can see, then
    /// collects the lamps. Call it after the warm-up, since it records what is visible at that
    /// moment.
    /// </summary>
    public static LevelView Take(EngineHost host)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("The level has no main camera.");
        var view = new LevelView { Camera = cam };
        var proj = GlMath.Perspective(cam.FieldOfView, 1280f / 720f, cam.NearClip, cam.FarClip);
        var planes = new Vector4[6];
        Frustum.Extract(GlMath.View(cam.Transform.WorldToLocal) * proj, planes);
        void Walk(SceneObject o)
        {
            // An inactive object ends the walk for its whole subtree.
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components)
            {
                // The layer test checks the object's bit in the camera's mask: layer 3 is bit 8,
                // so a mask of 0xF7 hides it. A sub-mesh without a material gets a new default
                // one, so consumers of Draws never meet null.
                if (c is MeshRenderer { Enabled: true, Mesh: not null } mr && (cam.CullingMask & (1 << o.Layer)) != 0 && Frustum.Visible(planes, mr.WorldBounds))
                    for (int s = 0; s < mr.Mesh.SubMeshCount; s++) view.Draws.Add((mr, s, mr.GetMaterial(s) ?? new Material("Default")));
            }
            foreach (var child in o.Transform.Children) Walk(child.SceneObject);
        }
        foreach (var scene in new[] { host.ActiveScene, host.PersistentScene })
            foreach (var root in scene.Roots) Walk(root);
        view.TakeLights(host);
        return view;
    }

    /// <summary>The lamps lit now, nearest the eye first, as many as the simple shader takes.</summary>
    public void TakeLights(EngineHost host)
    {
        // Refills the same list in place, so a caller holding Lights sees the new lamps.
        Lights.Clear();
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components)
                if (c is Light { Enabled: true, Intensity: > 0 } l) Lights.Add(l);
            foreach (var child in o.Transform.Children) Walk(child.SceneObject);
        }
        foreach (var scene in new[] { host.ActiveScene, host.PersistentScene })
            foreach (var root in scene.Roots) Walk(root);
        var eye = Camera.Transform.Position;
        // Squared distances sort in the same order as real ones and save the square roots. The cut
        // comes after the sort, so the farthest lamps are dropped: of 11 lit lamps, the last 3 go.
        Lights.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye)));
        if (Lights.Count > BareLoop.MaxLights) Lights.RemoveRange(BareLoop.MaxLights, Lights.Count - BareLoop.MaxLights);
    }
}

/// <summary>
/// The lower bound: the view's draws front to back with one texture each, per-pixel diffuse
/// light from the view's lamps with a range falloff, and fog. No normal maps, glow, vignette or grain.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    /// <summary>
    /// Has to match the length of lightPos and lightColor in the fragment shader, which is written
    /// there as 8.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The vertex attributes, mvp and matModel carry raylib's default names, by which it finds and
    /// fills them; renaming one breaks that link. uvTransform holds the texture scale in xy and the
    /// offset in zw.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 uvTransform;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A lamp's light fades as (1 - (d / range)²)²: at half the range that is 0.75² = 0.5625, and
    /// from the full range on it is 0. The range travels in the colour's alpha. Taking abs of the
    /// dot product lights a surface from both sides, which suits Draw's disabled culling. Lamps
    /// have no cone here, so a spot lamp shines in all directions.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform float fogDensity;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 albedo = texture(texture0, fragTexCoord).rgb * colDiffuse.rgb;
            vec3 n = normalize(fragNormal);
            vec3 sum = albedo * 0.03;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i].xyz - fragPos;
                float q = length(d) / lightColor[i].a;
                float w = clamp(1.0 - q * q, 0.0, 1.0);
                sum += albedo * lightColor[i].rgb * abs(dot(n, normalize(d))) * w * w;
            }
            float f = exp(-fogDensity * length(viewPos - fragPos));
            finalColor = vec4(mix(fogColor, sum, f), 1.0);
        }
        """;

    /// <summary>
    /// Keeps what one draw needs, fixed when BareLoop is built. Distance is squared, which is
    /// enough for sorting, its one use.
    /// </summary>
    private readonly struct DrawItem(RlMesh[] parts, RlTexture texture, Vector4 color, Vector4 uv, Matrix4x4 model, float distance, bool additive)
    {
        public readonly RlMesh[] Parts = parts;
        public readonly RlTexture Texture = texture;
        public readonly Vector4 Color = color, Uv = uv;
        public readonly Matrix4x4 Model = model;
        public readonly float Distance = distance;
        public readonly bool Additive = additive;
    }

    private readonly GpuResources _gpu = new();
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly List<DrawItem> _draws = new();
    private readonly Matrix4x4 _proj, _view;
    private readonly int _locUv, _locColor, _locLightCount, _locLightPos, _locLightColor;
    private readonly Vector4[] _lightPos = new Vector4[MaxLights], _lightColor = new Vector4[MaxLights];

    /// <summary>
    /// Uploads the view's meshes and textures and sets the uniforms that stay the same for the
    /// whole run: eye position and fog.
    /// </summary>
    public BareLoop(LevelView v)
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locUv = Raylib.GetShaderLocation(_shader, "uvTransform");
        _locColor = Raylib.GetShaderLocation(_shader, "colDiffuse");
        var cam = v.Camera;
        var eye = cam.Transform.Position;
        _proj = GlMath.Perspective(cam.FieldOfView, 1280f / 720f, cam.NearClip, cam.FarClip);
        _view = GlMath.View(cam.Transform.WorldToLocal);
        foreach (var (mr, sub, m) in v.Draws)
        {
            var parts = _gpu.Mesh(mr.Mesh!).Parts;
            // A sub-mesh with nothing uploaded is skipped, so there can be fewer draw items than
            // entries in the view.
            if (sub >= parts.Length || parts[sub].Length == 0) continue;
            var c = m.Shader == ShaderKind.Emissive ? m.EmissionColor : m.Color;
            _draws.Add(new DrawItem(parts[sub], _gpu.Texture(m.MainTexture), c.ToVector4(), new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y),
                Matrix4x4.Transpose(mr.Transform.LocalToWorld), Vector3.DistanceSquared(eye, mr.WorldBounds.Center),
                m.Shader is ShaderKind.LightShaft or ShaderKind.Transparent));
        }
        // False sorts before true, so the opaque items come first, and within each group the
        // nearest leads. Near surfaces then fill the depth buffer early and hidden pixels behind
        // them can be rejected. Draw relies on the grouping to switch blending just once.
        _draws.Sort((a, b) => a.Additive != b.Additive ? a.Additive.CompareTo(b.Additive) : a.Distance.CompareTo(b.Distance));
        // These locations must be looked up before SetLights below, which writes through them.
        _locLightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _locLightPos = Raylib.GetShaderLocation(_shader, "lightPos");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        SetLights(v.Lights);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "viewPos"), eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogDensity"), cam.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogColor"), new Vector3(cam.FogColor.R, cam.FogColor.G, cam.FogColor.B), ShaderUniformDataType.Vec3);
    }

    public int DrawCount => _draws.Count;

    /// <summary>The lamps as they are lit now (at most <see cref="MaxLights"/>).</summary>
    public void SetLights(List<Light> lights)
    {
        int n = Math.Min(lights.Count, MaxLights);
        for (int i = 0; i < n; i++)
        {
            var l = lights[i];
            _lightPos[i] = new Vector4(l.Transform.Position, 0);
            // Intensity is multiplied into the colour here to spare the shader the work. The lower
            // limit on the range keeps the shader from dividing by zero.
            _lightColor[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, MathF.Max(l.Range, 1e-3f));
        }
        // The count is sent even when it is 0, so that lamps from an earlier frame stop shining.
        // The arrays can then stay as they are, as the shader reads no further than the count.
        Raylib.SetShaderValue(_shader, _locLightCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        Raylib.SetShaderValueV(_shader, _locLightPos, _lightPos.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(_shader, _locLightColor, _lightColor.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
    }

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // BeginMode3D loads matrices made from this camera, and the next two calls replace them
        // with the level's own. They must therefore come after it, and the camera values given
        // here do not affect the picture.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        bool blending = false;
        foreach (var d in _draws)
        {
            // Runs once, at the first additive item, and holds for the rest because of the sort.
            // With depth writes off, these surfaces are still hidden by opaque ones in front but
            // do not hide one another.
            if (d.Additive && !blending) { Rlgl.DisableDepthMask(); Raylib.BeginBlendMode(BlendMode.Additive); blending = true; }
            _material.Maps[0].Texture = d.Texture;
            Raylib.SetShaderValue(_shader, _locUv, d.Uv, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locColor, d.Color, ShaderUniformDataType.Vec4);
            foreach (var p in d.Parts) Raylib.DrawMesh(p, _material, d.Model);
        }
        // GL state outlives the frame. If depth writes stayed off, the next ClearBackground could
        // not clear the depth buffer.
        if (blending) { Raylib.EndBlendMode(); Rlgl.EnableDepthMask(); }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Must run before the window closes. Frees just the material's map array, which raylib
    /// allocated; the texture left in it by the last draw came from _gpu, so unloading the whole
    /// material would release it a second time.
    /// </summary>
    public void Dispose()
    {
        _gpu.Dispose();
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
