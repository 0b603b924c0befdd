/*
 * Boots the game with its own scenes on a temporary data folder and checks the texts the player
 * gets when the save file is damaged or cannot be written. Each test prepares the fault on disk,
 * calls Boot and then looks up the notice in the running scene. Settings and the save manager are
 * reached through statics, so these are reset before a boot and again on Dispose.
 */
using Tovrik.Saving;

namespace Game.Tests;

/// <summary>What the player sees of the save: the restored backup over the menu, a failed save in a level.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("save-notice-").FullName;

    public void Dispose()
    {
        GameApp.ResetStatics();
        // A folder that cannot be removed for an I/O reason does not fail the test; other
        // exceptions still do.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static EngineHost Boot(string dataDir)
    {
        GameApp.ResetStatics();
        var host = new EngineHost(new EngineOptions { InMemory = true, EchoLog = false, DataDir = dataDir, Scenes = GameScenes.Create() });
        GameApp.Configure(host);
        host.LoadSceneNow("Boot");
        for (int i = 0; i < 3; i++) host.Frame(1f / 60);
        return host;
    }

    [Fact]
    public void TheMenuNamesTheKeptAsideFileAndTheRestoredBackup()
    {
        using (var host = Boot(_dir))
        {
            GameplaySettings.Instance!.LastLevel!.Saveable.Value = 3;
            // The quit save at the end of the block follows this one, so an earlier good file that
            // also holds 3 is there to restore.
            SaveManager.Instance!.Save(true);
        }
        string save = Path.Combine(_dir, SaveManager.DefaultSavePath);
        var bytes = File.ReadAllBytes(save);
        // Readers ignore padding, so decoding alone would accept this file; only the integrity
        // check can tell.
        bytes[^1] ^= 0x10;   // a bit flipped in the padding of the last value
        File.WriteAllBytes(save, bytes);

        using var again = Boot(_dir);
        Assert.Equal(3, GameplaySettings.Instance!.LastLevel!.Value);
        var menu = SceneObject.FindComponent<MainMenu>()!;
        Assert.True(menu.NoticeShown);
        string text = string.Join(" ", menu.Notice!.GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.StartsWith("Your saved progress could not be read.", text, StringComparison.Ordinal);
        Assert.Contains("company.dat: it failed its integrity check.", text, StringComparison.Ordinal);
        Assert.Contains($"{SaveManager.Instance!.KeptAsideFile} in {_dir},", text, StringComparison.Ordinal);
        Assert.Contains("the last good save (company.dat.backup1, saved ", text, StringComparison.Ordinal);
        Assert.Equal(0, again.Console.Exceptions);
    }

    [Fact]
    public void AFailedSaveIsToldOnceInTheLevelAndThenGoes()
    {
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        // The data folder would lie beneath a plain file, so creating the save already fails
        // during boot and the notice waits for a level.
        using var host = Boot(Path.Combine(blocker, "data"));
        Assert.NotNull(SaveManager.Instance!.SaveFailedNotice);
        GameplaySettings.SelectedLevel = 1;
        host.LoadSceneNow("Level");
        host.Frame(1f / 60);
        var notice = SceneObject.FindComponent<SaveFailureNotice>()!;
        Assert.NotNull(notice.Line);
        Assert.StartsWith("Progress could not be saved:", notice.Line!.Value, StringComparison.Ordinal);
        // Showing the line consumes the pending notice, which is why it is told only once.
        Assert.Null(SaveManager.Instance.SaveFailedNotice);
        // Ten frames of 0.1 s make one second; the two extra cover the truncating cast and float
        // rounding.
        for (int i = 0; i < (int)(SaveFailureNotice.ShownSeconds * 10) + 2; i++) host.Frame(0.1f);
        Assert.Null(notice.Line);
        // Later failures are logged, not told again.
        SaveManager.Instance.Save(true);
        host.Frame(0.1f);
        Assert.Null(notice.Line);
        Assert.Equal(0, host.Console.Exceptions);
    }
}
