// These tests hold threads on purpose and wait for them with a deadline.
#pragma warning disable xUnit1031

namespace Engine.Tests;

/// <summary>Textures and clips handed out before their content is made (generated content made in the background).</summary>
public class MadeLaterTests
{
    public static TheoryData<string> Kinds() => ["texture", "clip"];

    private sealed class Maker(int length)
    {
        public readonly ManualResetEventSlim Gate = new(true);
        public readonly ManualResetEventSlim Started = new(false);
        public int Calls;

        public T[] Make<T>(T value)
        {
            Interlocked.Increment(ref Calls);
            Started.Set();
            Gate.Wait();
            var a = new T[length];
            Array.Fill(a, value);
            return a;
        }
    }

    // A 2 x 2 texture holds 16 bytes; the clip gets 16 samples.
    private static (Func<Array> Read, Func<bool> Made) Asset(string kind, Maker m)
    {
        if (kind == "texture")
        {
            var t = new Texture2D(2, 2, () => m.Make<byte>(7));
            return (() => t.Pixels, () => t.PixelsMade);
        }
        var c = new AudioClip("bed", () => m.Make(0.5f), 2, 22050);
        return (() => c.Samples, () => c.SamplesMade);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Nothing_is_made_until_read_then_made_once_for_every_reader(string kind)
    {
        var m = new Maker(16);
        var (read, made) = Asset(kind, m);
        Assert.Equal((0, false), (m.Calls, made()));
        var all = Enumerable.Range(0, 8).Select(_ => Task.Run(read)).ToArray();
        Task.WaitAll(all);
        Assert.Equal(1, m.Calls);
        Assert.True(made());
        Assert.All(all, t => Assert.Same(all[0].Result, t.Result));
        Assert.Same(all[0].Result, read());
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_reader_waits_for_the_making_another_thread_began(string kind)
    {
        var m = new Maker(16);
        m.Gate.Reset();
        var (read, made) = Asset(kind, m);
        var first = Task.Run(read);
        Assert.True(m.Started.Wait(TimeSpan.FromSeconds(20)), "the maker did not start");
        var second = Task.Run(read);
        // Still held by the first maker: the second reader neither makes it again nor gets an empty array.
        Assert.False(second.Wait(100));
        Assert.False(made());
        m.Gate.Set();
        Assert.Same(first.Result, second.Result);
        Assert.Equal(16, second.Result.Length);
        Assert.Equal(1, m.Calls);
    }

    [Fact]
    public void Pixels_of_the_wrong_size_are_refused_with_the_texture_named()
    {
        var t = new Texture2D(4, 4, () => new byte[10]) { Name = "Brick" };
        var e = Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Contains("Brick", e.Message);
    }
}
