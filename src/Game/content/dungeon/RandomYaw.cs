/// <summary>Turns a pooled prop to a random heading each time it is placed, keeping it upright.</summary>
public sealed class RandomYaw : Behaviour
{
    protected override void OnEnable() => Transform.LocalRotation = Rot.Yaw(Rng.Range(0f, 360f));
}
