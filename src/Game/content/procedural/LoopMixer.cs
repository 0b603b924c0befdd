using System.Runtime.CompilerServices;
/// <summary>
/// A stereo loop under construction. Everything added is periodic over the loop: oscillators run a
/// whole number of cycles, events that run past the end wrap to the start, and stateful effects
/// (filters, reverb) run the loop twice and keep the second lap, so their state at the end flows
/// into the start. The loop point is therefore inaudible.
/// </summary>
internal sealed class LoopMixer
{
    public LoopMixer(float seconds, int rate)
    {
        Rate = rate;
        Frames = (int)(seconds * rate);
        Seconds = Frames / (float)rate;
        Left = new float[Frames];
        Right = new float[Frames];
    }

    public int Rate { get; }
    public int Frames { get; }
    public float Seconds { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>The nearest frequency with a whole number of cycles in the loop.</summary>
    public int Cycles(float hz) => Math.Max(1, (int)MathF.Round(hz * Seconds));

    /// <summary>An oscillator running exactly <paramref name="cycles"/> cycles per loop, starting at phase 0.</summary>
    public LoopOscillator Oscillator(long cycles, double startPhase = 0) => new(cycles, Frames, startPhase, 0);

    /// <summary>An oscillator as <see cref="Oscillator"/> gives it, already advanced to frame <paramref name="from"/>.</summary>
    public LoopOscillator Oscillator(long cycles, double startPhase, int from) => new(cycles, Frames, startPhase, from);

    /// <summary>
    /// Adds stateless voices (each a function of the frame alone, through <see cref="Oscillator(long, double, int)"/>)
    /// straight into the mix: the loop is cut into spans that run on worker threads, each voice writing
    /// its frames [from, to) of <see cref="Left"/> and <see cref="Right"/>, so no span touches another's frames.
    /// </summary>
    public void AddVoices(params Action<int, int>[] voices)
    {
        const int Spans = 32;
        Parallel.For(0, Spans, k =>
        {
            int from = (int)((long)Frames * k / Spans), to = (int)((long)Frames * (k + 1) / Spans);
            foreach (var v in voices) v(from, to);
        });
    }

    /// <summary>
    /// Where the warm-up lap of a stateful effect starts: only the loop's last seconds matter, since
    /// what came before has died away (below −100 dB) by the time the loop wraps.
    /// </summary>
    private int WarmStart(int frames) => Math.Max(0, frames - (int)(WarmSeconds * Rate));

    private const float WarmSeconds = 6f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(float[] dst, float[] src)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += src[i];
    }

    /// <summary>White noise that repeats with the loop (a hash of the frame, not a running stream).</summary>
    public static float Noise(int i, int seed) => Hash.Unit(i, 0, seed) * 2f - 1f;

    /// <summary>Adds a rendered event (mono, panned −1..1) starting at a frame; its tail wraps past the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddEvent(float[] mono, int start, float gain, float pan)
    {
        float gl = gain * MathF.Sqrt(0.5f * (1f - pan)), gr = gain * MathF.Sqrt(0.5f * (1f + pan));
        int n = Frames;
        int j = ((start % n) + n) % n;
        for (int i = 0; i < mono.Length && i < n; i++)
        {
            Left[j] += mono[i] * gl;
            Right[j] += mono[i] * gr;
            if (++j == n) j = 0;
        }
    }

    /// <summary>
    /// Adds a continuous stateful voice: <paramref name="voice"/>(frame, channel) is called over two laps
    /// per channel and only the second lap is kept. The voice must compute its input from the frame alone.
    /// </summary>
    public void AddLooped(Func<int, Func<int, float>> voiceForChannel, float gain)
    {
        Parallel.For(0, 2, ch =>
        {
            var dst = ch == 0 ? Left : Right;
            RunVoice(dst, voiceForChannel(ch), gain);
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunVoice(float[] dst, Func<int, float> voice, float gain)
    {
        for (int i = WarmStart(dst.Length); i < dst.Length; i++) voice(i);
        for (int i = 0; i < dst.Length; i++) dst[i] += voice(i) * gain;
    }

    /// <summary>Runs a stateful per-channel effect over the mix in two laps, replacing the mix with the second.</summary>
    public void Process(Func<int, float, float> left, Func<int, float, float> right)
    {
        var jobs = new[] { (Left, left), (Right, right) };
        Parallel.For(0, 2, k =>
        {
            var (buf, f) = jobs[k];
            for (int i = 0; i < Frames; i++) f(i, buf[i]);
            for (int i = 0; i < Frames; i++) buf[i] = f(i, buf[i]);
        });
    }

    /// <summary>Darkens the mix with a one-pole low-pass (two laps).</summary>
    public void LowPass(float hz) => Parallel.For(0, 2, ch => LowPassLap(ch == 0 ? Left : Right, hz));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LowPassLap(float[] buf, float hz)
    {
        var f = new OnePole(hz, Rate);
        for (int i = WarmStart(buf.Length); i < buf.Length; i++) f.Process(buf[i]);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Process(buf[i]);
    }

    /// <summary>Adds stereo reverb to the mix (two laps, so the tail at the end rings into the start).</summary>
    public void Reverb(float wet, float size, float damping)
    {
        Parallel.For(0, 2, ch => ReverbLap(ch == 0 ? Left : Right, new Reverberator(size, damping, spread: ch * 23, Rate), wet));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReverbLap(float[] buf, Reverberator verb, float wet)
    {
        for (int i = WarmStart(buf.Length); i < buf.Length; i++) verb.Process(buf[i]);
        for (int i = 0; i < buf.Length; i++) buf[i] = buf[i] * (1f - wet * 0.5f) + verb.Process(buf[i]) * wet;
    }

    /// <summary>Interleaved stereo samples scaled to the peak, gently saturated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] ToInterleaved(float peak)
    {
        float max = 1e-9f;
        for (int i = 0; i < Frames; i++) max = MathF.Max(max, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        float k = 1f / max;
        float norm = peak / SoftClip(1f);
        var s = new float[Frames * 2];
        for (int i = 0; i < Frames; i++)
        {
            s[i * 2] = Math.Clamp(SoftClip(Left[i] * k) * norm, -1f, 1f);
            s[i * 2 + 1] = Math.Clamp(SoftClip(Right[i] * k) * norm, -1f, 1f);
        }
        return s;
    }

    // a rational tanh-like curve for |x| ≤ 1: rounds the peaks without the cost of tanh
    private static float SoftClip(float x) => x * (27f + x * x) / (27f + 9f * x * x);
}

/// <summary>A phase that advances by whole steps and wraps exactly at the loop's end (no drift, no division).</summary>
internal struct LoopOscillator(long cycles, int frames, double startPhase, int from)
{
    private long _acc = ((long)(startPhase * frames) % frames + cycles % frames * from) % frames;
    private readonly long _step = cycles % frames;
    private readonly double _inv = 1.0 / frames;

    /// <summary>The phase 0..1 at this frame; advances to the next frame.</summary>
    public double Next()
    {
        double p = _acc * _inv;
        _acc += _step;
        if (_acc >= frames) _acc -= frames;
        return p;
    }
}
