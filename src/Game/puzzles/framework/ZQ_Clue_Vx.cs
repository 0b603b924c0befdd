/// <summary>
/// A puzzle's clue box (on its descendant "ClueBox"): an ordered list of clues, each with a text and
/// an optional picture per language and a locked flag. The clue page shows them one at a time.
/// </summary>
public class ZQ_Clue_Vx : Behaviour
{
    /// <summary>One clue: a text and a picture per language index, and whether it is still locked.</summary>
    public sealed class clueParams
    {
        public List<string> txt_Clue = new();
        public List<Sprite?> spriteClue = new();
        public bool b_Lock;
    }

    public bool SeeInspector;
    public List<clueParams> clueList = [new clueParams()];
    public int currentClue;
    /// <summary>
    /// Field of the whole saved record where the first clue's flag sits. The kit reads from field 2;
    /// a clue box stored as the only extension of an on/off object finds its flags from field 1.
    /// </summary>
    public int startValue = 2;

    public const string ManagerName = "ClueManager";

    public virtual void displayClueWithItsNumber(int clueNumber)
    {
        var managerObj = SceneObject.Find(ManagerName);
        var page = managerObj == null ? null : managerObj.GetComponent<ZQ_ClueUIManager_Vx>();
        if (page == null || clueList.Count == 0) return;
        clueNumber = Math.Clamp(clueNumber, 0, clueList.Count - 1);
        bool several = clueList.Count > 1;
        SetActive(page.previousClue, several);
        SetActive(page.nextClue, several);
        SetActive(page.obj_Txt_HowManyClues, several);

        var clue = clueList[clueNumber];
        if (clue.b_Lock)
        {
            SetActive(page.obj_padLock, true);
            SetActive(page.obj_Txt_Clue, false);
            SetActive(page.obj_Sprite_Clue, false);
            SetActive(page.obj_Faketxt, false);
            if (page.obj_padLock != null)
                page.obj_padLock.Sprite = clueNumber > 0 && clueList[clueNumber - 1].b_Lock ? page.spriteNoneAvailable : page.spriteLock;
        }
        else
        {
            SetActive(page.obj_padLock, false);
            SetActive(page.obj_Txt_Clue, true);
            int language = ZQ_GlobalPuzzleManager_Vx.instance != null ? ZQ_GlobalPuzzleManager_Vx.instance.currentPuzzleLanguage : 0;
            if (language < 0 || clue.txt_Clue.Count < language + 1) language = 0;
            if (page.obj_Txt_Clue != null) page.obj_Txt_Clue.Value = language < clue.txt_Clue.Count ? clue.txt_Clue[language] : "";
            var picture = language < clue.spriteClue.Count ? clue.spriteClue[language] : null;
            if (picture != null)
            {
                SetActive(page.obj_Sprite_Clue, true);
                page.obj_Sprite_Clue!.Sprite = picture;
                SetActive(page.obj_Faketxt, false);
            }
            else
            {
                SetActive(page.obj_Sprite_Clue, false);
                SetActive(page.obj_Faketxt, true);
            }
        }
        if (page.obj_Txt_HowManyClues != null) page.obj_Txt_HowManyClues.Value = (clueNumber + 1) + "/" + clueList.Count;
        page.shownClue = this;
        Counters.Count("cluesShown");
    }

    public void ZQ_PreviousClue()
    {
        if (clueList.Count == 0) return;
        currentClue--;
        if (currentClue < 0) currentClue = clueList.Count - 1;
        displayClueWithItsNumber(currentClue);
    }

    public void ZQ_NextClue()
    {
        if (clueList.Count == 0) return;
        currentClue = (currentClue + 1) % clueList.Count;
        displayClueWithItsNumber(currentClue);
    }

    public void ZQ_UnlockClue()
    {
        if (currentClue < 0 || currentClue >= clueList.Count) return;
        if (clueList[currentClue].b_Lock)
        {
            clueList[currentClue].b_Lock = false;
            Counters.Count("cluesUnlocked");
        }
        displayClueWithItsNumber(currentClue);
    }

    public string ZQ_SaveData()
    {
        Log.Info("Save Clue: ");
        var s = new System.Text.StringBuilder(clueList.Count * 2);
        foreach (var clue in clueList) s.Append(r_TrueFalse(clue.b_Lock)).Append('_');
        return s.ToString();
    }

    public void ZQ_InitClue(string s_ObjectDatas)
    {
        Log.Info("Load Clue: " + s_ObjectDatas);
        if (string.IsNullOrEmpty(s_ObjectDatas)) return;
        Log.Info("startValue: " + startValue);
        var fields = s_ObjectDatas.Split('_');
        for (int i = 0; i < clueList.Count; i++)
        {
            int f = i + startValue;
            // A shorter record (or the empty field after its last "_") leaves the clues it does not reach as they are.
            if (f < 0 || f >= fields.Length || fields[f].Length == 0) continue;
            clueList[i].b_Lock = fields[f] == "T";
        }
    }

    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";

    private static void SetActive(Component? c, bool on)
    {
        if (c != null && c.SceneObject.ActiveSelf != on) c.SceneObject.SetActive(on);
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }
}
