/*
 * Checks how the puzzle kit's JSON file turns into layer numbers and a storage choice, and how bad
 * values are reported. Each test writes a file into its own folder and reads it back through
 * PuzzleKitFile.Read; one goes on to Apply the result to the static defaults. The fixture supplies
 * the console that warnings are logged to and resets the statics when the test ends.
 */
namespace Game.Tests.Puzzles;

public sealed class PuzzleKitFileTests : IDisposable
{
    private readonly PuzzleFixture _f = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("puzzle-kit-").FullName;

    public void Dispose()
    {
        _f.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Values are listed as puzzle, feedback camera, ray, drag and drop, storage. A field absent
    /// from the text keeps its default, and clashes are judged with the defaults filled in: ray 15
    /// alone is refused because currentLayerPuzzle is already 15.
    /// </summary>
    [Theory]
    // file text (null: no file) → layers and storage, or the start-up message
    [InlineData(null, "15 16 19 20 False", null)]
    [InlineData("{}", "15 16 19 20 False", null)]
    [InlineData("""{ "currentLayerPuzzle": 8, "currentLayerPuzzleRay": 9, "SaveAsPreferenceStore": true }""", "8 16 9 20 True", null)]
    [InlineData("""{ "currentLayerPuzzle": 40 }""", null, "PuzzleKit.json: field \"currentLayerPuzzle\": must be between 0 and 31")]
    [InlineData("""{ "currentLayerPuzzleRay": 15 }""", null, "PuzzleKit.json: field \"currentLayerPuzzleRay\": layer 15 is already currentLayerPuzzle")]
    [InlineData("""{ "currentLayerPuzzleDragAndDrop": 0 }""", null, "PuzzleKit.json: field \"currentLayerPuzzleDragAndDrop\": layer 0 is the engine's own; pick one of 3 to 31")]
    [InlineData("""{ "SaveAsPreferenceStore": "yes" }""", null, "PuzzleKit.json: field \"SaveAsPreferenceStore\": expected true or false")]
    public void The_kit_file_gives_the_layers_or_names_what_is_wrong(string? text, string? values, string? error)
    {
        if (text is not null) File.WriteAllText(Path.Combine(_dir, PuzzleKitFile.FileName), text);
        if (error is not null)
        {
            var e = Assert.Throws<StartupException>(() => PuzzleKitFile.Read(_dir));
            // The whole message is compared, since it has to name both the file and the field.
            Assert.Equal(error, e.Message);
            return;
        }
        var d = PuzzleKitFile.Read(_dir);
        Assert.Equal(values, $"{d.currentLayerPuzzle} {d.currentLayerPuzzleFeedbackCam} {d.currentLayerPuzzleRay} {d.currentLayerPuzzleDragAndDrop} {d.SaveAsPreferenceStore}");
    }

    [Fact]
    public void A_misspelt_field_is_named_in_the_log_and_the_shipped_file_reads_as_the_defaults()
    {
        File.WriteAllText(Path.Combine(_dir, PuzzleKitFile.FileName), """{ "currentLayerPuzle": 8 }""");
        // An unknown field does not stop the read; the real setting simply keeps its default of
        // 15.
        Assert.Equal(15, PuzzleKitFile.Read(_dir).currentLayerPuzzle);
        Assert.True(_f.Logged("PuzzleKit.json: field \"currentLayerPuzle\" is not a setting; it is ignored"));
        var shipped = PuzzleKitFile.Read(SettingsFiles.DefaultFolder);
        Assert.Equal((15, 16, 19, 20, false), (shipped.currentLayerPuzzle, shipped.currentLayerPuzzleFeedbackCam, shipped.currentLayerPuzzleRay, shipped.currentLayerPuzzleDragAndDrop, shipped.SaveAsPreferenceStore));
    }

    [Fact]
    public void A_kit_file_applied_by_one_engine_is_forgotten_for_the_next()
    {
        File.WriteAllText(Path.Combine(_dir, PuzzleKitFile.FileName), """{ "currentLayerPuzzle": 8, "currentLayerPuzzleRay": 9, "SaveAsPreferenceStore": true }""");
        PuzzleKitFile.Apply(PuzzleKitFile.Read(_dir));
        Assert.Equal(8, datasWindowReadyToUse_Vx.Default.currentLayerPuzzle);
        GameApp.ResetStatics();
        // Default is fetched again after the reset, so the values compared are those the next
        // engine would start with.
        var d = datasWindowReadyToUse_Vx.Default;
        Assert.Equal((15, 16, 19, 20, false), (d.currentLayerPuzzle, d.currentLayerPuzzleFeedbackCam, d.currentLayerPuzzleRay, d.currentLayerPuzzleDragAndDrop, d.SaveAsPreferenceStore));
    }
}
