/// <summary>
/// The small sign on a puzzle that tells its state: sprite 0 not accessible, 1 accessible, 2 solved.
/// Once it shows "solved" it never goes back.
/// </summary>
public sealed class ZQ_PuzzleSpriteState_Vx : Behaviour
{
    public const int NotAccessible = 0, Accessible = 1, Solved = 2;

    public List<Sprite?> listOfSprites = new();
    public SpriteRenderer? sRenderer;

    protected override void OnCreate() => sRenderer ??= GetComponent<SpriteRenderer>();

    public void ZQ_ChangeSprite(int spriteNumber)
    {
        if (sRenderer == null) sRenderer = GetComponent<SpriteRenderer>();
        if (sRenderer == null || spriteNumber < 0 || spriteNumber >= listOfSprites.Count) return;
        // A solved puzzle never looks unsolved again (a later access refresh must not undo it).
        if (listOfSprites.Count > Solved && listOfSprites[Solved] != null && sRenderer.Sprite == listOfSprites[Solved]) return;
        sRenderer.Sprite = listOfSprites[spriteNumber];
    }

    /// <summary>The index of the sprite shown, or -1.</summary>
    public int Shown => sRenderer == null || sRenderer.Sprite == null ? -1 : listOfSprites.IndexOf(sRenderer.Sprite);
}
