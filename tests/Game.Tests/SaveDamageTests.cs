/*
 * Builds a real save with its check file and three backups, damages the files on disk, starts a
 * new save manager over the same folder and checks what it loaded, reported and left there.
 * PlaySomeSaves must run first, since the damage offsets, the expected values and the backup
 * numbers all rest on the files it leaves. Start then stands for the next launch of the game, with
 * new assets, so the values it returns come from the files or from the defaults. The tests cover
 * named damage, saves that cannot be read, the backup order, an interrupted write, failing writes
 * and generated damage.
 */
using System.Buffers.Binary;
using CsCheck;
using Tovrik.Saving;

namespace Game.Tests;

/// <summary>
/// Damaged saves at start: what is read, what is kept aside and restored from a backup, what is
/// left where it is. Progress is never silently changed, and a file that was not read is never
/// written over.
/// </summary>
public sealed class SaveDamageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("save-damage-").FullName;
    private string SavePath => Path.Combine(_dir, SaveManager.DefaultSavePath);
    private string CheckPath => SavePath + SaveGuard.CheckSuffix;

    public void Dispose()
    {
        // The override is static, so one left set would make reads fail in later tests too.
        SavingInternal.s_readOverride = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The bounds matter to the tests: without a check file, 0, -1 and int.MaxValue are turned down
    /// because they lie outside 1 to 10,000, while another level inside the range would pass.
    /// </summary>
    private static SaveableAssetInt Level() => new() { _path = "LastLevel", _defaultValue = 1, _min = 1, _max = 10_000, Name = "LastLevel" };
    private static SaveableAssetInt Exp() => new() { _path = "PlayerExp", _defaultValue = 0, _min = 0, _max = 1_000_000_000, Name = "PlayerExp" };

    /// <summary>
    /// Saves of (3, 100), (4, 200), (5, 1234) and the save at quit (5, 1234, a later date): the last
    /// is the save, the others its backups, newest first.
    /// </summary>
    private void PlaySomeSaves()
    {
        // Disposing the fixture at the end of this method makes the save at quit, which pushes the
        // third save into backup 1. That is why the save and backup 1 both hold (5, 1234), backup
        // 2 holds (4, 200) and backup 3 holds (3, 100).
        using var fx = new SaveFixture(_dir);
        var level = Level();
        var exp = Exp();
        var manager = fx.Start(level, exp);
        foreach (var (l, e) in new[] { (3, 100), (4, 200), (5, 1234) })
        {
            level.Saveable.Value = l;
            exp.Saveable.Value = e;
            manager.Save(true);
        }
    }

    /// <summary>
    /// Level and Exp are copies taken right after the start, so later saves or changes to the
    /// assets do not alter what the tests compare. Disposing it closes the host, which saves once
    /// more.
    /// </summary>
    private sealed record Started(SaveFixture Fixture, SaveManager Manager, int Level, int Exp) : IDisposable
    {
        public void Dispose() => Fixture.Dispose();
    }

    private Started Start()
    {
        var fx = new SaveFixture(_dir);
        var level = Level();
        var exp = Exp();
        var manager = fx.Start(level, exp);
        return new Started(fx, manager, level.Value, exp.Value);
    }

    // Layout of the save: UD (263 bytes), LastLevel (270), PlayerExp (270).
    private const int LevelRecord = 263, LevelKey = 264, LevelValue = 277, ExpRecord = 533, ExpValue = 547, End = 803;

    /// <summary>
    /// Works on a copy, so the good bytes can be used again. Bit 1 of a level of 5 (binary 101)
    /// gives 7, which is still in range, so only the check file can tell that it is wrong.
    /// </summary>
    private static byte[] Flip(byte[] b, int at, int bit = 0) { var c = (byte[])b.Clone(); c[at] ^= (byte)(1 << bit); return c; }

    private static byte[] SetInt(byte[] b, int at, int value) { var c = (byte[])b.Clone(); BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), value); return c; }

    /// <summary>
    /// Each name must match a case in Damage exactly: a name without a case falls to its default
    /// and leaves the save untouched, as the two "untouched" rows intend. Rows that pass true show
    /// what the content alone gives away, such as an unknown key, a non-zero byte in the padding or
    /// a value out of range. Rows that pass false may also rely on the check file.
    /// </summary>
    public static TheoryData<string, bool, string, int, int> Damages() => new()
    {
        // name, check file removed first, outcome, level and experience after the start
        { "untouched", false, "read", 5, 1234 },
        { "untouched, no check file", true, "read", 5, 1234 },
        { "bit flipped in the key LastLevel", false, "restored", 5, 1234 },
        { "bit flipped in the key LastLevel", true, "restored", 5, 1234 },
        { "bit flipped in a value", false, "restored", 5, 1234 },
        { "bit flipped in the padding", false, "restored", 5, 1234 },
        { "bit flipped in the padding", true, "restored", 5, 1234 },
        { "bit flipped in a length", false, "restored", 5, 1234 },
        { "cut after the first record", false, "restored", 5, 1234 },
        // Without a check a file cut between records is an earlier build's: the keys it holds are read.
        { "cut after the second record", true, "read", 5, 0 },
        { "cut inside the key of a record", true, "restored", 5, 1234 },
        { "cut inside a value", true, "restored", 5, 1234 },
        { "cut inside the padding", true, "restored", 5, 1234 },
        { "cut to half", false, "restored", 5, 1234 },
        { "trailing bytes", false, "restored", 5, 1234 },
        { "trailing bytes", true, "restored", 5, 1234 },
        { "random bytes", false, "restored", 5, 1234 },
        { "random bytes", true, "restored", 5, 1234 },
        { "empty", false, "restored", 5, 1234 },
        { "LastLevel 0", true, "restored", 5, 1234 },
        { "LastLevel -1", true, "restored", 5, 1234 },
        { "LastLevel at the int limit", true, "restored", 5, 1234 },
        { "PlayerExp at the int limit", true, "restored", 5, 1234 },
        { "PlayerExp negative", true, "restored", 5, 1234 },
        { "update date negative", true, "restored", 5, 1234 },
        { "over the size cap", false, "restored", 5, 1234 },
        { "damaged check file", false, "read", 5, 1234 },
        { "backup 1 damaged too", false, "restored from 2", 4, 200 },
        { "backups 1 and 2 damaged", false, "restored from 3", 3, 100 },
        { "every backup damaged", false, "fresh", 1, 0 },
        { "no backups", false, "fresh", 1, 0 },
    };

    /// <summary>
    /// Returns the bytes to put in place of the save. Some cases also change the backups or the
    /// check file on disk, so it must run after PlaySomeSaves and after the check file has been
    /// removed, or "damaged check file" would lose its effect.
    /// </summary>
    private byte[] Damage(string name, byte[] good)
    {
        var rng = new Random(name.GetHashCode(StringComparison.Ordinal));
        switch (name)
        {
            case "bit flipped in the key LastLevel": return Flip(good, LevelKey + 8, 0);          // "LastLevel" -> "LastLevem"
            case "bit flipped in a value": return Flip(good, LevelValue, 1);
            // The int takes the first 4 bytes of its 256-byte blob, so offset 100 lies in the
            // unused rest and the experience itself stays 1234.
            case "bit flipped in the padding": return Flip(good, ExpValue + 100, 3);
            // The length follows 1 byte of key length and 9 of key, hence offset 10. Its low byte
            // goes from 0 to 1, so 256 becomes 257 and the last record claims one byte more than
            // the file has.
            case "bit flipped in a length": return Flip(good, ExpRecord + 10, 0);
            case "cut after the first record": return good[..LevelRecord];
            case "cut after the second record": return good[..ExpRecord];
            case "cut inside the key of a record": return good[..(LevelKey + 4)];
            case "cut inside a value": return good[..(ExpValue + 2)];
            case "cut inside the padding": return good[..(End - 10)];
            // Half of 803 is 401, which falls inside the blob of LastLevel (277 to 532), after its
            // value.
            case "cut to half": return good[..(good.Length / 2)];
            case "trailing bytes": return [.. good, 0x01, 0x02, 0x03];
            case "random bytes": { var r = new byte[good.Length]; rng.NextBytes(r); return r; }
            case "empty": return [];
            case "LastLevel 0": return SetInt(good, LevelValue, 0);
            case "LastLevel -1": return SetInt(good, LevelValue, -1);
            case "LastLevel at the int limit": return SetInt(good, LevelValue, int.MaxValue);
            case "PlayerExp at the int limit": return SetInt(good, ExpValue, int.MaxValue);
            case "PlayerExp negative": return SetInt(good, ExpValue, -5);
            // The date is the value of the first record, at offset 7: 1 byte of key length, 2 of
            // "UD" and 4 of blob length.
            case "update date negative": { var c = (byte[])good.Clone(); BinaryPrimitives.WriteInt64LittleEndian(c.AsSpan(7), -1); return c; }
            // The added zero bytes alone fill the cap, so together with the good save the file is
            // over it.
            case "over the size cap": return [.. good, .. new byte[SavingInternal.MaxFileBytes]];
            case "damaged check file": File.WriteAllText(CheckPath, "not a check"); return good;
            // Bit 0 turns the backup's level 5 into 4, a valid level, so the backup decodes well
            // and is passed over only because its bytes do not match the check file.
            case "backup 1 damaged too": File.WriteAllBytes(SavePath + ".backup1", Flip(File.ReadAllBytes(SavePath + ".backup1"), LevelValue)); return Flip(good, LevelValue);
            case "backups 1 and 2 damaged":
                for (int n = 1; n <= 2; n++) File.WriteAllBytes(SavePath + ".backup" + n, Flip(File.ReadAllBytes(SavePath + ".backup" + n), LevelValue));
                return Flip(good, LevelValue);
            case "every backup damaged":
                // These three bytes cannot be a record: a key of length 1, the key byte 2, then
                // only one of the four length bytes.
                for (int n = 1; n <= 3; n++) File.WriteAllBytes(SavePath + ".backup" + n, [1, 2, 3]);
                return Flip(good, LevelValue);
            case "no backups":
                for (int n = 1; n <= 3; n++) File.Delete(SavePath + ".backup" + n);
                return Flip(good, LevelValue);
            default: return good;
        }
    }

    [Theory, MemberData(nameof(Damages))]
    public void StartUpOutcomeOfADamagedSave(string name, bool noCheck, string outcome, int level, int exp)
    {
        PlaySomeSaves();
        // Without the check file the start has to judge the save by its content alone.
        if (noCheck) File.Delete(CheckPath);
        var good = File.ReadAllBytes(SavePath);
        var damaged = Damage(name, good);
        File.WriteAllBytes(SavePath, damaged);

        using var s = Start();
        Assert.Equal((level, exp), (s.Level, s.Exp));
        // Damage has to be handled as an expected case: an exception that was caught and logged
        // would also fail here.
        Assert.Equal(0, s.Fixture.Host.Console.Exceptions);
        var aside = Directory.GetFiles(_dir, "company.dat.corrupt-*");
        var notice = s.Manager.StartNotice;
        if (outcome == "read")
        {
            Assert.Empty(aside);
            Assert.Null(notice);
            Assert.Null(s.Manager.CorruptSaveNotice);
            return;
        }
        // Kept aside byte for byte, the player told what happened and with which files.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
        Assert.NotNull(notice);
        Assert.Equal(Path.GetFileName(aside[0]), notice.KeptAsideFile);
        Assert.Contains(notice.KeptAsideFile!, notice.Detail, StringComparison.Ordinal);
        Assert.False(s.Manager.SavingOff);
        if (outcome == "fresh")
        {
            Assert.Null(notice.RestoredFrom);
            Assert.Contains("starts fresh", notice.Detail, StringComparison.Ordinal);
            // The damaged file was moved away and the start writes no new one; the file comes back
            // with the next save.
            Assert.False(File.Exists(SavePath));
        }
        else
        {
            // The last character of the outcome is the backup's number: "restored from 2" gives
            // company.dat.backup2.
            string from = outcome == "restored" ? "company.dat.backup1" : "company.dat.backup" + outcome[^1];
            Assert.Equal(from, notice.RestoredFrom);
            Assert.Contains($"({from}, saved ", notice.Detail, StringComparison.Ordinal);
            // The restored save is the backup byte for byte, and the backup itself is still in its
            // place.
            Assert.Equal(File.ReadAllBytes(Path.Combine(_dir, from)), File.ReadAllBytes(SavePath));
        }
        // The next save is whole and read back as it was written.
        s.Manager.Save(true);
        // The first host is closed before the second start, so its save at quit is on disk by
        // then. The using above disposes it again at the end of the test, so a second dispose must
        // do no harm.
        s.Fixture.Host.Dispose();
        using var again = Start();
        Assert.Equal((level, exp), (again.Level, again.Exp));
        Assert.Null(again.Manager.StartNotice);
    }

    /// <summary>A save that merely cannot be read is not damage: it stays, and nothing is written over it.</summary>
    [Theory]
    [InlineData("permission denied")]
    [InlineData("out of memory")]
    [InlineData("link")]
    [InlineData("fifo")]
    public async Task ASaveThatCannotBeReadIsLeftInPlaceAndNeverWrittenOver(string how)
    {
        PlaySomeSaves();
        var good = File.ReadAllBytes(SavePath);
        // This copy lies outside the data folder, so the link case can show that neither the start
        // nor a save writes through the link to its target.
        string outside = Path.Combine(Directory.CreateTempSubdirectory("save-outside-").FullName, "elsewhere.dat");
        File.WriteAllBytes(outside, good);
        // Run as root here, a file cannot be made unreadable: the read itself is made to fail.
        Func<string, byte[]>? read = how switch
        {
            "permission denied" => p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied."),
            "out of memory" => _ => throw new OutOfMemoryException(),
            _ => null,
        };
        switch (how)
        {
            case "permission denied" or "out of memory": break;
            case "link": File.Delete(SavePath); File.CreateSymbolicLink(SavePath, outside); break;
            default:
                File.Delete(SavePath);
                // Opening a pipe for reading blocks until someone opens it for writing, and nobody
                // does here. A start that simply opened the save would therefore never return.
                using (var p = System.Diagnostics.Process.Start("mkfifo", SavePath)) p.WaitForExit();
                break;
        }
        // The start runs in a task so that a blocked read fails the test after 30 seconds instead
        // of hanging the whole run.
        var started = Task.Run(() =>
        {
            SavingInternal.s_readOverride = read;
            try
            {
            // This scope ends before the finally block, so the override is still in force for the
            // save on quit and for the dispose.
            using var s = Start();
            // These are the defaults of the two assets: nothing was taken from the save, and no
            // backup was restored in its place either.
            Assert.Equal((1, 0), (s.Level, s.Exp));
            Assert.True(s.Manager.SavingOff);
            var notice = s.Manager.StartNotice!;
            Assert.True(notice.NotSaving);
            Assert.Null(notice.KeptAsideFile);
            Assert.Contains("progress will not be saved this run", notice.Detail, StringComparison.Ordinal);
            if (how == "permission denied") Assert.Contains("permission", notice.Problem, StringComparison.Ordinal);
            Assert.True(s.Fixture.Host.Console.Contains(SavePath, LogLevel.Error));
            s.Manager.Save(true);
            s.Fixture.Host.Dispose();   // and the save on quit
            }
            finally { SavingInternal.s_readOverride = null; }
        });
        Assert.True(await Task.WhenAny(started, Task.Delay(TimeSpan.FromSeconds(30))) == started, "the start hung");
        // WhenAny only tells that the task ended; awaiting it brings out an assertion that failed
        // inside.
        await started;
        Assert.Empty(Directory.GetFiles(_dir, "company.dat.corrupt-*"));
        if (how is "permission denied" or "out of memory") Assert.Equal(good, File.ReadAllBytes(SavePath));
        // Replacing the save by a rename would turn the link into a plain file, so the link itself
        // is checked as well as its target.
        if (how == "link") Assert.Equal(outside, new FileInfo(SavePath).LinkTarget);
        Assert.Equal(good, File.ReadAllBytes(outside));
    }

    [Fact]
    public void BackupsRollOverTheLastThreeGoodSaves()
    {
        PlaySomeSaves();
        // Decodes a file directly, without a start, so that looking at it cannot restore, move or
        // save anything.
        int LevelIn(string file) => new SaveableInt("", 0).Deserialize(SavingInternal.DeserializeSaveFile(Path.Combine(_dir, file))["LastLevel"]);
        Assert.Equal((5, 5, 4, 3), (LevelIn("company.dat"), LevelIn("company.dat.backup1"), LevelIn("company.dat.backup2"), LevelIn("company.dat.backup3")));
        // Every one of them passes the check file.
        var accepted = new SaveGuard(new DataFolder(_dir), "company.dat").Accepted(out var problem)!;
        Assert.Null(problem);
        foreach (var f in new[] { "company.dat", "company.dat.backup1", "company.dat.backup2", "company.dat.backup3" })
            Assert.Contains(SaveGuard.Entry(File.ReadAllBytes(Path.Combine(_dir, f))), accepted);
    }

    /// <summary>A crash between the check file and the save leaves the old save, which still passes.</summary>
    [Fact]
    public void ACrashBetweenTheCheckAndTheSaveLeavesAGoodSave()
    {
        PlaySomeSaves();
        var old = File.ReadAllBytes(SavePath);
        var guard = new SaveGuard(new DataFolder(_dir), "company.dat");
        // Level 6 is the save that never reached the disk: only its entry is written to the check
        // file.
        var newer = SetInt(old, LevelValue, 6);
        // As Write does, up to the save itself.
        var entries = File.ReadAllLines(CheckPath).Skip(1).Prepend(SaveGuard.Entry(old)).Prepend(SaveGuard.Entry(newer)).Distinct();
        // The entries are the new save's, then the old one's, then those already listed. Distinct
        // drops the second copy of the old entry, and the first line is the header that Skip(1)
        // left out.
        File.WriteAllText(CheckPath, "shifting-rooms save check 1\n" + string.Join("\n", entries) + "\n");
        Assert.Contains(SaveGuard.Entry(old), guard.Accepted(out _)!);
        // The old save passes because the check file lists it beside the new one. With only the
        // new entry there, it would be taken for damaged.
        using var s = Start();
        Assert.Equal((5, 1234), (s.Level, s.Exp));
        Assert.Null(s.Manager.StartNotice);
    }

    [Fact]
    public void AFailedSaveIsToldOnceAndTheLogNamesThePath()
    {
        // A data folder under a file: nothing can be written.
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        using var fx = new SaveFixture(Path.Combine(blocker, "data"));
        var level = Level();
        var manager = fx.Start(level, Exp());
        // The notice is there right after the start, before the test has called Save itself.
        Assert.NotNull(manager.SaveFailedNotice);
        // A failed write does not turn saving off, unlike a save that could not be read: later
        // saves try again.
        Assert.False(manager.SavingOff);
        Assert.True(fx.Host.Console.Contains(Path.Combine(blocker, "data", "company.dat"), LogLevel.Error));
        manager.DismissSaveFailedNotice();
        level.Saveable.Value = 2;
        manager.Save(true);
        // The second failure does not bring back a notice that was dismissed; it only goes to the
        // log, which the count below shows.
        Assert.Null(manager.SaveFailedNotice);
        Assert.True(fx.Host.Console.Count("Could not write the save file") >= 2);
    }

    /// <summary>
    /// Generated damage (bit flips, cuts, insertions, overwrites, and with or without the check file):
    /// no start throws, and progress is either read unchanged, or the file kept aside whole and a
    /// backup restored; without a check, what is read is in range.
    /// </summary>
    [Fact]
    public void GeneratedDamageNeverCrashesNorSilentlyChangesProgress()
    {
        PlaySomeSaves();
        var good = File.ReadAllBytes(SavePath);
        var check = File.ReadAllText(CheckPath);
        var backups = Enumerable.Range(1, 3).Select(n => File.ReadAllBytes(SavePath + ".backup" + n)).ToArray();
        // One edit is a flipped bit, a cut, 1 to 8 inserted bytes, or a whole new content of up to
        // 900 bytes. Edits are chained, so positions are clamped to what earlier ones left: after
        // a cut to 10 bytes, a flip at 500 hits byte 9, and an empty file stays empty.
        var edit = Gen.OneOf(
            Gen.Select(Gen.Int[0, good.Length - 1], Gen.Int[0, 7]).Select(t => (Func<byte[], byte[]>)(b => b.Length == 0 ? b : Flip(b, Math.Min(t.Item1, b.Length - 1), t.Item2))),
            Gen.Int[0, good.Length].Select(n => (Func<byte[], byte[]>)(b => b[..Math.Min(n, b.Length)])),
            Gen.Select(Gen.Int[0, good.Length], Gen.Byte.Array[1, 8]).Select(t => (Func<byte[], byte[]>)(b => [.. b[..Math.Min(t.Item1, b.Length)], .. t.Item2, .. b[Math.Min(t.Item1, b.Length)..]])),
            Gen.Byte.Array[0, 900].Select(r => (Func<byte[], byte[]>)(_ => r)));
        // The samples share one folder, so they must run on a single thread.
        Gen.Select(edit.Array[1, 4], Gen.Bool).Sample((edits, withCheck) =>
        {
            // Each sample starts from the same state: the one before may have kept a file aside,
            // and its save at quit has shifted the backups and rewritten the check file.
            foreach (var f in Directory.GetFiles(_dir, "company.dat.corrupt-*")) File.Delete(f);
            for (int n = 1; n <= 3; n++) File.WriteAllBytes(SavePath + ".backup" + n, backups[n - 1]);
            if (withCheck) File.WriteAllText(CheckPath, check); else File.Delete(CheckPath);
            var damaged = edits.Aggregate(good, (b, e) => e(b));
            File.WriteAllBytes(SavePath, damaged);
            using var s = Start();
            Assert.Equal(0, s.Fixture.Host.Console.Exceptions);
            var aside = Directory.GetFiles(_dir, "company.dat.corrupt-*");
            if (aside.Length == 0)
            {
                Assert.Null(s.Manager.StartNotice);
                // Edits can cancel out, as two equal flips do, or cut nothing, so an accepted file
                // is possible; with the check file it must then be the good save exactly.
                if (withCheck) Assert.Equal(good, damaged);
                Assert.InRange(s.Level, 1, 10_000);
                Assert.InRange(s.Exp, 0, 1_000_000_000);
                return;
            }
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
            // Backup 1 is rewritten intact for each sample, so it is the one restored, whatever
            // was done to the save.
            Assert.Equal("company.dat.backup1", s.Manager.StartNotice!.RestoredFrom);
            Assert.Equal((5, 1234), (s.Level, s.Exp));
        }, iter: 100, threads: 1);
    }
}
