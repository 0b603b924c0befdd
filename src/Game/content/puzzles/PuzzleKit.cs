using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// What every puzzle prop is built on: the root with the framework's components, the focus camera,
/// the detector the player aims at, the reset, exit and clue buttons, the state badge, the solved
/// lamp and the reward that appears when it is solved; and the pieces' layer and tags.
/// The root faces +z: the pieces stand on its front, the camera looks back at them along -z.
/// </summary>
public sealed class PuzzleShell<T> where T : PuzzleType, new()
{
    public required SceneObject Root { get; init; }
    public required T Puzzle { get; init; }
    public required Camera Camera { get; init; }
    public required ZQ_PuzzleDetector_Vx Detector { get; init; }
    public required conditionsToAccessThePuzzle_Vx Access { get; init; }
    public required actionsWhenPuzzleIsSolved_Vx Actions { get; init; }
    public required ZQ_PuzzleMoveType_Vx Move { get; init; }
    public required AudioSource Source { get; init; }
    public required MeshRenderer SolvedLamp { get; init; }
    /// <summary>Degrees the focus camera looks down at the front (pieces that stand out read better from above).</summary>
    public float FocusPitch { get; init; }
}

public static class PuzzleKit
{
    public const string PieceTag = "PuzzleObject";
    public const string StateTag = "PuzzleStateObject";

    /// <summary>Layer of clickable pieces and buttons.</summary>
    public static int PieceLayer => datasWindowReadyToUse_Vx.Default.currentLayerPuzzle;

    /// <summary>
    /// The root of a puzzle of type <typeparamref name="T"/> at <paramref name="localPos"/> under
    /// <paramref name="parent"/>. <paramref name="face"/> is the size of its front (width, height);
    /// the camera stands <paramref name="cameraDistance"/> in front of it until <see cref="FrameFocus{T}"/>
    /// frames it on the finished prop (lift and distance give its downward look). The puzzle is listed in the
    /// scene record and its solved sequence ends with the completion hook.
    /// </summary>
    public static PuzzleShell<T> Shell<T>(string name, Transform parent, Vector3 localPos, Vector2 face, float cameraDistance,
        PuzzleRig? rig, SceneObject? reward = null, float cameraLift = 0) where T : PuzzleType, new()
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = localPos;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 0.3f;
        source.MinDistance = 2f;
        var access = root.AddComponent<conditionsToAccessThePuzzle_Vx>();
        var actions = root.AddComponent<actionsWhenPuzzleIsSolved_Vx>();
        var move = root.AddComponent<ZQ_PuzzleMoveType_Vx>();
        var puzzle = root.AddComponent<T>();
        puzzle.a_Reset = PuzzleSounds.Get(PuzzleSounds.Reset);
        puzzle.a_ResetVolume = 0.8f;

        var camObj = new SceneObject("PuzzleCamera");
        camObj.Transform.SetParent(root.Transform, false);
        // a lifted camera looks down at the front's middle (the levers stand out of their panel)
        camObj.Transform.LocalPosition = new Vector3(0, -0.05f + cameraLift, cameraDistance);
        camObj.Transform.LocalRotation = Rot.Yaw(180) * Rot.Euler(MathF.Atan2(cameraLift, cameraDistance) * Mathx.Rad2Deg, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 45;
        cam.NearClip = 0.02f;
        cam.Depth = 5;
        camObj.SetActive(false);
        puzzle.cameraUseForFocus = cam;

        // The board the player aims at: a thin box just in front of the pieces, on the detector layer.
        var detObj = new SceneObject("PuzzleDetector") { Layer = datasWindowReadyToUse_Vx.Default.currentLayerPuzzleRay };
        detObj.Transform.SetParent(root.Transform, false);
        var box = detObj.AddComponent<BoxCollider>();
        // A tall front keeps its buttons in a column at its side (seen on the right), so the focus
        // view can frame the front larger; a wide or square one has them in a row under it.
        bool beside = face.Y > face.X * 1.15f;
        box.Size = beside ? new Vector3(face.X + 0.26f, face.Y + 0.1f, 0.1f) : new Vector3(face.X + 0.1f, face.Y + 0.25f, 0.1f);
        box.Center = beside ? new Vector3(-0.08f, 0, 0.12f) : new Vector3(0, -0.06f, 0.12f);
        var detector = detObj.AddComponent<ZQ_PuzzleDetector_Vx>();
        detector.accessPuzzle = access;
        detector.puzzleCamera = cam;
        puzzle.zQ_PuzzleDetector = detector;

        // reset, exit and clue: two levels below the root, under the front
        var buttons = new SceneObject("StateButtons");
        buttons.Transform.SetParent(root.Transform, false);
        if (beside)
        {
            // under the badge, down to the front's lower edge; exit on top as it is leftmost in a row
            buttons.Transform.LocalPosition = new Vector3(-face.X / 2 - 0.075f, -face.Y / 2 + 0.15f, 0.02f);
            PuzzleBits.Plate(buttons.Transform, new Vector3(0, 0, -0.012f), new Vector3(0.075f, 0.3f, 0.012f), PuzzleLooks.DarkSteel);
        }
        else
        {
            buttons.Transform.LocalPosition = new Vector3(0, -face.Y / 2 - 0.07f, 0.02f);
            PuzzleBits.Plate(buttons.Transform, new Vector3(0, 0, -0.012f), new Vector3(0.34f, 0.075f, 0.012f), PuzzleLooks.DarkSteel);
        }
        Vector2 Step(float along) => beside ? new Vector2(0, along) : new Vector2(along, 0);
        StateButton(buttons.Transform, ZQ_PuzzleMoveType_Vx.ResetButton, "R", new Vector3(0.9f, 0.55f, 0.1f), Step(-0.1f));
        StateButton(buttons.Transform, ZQ_PuzzleMoveType_Vx.ClueButton, "?", new Vector3(0.2f, 0.5f, 0.95f), Step(0f));
        StateButton(buttons.Transform, ZQ_PuzzleMoveType_Vx.ExitButton, "X", new Vector3(0.85f, 0.15f, 0.1f), Step(0.1f));

        // state badge and solved lamp over the front
        var badge = new SceneObject("Sprite_PuzzleState");
        badge.Transform.SetParent(root.Transform, false);
        badge.Transform.LocalPosition = new Vector3(-face.X / 2 - 0.05f, face.Y / 2 - 0.04f, 0.012f);
        badge.Transform.LocalRotation = Rot.Yaw(180);
        var sprite = badge.AddComponent<SpriteRenderer>();
        sprite.Sprite = PuzzleLooks.StateBadge(1);
        PuzzleFrameworkParts.StateSprite(badge, sprite);

        var lampObj = new SceneObject("Lever_Light_Feedback");
        lampObj.Transform.SetParent(root.Transform, false);
        lampObj.Transform.LocalPosition = new Vector3(face.X / 2 + 0.05f, face.Y / 2 - 0.04f, 0.01f);
        // the glass is the first slot: the framework's solved light swaps that material's emission picture
        var lampMesh = new MeshBuilder();
        lampMesh.Sphere(new Vector3(0, 0, 0.008f), new Vector3(0.017f, 0.017f, 0.012f), 12, 8);
        lampMesh.SubMesh = 1;
        lampMesh.Cylinder(new Vector3(0, 0, -0.01f), new Vector3(0, 0, 0.006f), 0.024f, 0.024f, 16);
        var lamp = lampObj.AddComponent<MeshRenderer>();
        lamp.Mesh = lampMesh.Build("Solved Lamp");
        var lampGlass = new Material("Solved Lamp Glass", ShaderKind.Emissive) { Color = new Color(0.12f, 0.2f, 0.13f), EmissionColor = new Color(0.1f, 1.4f, 0.3f) };
        lamp.SharedMaterials = [lampGlass, PuzzleLooks.Brass];
        PuzzleFrameworkParts.SolvedLight(lampObj, lamp, lampGlass);
        var glow = SceneKit.LampLight(lampObj.Transform, new Vector3(0, 0, 0.06f), new Color(0.3f, 1f, 0.4f), 0.6f, 1.2f);
        glow.Enabled = false;

        var show = root.AddComponent<PuzzleSolvedShow>();
        show.light = glow;
        show.reward = reward;
        if (reward != null)
        {
            reward.SetActive(false);
            actions.objectActivatedWhenPuzzleIsSolved = reward;
        }

        PuzzleFrameworkParts.SolvedSequence(actions, source, rig);
        rig?.AddSaveable(puzzle);
        return new PuzzleShell<T>
        {
            Root = root, Puzzle = puzzle, Camera = cam, Detector = detector, Access = access, Actions = actions, Move = move,
            Source = source, SolvedLamp = lamp, FocusPitch = MathF.Atan2(cameraLift, cameraDistance) * Mathx.Rad2Deg,
        };
    }

    // Where the framed prop may reach on the view, in -1..1 of it: the top edge, the bottom edge
    // (clear of the keys line under it) and either side. FocusAspect is the shape framed for when
    // there is no window to ask.
    public const float FocusTop = 0.86f, FocusBottom = -0.78f, FocusSide = 0.88f, FocusAspect = 16f / 9f;

    /// <summary>
    /// Moves the focus camera back until everything the prop draws (pieces, buttons, badge, lamp)
    /// fits the view and fills it on its longer side, for the window's shape; the camera keeps it
    /// so as the window changes (<see cref="FocusFraming"/>). Call once the prop is built.
    /// </summary>
    public static void FrameFocus<T>(PuzzleShell<T> shell) where T : PuzzleType, new()
    {
        var root = shell.Root.Transform;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var points = new List<Vector3>();
        foreach (var p in DrawnCorners(shell.Root))
        {
            var local = root.InverseTransformPoint(p);
            points.Add(local);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        if (points.Count == 0) return;
        var rotation = Rot.Yaw(180) * Rot.Euler(shell.FocusPitch, 0, 0);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = (min + max) / 2;
        // In the camera's axes about the centre: across, up, and toward the camera.
        var axes = new Vector3[points.Count];
        for (int i = 0; i < axes.Length; i++)
        {
            var c = points[i] - centre;
            axes[i] = new Vector3(Vector3.Dot(c, right), Vector3.Dot(c, up), -Vector3.Dot(c, forward));
        }
        var framing = shell.Camera.SceneObject.GetComponent<FocusFraming>() ?? shell.Camera.SceneObject.AddComponent<FocusFraming>();
        framing.Set(axes, centre, rotation);
    }

    /// <summary>The world corners of every mesh and sprite drawn under <paramref name="root"/>.</summary>
    public static IEnumerable<Vector3> DrawnCorners(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is null) continue;
            var b = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
                yield return Vector3.Transform(b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1), m);
        }
        foreach (var s in root.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (s.Sprite is not { } sprite) continue;
            var half = new Vector2(sprite.Rect.Z, sprite.Rect.W) / sprite.PixelsPerUnit / 2;
            var m = s.Transform.LocalToWorld;
            for (int i = 0; i < 4; i++)
                yield return Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, 0), m);
        }
    }

    /// <summary>Marks <paramref name="o"/> as something the player clicks: the puzzle layer, the tag, a collider if it has none.</summary>
    public static SceneObject Clickable(SceneObject o, string tag = PieceTag)
    {
        o.Layer = PieceLayer;
        var t = o.GetComponent<ZQ_CheckTag_Vx>() ?? o.AddComponent<ZQ_CheckTag_Vx>();
        t._Tag = tag;
        if (o.GetComponent<Collider>() == null)
        {
            var r = o.GetComponent<MeshRenderer>();
            var c = o.AddComponent<BoxCollider>();
            if (r?.Mesh != null)
            {
                c.Center = r.Mesh.Bounds.Center;
                c.Size = Vector3.Max(r.Mesh.Bounds.Size, new Vector3(0.01f));
            }
        }
        return o;
    }

    private static void StateButton(Transform parent, string name, string label, Vector3 colour, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, -0.006f), new Vector3(0, 0, 0.006f), 0.026f, 0.026f, 20);
        b.SubMesh = 1;
        b.Cylinder(new Vector3(0, 0, 0.006f), new Vector3(0, 0, 0.016f), 0.02f, 0.018f, 20, caps: false);
        b.SubMesh = 2;
        b.Quad(new Vector3(0.016f, -0.016f, 0.0165f), new Vector3(-0.016f, -0.016f, 0.0165f), new Vector3(-0.016f, 0.016f, 0.0165f), new Vector3(0.016f, 0.016f, 0.0165f), Vector3.UnitZ);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("State Button");
        r.SharedMaterials = [PuzzleLooks.Brass, PuzzleLooks.Enamel(label, new Color(colour.X, colour.Y, colour.Z)),
            PuzzleLooks.LitFace(label, colour * 0.8f, new Vector3(1f, 0.97f, 0.9f), 0.35f)];
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.055f, 0.055f, 0.03f);
        c.Center = new Vector3(0, 0, 0.006f);
        Clickable(o, StateTag);
        o.AddComponent<PressEase>().depth = 0.006f;
    }
}

/// <summary>
/// Keeps a puzzle's focus camera framed on its prop for the shape of the view it draws to: a 4:3
/// window must not cut the sides that a 16:9 one shows. The prop's points are kept in the camera's
/// axes; the pose is worked out again when the camera comes on and whenever the aspect changes.
/// </summary>
public sealed class FocusFraming : Behaviour
{
    // Copied with the prop (a copy frames itself as the original does).
    private Vector3[] _points = [];
    private Vector3 _centre;
    private Quaternion _rotation = Quaternion.Identity;

    /// <summary>The aspect the camera is framed for now (0 before the first framing).</summary>
    public float FramedAspect { get; private set; }

    internal void Set(Vector3[] points, Vector3 centre, Quaternion rotation)
    {
        _points = points;
        _centre = centre;
        _rotation = rotation;
        FramedAspect = 0;
        Refresh();
    }

    protected override void OnEnable() => Refresh();
    protected override void OnFrame() => Refresh();

    /// <summary>Frames the camera again if the view's aspect is not the one it was framed for.</summary>
    public void Refresh()
    {
        var cam = GetComponent<Camera>();
        if (cam is null || _points.Length == 0) return;
        float aspect = EngineHost.CurrentOrNull is null ? PuzzleKit.FocusAspect : cam.Aspect;
        if (!float.IsFinite(aspect) || aspect <= 0) aspect = PuzzleKit.FocusAspect;
        if (aspect == FramedAspect) return;
        FramedAspect = aspect;
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        // A point (x, y, z) seen from distance d with the camera lifted by s shows at
        // (y - s) / ((d - z) tan) up the view. The lift is free, so the height fits at d when the
        // lifts that keep every point under the top reach those that keep every point over the bottom.
        float nearest = 0, across = 0;
        foreach (var q in _points)
        {
            nearest = MathF.Max(nearest, q.Z);
            across = MathF.Max(across, MathF.Abs(q.X) / (PuzzleKit.FocusSide * tan * aspect) + q.Z);
        }
        float near = nearest + cam.NearClip * 2, far = MathF.Max(near, 1f);
        while (LowestLift(far, tan) > HighestLift(far, tan)) far *= 2;
        for (int step = 0; step < 40; step++)
        {
            float d = (near + far) / 2;
            if (LowestLift(d, tan) > HighestLift(d, tan)) near = d;
            else far = d;
        }
        float distance = MathF.Max(far, across);
        float lift = (LowestLift(distance, tan) + HighestLift(distance, tan)) / 2;
        var up = Vector3.Transform(Vector3.UnitY, _rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, _rotation);
        Transform.LocalPosition = _centre - forward * distance + up * lift;
        Transform.LocalRotation = _rotation;
    }

    private float LowestLift(float d, float tan)
    {
        float v = float.MinValue;
        foreach (var q in _points) v = MathF.Max(v, q.Y - PuzzleKit.FocusTop * tan * (d - q.Z));
        return v;
    }

    private float HighestLift(float d, float tan)
    {
        float v = float.MaxValue;
        foreach (var q in _points) v = MathF.Min(v, q.Y - PuzzleKit.FocusBottom * tan * (d - q.Z));
        return v;
    }
}
