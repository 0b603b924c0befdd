using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>A terminal's stop signals end a run the orderly way, so what is written on quit is written.</summary>
public sealed partial class QuitSignalTests
{
    [Theory]
    [InlineData(2)]  // Ctrl+C
    [InlineData(15)] // kill, shutdown
    [InlineData(1)]  // the terminal closed
    public async Task A_stop_signal_quits_like_the_close_button(int signal)
    {
        if (OperatingSystem.IsWindows()) return;
        // A signal this process was started ignoring (Ctrl+C in a shell's background job, a hang-up
        // under nohup) stays ignored in the run too, as it should: nothing to test then.
        if (InheritedAsIgnored(signal)) return;
        var dir = Directory.CreateTempSubdirectory("quit-signal-").FullName;
        var report = Path.Combine(dir, "r.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "shifting-rooms.dll"), "--headless", "--scene", "Level", "--data-dir", dir, "--report", report })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            // The level runs (with no frame limit) once the save manager has loaded.
            string? line;
            while ((line = p.StandardError.ReadLine()) is not null && !line.Contains("Loading data", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            var rest = p.StandardError.ReadToEndAsync();
            Assert.Equal(0, SendSignal(p.Id, signal));
            Assert.True(p.WaitForExit(30_000), "the run did not stop");
            Assert.Equal(0, p.ExitCode);
            var stderr = await rest;
            Assert.True(File.Exists(report), "no report written: the run did not end through the normal path. " + stderr);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, true);
        }
    }

    private static bool InheritedAsIgnored(int signal)
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
