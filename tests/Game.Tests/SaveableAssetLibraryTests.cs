/*
 * Parses asset definitions from JSON text and checks the type, key, default and name that result,
 * or the error when the text is malformed. Parse takes the text and a file name, so no files are
 * needed. A last test covers cloning an asset whose value has changed.
 */
using Tovrik.Saving;

namespace Game.Tests;

public class SaveableAssetLibraryTests
{
    /// <summary>
    /// The name is the file name without its extension. BoxedValue is compared as an object, so the
    /// type must match too: 5 as int, 0.5f as float. 9000000000 is beyond the int range, so the
    /// long row would fail if it were read through an int.
    /// </summary>
    [Theory]
    [InlineData("SaveableAssetInt", "5", typeof(SaveableAssetInt), 5)]
    [InlineData("SaveableAssetBool", "true", typeof(SaveableAssetBool), true)]
    [InlineData("SaveableAssetLong", "9000000000", typeof(SaveableAssetLong), 9000000000L)]
    [InlineData("SaveableAssetFloat", "0.5", typeof(SaveableAssetFloat), 0.5f)]
    [InlineData("SaveableAssetString", "\"hi\"", typeof(SaveableAssetString), "hi")]
    public void ScalarKindsParseWithKeyDefaultAndName(string kind, string value, Type type, object expected)
    {
        var asset = SaveableAssetLibrary.Parse($"{{\"kind\": \"{kind}\", \"_path\": \"k\", \"_defaultValue\": {value}}}", "Thing.json");
        Assert.IsType(type, asset);
        Assert.Equal(("k", "Thing", expected), (asset.Path, asset.Name, asset.BoxedValue));
    }

    [Fact]
    public void VectorAndArrayKindsParse()
    {
        // Asset files give a vector as an array of numbers, unlike the x, y, z members of the
        // JsonableData form.
        var v = (SaveableAssetVector3)SaveableAssetLibrary.Parse("{\"kind\": \"SaveableAssetVector3\", \"_path\": \"v\", \"_defaultValue\": [1, 2, 3]}", "v.json");
        Assert.Equal(new Vector3(1, 2, 3), v.Value);
        var a = (SaveableAssetIntArray)SaveableAssetLibrary.Parse("{\"kind\": \"SaveableAssetIntArray\", \"_path\": \"a\", \"_defaultValue\": [4, 5]}", "a.json");
        Assert.Equal([4, 5], a.Value);
    }

    /// <summary>
    /// Each row breaks one thing and expects the message to name it. A kind without an asset type
    /// is refused, an int default of 1.5 is not rounded, and a vector with too few numbers is not
    /// filled up.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[1]", "top level")]
    [InlineData("{\"_path\": \"k\", \"_defaultValue\": 1}", "'kind' is missing")]
    [InlineData("{\"kind\": \"SaveableAssetLongArray\", \"_path\": \"k\", \"_defaultValue\": []}", "unknown kind")]
    [InlineData("{\"kind\": \"SaveableAssetInt\", \"_path\": \"\", \"_defaultValue\": 1}", "'_path' must be a non-empty string")]
    [InlineData("{\"kind\": \"SaveableAssetInt\", \"_path\": \"k\", \"_defaultValue\": \"one\"}", "'_defaultValue' does not fit")]
    [InlineData("{\"kind\": \"SaveableAssetInt\", \"_path\": \"k\", \"_defaultValue\": 1.5}", "'_defaultValue' does not fit")]
    [InlineData("{\"kind\": \"SaveableAssetVector2\", \"_path\": \"k\", \"_defaultValue\": [1]}", "'_defaultValue' does not fit")]
    [InlineData("{\"kind\": \"SaveableAssetInt\", \"_path\": \"k\"}", "'_defaultValue' is missing")]
    public void MalformedAssetFilesNameTheFileAndTheField(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => SaveableAssetLibrary.Parse(json, "Bad.json"));
        Assert.StartsWith("Bad.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AFreshCloneStartsAtTheDefaultAgain()
    {
        var asset = SaveFixture.Int("k", 2);
        // Moves the value off its default, so the clone shows which one it takes: 2 from the
        // default, not the current 9. The separate Saveable keeps later changes to either asset
        // from reaching the other.
        asset.Saveable.Value = 9;
        var fresh = (SaveableAssetInt)asset.CloneFresh();
        Assert.Equal((9, 2), (asset.Value, fresh.Value));
        Assert.NotSame(asset.Saveable, fresh.Saveable);
    }
}
