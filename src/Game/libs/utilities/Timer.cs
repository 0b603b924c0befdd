namespace Tovrik.Utilities;

/// <summary>A countdown ticked with the scaled frame time (so it stops while the game is paused).</summary>
[Serializable]
public sealed class Timer
{
    private float _time;
    private float _currentTime;

    public Timer(float time)
    {
        _time = time;
        _currentTime = 0;
    }

    public float Time => _time;
    public float CurrentTime => _currentTime;
    public bool Running => _currentTime > 0;

    public void SetTime(float time, bool reset)
    {
        _time = time;
        if (reset) _currentTime = time;
    }

    public void Reset() => _currentTime = _time;

    public void ResetRandom() => _currentTime = Rng.Range(0f, _time);

    public void Clear() => _currentTime = 0;

    /// <summary>Counts down one frame; true once expired (and on every later call until reset).</summary>
    public bool Tick() => Tick(Engine.Time.DeltaTime);

    public bool Tick(bool autoReset) => Tick(Engine.Time.DeltaTime, autoReset);

    public bool Tick(float deltaTime)
    {
        _currentTime -= deltaTime;
        return _currentTime <= 0;
    }

    public bool Tick(float deltaTime, bool autoReset)
    {
        bool done = Tick(deltaTime);
        if (done && autoReset) _currentTime = _time;
        return done;
    }
}
