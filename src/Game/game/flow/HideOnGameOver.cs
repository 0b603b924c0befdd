/// <summary>Hides its object once the level is over (the play hints under the end panel).</summary>
public sealed class HideOnGameOver : Behaviour
{
    [NonSerialized] private GameManager? _manager;

    protected override void OnStart()
    {
        _manager = GameManager.Instance;
        if (_manager == null) return;
        if (_manager.GameOver) SceneObject.SetActive(false);
        else _manager.OnGameOver += Hide;
    }

    protected override void OnDestroyed()
    {
        if (_manager != null) _manager.OnGameOver -= Hide;
    }

    private void Hide(bool win) => SceneObject.SetActive(false);
}
