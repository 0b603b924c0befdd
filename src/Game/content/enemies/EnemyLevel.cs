using System.Collections;

/// <summary>The enemies of a level scene and of the tutorial, and the developer's meeting with one (--meet).</summary>
public static partial class EnemyRigs
{
    /// <summary>Layer of the enemies' bodies: weapons hit it, the player's body walks through it (a strike reaches him first).</summary>
    public const int EnemyLayer = 10;

    /// <summary>A level's stalker and chaser; the generator places the chaser when it starts.</summary>
    public static (Stalker Stalker, Chaser Chaser) AddToLevel(LevelRig rig, DungeonGenerator gen)
    {
        var stalker = Stalker(new Vector3(0, 0, -2), Quaternion.Identity);
        var chaser = Chaser();
        gen.chaser = chaser;
        chaser.player = rig.Player.GetComponent<Player>();
        Placement(rig, stalker, chaser);
        AddPeepingEyes(gen);
        if (LaunchSettings.Autoplay) rig.Player.AddComponent<AutopilotFlight>();
        return (stalker, chaser);
    }

    /// <summary>The tutorial's stalker (no chaser there), behind the player's start.</summary>
    public static Stalker AddToTutorial(LevelRig rig)
    {
        var stalker = Stalker(rig.Player.Transform.Position + new Vector3(1.2f, 0, -1.1f), Rot.Yaw(-45));
        Placement(rig, stalker, null);
        // one eye watching from a crack in the first room's west wall
        var eye = SceneObject.Instantiate(PeepingEyeTemplate("Peeping Eye", 0f));
        eye.Transform.SetPositionAndRotation(new Vector3(-2.895f, 1.55f, 0.9f), Rot.Yaw(-90));
        return stalker;
    }

    private static void Placement(LevelRig rig, Stalker stalker, Chaser? chaser)
    {
        rig.Controller.CollisionMask &= ~Layers.Mask(EnemyLayer);
        var o = new SceneObject("Enemy Placement");
        var p = o.AddComponent<EnemyPlacement>();
        p.stalker = stalker;
        p.chaser = chaser;
    }
}

/// <summary>
/// Puts the level's enemies where they start once the level is laid out: the stalker right behind
/// the player, out of sight; with --meet the chosen enemy 3 m in front of him, facing him (once per run,
/// in the first level played). Also lets the weapons hit the enemies' layer.
/// </summary>
public sealed class EnemyPlacement : Behaviour
{
    public Stalker? stalker;
    public Chaser? chaser;
    public float meetDistance = 3f;

    protected override void OnStart()
    {
        foreach (var w in SceneObject.FindComponents<WeaponHandler>(true)) w._attackLayer |= Layers.Mask(EnemyRigs.EnemyLayer);
        StartRoutine(Place());
    }

    private IEnumerator Place()
    {
        // After the first frame: the generator has put the player in the starting room by then.
        yield return null;
        var player = Player.Instance;
        if (player == null) yield break;
        var meet = LaunchSettings.Meet;
        // Once, in the first level that has the enemy asked for (the tutorial has no chaser).
        bool here = meet == LaunchSettings.MeetEnemy.Stalker ? stalker != null : meet == LaunchSettings.MeetEnemy.Chaser && chaser != null;
        if (here) LaunchSettings.Meet = LaunchSettings.MeetEnemy.None;
        else meet = LaunchSettings.MeetEnemy.None;
        var pt = player.Transform;
        var forward = Utils.Flatten(pt.Forward);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var front = pt.Position + forward * meetDistance;
        if (stalker != null && stalker.Visible)
        {
            if (meet == LaunchSettings.MeetEnemy.Stalker) stalker.Transform.SetPositionAndRotation(front, Rot.LookRotation(-forward));
            else stalker.Transform.SetPositionAndRotation(pt.TransformPoint(new Vector3(0.4f, 0, -stalker._stopDistance - 0.6f)), pt.Rotation);
        }
        if (meet == LaunchSettings.MeetEnemy.Chaser && chaser != null)
        {
            var gen = DungeonGenerator.Instance;
            var room = gen != null ? gen.CurrentRoom : null;
            if (room != null) chaser.Meet(room, front, Rot.LookRotation(-forward));
        }
    }
}
