using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Streams the engine's mix into the sound device from the main thread (no audio thread of ours,
/// so the mixer needs no locks). Without a device it
/// logs one warning and stays silent; the engine keeps playing sounds into its silent sink.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    // Two of these are queued: about 46 ms each, enough to ride out a slow frame.
    private const int FramesPerBuffer = 2048;
    private readonly AudioSystem? _system;
    private readonly float[] _buffer = new float[FramesPerBuffer * 2];
    private AudioStream _stream;

    public AudioOutput(EngineHost host)
    {
        // The libraries report their own failure loudly; the one warning below is ours.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: the game runs silently.");
            return;
        }
        Ready = true;
        _system = host.Service<AudioSystem>();
        _system.OutputRate = SampleRate;
        _system.DeviceStreaming = true;
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
    }

    public bool Ready { get; }

    /// <summary>Tops up the device's buffers; call once per frame.</summary>
    public void Pump()
    {
        if (!Ready) return;
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _system!.Mix(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        _system!.DeviceStreaming = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
