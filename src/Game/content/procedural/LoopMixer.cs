/// <summary>
/// A stereo loop under construction. Everything added is periodic over the loop: oscillators run a
/// whole number of cycles, events that run past the end wrap to the start, and stateful effects
/// (filters, reverb) run the loop twice and keep the second lap, so their state at the end flows
/// into the start. The loop point is therefore inaudible.
/// </summary>
internal sealed class LoopMixer
{
    public LoopMixer(float seconds)
    {
        Frames = Synth.Samples(seconds);
        Seconds = Frames / (float)Synth.Rate;
        Left = new float[Frames];
        Right = new float[Frames];
    }

    public int Frames { get; }
    public float Seconds { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>The nearest frequency with a whole number of cycles in the loop.</summary>
    public int Cycles(float hz) => Math.Max(1, (int)MathF.Round(hz * Seconds));

    /// <summary>Phase 0..1 of an oscillator with <paramref name="cycles"/> cycles per loop at frame i.</summary>
    public double Phase(long cycles, int i) => (cycles * i % Frames) / (double)Frames;

    /// <summary>White noise that repeats with the loop (a hash of the frame, not a running stream).</summary>
    public static float Noise(int i, int seed) => Hash.Unit(i, 0, seed) * 2f - 1f;

    /// <summary>Adds a rendered event (mono, panned −1..1) starting at a frame; its tail wraps past the end.</summary>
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
    public void AddLooped(Func<int, int, float> voice, float gain)
    {
        for (int ch = 0; ch < 2; ch++)
        {
            var dst = ch == 0 ? Left : Right;
            for (int i = 0; i < Frames; i++) voice(i, ch);
            for (int i = 0; i < Frames; i++) dst[i] += voice(i, ch) * gain;
        }
    }

    /// <summary>Runs a stateful per-channel effect over the mix in two laps, replacing the mix with the second.</summary>
    public void Process(Func<int, float, float> left, Func<int, float, float> right)
    {
        foreach (var (buf, f) in new[] { (Left, left), (Right, right) })
        {
            for (int i = 0; i < Frames; i++) f(i, buf[i]);
            for (int i = 0; i < Frames; i++) buf[i] = f(i, buf[i]);
        }
    }

    /// <summary>Adds stereo reverb to the mix (two laps, so the tail at the end rings into the start).</summary>
    public void Reverb(float wet, float size, float damping)
    {
        var l = new Reverberator(size, damping);
        var r = new Reverberator(size, damping, spread: 23);
        var dryL = (float[])Left.Clone();
        var dryR = (float[])Right.Clone();
        for (int i = 0; i < Frames; i++) { l.Process(dryL[i]); r.Process(dryR[i]); }
        for (int i = 0; i < Frames; i++)
        {
            Left[i] = dryL[i] * (1f - wet * 0.5f) + l.Process(dryL[i]) * wet;
            Right[i] = dryR[i] * (1f - wet * 0.5f) + r.Process(dryR[i]) * wet;
        }
    }

    /// <summary>Interleaved stereo samples scaled to the peak, gently saturated.</summary>
    public float[] ToInterleaved(float peak)
    {
        float max = 1e-9f;
        for (int i = 0; i < Frames; i++) max = MathF.Max(max, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        float k = 1f / max;
        float norm = peak / MathF.Tanh(1f);
        var s = new float[Frames * 2];
        for (int i = 0; i < Frames; i++)
        {
            s[i * 2] = Math.Clamp(MathF.Tanh(Left[i] * k) * norm, -1f, 1f);
            s[i * 2 + 1] = Math.Clamp(MathF.Tanh(Right[i] * k) * norm, -1f, 1f);
        }
        return s;
    }
}
