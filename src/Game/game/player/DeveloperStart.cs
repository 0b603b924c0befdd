/// <summary>
/// Developer start of the first level played: --arm hands the player a weapon with 30 rounds once
/// he stands in the level, --fly-at N sends him flying at its frame N with the attacker 3 m in front.
/// Each fires once per run.
/// </summary>
public sealed class DeveloperStart : Behaviour
{
    [NonSerialized] private int _frames;

    protected override void OnFrame()
    {
        _frames++;
        var player = GetComponent<Player>();
        if (player == null) return;
        if (LaunchSettings.Arm is { } arm && _frames >= 2)
        {
            LaunchSettings.Arm = null;
            player.PickWeapon(arm, PlayerContent.ArmRounds);
        }
        if (LaunchSettings.FlyAt is { } at && _frames >= at)
        {
            LaunchSettings.FlyAt = null;
            var attacker = Transform.Position + Transform.Forward * 3f;
            player.SendFlying(attacker);
        }
    }
}
