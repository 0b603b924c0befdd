/// <summary>The gamepad pointer of focus puzzles.</summary>
public class JoystickReticule_Vx : Behaviour
{
    public Vector2 lastPosition;

    /// <summary>Moves the pointer to a screen point in pixels.</summary>
    public virtual void newPosition(int newPosX, int newPosY) => lastPosition = new Vector2(newPosX, newPosY);
}
