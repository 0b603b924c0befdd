/// <summary>
/// The player's body next to the first-person controller: its state and the collected count.
/// Weapons, puzzle hooks and the flight build on this.
/// </summary>
public sealed class Player : MonoSingleton<Player>
{
    public enum States { normal = 0, flying = 1, standing_up = 2 }

    public int lives = 3;
    public int collectedItems;
    public Camera? cam;
    public Transform? floorPositionObject;
    public States _state = States.normal;

    [NonSerialized] private FirstPersonController? fpController;

    public States State => _state;
    public FirstPersonController? FpController => fpController;

    protected override void OnCreate() => fpController = GetComponent<FirstPersonController>();

    public bool EnterPuzzle()
    {
        fpController?.TogglePause();
        return true;
    }

    public bool ExitPuzzle()
    {
        fpController?.TogglePause();
        return true;
    }
}
