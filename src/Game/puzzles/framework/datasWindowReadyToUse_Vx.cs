/// <summary>
/// The puzzle kit's settings asset: the engine layers of puzzle pieces, detectors and grabbable
/// objects, and where the scene records are kept. Shared by every scene that uses the kit.
/// </summary>
public sealed class datasWindowReadyToUse_Vx : ISharedAsset
{
    /// <summary>The asset the game ships; scenes point their global manager at it.</summary>
    public static datasWindowReadyToUse_Vx Default { get; } = new();

    public int currentLayerPuzzle = 15;
    public int currentLayerPuzzleFeedbackCam = 16;
    public int currentLayerPuzzleRay = 19;
    public int currentLayerPuzzleDragAndDrop = 20;
    /// <summary>True: scene records go to the preference store; false: to record files in the data folder.</summary>
    public bool SaveAsPreferenceStore;

    // Designer tools only.
    public string helpBoxEditor = "";
    public int currentTypeSelected;
    public List<string> listOfPuzzles = [];
    public bool b_SaveSystem = true;
    public bool b_ActivatedTheFirstTime = true;
    public bool clueSystem;
    public bool StarterKit;
}
