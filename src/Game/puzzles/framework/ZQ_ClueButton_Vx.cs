/// <summary>The kit's clue button hook: both calls are left empty (the clue page opens through the global manager).</summary>
public sealed class ZQ_ClueButton_Vx : Component
{
    public void ZQ_DisplayClueUI() { }

    public void ZQ_HideClueUI() { }
}
