namespace Game.Tests.Puzzles;

/// <summary>A bare puzzle root (access, solved actions, move type, audio source) and its numbered pieces.</summary>
public static class PuzzleTypeFixture
{
    public static T Make<T>(Action<T, SceneObject> setup) where T : PuzzleType, new()
    {
        var root = new SceneObject(typeof(T).Name);
        root.AddComponent<AudioSource>();
        root.AddComponent<conditionsToAccessThePuzzle_Vx>();
        root.AddComponent<actionsWhenPuzzleIsSolved_Vx>();
        root.AddComponent<ZQ_PuzzleMoveType_Vx>();
        var p = root.AddComponent<T>();
        p.a_KeyPressed = Clip("key");
        p.a_Reset = Clip("reset");
        setup(p, root);
        return p;
    }

    public static AudioClip Clip(string name) => new(name, new float[64], 1, 22050);

    /// <summary>Holder named <paramref name="index"/> under the root, with a chain of children below it; returns the chain, top first.</summary>
    public static SceneObject[] Numbered(SceneObject root, int index, params string[] chain)
    {
        var holder = new SceneObject(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        holder.Transform.SetParent(root.Transform, false);
        var result = new SceneObject[chain.Length];
        var parent = holder.Transform;
        for (int i = 0; i < chain.Length; i++)
        {
            result[i] = new SceneObject(chain[i]);
            result[i].Transform.SetParent(parent, false);
            parent = result[i].Transform;
        }
        return result;
    }

    /// <summary>An object named by <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>How many times a clip was started on the puzzle's source.</summary>
    public static int Plays(AudioClip clip) => AudioSystem.Get()!.Played.Count(p => p.Clip == clip.Name);
}
