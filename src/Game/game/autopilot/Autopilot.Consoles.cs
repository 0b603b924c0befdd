/// <summary>
/// The pilot at a lever console in the room it stands in: it walks in front of the console, pulls
/// each lever whose mark is lit and leaves once it is solved (solving counts the room's item).
/// Without this a level's items, all held by consoles, were never collected and autoplay never won.
/// </summary>
public sealed partial class Autopilot
{
    public float consoleStandOff = 1.1f;
    public float consoleGiveUpSeconds = 20f;

    [NonSerialized] private LeverBankPuzzle? _console;
    [NonSerialized] private float _consoleTime;
    [NonSerialized] private LeverBankPuzzle? _consoleGivenUp;
    [NonSerialized] private ClickSwitch[] _consoleSwitches = [];

    /// <summary>True when the console drove the axes this frame.</summary>
    private bool Console(Room room)
    {
        var console = FindConsole(room);
        if (console == null) return false;
        var t = console.Transform;
        var stand = t.TransformPoint(new Vector3(0, 0, consoleStandOff));
        // Come in behind the console: round its side first, or it pushes into the console's back for good.
        var local = t.InverseTransformPoint(Transform.Position);
        if (local.Z < 0.5f)
        {
            float side = local.X >= 0 ? 1.7f : -1.7f;
            Drive(t.TransformPoint(new Vector3(side, 0, MathF.Abs(local.X) < 1.3f ? local.Z : consoleStandOff)));
            LevelLook();
            return true;
        }
        if (Flat(Transform.Position - stand).Length() > arriveDistance + 0.15f)
        {
            Drive(stand);
            LevelLook();
            return true;
        }
        for (int i = 0; i < console.levers.Count; i++)
        {
            var lever = console.levers[i];
            if (lever == null || !console.Pattern[i] || lever.Bool_returnIfObjectIsActivated()) continue;
            ClickSwitch? s = null;
            foreach (var x in _consoleSwitches) if (x.target == lever) s = x;
            if (s == null) continue;
            if (AimAt(s.Transform.TransformPoint(new Vector3(0, 0.02f, 0.22f))) && !s.IsBusy)
            {
                var gm = ZQ_GlobalPuzzleManager_Vx.instance;
                EngineHost.Current.Input.Tap(gm != null ? gm.validationButtonKeyboard : Key.Mouse0);
            }
            return true;
        }
        // All pulled: hold still while the console settles and hands out the item.
        Drive(null);
        return true;
    }

    private LeverBankPuzzle? FindConsole(Room room)
    {
        if (_console != null)
        {
            _consoleTime += Time.DeltaTime;
            if (_console.b_PuzzleSolved || !_console.SceneObject.ActiveInHierarchy || !room.CheckIfInside(_console.Transform.Position, 0)) _console = null;
            else if (_consoleTime > consoleGiveUpSeconds) { _consoleGivenUp = _console; _console = null; }
            else return _console;
        }
        var gen = DungeonGenerator.Instance;
        if (gen == null) return null;
        var items = gen.ItemInstances;
        // By index: a foreach over the read-only list boxes its enumerator every frame.
        for (int i = 0; i < items.Count; i++)
        {
            var data = items[i];
            if (data.item is not PuzzleItem { puzzle: { } p } item || p.b_PuzzleSolved || p == _consoleGivenUp) continue;
            if (!item.SceneObject.ActiveInHierarchy || !room.CheckIfInside(item.Transform.Position, 0)) continue;
            _console = p;
            _consoleTime = 0;
            _consoleSwitches = p.GetComponentsInChildren<ClickSwitch>(true);
            return p;
        }
        return null;
    }
}
