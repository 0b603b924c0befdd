/// <summary>
/// The puzzle HUD "Canvas_UIPuzzle" and the aiming ray: the centre reticule (tinted while a puzzle
/// is aimed at), the puzzle-here icon under it, the gamepad pointer, the two mobile buttons, a line
/// that tells the keys inside a puzzle, and the object "puzzleRaycast" that follows the view.
/// </summary>
public static class PuzzleHud
{
    public static readonly Color ReticuleColor = new(0.92f, 0.9f, 0.84f, 0.85f);

    public static ZQ_PlayerInfos_Vx Build()
    {
        var root = new SceneObject(ZQ_GlobalPuzzleManager_Vx.HudCanvasName);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.SortOrder = 5;
        var holder = root.AddComponent<ZQ_PlayerInfos_Vx>();
        var centre = new Vector2(0.5f, 0.5f);

        var reticule = Picture("Reticule", root.Transform, centre, new Vector2(30, 30), PuzzleSprites.Reticule, ReticuleColor);
        holder.reticule = reticule;
        holder.s_reticule = reticule.SceneObject.AddComponent<ZQ_Reticule_Vx>();

        var icon = Picture("Icon Puzzle", root.Transform, centre, new Vector2(54, 54), PuzzleSprites.PuzzleIcon, new Color(0.95f, 0.92f, 0.85f, 0.9f));
        icon.RectTransform.AnchoredPosition = new Vector2(0, -64);
        icon.SceneObject.SetActive(false);
        holder.iconPuzzle = icon;

        // The gamepad pointer: the moved box, and the picture in it whose pivot leans inwards at the edges.
        var pointerBox = StandInUi.Widget("Reticule Joystick", root.Transform, Vector2.Zero, Vector2.Zero, new Vector2(1, 1));
        var pointer = Picture("Pointer", pointerBox.Transform, centre, new Vector2(52, 52), PuzzleSprites.Pointer, Color.White);
        var joystick = root.AddComponent<JoystickReticule_Vx>();
        joystick.joyReticule = pointer;
        joystick.joyReticule2 = pointerBox.GetComponent<RectTransform>();
        joystick.Image_ObjDetected = pointer;
        // About a screen width in a little over a second at full deflection.
        joystick.sensibilityJoystick = 200f;
        holder.reticuleJoystickImage = pointerBox;
        holder._joystickReticule = joystick;
        holder.Image_ObjDetected = pointer;

        holder.btn_PuzzleMobile = MobileButton(root.Transform, ZQ_GlobalPuzzleManager_Vx.MobilePuzzleButtonName, "Examine", new Vector2(-150, 190), holder, h => h.Zq_BtnActivatePuzzle());
        holder.btn_GrabObjectMobile = MobileButton(root.Transform, ZQ_GlobalPuzzleManager_Vx.MobileGrabButtonName, "Grab", new Vector2(-150, 330), holder, h => h.Zq_BtnGrabObjectPuzzle());

        var keys = StandInUi.Label(root.Transform, "Puzzle Keys", 0.05f, 26, false);
        keys.Color = new Color(0.72f, 0.69f, 0.63f, 0.8f);
        root.AddComponent<PuzzleKeysLine>().line = keys;
        var message = StandInUi.Label(root.Transform, "Puzzle Message", 0.3f, 34, false);
        message.Color = new Color(0.9f, 0.86f, 0.78f, 0f);
        root.AddComponent<PuzzleMessage>().line = message;
        root.AddComponent<InputModeWatcher>();
        return holder;
    }

    /// <summary>The aiming ray's object under the camera, so it follows the view.</summary>
    public static ZQ_PuzzleRaycast_Vx AddRaycast(Camera camera, float distance = 3f)
    {
        var o = new SceneObject(ZQ_PuzzleRaycast_Vx.ObjectName);
        o.Transform.SetParent(camera.Transform, false);
        var r = o.AddComponent<ZQ_PuzzleRaycast_Vx>();
        r.RayDistance = distance;
        return r;
    }

    private static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 size, Sprite sprite, Color color)
    {
        var image = StandInUi.Widget(name, parent, anchor, anchor, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static SceneObject MobileButton(Transform parent, string name, string label, Vector2 fromBottomRight, ZQ_PlayerInfos_Vx holder, Action<ZQ_PlayerInfos_Vx> press)
    {
        var o = StandInUi.Widget(name, parent, new Vector2(1, 0), new Vector2(1, 0), new Vector2(200, 110));
        o.GetComponent<RectTransform>()!.AnchoredPosition = fromBottomRight;
        var face = o.AddComponent<Image>();
        face.Color = new Color(0.1f, 0.1f, 0.11f, 0.6f);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(holder, press);
        var text = StandInUi.Label(o.Transform, "Label", 0.5f, 30, true);
        text.Value = label;
        o.SetActive(false);
        return o;
    }
}
