namespace Engine;

/// <summary>
/// How much the renderer spends on a frame (the graphics quality): the scale of the 3D picture
/// against the window, and the costly terms of the scene shader. The interface stays at the
/// window's full size. Read by the renderer every frame, so a change shows on the next one.
/// </summary>
public sealed class RenderSettings : IEngineSystem
{
    private float _renderScale = 1f;

    /// <summary>Width and height of the 3D picture as a share of the window's, 0.25 to 1.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>Lamps glow in the air of the room.</summary>
    public bool AirGlow { get; set; } = true;
    /// <summary>Surfaces with normal maps show their relief.</summary>
    public bool NormalDetail { get; set; } = true;
    /// <summary>Film grain on the screen.</summary>
    public bool Grain { get; set; } = true;

    public static RenderSettings Of(EngineHost host) => host.Service<RenderSettings>();
}
