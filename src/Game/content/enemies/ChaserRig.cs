/// <summary>The chaser's scene object: its body, collider on the enemies' layer, sounds, animations and ragdoll.</summary>
public static partial class EnemyRigs
{
    /// <summary>The chaser, dormant until the generator places it.</summary>
    public static Chaser Chaser()
    {
        // The root's origin is at the feet, and everything else hangs from it. Its layer is the
        // one Placement takes out of the player's collision mask and EnemyPlacement adds to the
        // weapons' attack mask.
        var root = new SceneObject("Chaser") { Layer = EnemyLayer };
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.38f;
        capsule.Height = 1.9f;
        // The centre is half the height, so the capsule runs from 0 to 1.9 m above the origin;
        // change one and the other must follow, or it sinks or floats.
        capsule.Center = new Vector3(0, 0.95f, 0);
        var body = SceneObject.Instantiate(ProceduralBodies.CreateTemplate(ProceduralBodies.Chaser), root.Transform);
        body.Name = "Chaser Body";
        body.SetActive(true);
        // larger than a man, so it fills a doorway
        body.Transform.LocalScale = new Vector3(1.15f, 1.15f, 1.15f);
        // The animator sits on the body, not the root, because the clips' bone paths start at
        // "Hips".
        var animator = body.AddComponent<Animator>();
        animator.Controller = ChaserController();
        // The limbs take shares of this mass, for example 0.2 × 120 = 24 for the hips, and stay
        // kinematic with their colliders off until the ragdoll is released.
        AddRagdoll(body, 120f);

        var sourceObj = new SceneObject("Chaser Sounds");
        sourceObj.Transform.SetParent(root.Transform, false);
        // Head height. The source hangs from the unscaled root, so the body's 1.15 scale doesn't
        // move it.
        sourceObj.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var source = sourceObj.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        source.MaxDistance = 40f;
        source.OutputGroup = AudioSettings.MIXER_GROUP_SFX;

        // The player is not set here: AddToLevel assigns it after this method returns.
        var c = root.AddComponent<Chaser>();
        c.speed = 2.6f;
        c.unseenSpeed = 1.4f;
        c.chaseTimeMinMax = new Vector2(30, 90);
        // Collected once, inactive parts included, so a renderer added to the body later would not
        // be in this array.
        c.rend = body.GetComponentsInChildren<MeshRenderer>(true);
        c.animator = animator;
        c.source = source;
        c.sawChaserRoomSounds = [ProceduralSounds.Get(ProceduralSounds.ChaserRoar)];
        c.chaseSounds = [ProceduralSounds.Get(ProceduralSounds.ChaserGrowl), ProceduralSounds.Get(ProceduralSounds.ChaserBreath)];
        c.stopChaseSounds = [ProceduralSounds.Get(ProceduralSounds.ChaserGrowl)];
        c.timeBetweenChaseSoundsMinMax = new Vector2(2.5f, 6f);
        c.teleportSound = ProceduralSounds.Get(ProceduralSounds.ChaserTeleport);
        c.unseedDoorBustSound = ProceduralSounds.Get(ProceduralSounds.DoorBustDistant);
        c.hitPlayerSound = ProceduralSounds.Get(ProceduralSounds.ChaserStrike);
        return c;
    }

    /// <summary>
    /// Chase runs by default and loops. The Attack trigger cuts in from any state, plays once and
    /// passes to Stand, which loops until Reset brings back Chase.
    /// </summary>
    private static AnimatorController ChaserController()
    {
        var c = new AnimatorController("Chaser");
        c.AddParameter("Reset", AnimatorParameterType.Trigger);
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        var run = c.AddState("Chase", ChaserRun());
        run.Loop = true;
        var attack = c.AddState("Attack", ChaserAttack());
        var stand = c.AddState("Stand", ChaserStand());
        stand.Loop = true;
        c.DefaultState = run;
        c.AddAnyStateTransition(run, new AnimatorCondition("Reset", ConditionMode.If));
        c.AddAnyStateTransition(attack, new AnimatorCondition("Attack", ConditionMode.If));
        // No condition is given: the exit time alone ends the strike. Stand has no transition of
        // its own, so only the two triggers lead out of it.
        attack.AddTransition(stand).HasExitTime = true;
        return c;
    }

    /// <summary>A loping run bent low, the clawed arms reaching out ahead.</summary>
    private static AnimationClip ChaserRun()
    {
        const float T = 0.62f;
        var clip = new AnimationClip("Chaser Run") { Wrap = AnimationWrap.Loop };
        // Left and right legs run half a cycle (0.31) apart, and the last key repeats the first so
        // the loop closes without a jump.
        clip.SetRotationKeys("Hips/Thigh_L", (0, new(-40, 0, 0)), (T / 2, new(30, 0, 0)), (T, new(-40, 0, 0)));
        clip.SetRotationKeys("Hips/Thigh_R", (0, new(30, 0, 0)), (T / 2, new(-40, 0, 0)), (T, new(30, 0, 0)));
        // The knee bends most midway through the thigh's swing from -40 to 30: at 0.155 here, and
        // at 0.465 for the right leg.
        clip.SetRotationKeys("Hips/Thigh_L/Shin_L", (0, new(10, 0, 0)), (T * 0.25f, new(60, 0, 0)), (T / 2, new(5, 0, 0)), (T, new(10, 0, 0)));
        clip.SetRotationKeys("Hips/Thigh_R/Shin_R", (0, new(5, 0, 0)), (T * 0.75f, new(60, 0, 0)), (T, new(5, 0, 0)));
        clip.SetRotationKeys(Torso, (0, new(14, -8, 0)), (T / 2, new(18, 8, 0)), (T, new(14, -8, 0)));
        clip.SetRotationKeys(Torso + "/UpperArm_L", (0, new(-75, 0, -10)), (T / 2, new(-40, 0, -14)), (T, new(-75, 0, -10)));
        clip.SetRotationKeys(Torso + "/UpperArm_R", (0, new(-40, 0, 14)), (T / 2, new(-75, 0, 10)), (T, new(-40, 0, 14)));
        // The elbow is straightest (-30) when its upper arm is raised furthest (-75), which gives
        // the reach.
        clip.SetRotationKeys(Torso + "/UpperArm_L/ForeArm_L", (0, new(-30, 0, 0)), (T / 2, new(-50, 0, 0)), (T, new(-30, 0, 0)));
        clip.SetRotationKeys(Torso + "/UpperArm_R/ForeArm_R", (0, new(-50, 0, 0)), (T / 2, new(-30, 0, 0)), (T, new(-50, 0, 0)));
        clip.SetRotationKeys("Hips/Torso/Head/Jaw", (0, new(18, 0, 0)), (T / 2, new(28, 0, 0)), (T, new(18, 0, 0)));
        return clip;
    }

    /// <summary>Both arms thrown up and brought down across the body, the jaw wide.</summary>
    private static AnimationClip ChaserAttack()
    {
        var clip = new AnimationClip("Chaser Attack") { Wrap = AnimationWrap.Once };
        // Shared timing of the strike: wound up by 0.18, down by 0.4, settled by 0.9. The final
        // pose lies close to Stand's first keys (torso 15 against 12), so the handover barely
        // shows.
        clip.SetRotationKeys(Torso, (0, new(10, 0, 0)), (0.18f, new(-12, 0, 0)), (0.4f, new(30, 0, 0)), (0.9f, new(15, 0, 0)));
        // The Z angle changes sign, from -25 to 20, to carry the arm inward across the body; the
        // right arm mirrors it.
        clip.SetRotationKeys(Torso + "/UpperArm_L", (0, new(-60, 0, -10)), (0.18f, new(-170, 0, -25)), (0.4f, new(-20, 0, 20)), (0.9f, new(-10, 0, -5)));
        clip.SetRotationKeys(Torso + "/UpperArm_R", (0, new(-60, 0, 10)), (0.18f, new(-170, 0, 25)), (0.4f, new(-20, 0, -20)), (0.9f, new(-10, 0, 5)));
        clip.SetRotationKeys("Hips/Torso/Head/Jaw", (0, new(20, 0, 0)), (0.18f, new(40, 0, 0)), (0.9f, new(10, 0, 0)));
        return clip;
    }

    /// <summary>After a strike: standing over where the player was, breathing, head low.</summary>
    private static AnimationClip ChaserStand()
    {
        var clip = new AnimationClip("Chaser Stand") { Wrap = AnimationWrap.Loop };
        // One breath takes 1.8, with torso and arms peaking together at 0.9. Legs and jaw have no
        // keys here.
        clip.SetRotationKeys(Torso, (0, new(12, 0, 0)), (0.9f, new(16, 0, 0)), (1.8f, new(12, 0, 0)));
        clip.SetRotationKeys(Torso + "/UpperArm_L", (0, new(-10, 0, -6)), (0.9f, new(-14, 0, -8)), (1.8f, new(-10, 0, -6)));
        clip.SetRotationKeys(Torso + "/UpperArm_R", (0, new(-10, 0, 6)), (0.9f, new(-14, 0, 8)), (1.8f, new(-10, 0, 6)));
        return clip;
    }
}
