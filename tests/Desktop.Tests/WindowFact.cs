using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>A test that needs a real window: skipped without a display, except under CI, where it must run (and fails without one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Missing() is not null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "No display (set DISPLAY or run under xvfb-run -a); CI makes window tests mandatory.";
    }
}

/// <summary>One small window shared by the in-process window tests, opened on first use.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320, Height = 180;
    private DesktopWindow? _window;
    private GlRenderer? _renderer;
    private UiOverlay? _ui;

    public UiOverlay Ui => _ui ??= new UiOverlay(Renderer);

    public DesktopWindow Window
    {
        get
        {
            _ = Renderer;
            return _window!;
        }
    }

    public GlRenderer Renderer
    {
        get
        {
            if (_renderer is not null) return _renderer;
            _window = DesktopWindow.Open(Width, Height, "Shifting Rooms tests", vsync: false, out var error);
            Assert.True(_window is not null, error);
            _renderer = new GlRenderer();
            return _renderer;
        }
    }

    public void Dispose()
    {
        _ui?.Dispose();
        _renderer?.Dispose();
        _window?.Dispose();
    }
}

/// <summary>A theory that needs a real window; skips like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.Missing() is not null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "No display (set DISPLAY or run under xvfb-run -a); CI makes window tests mandatory.";
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
