/*
 * Fixes the byte stream that SceneRecordFile.Write produces and checks that Read gives the same
 * record back. The malformed inputs are mostly made by cutting or patching Write's own output at
 * offsets counted from the end, so they rely on the layout the first test pins. Read must answer
 * such input with SaveDataException, whether the damage is hand-made or generated.
 */
using CsCheck;
using Tovrik.Saving;

namespace Game.Tests;

public class SceneRecordFileTests
{
    [Fact]
    public void WritesTheDocumentedStream()
    {
        // Replace binds only to the literal just before it, the one with a space inside;
        // FromHexString would throw on that space.
        byte[] expected = Convert.FromHexString(
            "0001000000FFFFFFFF0100000000000000" +
            "0C0200000001" + "4C" +
            "0501000000164F626A65637473446174617349" + "6E5363656E6554776F" +
            "010000000E735F4F626A6563747344617461730102000000" +
            "06030000000354 5F3A".Replace(" ", "") +
            "0B");
        Assert.Equal(expected, SceneRecordFile.Write("T_:", "L", 2, 3));
    }

    [Theory]
    [InlineData("")]
    [InlineData("T_:")]
    [InlineData("F_1_2_:T_0_:")]
    public void RecordsReadBack(string record)
    {
        Assert.Equal(record, SceneRecordFile.Read(SceneRecordFile.Write(record)));
        // Another library name and other ids must not change what is read back.
        Assert.Equal(record, SceneRecordFile.Read(SceneRecordFile.Write(record + "", "Other, Version=2.0.0.0", 7, 9)));
    }

    [Fact]
    public void LongAndNullRecords()
    {
        // 40 copies of 9 characters make 360, too long for a one-byte length prefix, which stops
        // at 127.
        var text = string.Concat(Enumerable.Repeat("T_1_0_1_:", 40));
        Assert.Equal(text, SceneRecordFile.Read(SceneRecordFile.Write(text)));
        Assert.Null(SceneRecordFile.Read(SceneRecordFile.Write(null)));
    }

    /// <summary>
    /// Write(null) ends in two bytes, which the missing-object row swaps for a reference to id 99.
    /// Write("ab") ends in four: length, two letters and end mark.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "cut short", SceneRecordFile.Write("T_:")[..40] },
        { "not a stream", "hello"u8.ToArray() },
        { "another class", Patch(SceneRecordFile.Write("T_:"), "ObjectsDatasInSceneTwo", "ObjectsDatasInSceneTwX") },
        { "another member", Patch(SceneRecordFile.Write("T_:"), "s_ObjectsDatas", "s_ObjectsDataX") },
        { "member refers to a missing object", [.. SceneRecordFile.Write(null)[..^2], 0x09, 99, 0, 0, 0, 0x0B] },
        { "string length -1", [.. SceneRecordFile.Write("ab")[..^4], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, (byte)'a', (byte)'b', 0x0B] },
        { "string longer than the file", [.. SceneRecordFile.Write("ab")[..^4], 0xFF, 0xFF, 0xFF, 0x7F, (byte)'a', (byte)'b', 0x0B] },
        { "over the cap", new byte[SceneRecordFile.MaxFileBytes + 1] },
    };

    /// <summary>Generated damage to a record file: refused as damaged, never anything else thrown.</summary>
    [Fact]
    public void GeneratedDamageIsRefusedAsDamage()
    {
        var good = SceneRecordFile.Write("T_1_:F_0_2_:");
        // A read may succeed, for instance when the new byte equals the old one, so only a
        // different exception fails the sample.
        Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte, Gen.Int[0, good.Length]).Sample((at, value, cut) =>
        {
            var b = (byte[])good.Clone();
            b[at] = value;
            b = b[..Math.Max(cut, 1)];
            try { SceneRecordFile.Read(b); }
            catch (SaveDataException) { }
        }, iter: 2000);
    }

    /// <summary>
    /// Latin1 maps each byte to one character and back, so binary parts survive. Both texts need
    /// equal length, or the length prefixes would no longer fit.
    /// </summary>
    private static byte[] Patch(byte[] data, string from, string to) =>
        System.Text.Encoding.Latin1.GetBytes(System.Text.Encoding.Latin1.GetString(data).Replace(from, to, StringComparison.Ordinal));

    [Theory, MemberData(nameof(Malformed))]
    public void MalformedFilesAreRefused(string name, byte[] data) =>
        Assert.Throws<SaveDataException>(() => SceneRecordFile.Read(data));

    [Fact]
    public void FileNameIsSlotNameAndSceneIndex() => Assert.Equal("2_Puzzles_5.dat", SceneRecordFile.FileName(2, "Puzzles_", 5));
}
