/*
 * Checks with random data that what goes into a store comes out unchanged. One property sends raw
 * keys and blobs through a real file with Save and Load; the other sends typed values through
 * Encode and Decode in memory. Both run 200 samples and include empty strings and arrays.
 */
using CsCheck;
using Tovrik.Saving;

namespace Game.Tests;

public class SaveStorePropertyTests
{
    /// <summary>
    /// Mixes short plain keys with long ones holding quotes, backslashes and multi-byte characters.
    /// The euro sign takes three UTF-8 bytes, so 150 characters can reach 450 bytes, which tests
    /// key lengths that do not fit in one byte.
    /// </summary>
    private static readonly Gen<string> Key =
        Gen.OneOf(Gen.String[Gen.Char.AlphaNumeric, 0, 20], Gen.String[Gen.Char["aé€ß_ :\"\\"], 0, 150]);

    private static readonly Gen<(string, byte[])[]> Stores = Gen.Select(Key, Gen.Byte.Array[0, 600]).Array[0, 25];

    [Fact]
    public void RandomStoresRoundTripThroughTheFile()
    {
        var dir = Directory.CreateTempSubdirectory("save-prop-").FullName;
        try
        {
            Stores.Sample(entries =>
            {
                var path = Path.Combine(dir, Guid.NewGuid().ToString("N"));   // samples run in parallel
                var store = new SaverInterface(path);
                // Random keys may repeat, and TryAdd keeps the first, so the comparison below uses
                // the store and not the generated entries.
                foreach (var (key, blob) in entries) store._savedKeys.TryAdd(key, blob);
                store.Save();
                var read = new SaverInterface(path);
                read.Load();
                // Compares the keys as sequences, so their order must survive too.
                Assert.Equal(store.SavedKeys.Keys, read.SavedKeys.Keys);
                foreach (var key in store.SavedKeys.Keys) Assert.Equal(store.SavedKeys[key], read.SavedKeys[key]);
            }, iter: 200);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void RandomValuesOfEveryKindRoundTripThroughTheStore()
    {
        // 300 ints need 4 + 1200 bytes, so the larger arrays outgrow the 256-byte starting buffer
        // more than once.
        var gen = Gen.Select(Gen.Int, Gen.Long, Gen.Float, Gen.String[Gen.Char["abcé€ \n"], 0, 400], Gen.Int.Array[0, 300], Gen.Bool.Array[0, 300], Gen.Float.Array[0, 100]);
        gen.Sample((i, l, f, s, ia, ba, fa) =>
        {
            var store = new SaverInterface(null);
            new SaveableInt("i", i).Save(ref store);
            new SaveableLong("l", l).Save(ref store);
            new SaveableFloat("f", f).Save(ref store);
            new SaveableString("s", s).Save(ref store);
            new SaveableIntArray("ia", ia).Save(ref store);
            new SaveableBoolArray("ba", ba).Save(ref store);
            new SaveableFloatArray("fa", fa).Save(ref store);
            new SaveableVector3("v", new Vector3(f, -f, i)).Save(ref store);
            // Passes the records through the file encoding without touching the disk.
            var copy = new SaverInterface(null) { _savedKeys = SavingInternal.Decode(SavingInternal.Encode(store.SavedKeys)) };

            var ri = new SaveableInt("i", 0); ri.Load(ref copy);
            var rl = new SaveableLong("l", 0); rl.Load(ref copy);
            var rf = new SaveableFloat("f", 0); rf.Load(ref copy);
            var rs = new SaveableString("s", ""); rs.Load(ref copy);
            var ria = new SaveableIntArray("ia", []); ria.Load(ref copy);
            var rba = new SaveableBoolArray("ba", []); rba.Load(ref copy);
            var rfa = new SaveableFloatArray("fa", []); rfa.Load(ref copy);
            var rv = new SaveableVector3("v", default); rv.Load(ref copy);
            Assert.Equal((i, l, s), (ri.Value, rl.Value, rs.Value));
            // Comparing bits tells -0 from 0 and keeps NaN payloads distinct, which float equality
            // would not.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(rf.Value));
            Assert.Equal(ia, ria.Value);
            Assert.Equal(ba, rba.Value);
            Assert.Equal(fa.Select(BitConverter.SingleToInt32Bits), rfa.Value.Select(BitConverter.SingleToInt32Bits));
            Assert.Equal(new Vector3(f, -f, i), rv.Value);
        }, iter: 200);
    }
}
