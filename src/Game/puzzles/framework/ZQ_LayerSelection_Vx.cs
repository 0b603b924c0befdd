/// <summary>Puts its object on one of the kit's layers, named as the kit names them, before the first frame.</summary>
public sealed class ZQ_LayerSelection_Vx : Behaviour
{
    public string selectedLayer = "puzzleDragAndDrop";

    protected override void OnStart()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        if (gm == null || gm._dataGlobal == null) return;
        SceneObject.Layer = returnLayerUsed();
    }

    /// <summary>The layer index <see cref="selectedLayer"/> stands for (0 for a name the kit does not know).</summary>
    public int returnLayerUsed()
    {
        var gm = ZQ_GlobalPuzzleManager_Vx.instance;
        var data = gm != null ? gm.Settings : datasWindowReadyToUse_Vx.Default;
        return LayerOf(data, selectedLayer);
    }

    public static int LayerOf(datasWindowReadyToUse_Vx data, string name) => name switch
    {
        "Puzzle" => data.currentLayerPuzzle,
        "PuzzleFeedBackCam" => data.currentLayerPuzzleFeedbackCam,
        "puzzleRay" => data.currentLayerPuzzleRay,
        "puzzleDragAndDrop" => data.currentLayerPuzzleDragAndDrop,
        _ => 0,
    };
}
