/// <summary>
/// The puzzle kit's settings asset as a data file, "PuzzleKit.json": the four layers of the kit
/// (pieces 15, feedback camera 16, detectors 19, grabbable objects 20) and where scene records go.
/// Read into <see cref="datasWindowReadyToUse_Vx.Default"/> at start-up; a file left out keeps
/// those defaults, a wrong field stops start-up naming it.
/// </summary>
public static class PuzzleKitFile
{
    public const string FileName = "PuzzleKit.json";

    /// <summary>Reads and checks the file (the defaults when there is none); <see cref="Apply"/> puts it in use.</summary>
    public static datasWindowReadyToUse_Vx Read(string folder)
    {
        var fresh = new datasWindowReadyToUse_Vx();
        if (!File.Exists(Path.Combine(folder, FileName))) return fresh;
        var r = SettingsFiles.Open(folder, FileName);
        var read = new datasWindowReadyToUse_Vx
        {
            currentLayerPuzzle = r.Int("currentLayerPuzzle", fresh.currentLayerPuzzle, 0, 31),
            currentLayerPuzzleFeedbackCam = r.Int("currentLayerPuzzleFeedbackCam", fresh.currentLayerPuzzleFeedbackCam, 0, 31),
            currentLayerPuzzleRay = r.Int("currentLayerPuzzleRay", fresh.currentLayerPuzzleRay, 0, 31),
            currentLayerPuzzleDragAndDrop = r.Int("currentLayerPuzzleDragAndDrop", fresh.currentLayerPuzzleDragAndDrop, 0, 31),
            SaveAsPreferenceStore = r.Bool("SaveAsPreferenceStore", fresh.SaveAsPreferenceStore),
        };
        // Two roles on one layer: the aiming ray would take pieces for detectors, or clicks reach detectors.
        int[] layers = [read.currentLayerPuzzle, read.currentLayerPuzzleFeedbackCam, read.currentLayerPuzzleRay, read.currentLayerPuzzleDragAndDrop];
        string[] names = ["currentLayerPuzzle", "currentLayerPuzzleFeedbackCam", "currentLayerPuzzleRay", "currentLayerPuzzleDragAndDrop"];
        for (int i = 0; i < layers.Length; i++)
        {
            if (layers[i] < 3) throw r.Fail(names[i], $"layer {layers[i]} is the engine's own; pick one of 3 to 31");
            for (int j = 0; j < i; j++)
                if (layers[i] == layers[j]) throw r.Fail(names[i], $"layer {layers[i]} is already {names[j]}");
        }
        foreach (string field in r.UnusedFields()) Log.Warning($"{FileName}: field \"{field}\" is not a setting; it is ignored");
        return read;
    }

    /// <summary>The read values become the game's asset.</summary>
    public static void Apply(datasWindowReadyToUse_Vx from)
    {
        var to = datasWindowReadyToUse_Vx.Default;
        to.currentLayerPuzzle = from.currentLayerPuzzle;
        to.currentLayerPuzzleFeedbackCam = from.currentLayerPuzzleFeedbackCam;
        to.currentLayerPuzzleRay = from.currentLayerPuzzleRay;
        to.currentLayerPuzzleDragAndDrop = from.currentLayerPuzzleDragAndDrop;
        to.SaveAsPreferenceStore = from.SaveAsPreferenceStore;
    }
}
