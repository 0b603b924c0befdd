/*
 * Drives the main menu by key taps and checks where they lead. The first tests prepare progress on
 * a GameHost and then load the menu. The notice test needs real files instead: it spoils the save
 * or settings in a temporary directory, starts an engine host on that directory, goes through Boot
 * to the menu, dismisses the notice and then plays. Files must be spoiled before the host starts,
 * because they are read at the start.
 */
using Tovrik.Saving;

namespace Game.Tests;

public class MainMenuTests
{
    [Theory]
    // Until the tutorial is won, Enter plays the tutorial.
    [InlineData(1, false, new[] { Key.Return }, "Tutorial", 1)]
    [InlineData(3, true, new[] { Key.Return }, "Level", 3)]
    [InlineData(3, true, new[] { Key.LeftArrow, Key.Return }, "Level", 2)]
    [InlineData(3, true, new[] { Key.LeftArrow, Key.LeftArrow, Key.LeftArrow, Key.Space }, "Level", 1)]
    // Never past the highest unlocked level.
    [InlineData(3, true, new[] { Key.RightArrow, Key.Return }, "Level", 3)]
    [InlineData(4, true, new[] { Key.T }, "Tutorial", 4)]
    public void Keys_choose_a_level_up_to_the_highest_unlocked_and_play_it(int unlocked, bool tutorialWon, Key[] keys, string scene, int level)
    {
        using var g = new GameHost();
        var gs = GameplaySettings.Instance!;
        // Progress is put in place before the menu loads, so the menu opens with the highest
        // unlocked level chosen.
        gs.LastLevel!.Saveable.Value = unlocked;
        if (tutorialWon) gs.BeatTutorial();
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(1);
        foreach (var k in keys)
        {
            g.Host.Input.Tap(k);
            // A frame after each tap keeps repeated keys apart. From level 3, three LeftArrow taps
            // go to 2, to 1 and then stay at 1, so Space plays level 1.
            g.Frames(1);
        }
        g.Frames(1);
        Assert.Equal((scene, level), (g.Host.ActiveScene.Name, GameplaySettings.SelectedLevel));
        Assert.Equal(0, g.Host.Console.Exceptions);
    }

    [Fact]
    public void Escape_quits()
    {
        using var g = new GameHost();
        g.Host.LoadSceneNow("MainMenu");
        g.Frames(1);
        // Rules out a quit already requested during the load, so the key is what causes it.
        Assert.False(g.Host.QuitRequested);
        g.Host.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.True(g.Host.QuitRequested);
    }

    /// <summary>
    /// The unreadable-file notice over the menu, by the save and the settings found at start ("none":
    /// good ones; "corrupt": kept aside; "stuck": corrupt and every name it could be kept as is taken;
    /// "partly": settings with one bad entry, the others kept).
    /// The dismissing key only dismisses; after it the menu plays, and a later visit shows nothing.
    /// </summary>
    [Theory]
    [InlineData("none", "none", Key.Return, null, null)]
    [InlineData("corrupt", "none", Key.Return, "Your saved progress could not be read.", "It was kept aside as company.dat.corrupt-")]
    [InlineData("corrupt", "none", Key.Escape, "Your saved progress could not be read.", "and the game starts fresh.")]
    [InlineData("corrupt", "none", Key.T, "Your saved progress could not be read.", "It was kept aside as company.dat.corrupt-")]
    [InlineData("stuck", "none", Key.Space, "Your saved progress could not be read.", "progress will not be saved this run.")]
    [InlineData("none", "corrupt", Key.Return, "Your settings could not be read.", "They were kept aside as prefs.json.corrupt-")]
    [InlineData("none", "stuck", Key.Escape, "Your settings could not be read.", "settings will not be saved this run.")]
    [InlineData("corrupt", "corrupt", Key.Return, "Your saved progress and settings could not be read.", "Progress: kept aside as company.dat.corrupt-")]
    [InlineData("corrupt", "corrupt", Key.Space, "Your saved progress and settings could not be read.", "Settings: kept aside as prefs.json.corrupt-")]
    [InlineData("stuck", "corrupt", Key.Return, "Your saved progress and settings could not be read.", "Progress: could not be moved aside, so it is not saved this run.")]
    [InlineData("none", "partly", Key.Return, "Some of your settings could not be read.", "Master: back to the defaults; your other settings are kept.")]
    [InlineData("corrupt", "partly", Key.Return, "Your saved progress and some settings could not be read.", "Settings: Master back to the defaults; the rest are kept.")]
    public void An_unreadable_file_is_told_over_the_menu_until_a_key_dismisses_it(string save, string prefs, Key dismiss, string? title, string? says)
    {
        string dir = Directory.CreateTempSubdirectory("menu-notice-").FullName;
        try
        {
            Spoil(dir, SaveManager.DefaultSavePath, save, [0x02, 0x55, 0x44, 0x00, 0x01]);
            // "partly" is passed to Spoil as "corrupt" so that the file gets written. Its bytes
            // are well-formed JSON in which Master holds text instead of a number, while Music
            // stays readable.
            Spoil(dir, PreferenceStore.FileName, prefs == "partly" ? "corrupt" : prefs,
                prefs == "partly" ? """{"float": {"Master": "loud", "Music": 0.25}}"""u8.ToArray() : "{ not json"u8.ToArray());
            // Statics outlive a test; without a reset, state from an earlier run could answer
            // instead of what is loaded from these files.
            GameApp.ResetStatics();
            // The settings are only read from disk by a host that is not in memory.
            using var host = new EngineHost(new EngineOptions { InMemory = prefs == "none", EchoLog = false, DataDir = dir, Scenes = GameScenes.Create() });
            GameApp.Configure(host);
            host.LoadSceneNow("Boot");
            for (int i = 0; i < 3; i++) host.Frame(1f / 60);
            Assert.Equal("MainMenu", host.ActiveScene.Name);
            var menu = SceneObject.FindComponent<MainMenu>()!;
            Assert.Equal(says != null, menu.NoticeShown);
            // Under the notice the menu takes no input and nothing of it is selected.
            Assert.Equal(says == null, menu.Buttons!.Interactable);
            Assert.Equal(says == null, UISystem.Get()!.Selected == menu.PlayButton);

            if (says != null)
            {
                // The notice may spread over several Text components; joined with spaces they can
                // be searched as one string, and the title must come first.
                string text = string.Join(" ", menu.Notice!.GetComponentsInChildren<Text>().Select(t => t.Value));
                Assert.StartsWith(title!, text);
                Assert.Contains(says, text);
                // The kept-aside name carries a time stamp, so the rows can hold just its start;
                // the full name is read from the manager.
                if (save == "corrupt" && prefs == "none") Assert.Contains($"{SaveManager.Instance!.KeptAsideFile} in {dir},", text);
                if (prefs == "corrupt" && save == "none") Assert.Contains($"{Prefs.KeptAsideFile} in {dir},", text);
                if (prefs == "partly")
                {
                    Assert.Equal(0.25f, Prefs.GetFloat("Music"));
                    if (save == "none") Assert.Contains($"The file as it was is kept aside as {Prefs.KeptAsideFile} in {dir}.", text);
                }
                if (save != "none" && prefs != "none") Assert.Contains($"Both are in {dir}.", text);
                host.Input.Tap(dismiss);
                // One frame takes the key, and the second leaves time for a scene change to show
                // if the menu had acted on the same key.
                host.Frame(1f / 60);
                host.Frame(1f / 60);
                Assert.Equal(("MainMenu", false, false), (host.ActiveScene.Name, menu.NoticeShown, host.QuitRequested));
                Assert.True(menu.Buttons!.Interactable);
                Assert.Same(menu.PlayButton, UISystem.Get()!.Selected);
                // Both pending notices have to be cleared along with the display, or the next
                // visit to the menu would show them again.
                Assert.Null(SaveManager.Instance!.CorruptSaveNotice);
                Assert.False(Prefs.UnreadableNotice);
            }
            // The save is missing or unreadable in these rows, so the tutorial counts as not won
            // and Return plays it.
            host.Input.Tap(Key.Return);
            host.Frame(1f / 60);
            host.Frame(1f / 60);
            Assert.Equal("Tutorial", host.ActiveScene.Name);

            host.LoadSceneNow("MainMenu");
            host.Frame(1f / 60);
            Assert.False(SceneObject.FindComponent<MainMenu>()!.NoticeShown);
            Assert.Null(SceneObject.Find("Save Notice"));
            Assert.Equal(0, host.Console.Exceptions);
        }
        finally
        {
            // The host is declared inside the try block and so is disposed before this runs; the
            // directory is deleted after its user is gone.
            GameApp.ResetStatics();
            Directory.Delete(dir, true);
        }
    }

    // "corrupt" writes garbage; "stuck" also takes every name it could be kept aside as around now.
    private static void Spoil(string dir, string file, string how, byte[] garbage)
    {
        if (how == "none") return;
        File.WriteAllBytes(Path.Combine(dir, file), garbage);
        // A kept-aside name ends in a UTC time to the second. Directories for the seconds from 5
        // before now to 59 after it block the move, even if the host takes a while to get there.
        if (how == "stuck")
            for (int s = -5; s < 60; s++)
                Directory.CreateDirectory(Path.Combine(dir, file + ".corrupt-" + DateTime.UtcNow.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)));
    }
}
