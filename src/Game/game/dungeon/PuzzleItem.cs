/// <summary>
/// A level item held by a puzzle: the generator places it in an item room like any item, but it is
/// not picked up by walking into it; solving its puzzle counts it, through the completion hook.
/// </summary>
public sealed class PuzzleItem : CollectableItem
{
    public LeverBankPuzzle? puzzle;
}
