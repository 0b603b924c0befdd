/// <summary>A puzzle's clue box, on its descendant "ClueBox".</summary>
public class ZQ_Clue_Vx : Behaviour
{
    public int currentClue;

    public virtual void displayClueWithItsNumber(int clueNumber) { }
}
