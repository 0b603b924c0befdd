/// <summary>
/// Marks a pick-up that goes onto the key ring; a locked door names the key it needs.
/// (Not called Key: that name is the engine's key codes, which game code uses unqualified.)
/// </summary>
public sealed class DoorKey : Behaviour { }
