using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// Authoring tools that wire the puzzles under this object to the completion hook and give each
/// a floor-level root; run while a scene is put together, not in play.
/// </summary>
public sealed class PuzzleTempGOAdder : Behaviour
{
    public const string CompletionMethod = "ZQ_Completion";

    public Completion_Vx? completion;

    /// <summary>Record 1 of every solved-actions list under this object calls the completion hook.</summary>
    public void FindSolvedActions()
    {
        if (completion != null) PointSolvedActionsAt(SceneObject, completion);
    }

    /// <summary>Record 1 of every solved-actions list under <paramref name="root"/> calls <paramref name="completion"/>'s hook.</summary>
    public static void PointSolvedActionsAt(SceneObject root, Completion_Vx completion)
    {
        foreach (var actions in root.GetComponentsInChildren<actionsWhenPuzzleIsSolved_Vx>(true))
        {
            while (actions.methodsList.Count < 2) actions.methodsList.Add(new MethodsList());
            var r = actions.methodsList[1];
            r.obj = completion.SceneObject;
            r.scriptRef = completion;
            r.methodInfoName = CompletionMethod;
            r.indexScript = 0;
            r.indexMethod = 0;
        }
    }

    /// <summary>Puts every direct child under a new "Root_" object at its position on the floor.</summary>
    public void AddRootGOs()
    {
        var children = new List<Transform>(Transform.Children);
        foreach (var child in children)
        {
            Log.Info(child.SceneObject.Name);
            var root = new SceneObject("Root_" + child.SceneObject.Name);
            root.Transform.SetParent(Transform, false);
            var p = child.Position;
            root.Transform.Position = new Vector3(p.X, 0, p.Z);
            child.SetParent(root.Transform, true);
        }
        Log.Info(children.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
