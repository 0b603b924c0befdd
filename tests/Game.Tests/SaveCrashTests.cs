/*
 * Starts a child process that saves numbered stores in a loop, kills it at a random moment and
 * checks that the file on disk is one whole save. The child prints each number, and the last one
 * printed tells the test which save must at least be there. The rounds share one folder, so each
 * child starts over the file that the kill before it left behind.
 */
using System.Diagnostics;
using Tovrik.Saving;

namespace Game.Tests;

public class SaveCrashTests
{
    private const int Kills = 20;

    [Fact]
    public void KillingASavingProcessLeavesTheOldOrTheNewCompleteFile()
    {
        var dir = Directory.CreateTempSubdirectory("save-crash-").FullName;
        var child = Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll");
        var rng = new Random(7);
        long next = 1;
        try
        {
            for (int k = 0; k < Kills; k++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(child);
                psi.ArgumentList.Add(dir);
                psi.ArgumentList.Add(next.ToString(System.Globalization.CultureInfo.InvariantCulture));
                using var p = Process.Start(psi)!;
                long completed = next - 1;
                // Wait until it is inside its save loop, then kill it at a random moment.
                var first = p.StandardOutput.ReadLine();
                Assert.NotNull(first);
                Thread.Sleep(rng.Next(0, 40));
                p.Kill(entireProcessTree: true);
                string? line = first;
                // Lines printed before the kill are still in the pipe, so reading on to its end
                // gives the last number reported.
                do completed = long.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                while ((line = p.StandardOutput.ReadLine()) is not null);
                p.WaitForExit();

                long found = Check(Path.Combine(dir, "company.dat"));
                // If 5 was the last number printed, the file may hold 5, or 6 when the kill came
                // after that save but before its line.
                Assert.InRange(found, completed, completed + 1);
                next = found + 1;
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Decodes the file and checks it is exactly the store of one save number; returns that number.</summary>
    private static long Check(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var records = SavingInternal.Decode(bytes);
        long n = new SaveableLong("UD", 0).Deserialize(records["UD"]);
        // The number alone proves little: the store is rebuilt from it and encoded again, so a mix
        // of two saves would differ in some byte.
        var expected = new SaverInterface(null);
        SaveCrashChild.Program.Fill(expected, n);
        Assert.Equal(SavingInternal.Encode(expected.SavedKeys), bytes);
        return n;
    }
}
