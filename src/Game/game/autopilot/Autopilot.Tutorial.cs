/// <summary>
/// The pilot in the tutorial (no dungeon, no doors of its own): it walks down the middle of the two
/// rooms, then to the way out. Without this an --autoplay tutorial stood still at its start for ever.
/// </summary>
public sealed partial class Autopilot
{
    [NonSerialized] private TutorialGoal? _goal;
    [NonSerialized] private bool _goalLooked;

    /// <summary>True when the tutorial's way out drove the axes this frame.</summary>
    private bool Tutorial()
    {
        if (!_goalLooked)
        {
            _goalLooked = true;
            _goal = SceneObject.FindComponent<TutorialGoal>();
        }
        if (_goal == null || !_goal.SceneObject.ActiveInHierarchy) return false;
        if (TutorialDoor()) return true;
        var at = _goal.Transform.Position;
        // In line with the way out, well before its wall, then straight through.
        var lineUp = new Vector3(at.X, Transform.Position.Y, at.Z - 3f);
        bool linedUp = MathF.Abs(Transform.Position.X - at.X) < 0.3f || Transform.Position.Z > lineUp.Z - 0.2f;
        Drive(linedUp ? at : lineUp);
        return true;
    }
}
