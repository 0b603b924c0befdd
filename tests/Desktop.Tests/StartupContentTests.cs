// These tests hold threads on purpose and wait for them with a deadline.
#pragma warning disable xUnit1031

using Engine.Desktop;
using ShiftingRooms;

namespace Desktop.Tests;

/// <summary>
/// Build packs the levels one after another with the full-size picture first, so level 1 starts at
/// byte w * h * 4. The tests read the smaller level at that offset.
/// </summary>
public class MipChainTests
{
    /// <summary>
    /// Builds tightly packed RGBA rows, four bytes a texel, asking the callback for the colour at
    /// each (x, y).
    /// </summary>
    private static byte[] Pixels(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> at)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = at(x, y);
                // In a 2 by 2 picture, texel (1, 1) starts at (1 * 2 + 1) * 4 = 12.
                int i = (y * w + x) * 4;
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        return p;
    }

    /// <summary>
    /// The longer side decides the count, halving and rounding down to 1: 5 by 3 goes 5, 2, 1 and
    /// has three levels, while 256 by 64 needs nine, like 256 by 256.
    /// </summary>
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(256, 64, 9)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    public void The_chain_reaches_one_pixel_and_fills_its_buffer(int w, int h, int levels)
    {
        // Build receives the buffer by reference and has to replace this empty one. The check
        // below accepts a larger buffer than needed, since only the minimum size matters.
        byte[] chain = [];
        Assert.Equal(levels, MipChain.Build(new byte[w * h * 4], w, h, ref chain));
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.True(chain.Length >= MipChain.Size(w, h));
    }

    [Fact]
    public void Black_and_white_average_to_the_grey_of_half_the_light_not_half_the_byte()
    {
        var checker = Pixels(2, 2, (x, y) => (x + y) % 2 == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255));
        byte[] chain = [];
        MipChain.Build(checker, 2, 2, ref chain);
        int top = 2 * 2 * 4;
        // 0.5 linear encodes to 186; averaging the bytes would give 128 and darken the distance.
        Assert.InRange(chain[top], 184, 188);
        // All four texels are opaque, and alpha is coverage rather than light, so it stays at 255.
        Assert.Equal(255, chain[top + 3]);
    }

    /// <summary>
    /// The same black and white pair gives a different byte in each coding: about 186 when averaged
    /// as light, 127.5 as plain bytes (either rounding passes), and 255 * sqrt(0.5) = 180.3 for the
    /// squared coding.
    /// </summary>
    [Theory]
    [InlineData(TexelCoding.AsStored, 184, 188)]
    [InlineData(TexelCoding.Data, 127, 128)]
    // The squared coding holds the square root of linear light: half the light is 180.
    [InlineData(TexelCoding.Squared, 180, 181)]
    public void Data_textures_average_their_bytes_as_stored(TexelCoding coding, int min, int max)
    {
        // A normal map's bytes are directions: halfway between 0 and 255 is 128, not a gamma grey.
        var stripes = Pixels(2, 1, (x, _) => x == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255));
        byte[] chain = [];
        MipChain.Build(stripes, 2, 1, ref chain, coding);
        // The 2 by 1 base level takes 8 bytes, so index 8 is the red byte of the single averaged
        // texel.
        Assert.InRange(chain[2 * 4], min, max);
    }

    [Fact]
    public void Transparent_texels_lend_no_colour_to_a_decal_edge()
    {
        // Opaque red beside fully transparent black: the smaller level stays red, half covered.
        var edge = Pixels(2, 2, (x, _) => x == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0));
        byte[] chain = [];
        MipChain.Build(edge, 2, 2, ref chain);
        int top = 2 * 2 * 4;
        // Colour has to be weighted by alpha: a plain average would mix in the black of the
        // transparent column and darken the red. Alpha itself averages to 127.5, as two of the
        // four texels are opaque.
        Assert.Equal((255, 0, 0), (chain[top], chain[top + 1], chain[top + 2]));
        Assert.InRange(chain[top + 3], 127, 128);
    }
}

public sealed class ContentCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with its own empty
    /// folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sr-cache-").FullName;

    /// <summary>
    /// Throws if the path is no longer a folder, so a test that replaces the folder has to put it
    /// back.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Six floats, 24 bytes on disk; the Damage cases count back from the end of the file by this
    /// length. Factories hand out clones so that the shared array stays unchanged.
    /// </summary>
    private static readonly float[] s_bed = [0.25f, -0.5f, 1f, 0f, -1f, 0.125f];

    /// <summary>
    /// Opens a new cache on each call, so a result with Made 0 can only have come from disk.
    /// Waiting on Pending lets the background write finish before the caller reads, damages or asks
    /// for the file again.
    /// </summary>
    private (float[] Samples, int Made) Get(string key = "build-1", string name = "music-Bed")
    {
        var cache = new ContentCache(_dir, key);
        int made = 0;
        var samples = cache.GetOrMake(name, () => { made++; return (float[])s_bed.Clone(); });
        cache.Pending.Wait();
        return (samples, made);
    }

    private static void Got(int made, (float[] Samples, int Made) got, string? what = null)
    {
        Assert.True(s_bed.SequenceEqual(got.Samples), what);
        Assert.True(made == got.Made, $"{what}: made {got.Made} times, expected {made}");
    }

    /// <summary>
    /// The extension is the element type's name: float samples end in .Single, byte surfaces in
    /// .Byte.
    /// </summary>
    private string FileOf(string name = "music-Bed") => Path.Combine(_dir, name + ".Single");

    [Fact]
    public void Made_once_then_read_back_the_same()
    {
        Got(1, Get());
        Got(0, Get());
    }

    /// <summary>
    /// The file name does not contain the build key, so two builds share one file. Once build-2 has
    /// written it, build-1 finds nothing of its own and makes the samples again.
    /// </summary>
    [Fact]
    public void Another_build_makes_it_again_and_replaces_the_file()
    {
        Get("build-1");
        Assert.Equal(1, Get("build-2").Made);
        Assert.Equal(0, Get("build-2").Made);
        Assert.Equal(1, Get("build-1").Made);
    }

    /// <summary>
    /// Each case turns a valid file into an unreadable one. The last flips the lowest bit of the
    /// byte 28 from the end, in the four bytes just before the 24 bytes of samples, so the stored
    /// count no longer matches what follows.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage() => new()
    {
        { "cut short", b => b[..^3] },
        { "longer", b => [.. b, 1, 2, 3, 4] },
        { "empty", _ => [] },
        { "other file", _ => "{\"not\": \"samples\"}"u8.ToArray() },
        { "sample count of another length", b => { var c = (byte[])b.Clone(); c[^(s_bed.Length * 4 + 4)] ^= 0x01; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_made_again_and_mended(string what, Func<byte[], byte[]> damage)
    {
        Get();
        File.WriteAllBytes(FileOf(), damage(File.ReadAllBytes(FileOf())));
        // The first call must reject the damaged file and make the samples; the second must find a
        // good file, which shows that the first one replaced it.
        Got(1, Get(), what);
        Got(0, Get(), what);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_gives_the_samples()
    {
        // A file where the folder should be: nothing can be kept, the caller still gets its samples.
        Directory.Delete(_dir);
        File.WriteAllText(_dir, "");
        try
        {
            Got(1, Get());
            // Made again because the first call could store nothing; a failed write must not reach
            // the caller as an exception.
            Got(1, Get());
        }
        finally
        {
            // Dispose deletes _dir as a folder, so the folder is restored even when an assertion
            // fails.
            File.Delete(_dir);
            Directory.CreateDirectory(_dir);
        }
    }

    [Fact]
    public void Content_read_back_from_the_cache_is_what_was_made()
    {
        // A surface and a sound made with the store in place, then taken from it in a fresh process state.
        ProceduralContent.ClearCaches();
        ProceduralContent.Store = new ContentCache(_dir, "build-1");
        try
        {
            var made = (ProceduralTextures.Get(ProceduralTextures.Brick).Pixels, ProceduralTextures.NormalMap(ProceduralTextures.Brick)!.Pixels,
                ProceduralSounds.Get(ProceduralSounds.DoorSlam).Samples);
            ((ContentCache)ProceduralContent.Store).Flush(TimeSpan.FromSeconds(10));
            // Emptying memory and opening a second cache forces the next round to read from disk.
            ProceduralContent.ClearCaches();
            ProceduralContent.Store = new ContentCache(_dir, "build-1");
            // Counted before the second round, so it shows what the first round wrote: the brick
            // surface, its normal map and the door sound.
            int files = Directory.GetFiles(_dir).Length;
            var kept = (ProceduralTextures.Get(ProceduralTextures.Brick).Pixels, ProceduralTextures.NormalMap(ProceduralTextures.Brick)!.Pixels,
                ProceduralSounds.Get(ProceduralSounds.DoorSlam).Samples);
            Assert.Equal(3, files);
            Assert.Equal(made.Item1, kept.Item1);
            Assert.Equal(made.Item2, kept.Item2);
            Assert.Equal(made.Item3, kept.Item3);
        }
        finally
        {
            // Later tests share this static store, and its folder is about to be deleted.
            ProceduralContent.Store = null;
            ProceduralContent.ClearCaches();
        }
    }

    [Fact]
    public void Temporary_files_of_killed_starts_are_removed_and_others_kept()
    {
        // Two namings: this build's (".name.<pid>.tmp") and an older one's ("name.<pid>.tmp").
        string[] dead = [".music-Bed.Single.2147483646.tmp", "music-Bed.Single.2147483646.tmp", ".x.Single.2147483646-1.tmp"];
        foreach (var f in dead) File.WriteAllBytes(Path.Combine(_dir, f), new byte[1000]);
        string live = Path.Combine(_dir, $".music-Bed.Single.{Environment.ProcessId}.tmp");
        File.WriteAllText(live, "being written");
        string outside = Path.Combine(Path.GetTempPath(), $"sr-outside-{Guid.NewGuid():N}");
        File.WriteAllText(outside, "kept");
        // The id in this name is dead too, but the entry is a link: it must be left in place and
        // its target untouched.
        File.CreateSymbolicLink(Path.Combine(_dir, ".y.Single.2147483645.tmp"), outside);
        try
        {
            Assert.Equal(3, new ContentCache(_dir, "k").RemoveLeftovers());
            Assert.Equal(new[] { ".music-Bed.Single." + Environment.ProcessId + ".tmp", ".y.Single.2147483645.tmp" },
                Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal("kept", File.ReadAllText(outside));
        }
        finally { File.Delete(outside); }
    }

    private void Raw(string name, string text) => File.WriteAllBytes(Path.Combine(_dir, name), System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// What the sweep takes: another build's file, the first format's, one cut short, an unknown
    /// opening version; what it leaves: this build's, files not of the cache's formats (the compile
    /// profile), temporary files, links and folders.
    /// </summary>
    [Fact]
    public void Files_this_build_cannot_read_are_removed_and_the_rest_left_alone()
    {
        Get("build-1");
        Get("build-0", "sound-Renamed");
        Raw("sound-Gone.samples", "SRSAMPLES1\n\u0007\0\0\0build-0\u0001\0\0\0abcd");
        Raw("surface-Cut.Byte", "SRCONTENT1\n\u0007");
        Raw("surface-Next.Byte", "SRCONTENT2\n\u0007\0\0\0build-1\u0001\0\0\0x");
        Raw("start-default.jit", "SRC compile profile");
        Raw(".music-Bed.Single.2147483646.tmp", "SRSAMPLES1\n");
        Directory.CreateDirectory(Path.Combine(_dir, "sub"));
        Raw(Path.Combine("sub", "sound-Old.samples"), "SRSAMPLES1\n");
        string outside = Path.Combine(Path.GetTempPath(), $"sr-outside-{Guid.NewGuid():N}");
        File.WriteAllText(outside, "SRSAMPLES1\n");
        File.CreateSymbolicLink(Path.Combine(_dir, "sound-Link.samples"), outside);
        try
        {
            // The four are sound-Renamed.Single, sound-Gone.samples, surface-Cut.Byte and
            // surface-Next.Byte.
            Assert.Equal(4, new ContentCache(_dir, "build-1").RemoveStale().Result);
            Assert.Equal(new[] { ".music-Bed.Single.2147483646.tmp", "music-Bed.Single", "sound-Link.samples", "start-default.jit", "sub" },
                Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.True(File.Exists(Path.Combine(_dir, "sub", "sound-Old.samples")));
            Assert.Equal("SRSAMPLES1\n", File.ReadAllText(outside));
            Got(0, Get("build-1"));
        }
        finally { File.Delete(outside); }
    }

    /// <summary>A name this run has asked for keeps its file through the sweep, even while it is still the old build's.</summary>
    [Fact]
    public void The_sweep_never_takes_a_name_this_run_uses()
    {
        Get("build-0");
        var cache = new ContentCache(_dir, "build-1");
        bool kept = false;
        // The factory runs after the lookup has missed and before the new file is written.
        // Sweeping here meets the build-0 file at the moment when it is stale but its name is in
        // use.
        cache.GetOrMake("music-Bed", () =>
        {
            cache.RemoveStaleNow();
            kept = File.Exists(FileOf());
            return (float[])s_bed.Clone();
        });
        cache.Pending.Wait();
        Assert.True(kept);
        // The kept file was then overwritten with build-1's, so nothing is made now.
        Got(0, Get("build-1"));
    }

    [Fact]
    public void A_fifo_in_the_cache_is_made_again_without_waiting()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var p = System.Diagnostics.Process.Start("mkfifo", FileOf())) p.WaitForExit();
        // Opening a fifo for reading blocks until a writer appears. The call runs on another
        // thread with a deadline, so a hang fails the test instead of stopping the run.
        var got = Task.Run(() => Get());
        Assert.True(((IAsyncResult)got).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), "the read hung");
        Got(1, got.Result);
    }

    [Fact]
    public void Keys_that_are_not_plain_names_are_refused()
    {
        var cache = new ContentCache(_dir, "k");
        // The name becomes part of a path under the cache folder, and this one would lead out of
        // it.
        Assert.Throws<ArgumentException>(() => cache.GetOrMake("../escape", () => s_bed));
    }
}
