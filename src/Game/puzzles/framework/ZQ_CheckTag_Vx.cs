/// <summary>
/// The kit's own tag on a clickable object, kept apart from the engine's tags so a scene's tags stay
/// free: "PuzzleObject" (a piece the player acts on), "PuzzleStateObject" (a puzzle's reset, exit or
/// clue button) or "PuzzleRefPosition" (a drag-and-drop target).
/// </summary>
public sealed class ZQ_CheckTag_Vx : Component
{
    public const string PuzzleObject = "PuzzleObject";
    public const string PuzzleStateObject = "PuzzleStateObject";
    public const string PuzzleRefPosition = "PuzzleRefPosition";

    public string _Tag = "";

    /// <summary>The object carries a tag component holding <paramref name="tag"/>.</summary>
    public static bool Has(SceneObject? obj, string tag)
    {
        if (obj == null) return false;
        var t = obj.GetComponent<ZQ_CheckTag_Vx>();
        return t != null && t._Tag == tag;
    }

    /// <summary>A piece or a state button: what a click ray accepts.</summary>
    public static bool IsClickable(SceneObject? obj)
    {
        if (obj == null) return false;
        var t = obj.GetComponent<ZQ_CheckTag_Vx>();
        return t != null && (t._Tag == PuzzleObject || t._Tag == PuzzleStateObject);
    }
}
