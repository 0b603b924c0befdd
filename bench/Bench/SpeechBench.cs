using BenchmarkDotNet.Attributes;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// Synthesising one of the stalker's lines with the system voice (at the normal rate and at the
/// stalker's slow one) against the timed silent voice. Needs libespeak-ng.so.1.
/// </summary>
[MemoryDiagnoser]
public class SpeechBench
{
    private const string Line = "I can hear you breathing. Do not turn around, I am right behind you.";
    private SystemSpeech _voice = null!;
    private readonly TimedSilence _silence = new();

    [GlobalSetup]
    public void Setup() =>
        _voice = SystemSpeech.TryLoad(SystemSpeech.LibraryName, out var why) ?? throw new InvalidOperationException(why);

    [Benchmark]
    public SpeechAudio SystemVoice() => _voice.Synthesize(Line, _voice.Voices[0], 1f, 1f);

    [Benchmark]
    public SpeechAudio SystemVoiceSlow() => _voice.Synthesize(Line, _voice.Voices[0], 0.45f, 1f);

    [Benchmark(Baseline = true)]
    public SpeechAudio TimedSilence() => _silence.Synthesize(Line, _silence.Voices[0], 1f, 1f);
}
