/*
 * Pins the binary form of the saveable types and the ways they travel: to and from blobs, through
 * a SaverInterface store, through JsonableData and through the preference store. Expected blobs
 * are written out byte by byte, so a change of format fails here even if writer and reader still
 * agree with each other. Other cases cover cut-off blobs, missing keys and assets returning to
 * their defaults.
 */
using Tovrik.Saving;

namespace Game.Tests;

public class SaveableValueTests
{
    /// <summary>
    /// Relies on new arrays being zeroed, so bytes after head are the expected padding. A head
    /// longer than size makes CopyTo throw.
    /// </summary>
    private static byte[] Padded(int size, params byte[] head)
    {
        var b = new byte[size];
        head.CopyTo(b, 0);
        return b;
    }

    /// <summary>
    /// Numbers are little-endian: -2 is FE FF FF FF in two's complement, and 1f, with the bits
    /// 3F800000, becomes 00 00 80 3F. A string starts with its byte length and an array with a
    /// four-byte count, so three bools take 4 + 3 bytes. Shorter encodings are filled up to 256
    /// bytes.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> BlobCases => new()
    {
        { "int 7", new SaveableInt("k", 7).Serialize(), Padded(256, 7, 0, 0, 0) },
        { "int -2", new SaveableInt("k", -2).Serialize(), Padded(256, 0xFE, 0xFF, 0xFF, 0xFF) },
        { "bool true", new SaveableBool("k", true).Serialize(), Padded(256, 1) },
        { "long", new SaveableLong("k", 0x0102030405060708).Serialize(), Padded(256, 8, 7, 6, 5, 4, 3, 2, 1) },
        { "float 1", new SaveableFloat("k", 1f).Serialize(), Padded(256, 0, 0, 0x80, 0x3F) },
        { "string abc", new SaveableString("k", "abc").Serialize(), Padded(256, 3, 0x61, 0x62, 0x63) },
        { "string empty", new SaveableString("k", "").Serialize(), Padded(256, 0) },
        { "vector2", new SaveableVector2("k", new Vector2(1, -2)).Serialize(), Padded(256, 0, 0, 0x80, 0x3F, 0, 0, 0, 0xC0) },
        { "vector3", new SaveableVector3("k", new Vector3(0, 0, 1)).Serialize(), Padded(256, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x80, 0x3F) },
        { "bool array", new SaveableBoolArray("k", [true, false, true]).Serialize(), Padded(256, 3, 0, 0, 0, 1, 0, 1) },
        { "empty int array", new SaveableIntArray("k", []).Serialize(), Padded(256, 0, 0, 0, 0) },
        { "long array", new SaveableLongArray("k", [-1]).Serialize(), Padded(256, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF) },
    };

    [Theory, MemberData(nameof(BlobCases))]
    public void BlobsAreTheEncodingPaddedToTheBuffer(string name, byte[] blob, byte[] expected) => Assert.Equal(expected, blob);

    /// <summary>
    /// The data takes 4 + 4 * count bytes and the buffer doubles from 256 until it fits. 64 ints
    /// need 260 bytes and get 512, 100 need 404 and also get 512, and 200 need 804 and get 1024.
    /// </summary>
    [Theory]
    [InlineData(0, 256)]
    [InlineData(63, 256)]     // 256 bytes of data exactly fill the first buffer
    [InlineData(64, 512)]
    [InlineData(100, 512)]
    [InlineData(200, 1024)]
    public void IntArraysGrowByDoubling(int count, int blobSize)
    {
        var values = Enumerable.Range(1, count).ToArray();
        var blob = new SaveableIntArray("k", values).Serialize();
        Assert.Equal(blobSize, blob.Length);
        Assert.Equal(values, new SaveableIntArray("k", []).Deserialize(blob));
        // The bytes after the data must be zero even after the buffer has grown.
        Assert.All(blob.Skip(4 + 4 * count), b => Assert.Equal(0, b));
    }

    /// <summary>
    /// The length is stored seven bits at a time, lowest first, with the high bit set while more
    /// bytes follow. 200 is 128 + 72, so the first byte is 72 with the high bit set, C8, and the
    /// second is 1. 127 is the largest length that fits in one byte, and 16384 the smallest that
    /// needs three.
    /// </summary>
    [Theory]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void StringLengthIsAVarint(int length, byte[] prefix)
    {
        var text = new string('x', length);
        var blob = new SaveableString("k", text).Serialize();
        Assert.Equal(prefix, blob.Take(prefix.Length));
        Assert.Equal(text, new SaveableString("k", "").Deserialize(blob));
    }

    /// <summary>
    /// The prefix counts bytes, not characters: two for the first letter and three for the euro
    /// sign give 5.
    /// </summary>
    [Fact]
    public void MultiByteTextCountsUtf8Bytes()
    {
        var blob = new SaveableString("k", "é€").Serialize();
        Assert.Equal(new byte[] { 5, 0xC3, 0xA9, 0xE2, 0x82, 0xAC }, blob.Take(6));
        Assert.Equal("é€", new SaveableString("k", "").Deserialize(blob));
    }

    /// <summary>
    /// An int is read from its first four bytes, whether or not padding follows. A bool is true for
    /// 2 as well, so readers must not test for exactly 1.
    /// </summary>
    [Fact]
    public void ReadersIgnoreTrailingBytesAndAcceptTheBareEncoding()
    {
        var s = new SaveableInt("k", 0);
        Assert.Equal(7, s.Deserialize(Padded(256, 7)));
        Assert.Equal(7, s.Deserialize([7, 0, 0, 0]));
        Assert.True(new SaveableBool("k", false).Deserialize([2]));
    }

    /// <summary>
    /// The reads are wrapped in actions so that they throw inside the test and not while the data
    /// is built. The prefix 0x80 announces a further byte that is not there, four FF bytes make a
    /// count of -1, and the last case promises two ints, or 8 bytes, with only 6 left.
    /// </summary>
    public static TheoryData<string, Action> ShortBlobs => new()
    {
        { "int from 3 bytes", () => new SaveableInt("k", 0).Deserialize([1, 2, 3]) },
        { "bool from nothing", () => new SaveableBool("k", false).Deserialize([]) },
        { "long from 4 bytes", () => new SaveableLong("k", 0).Deserialize([1, 0, 0, 0]) },
        { "string longer than the blob", () => new SaveableString("k", "").Deserialize([5, 0x61]) },
        { "string prefix cut off", () => new SaveableString("k", "").Deserialize([0x80]) },
        { "vector3 missing z", () => new SaveableVector3("k", default).Deserialize(new byte[8]) },
        { "negative array count", () => new SaveableIntArray("k", []).Deserialize([0xFF, 0xFF, 0xFF, 0xFF]) },
        { "count beyond the bytes left", () => new SaveableBoolArray("k", []).Deserialize([5, 0, 0, 0, 1, 1]) },
        { "elements cut off", () => new SaveableIntArray("k", []).Deserialize([2, 0, 0, 0, 1, 0, 0, 0, 2, 0]) },
    };

    /// <summary>
    /// Assert.Throws wants exactly this type, so an index or range exception escaping from a reader
    /// would fail the case.
    /// </summary>
    [Theory, MemberData(nameof(ShortBlobs))]
    public void ShortOrInconsistentBlobsFailWithAReadError(string name, Action read) =>
        Assert.Throws<SaveDataException>(read);

    /// <summary>
    /// Goes through the three outcomes of Load: an absent key leaves 5 in place, a good blob
    /// replaces it with 9, and a bad blob throws.
    /// </summary>
    [Fact]
    public void LoadFromStoreReplacesOnlyWhenTheKeyIsThereAndTheBlobDecodes()
    {
        var store = new SaverInterface(null);
        var v = new SaveableInt("a", 5);
        v.Load(ref store);
        Assert.Equal(5, v.Value);

        new SaveableInt("a", 9).Save(ref store);
        v.Load(ref store);
        Assert.Equal(9, v.Value);

        // Two bytes are too few for an int. Decoding has to fail before the value is assigned, so
        // the 9 must still be there afterwards.
        store._savedKeys["a"] = [1, 2];
        Assert.Throws<SaveDataException>(() => v.Load(ref store));
        Assert.Equal(9, v.Value);
    }

    /// <summary>
    /// Saving "b" again replaces its blob but not its place, so repeated saves do not reorder the
    /// file.
    /// </summary>
    [Fact]
    public void StoreKeepsTheFirstPositionOfAKey()
    {
        var store = new SaverInterface(null);
        new SaveableInt("b", 1).Save(ref store);
        new SaveableInt("a", 1).Save(ref store);
        new SaveableInt("b", 2).Save(ref store);
        Assert.Equal(["b", "a"], store.SavedKeys.Keys);
        Assert.Equal(2, new SaveableInt("b", 0).Deserialize(store.SavedKeys["b"]));
    }

    [Fact]
    public void AssetsStartAtTheirDefaultAndResetToIt()
    {
        var asset = SaveFixture.Int("lvl", 3);
        Assert.Equal(3, asset.Value);
        asset.Saveable.Value = 8;
        Assert.Equal(8, asset.Value);
        // The property hands out one object, so a change made through it stays with the asset.
        Assert.Same(asset.Saveable, asset.Saveable);
        asset.ResetValues();
        Assert.Equal(3, asset.Value);

        var store = new SaverInterface(null);
        // The store is empty, so loading finds no key and leaves the default in place.
        asset.Load(ref store);
        Assert.Equal(3, asset.Value);
    }

    /// <summary>
    /// The default array is not copied, so writing to an element of the value also changes
    /// _defaultValue.
    /// </summary>
    [Fact]
    public void ArrayAssetsUseTheDefaultArrayItself()
    {
        int[] defaults = [1, 2];
        var asset = new SaveableAssetIntArray { _path = "a", _defaultValue = defaults };
        Assert.Same(defaults, asset.Value);
    }

    /// <summary>
    /// Sends the values through JSON text and back, then imports from an empty set. There a missing
    /// key resets the value to 0, an empty string, the zero vector, an empty array or false,
    /// whereas loading from a store without the key keeps the current value.
    /// </summary>
    [Fact]
    public void JsonableRoundTripAndMissingKeysResetToEmpty()
    {
        var values = new object[]
        {
            new SaveableBool("b", true), new SaveableInt("i", -4), new SaveableLong("l", 1L << 40),
            new SaveableFloat("f", 0.25f), new SaveableString("s", "hi"), new SaveableVector2("v2", new(1, 2)),
            new SaveableVector3("v3", new(1, 2, 3)), new SaveableBoolArray("ba", [true]), new SaveableIntArray("ia", [1, 2]),
            new SaveableLongArray("la", [5, -6]), new SaveableFloatArray("fa", [0.5f]),
        };
        var data = new SaveManager.JsonableData();
        // The array is typed as object, so dynamic is what finds the AddToJsonable of each element
        // at run time.
        foreach (dynamic v in values) v.AddToJsonable(ref data);
        var parsed = new SaveManager.JsonableData(data.Json());

        var b = new SaveableBool("b", false); b.FromJsonable(parsed); Assert.True(b.Value);
        // The readers start from values other than those stored, so an import that does nothing
        // would be noticed.
        var i = new SaveableInt("i", 0); i.FromJsonable(parsed); Assert.Equal(-4, i.Value);
        var l = new SaveableLong("l", 0); l.FromJsonable(parsed); Assert.Equal(1L << 40, l.Value);
        var f = new SaveableFloat("f", 0); f.FromJsonable(parsed); Assert.Equal(0.25f, f.Value);
        var s = new SaveableString("s", ""); s.FromJsonable(parsed); Assert.Equal("hi", s.Value);
        var v2 = new SaveableVector2("v2", default); v2.FromJsonable(parsed); Assert.Equal(new Vector2(1, 2), v2.Value);
        var v3 = new SaveableVector3("v3", default); v3.FromJsonable(parsed); Assert.Equal(new Vector3(1, 2, 3), v3.Value);
        var ba = new SaveableBoolArray("ba", []); ba.FromJsonable(parsed); Assert.Equal([true], ba.Value);
        var ia = new SaveableIntArray("ia", []); ia.FromJsonable(parsed); Assert.Equal([1, 2], ia.Value);
        var la = new SaveableLongArray("la", []); la.FromJsonable(parsed); Assert.Equal([5L, -6L], la.Value);
        var fa = new SaveableFloatArray("fa", []); fa.FromJsonable(parsed); Assert.Equal([0.5f], fa.Value);

        var empty = new SaveManager.JsonableData();
        i.FromJsonable(empty); s.FromJsonable(empty); v3.FromJsonable(empty); ia.FromJsonable(empty); b.FromJsonable(empty);
        Assert.Equal((0, "", Vector3.Zero, 0, false), (i.Value, s.Value, v3.Value, ia.Value.Length, b.Value));
    }

    [Fact]
    public void PreferenceRouteRoundTripsAndRefusesArrays()
    {
        // Save and Load without a store argument go to Prefs, so the test starts a fixture even
        // though fx is not used again.
        using var fx = new SaveFixture();
        new SaveableLong("l", long.MinValue).Save();
        new SaveableBool("b", true).Save();
        new SaveableVector3("v", new(1, 2, 3)).Save();
        new SaveableString("s", "text").Save();

        var l = new SaveableLong("l", 0); l.Load();
        var b = new SaveableBool("b", false); b.Load();
        var v = new SaveableVector3("v", default); v.Load();
        var s = new SaveableString("s", ""); s.Load();
        // A key missing from the preferences keeps the current value, here 42.
        var absent = new SaveableInt("none", 42); absent.Load();
        Assert.Equal((long.MinValue, true, new Vector3(1, 2, 3), "text", 42), (l.Value, b.Value, v.Value, s.Value, absent.Value));
        // A long is kept as decimal text, so even the smallest one survives digit for digit.
        Assert.Equal("9223372036854775808".Insert(0, "-"), Prefs.GetString("l"));

        var e = Assert.Throws<NotSupportedException>(() => new SaveableIntArray("a", [1]).Save());
        Assert.Contains("Arrays cannot be saved to the preference store", e.Message);
        // Loading an array from the preferences is refused just as saving one is, even when the
        // array is empty.
        Assert.Throws<NotSupportedException>(() => new SaveableFloatArray("a", []).InternalLoadPref());
    }
}
