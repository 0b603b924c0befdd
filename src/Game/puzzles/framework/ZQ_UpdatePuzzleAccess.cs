/// <summary>Debug key Y: shows an object and refreshes a puzzle's access.</summary>
public sealed class ZQ_UpdatePuzzleAccess : Behaviour
{
    public conditionsToAccessThePuzzle_Vx? _condition;
    public SceneObject? ObjectToActivate;

    protected override void OnFrame()
    {
        if (TouchRig.GetKeyDown(Key.Y)) UpdatePuzzleAccess();
    }

    public void UpdatePuzzleAccess()
    {
        // Shown before the access check, because checkAccessAllowed changes the state sprite only
        // while that sprite is active in the hierarchy.
        if (ObjectToActivate != null)
        {
            // With a renderer, only its enabled flag is set; an inactive object stays inactive.
            var r = ObjectToActivate.GetComponent<Renderer>();
            if (r != null) r.Enabled = true;
            else ObjectToActivate.SetActive(true);
        }
        if (_condition != null) _condition.checkAccessAllowed();
    }
}
