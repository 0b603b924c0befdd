/// <summary>Windows on the walls at the grid's outer border (the exits without a door slot).</summary>
public sealed class WindowProps : PropHandler
{
    public float _verticalOffset = 1.5f;
    public SceneObject[] _windows = [];

    public override void OnSpawn(Room room)
    {
        if (_windows.Length == 0) return;
        for (int k = 0; k < 4; k++)
        {
            if (room.doors[k] != null) continue;
            var o = Take(_windows[Rng.Range(0, _windows.Length)]);
            o.Transform.SetParent(room.walls[k].gameObject.Transform, false);
            o.Transform.SetLocalPositionAndRotation(new Vector3(0, _verticalOffset, 0), Quaternion.Identity);
        }
    }
}
