/*
 * Pins down the byte format of the save file and what a start does with files that break it. A
 * record is a key length, the key in UTF-8, a four-byte little-endian blob length and the blob,
 * and records follow each other with no header. Some tests call the encoder and decoder directly;
 * the malformed files are built by hand, put in a fixture's folder and loaded by a real save
 * manager.
 */
using System.Buffers.Binary;
using System.Text;
using Tovrik.Saving;

namespace Game.Tests;

public class SaveFileTests
{
    /// <summary>
    /// The declared length is separate from the blob so that a record can lie: Rec("b", 256, [7,
    /// 0]) is 8 bytes long but claims a blob of 256. The key length is written as one byte, so keys
    /// must stay under 128 bytes.
    /// </summary>
    private static byte[] Rec(string key, int declaredLength, byte[] blob)
    {
        var k = Encoding.UTF8.GetBytes(key);
        var r = new byte[1 + k.Length + 4 + blob.Length];
        r[0] = (byte)k.Length;
        k.CopyTo(r, 1);
        BinaryPrimitives.WriteInt32LittleEndian(r.AsSpan(1 + k.Length), declaredLength);
        blob.CopyTo(r, 5 + k.Length);
        return r;
    }

    private static byte[] Rec(string key, byte[] blob) => Rec(key, blob.Length, blob);
    private static byte[] Int(int v) => new SaveableInt("", v).Serialize();
    /// <summary>
    /// The 99 shows whether a file was taken: LoadDate is 99 if it was and 0 if it was refused.
    /// </summary>
    private static readonly byte[] Ud = Rec("UD", new SaveableLong("", 99).Serialize());

    [Fact]
    public void AnEmptyStoreIsAnEmptyFileAndRecordsFollowStoreOrder()
    {
        Assert.Empty(SavingInternal.Encode(new OrderedDictionary<string, byte[]>()));
        Assert.Empty(SavingInternal.Decode([]));
        // The keys are not in sorted order, so a writer that sorted them would fail, and "é" takes
        // two bytes, so its length prefix counts bytes and not characters.
        var store = new OrderedDictionary<string, byte[]> { ["z"] = [1], ["a"] = [], ["é"] = [2, 3] };
        var bytes = SavingInternal.Encode(store);
        Assert.Equal(new byte[] { 1, 0x7A, 1, 0, 0, 0, 1, 1, 0x61, 0, 0, 0, 0, 2, 0xC3, 0xA9, 2, 0, 0, 0, 2, 3 }, bytes);
        Assert.Equal(store, SavingInternal.Decode(bytes));
    }

    [Fact]
    public void ALongKeyTakesATwoByteLengthPrefix()
    {
        var key = new string('k', 130);
        var bytes = SavingInternal.Encode(new OrderedDictionary<string, byte[]> { [key] = [9] });
        // The length is written seven bits at a time, low bits first: 130 is 2 + 1 * 128, so 0x02
        // with the continue bit gives 0x82, then 0x01.
        Assert.Equal(new byte[] { 0x82, 0x01 }, bytes.Take(2));
        Assert.Equal(key, SavingInternal.Decode(bytes).Keys.Single());
    }

    /// <summary>
    /// Each file starts with a good UD record, so a refusal is due to what follows it. In the first
    /// row 0x80 announces another length byte that never comes; in the second, a key of 5 bytes has
    /// only 2. A blob of 4 bytes is accepted for an int although saves pad it to 256, but 1 byte is
    /// too few.
    /// </summary>
    public static TheoryData<string, byte[], bool, int, int> MalformedFiles => new()
    {
        // name, file, kept aside, value of a, value of b (defaults: a 1, b 2)
        { "key length cut off", [.. Ud, 0x80], true, 1, 2 },
        { "key cut off", [.. Ud, 0x05, 0x61, 0x62], true, 1, 2 },
        { "length cut off", [.. Ud, 0x01, 0x61, 0x00, 0x01], true, 1, 2 },
        { "negative length", [.. Ud, .. Rec("a", -1, [])], true, 1, 2 },
        { "repeated key", [.. Ud, .. Rec("a", Int(5)), .. Rec("a", Int(6))], true, 1, 2 },
        // A cut record is damage even when its value is whole: nothing of the file is taken.
        { "last blob short, value complete", [.. Ud, .. Rec("a", Int(5)), .. Rec("b", 256, [7, 0, 0, 0])], true, 1, 2 },
        { "last blob short, value cut", [.. Ud, .. Rec("a", Int(5)), .. Rec("b", 256, [7, 0])], true, 1, 2 },
        { "short blob holding the value alone", [.. Ud, .. Rec("a", [5, 0, 0, 0]), .. Rec("b", Int(7))], false, 5, 7 },
        { "blob too short for its value", [.. Ud, .. Rec("a", [5]), .. Rec("b", Int(7))], true, 1, 2 },
    };

    [Theory, MemberData(nameof(MalformedFiles))]
    public void StartUpOutcomeOfAMalformedFile(string name, byte[] file, bool keptAside, int a, int b)
    {
        using var fx = new SaveFixture();
        // The file must be in place before the start, and no check file lies beside it, so only
        // its content decides.
        File.WriteAllBytes(fx.SavePath, file);
        var assetA = SaveFixture.Int("a", 1);
        var assetB = SaveFixture.Int("b", 2);
        var manager = fx.Start(assetA, assetB);

        Assert.Same(manager, SaveManager.Instance);
        Assert.Equal((a, b), (assetA.Value, assetB.Value));
        var aside = Directory.GetFiles(fx.DataDir, "company.dat.corrupt-*");
        if (!keptAside)
        {
            Assert.Empty(aside);
            Assert.Null(manager.CorruptSaveNotice);
            Assert.Equal(99, manager.LoadDate);
            Assert.Equal(["UD", "a", "b"], fx.FileRecords().Keys);
            return;
        }
        // Nothing is written at start, the unreadable file is kept byte for byte and the player is told.
        Assert.Equal(0, manager.LoadDate);
        Assert.False(File.Exists(fx.SavePath));
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Equal(Path.GetFileName(aside[0]), manager.KeptAsideFile);
        Assert.True(fx.Host.Console.Contains($"kept as {aside[0]}", LogLevel.Error));
        Assert.Contains(manager.KeptAsideFile!, manager.CorruptSaveNotice);

        manager.Save(true);
        var records = fx.FileRecords();
        // The first save after a refusal holds the defaults, 1 and 2, even where the refused file
        // had a readable value such as 5 for a.
        Assert.Equal(a, new SaveableInt("", 0).Deserialize(records["a"]));
        Assert.Equal(b, new SaveableInt("", 0).Deserialize(records["b"]));
    }

    [Fact]
    public void AGarbledKeyIsNamedEscapedAndShort()
    {
        // A damaged file's key bytes: a terminal escape sequence, an invalid UTF-8 byte, then 60 more bytes.
        byte[] key = [0x1B, (byte)'[', (byte)'2', (byte)'J', 0xFF, .. Enumerable.Repeat((byte)'k', 60)];
        // The key is 65 bytes long, so one length byte is enough, and four 0xFF bytes read as a
        // blob length of -1.
        var e = Assert.Throws<SaveDataException>(() => SavingInternal.Decode([(byte)key.Length, .. key, 0xFF, 0xFF, 0xFF, 0xFF]));
        Assert.StartsWith(@"record '\u001b[2J\ufffdkkk", e.Message);
        Assert.Contains("k...' at offset 0: negative blob length -1", e.Message);
        // The raw escape byte would act on a terminal that prints the message, so it may only
        // appear as text.
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    /// <summary>
    /// A missing file is not reported as damaged data: the file system's own exception comes
    /// through.
    /// </summary>
    [Fact]
    public void AMissingFileIsAReadErrorForTheReader() =>
        Assert.Throws<FileNotFoundException>(() => SavingInternal.DeserializeSaveFile(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".dat")));
}
