/*
 * Gives puzzle tests a throwaway engine and components whose methods can be named in recorded call
 * lists. A test creates the fixture, makes its objects through Build, advances time with Frames,
 * then checks the console or the probes' own logs. The kit's settings are statics shared by the
 * whole process, so two live fixtures would disturb each other. The probes note each call with its
 * argument, which lets a test compare order as well as count.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

namespace Game.Tests.Puzzles;

/// <summary>An engine over a fresh data folder, the kit's statics reset, a scene to build into.</summary>
public sealed class PuzzleFixture : IDisposable
{
    public PuzzleFixture()
    {
        // Statics outlive a test, so they are reset before the engine exists; values left by an
        // earlier test would otherwise carry over.
        GameApp.ResetStatics();
        DataDir = Directory.CreateTempSubdirectory("puzzle-test-").FullName;
        Host = new EngineHost(new EngineOptions { Seed = 1, InMemory = true, EchoLog = false, DataDir = DataDir });
    }

    public string DataDir { get; }
    public EngineHost Host { get; }

    public T Build<T>(Func<T> build)
    {
        // The callback puts its value in this local, which is read as soon as BuildScene returns.
        T result = default!;
        Host.BuildScene(Host.ActiveScene, () => result = build());
        return result;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.Frame(1f / 60);
    }

    public bool Logged(string text) => Host.Console.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public int ErrorCount => Host.Console.Entries.Count(e => e.Level == LogLevel.Error);

    public static MethodsList Record(Component c, string method) => MethodsList.For(c, method);

    public void Dispose()
    {
        // The host ends before its folder is deleted; an IOException there is swallowed, so
        // clean-up does not fail a test that passed.
        Host.Dispose();
        GameApp.ResetStatics();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>A component whose methods lists call; it notes every call.</summary>
public sealed class Probe : Behaviour
{
    public readonly List<string> calls = [];
    public int falseAnswers;
    public string saveText = "T_";

    public bool Answer() { calls.Add("Answer"); return true; }
    public bool No() { calls.Add("No"); return false; }
    /// <summary>
    /// Compares first and decrements after: falseAnswers = 2 gives false, false, then true, and the
    /// starting 0 answers true at once.
    /// </summary>
    public bool Slow() { calls.Add("Slow"); return falseAnswers-- <= 0; }
    public void Plain() => calls.Add("Plain");
    public void TakeInt(int v) => calls.Add("int " + v);
    public void TakeFloat(float v) => calls.Add("float " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void TakeString(string v) => calls.Add("string " + v);
    public void TakeObject(SceneObject v) => calls.Add("object " + (v == null ? "none" : v.Name));
    public void TakeAudio(AudioClip v) => calls.Add("audio " + (v == null ? "none" : v.Name));
    public void TakeVector(Vector3 v) => calls.Add("vector");
    public string Text() { calls.Add("Text"); return "hello"; }
    public int Number() { calls.Add("Number"); return 4; }
    public string ReturnSaveData() { calls.Add("ReturnSaveData"); return saveText; }
    public void saveSystemInitGameObject(string s) => calls.Add("load " + s);
    public void F_ResetPuzzle() => calls.Add("reset");
    public bool Twice() { calls.Add("Twice"); return true; }
    public bool Twice(int v) { calls.Add("Twice int"); return true; }
    public void Two(int a, int b) => calls.Add("Two");
    public static bool Static() => true;
    private bool Hidden() { calls.Add("Hidden"); return true; }
    internal bool Inner() { calls.Add("Inner"); return true; }
    public bool UseHidden() => Hidden();
}

/// <summary>A second component type, to see that the call goes to the component of the record's type.</summary>
public sealed class OtherProbe : Behaviour
{
    public int answers;
    public bool Answer() { answers++; return true; }
}
