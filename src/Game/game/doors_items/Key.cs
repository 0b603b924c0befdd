/// <summary>Marks a pick-up that goes onto the key ring; a locked door names the key it needs.</summary>
public sealed class Key : Behaviour { }
