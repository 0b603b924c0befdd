/*
 * Counts flashes in a series of brightness samples, then applies the count to a real level
 * rendered frame by frame. Flashes.Changes reduces the samples to alternating rises and falls, and
 * MostInASecond finds the one-second stretch holding the most pairs of them. FlashCountTests
 * checks that arithmetic on made-up series. PhotosensitivityTests copies the data files with much
 * more frequent flickers and power cuts, plays the level with a fixed seed, and holds the count to
 * a limit with flash reduction off and on.
 */
using System.Text.Json.Nodes;

namespace Desktop.Tests;

/// <summary>
/// Changes of a picture's mean luminance: a change is a rise or fall of at least 10 % of the
/// brighter end (and of at least <see cref="Floor"/>, below which nothing is visible); a flash is
/// a pair of opposite changes.
/// </summary>
internal static class Flashes
{
    public const float Floor = 0.004f;

    /// <summary>
    /// Start and End are times in seconds, not brightness; Sign is 1 for a rise and -1 for a fall.
    /// </summary>
    public readonly record struct Change(float Start, float End, int Sign);

    /// <summary>
    /// Follows the series with two marks: pivot, where the current change began, and peak, the
    /// furthest sample reached since. A change is recorded only once the series has turned back
    /// from peak by a big enough step, so ripples on the way neither split it nor count. Signs in
    /// the result alternate and times ascend, which MostInASecond relies on.
    /// </summary>
    public static List<Change> Changes(IReadOnlyList<(float Time, float Luma)> series)
    {
        var changes = new List<Change>();
        if (series.Count == 0) return changes;
        var pivot = series[0];
        var peak = series[0];
        int dir = 0;
        // The brighter end sets the scale: 1 to 0.95 differs by 0.05, under the 0.1 needed, so it
        // is no change. Once the brighter end is below 0.04, a tenth of it is less than Floor and
        // Floor decides.
        static bool Big(float a, float b) => MathF.Abs(a - b) >= MathF.Max(0.1f * MathF.Max(a, b), Floor);
        foreach (var s in series)
        {
            if (dir == 0)
            {
                // Before the first change, pivot moves along with a near-level series so that
                // Start is close to where the change really begins. A difference of Floor or more
                // that is not yet big leaves pivot in place, so a gradual fall can still add up.
                if (Big(s.Luma, pivot.Luma)) { dir = MathF.Sign(s.Luma - pivot.Luma); peak = s; }
                else if (MathF.Abs(s.Luma - pivot.Luma) < Floor) pivot = s;
                continue;
            }
            // Equal samples count as further, so on a plateau peak moves to its last sample and
            // the next change starts when the brightness leaves it.
            bool further = dir > 0 ? s.Luma >= peak.Luma : s.Luma <= peak.Luma;
            if (further) { peak = s; continue; }
            if (!Big(s.Luma, peak.Luma)) continue;
            changes.Add(new Change(pivot.Time, peak.Time, dir));
            // The turning point ends one change and starts the next, so no time is lost between
            // them.
            pivot = peak;
            peak = s;
            dir = -dir;
        }
        // The last change has no reversal after it to record it, so it is added here.
        if (dir != 0 && Big(peak.Luma, pivot.Luma)) changes.Add(new Change(pivot.Time, peak.Time, dir));
        return changes;
    }

    /// <summary>The most flashes (pairs of opposite changes) wholly inside any one second.</summary>
    public static int MostInASecond(List<Change> changes)
    {
        int most = 0;
        for (int i = 0; i < changes.Count; i++)
        {
            int n = 0;
            // Counts the changes that start at or after change i and end within one second of its
            // start. Neighbours have opposite signs, so halving gives whole pairs: nine samples
            // swinging between 1 and 0.5 at 0.1 s steps make eight changes, ending at 0.8 s, and
            // so 4 flashes.
            for (int j = i; j < changes.Count && changes[j].End <= changes[i].Start + 1f; j++) n++;
            most = Math.Max(most, n / 2);
        }
        return most;
    }
}

public class FlashCountTests
{
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f }, 0)]
    [InlineData(new[] { 1f, 0.5f, 1f }, 1)]
    [InlineData(new[] { 1f, 0.95f, 1f, 0.95f, 1f }, 0)]
    [InlineData(new[] { 1f, 0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0.5f, 1f }, 4)]
    [InlineData(new[] { 0.002f, 0f, 0.002f, 0f, 0.002f }, 0)]
    public void Flashes_are_pairs_of_opposite_changes_within_a_second(float[] lumas, int flashes)
    {
        var series = lumas.Select((l, i) => (i * 0.1f, l)).ToList();
        Assert.Equal(flashes, Flashes.MostInASecond(Flashes.Changes(series)));
    }

    [Fact]
    public void A_slow_dip_over_more_than_a_second_is_no_flash()
    {
        // One full cosine wave, 2.4 s at 60 samples a second: 0.9 down to 0.1 at 1.2 s and back.
        // Each half takes longer than a second, so both are changes but neither fits in the
        // window.
        var series = Enumerable.Range(0, 145).Select(i => (i / 60f, 0.5f + 0.4f * MathF.Cos(i / 60f * MathF.PI / 1.2f))).ToList();
        Assert.Equal(2, Flashes.Changes(series).Count);
        Assert.Equal(0, Flashes.MostInASecond(Flashes.Changes(series)));
    }
}

/// <summary>A level with flickers and power cuts close together, rendered frame by frame, its picture's flashes counted.</summary>
[Collection("window")]
public sealed class PhotosensitivityTests(WindowFixture fx) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sr-flash-").FullName;
    private EngineHost? _host;

    public void Dispose()
    {
        if (_host != null)
        {
            // The renderer belongs to the fixture, so it is detached before the host is disposed.
            // The folder goes last, since the host's save data lies in it.
            _host.Renderer = null;
            _host.Dispose();
        }
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The shipped data files with flickers every half second or so and a power cut every few seconds.</summary>
    private string Folder()
    {
        string data = Path.Combine(_dir, "content");
        foreach (var f in Directory.GetFiles(SettingsFiles.DefaultFolder, "*.json", SearchOption.AllDirectories))
        {
            string to = Path.Combine(data, Path.GetRelativePath(SettingsFiles.DefaultFolder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string path = Path.Combine(data, SettingsFiles.Gameplay);
        // The shipped file may hold comments, which the parser rejects by default. Skipping them
        // drops them from the rewritten copy only.
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var lights = root["lights"]!;
        lights["lightsFlickeringRate"] = new JsonObject { ["min"] = 0.3, ["max"] = 0.8 };
        lights["electricityOffRate"] = new JsonObject { ["min"] = 5, ["max"] = 6 };
        lights["electricityOffDuration"] = new JsonObject { ["min"] = 2, ["max"] = 3 };
        File.WriteAllText(path, root.ToJsonString());
        return data;
    }

    private (int Flashes, int Flickers, int Cuts) Run(bool reduceFlashing, float seconds)
    {
        string data = Folder();
        _host = new EngineHost(new EngineOptions { Seed = 3, DataDir = Path.Combine(_dir, "save"), EchoLog = false, Scenes = GameScenes.Create() });
        // Set before the level loads, so every captured frame is drawn under the chosen setting.
        Prefs.SetInt(PlayerSettings.ReduceFlashingKey, reduceFlashing ? 1 : 0);
        GameApp.Configure(_host, data);
        GameplaySettings.SelectedLevel = 1;
        _host.Renderer = fx.Renderer;
        _host.LoadSceneNow("Level");
        var series = new List<(float, float)>();
        // 30 frames a second tell changes apart down to a fifteenth of a second.
        const float dt = 1f / 30;
        for (int i = 0; i < seconds / dt; i++)
        {
            fx.Window.Sync(_host.Screen);
            // A capture is requested before each frame and read right after it. Samples are
            // stamped with simulated time, i * dt, so a slow machine does not stretch the series
            // or lower the count.
            fx.Renderer.CaptureNextFrame = true;
            _host.Frame(dt);
            series.Add((i * dt, Pixels.MeanLuma(fx.Renderer.LastCapture!, 0, 0, 1, 1)));
        }
        var changes = Flashes.Changes(series);
        return (Flashes.MostInASecond(changes), (int)_host.Counters.Get("flickers"), (int)_host.Counters.Get("powerCuts"));
    }

    [WindowTheory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void The_picture_flashes_at_most_three_times_a_second_and_not_at_all_with_reduce_flashing(bool reduce, int most)
    {
        var (flashes, flickers, cuts) = Run(reduce, 14);
        // A run in which the lights hardly changed would pass the limit below without testing
        // anything, so enough flickers and a power cut must have happened first.
        Assert.True(flickers >= 4 && cuts >= 1, $"{flickers} flickers, {cuts} power cuts, {flashes} flashes");
        // A limit of 0 still lets a single rise or fall stand alone in a second, because one
        // change halves to 0 flashes.
        Assert.True(flashes <= most, $"{flashes} flashes in one second");
        Assert.Equal(0, _host!.Console.Exceptions);
    }
}
