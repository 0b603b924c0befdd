/// <summary>
/// Debris standing in for a burst door or wall panel: it bursts, lies scattered for a while and
/// mends, then gives the door or panel back and returns to the generator's pool.
/// </summary>
public sealed class ShatteredObject : Behaviour
{
    public enum State { idle = 0, explosion = 1, repair1 = 2, repair2 = 3 }

    public float repairDelayTime = 3f;
    public float repairTime1 = 1f;
    public float repairTime2 = 1f;
    public State state = State.idle;
    public Door? currentDoor;
    public Room? currentRoom;
    public int wallIndex = -1;
    public ShatteredObject? prefab;
    [NonSerialized] public float timeLeft;
    [NonSerialized] public float zSign;
    [NonSerialized] public bool tempIgnoreHoleHider;

    public void Explode(Vector3 explosionPosition, float zSign, bool ignoreHoleHider)
    {
        _ = explosionPosition;
        this.zSign = zSign;
        tempIgnoreHoleHider = ignoreHoleHider;
        state = State.explosion;
        timeLeft = repairDelayTime;
    }

    protected override void OnFrame()
    {
        if (state == State.idle) return;
        timeLeft -= Time.DeltaTime;
        if (timeLeft >= 0) return;
        switch (state)
        {
            case State.explosion: state = State.repair1; timeLeft = repairTime1; break;
            case State.repair1: state = State.repair2; timeLeft = repairTime2; break;
            default: Repair(); break;
        }
    }

    public void Repair()
    {
        state = State.idle;
        if (currentDoor != null) currentDoor.Repair();
        if (currentRoom != null && wallIndex >= 0 && currentRoom.walls[wallIndex].breakableObject is { } panel) panel.SetActive(true);
        var gen = DungeonGenerator.Instance;
        if (gen != null) gen.ReleaseShatteredObjectToPool(this);
    }
}
