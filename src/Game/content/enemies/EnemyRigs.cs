/// <summary>
/// The level's enemies as scene objects: the stalker (its body, face, voice, walk and ragdoll) and
/// the chaser (its body, sounds, animations and ragdoll), with the designer's values set.
/// </summary>
public static partial class EnemyRigs
{
    public const string NormalVoiceSnapshot = "Stalker Normal Voice";
    public const string ScaryVoiceSnapshot = "Stalker Scary Voice";

    /// <summary>The stalker standing at <paramref name="at"/>, turned by <paramref name="facing"/>.</summary>
    public static Stalker Stalker(Vector3 at, Quaternion facing)
    {
        var root = new SceneObject("Stalker") { Layer = EnemyLayer };
        root.Transform.SetPositionAndRotation(at, facing);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 60f;
        rb.FreezeRotation = true;
        // its own push down replaces gravity (see Stalker.Fall)
        rb.UseGravity = false;
        // Its walk adds a step to its velocity every physics step; the drag turns that into a gait
        // whose speed follows the distance to the player.
        rb.Drag = 6f;
        var capsule = root.AddComponent<CapsuleCollider>();
        // The body rides a hand's breadth above the floor it finds under its feet (Stalker.Fall): resting
        // on it, the contact churned and cost an allocation every physics step.
        capsule.Radius = 0.22f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 1.0f, 0);

        var body = SceneObject.Instantiate(ProceduralBodies.CreateTemplate(ProceduralBodies.Stalker), root.Transform);
        body.Name = "Stalker Body";
        body.SetActive(true);
        var t = body.Transform;
        // at rest the head hangs cocked and a little forward, and the jaw never quite closes
        t.FindDescendant("Head")!.LocalRotation = Rot.Euler(9, 0, -11);
        t.FindDescendant("Jaw")!.LocalRotation = Rot.Euler(7, 0, 0);

        var voiceObj = new SceneObject("Voice");
        voiceObj.Transform.SetParent(t.FindDescendant("Head")!, false);
        voiceObj.Transform.LocalPosition = new Vector3(0, 0.1f, 0.08f);
        var voice = voiceObj.AddComponent<AudioSource>();
        voice.OutputGroup = "Voice";
        voice.SpatialBlend = 0.85f;
        voice.MinDistance = 2f;
        voice.MaxDistance = 24f;

        var eyes = body.AddComponent<FaceEyes>();
        eyes._leftEye = t.FindDescendant("Eye_L");
        eyes._rightEye = t.FindDescendant("Eye_R");
        eyes._leftLid = t.FindDescendant("Lid_L");
        eyes._rightLid = t.FindDescendant("Lid_R");

        var faceObj = new SceneObject("Face");
        faceObj.Transform.SetParent(t, false);
        var face = faceObj.AddComponent<FaceExpression>();
        face._head = t.FindDescendant("Head");
        face._leftEye = eyes._leftEye;
        face._rightEye = eyes._rightEye;
        face._eyeRenderers = [eyes._leftEye!.GetComponent<MeshRenderer>(), eyes._rightEye!.GetComponent<MeshRenderer>()];
        face._burningEyes = ProceduralMaterials.Get(ProceduralMaterials.BurningEyes);
        face._expressions =
        [
            new FaceExpression.Expression { name = "Normal" },
            // the jaw unhinged, eyes swollen and burning, the head cocked like a listening bird
            new FaceExpression.Expression { name = "Scary", jawOpen = 34f, eyeScale = 1.45f, headTilt = 24f, headPitch = -8f, eyesBurn = true },
        ];
        face.Enabled = false;

        var mouth = body.AddComponent<FaceMouth>();
        mouth._source = voice;
        mouth._jaw = t.FindDescendant("Jaw");
        mouth._expression = face;

        var animator = body.AddComponent<Animator>();
        animator.Controller = StalkerController();

        var ragdoll = AddRagdoll(body, 55f);

        var s = root.AddComponent<Stalker>();
        s._speakSource = voice;
        s._head = t.FindDescendant("Head");
        s._ragdoll = ragdoll;
        // a step or so further off than arm's length, and a stare counts from where it stands
        s._stopDistance = 1.4f;
        s._stareDistance = 2.2f;
        s._speed = 1.1f;
        s._randomLines = new SpeakLines(LineFile.Load("random"), 0.35f, 9f);
        s._leaveBehindLines = new SpeakLines(LineFile.Load("leave-behind"), 0.5f, 8f);
        s._teleportDoorLines = new SpeakLines(LineFile.Load("teleport-door"), 0.8f, 3f);
        s._playerStareLines = new SpeakLines(LineFile.Load("player-stare"), 0.7f, 4f);
        s._pointGunLines = new SpeakLines(LineFile.Load("point-gun"), 0.8f, 4f);
        s._pointMeleeLines = new SpeakLines(LineFile.Load("point-melee"), 0.8f, 4f);
        s._hurtLines = new SpeakLines(LineFile.Load("hurt"), 0.9f, 0.5f);
        s._deadLines = new SpeakLines(LineFile.Load("dead"), 1f, 0.5f);
        s._afterdeathLines = new SpeakLines(LineFile.Load("afterdeath"), 0.9f, 3f);
        s._scaryLines = new SpeakLines(LineFile.Load("scary"), 1f, 2f);
        var mixer = AudioSystem.Get()?.Mixer;
        if (mixer != null)
        {
            s._normalVoice = mixer.AddSnapshot(NormalVoiceSnapshot, new Dictionary<string, float> { ["Voice"] = 0f });
            s._scaryVoice = mixer.AddSnapshot(ScaryVoiceSnapshot, new Dictionary<string, float> { ["Voice"] = 4f });
        }
        return s;
    }

    private static AnimatorController StalkerController()
    {
        var c = new AnimatorController("Stalker");
        c.AddParameter("Move", AnimatorParameterType.Bool);
        var idle = c.AddState("Idle", StalkerIdle());
        idle.Loop = true;
        var walk = c.AddState("Walk", StalkerWalk());
        walk.Loop = true;
        c.DefaultState = idle;
        idle.AddTransition(walk, new AnimatorCondition("Move", ConditionMode.If));
        walk.AddTransition(idle, new AnimatorCondition("Move", ConditionMode.IfNot));
        return c;
    }

    private const string Torso = "Hips/Torso";

    /// <summary>Standing: the long arms hang and now and then the fingers of one hand twitch; the body sways a little.</summary>
    private static AnimationClip StalkerIdle()
    {
        var clip = new AnimationClip("Stalker Idle") { Wrap = AnimationWrap.Loop };
        clip.SetRotationKeys(Torso, (0, new(4, 0, 0)), (1.7f, new(6, 2, 1.5f)), (3.4f, new(4, 0, 0)));
        clip.SetRotationKeys(Torso + "/UpperArm_L", (0, new(2, 0, -4)), (1.7f, new(-2, 0, -6)), (3.4f, new(2, 0, -4)));
        clip.SetRotationKeys(Torso + "/UpperArm_R", (0, new(-2, 0, 4)), (1.7f, new(2, 0, 5)), (3.4f, new(-2, 0, 4)));
        clip.SetRotationKeys(Torso + "/UpperArm_R/ForeArm_R/Hand_R", (0, new(0, 0, 0)), (2.4f, new(0, 0, 0)), (2.5f, new(25, 0, 8)), (2.6f, new(-5, 0, 0)), (2.75f, new(20, 0, 0)), (3f, new(0, 0, 0)), (3.4f, new(0, 0, 0)));
        return clip;
    }

    /// <summary>A slow, dragging walk: long steps, shoulders rolling, arms swinging from the elbows like weights.</summary>
    private static AnimationClip StalkerWalk()
    {
        const float T = 1.5f;
        var clip = new AnimationClip("Stalker Walk") { Wrap = AnimationWrap.Loop };
        clip.SetRotationKeys("Hips/Thigh_L", (0, new(-24, 0, 0)), (T / 2, new(20, 0, 0)), (T, new(-24, 0, 0)));
        clip.SetRotationKeys("Hips/Thigh_R", (0, new(20, 0, 0)), (T / 2, new(-24, 0, 0)), (T, new(20, 0, 0)));
        clip.SetRotationKeys("Hips/Thigh_L/Shin_L", (0, new(5, 0, 0)), (T * 0.25f, new(35, 0, 0)), (T / 2, new(2, 0, 0)), (T, new(5, 0, 0)));
        clip.SetRotationKeys("Hips/Thigh_R/Shin_R", (0, new(2, 0, 0)), (T * 0.75f, new(35, 0, 0)), (T, new(2, 0, 0)));
        clip.SetRotationKeys(Torso, (0, new(7, -6, 2)), (T / 2, new(7, 6, -2)), (T, new(7, -6, 2)));
        clip.SetRotationKeys(Torso + "/UpperArm_L", (0, new(14, 0, -3)), (T / 2, new(-10, 0, -3)), (T, new(14, 0, -3)));
        clip.SetRotationKeys(Torso + "/UpperArm_R", (0, new(-10, 0, 3)), (T / 2, new(14, 0, 3)), (T, new(-10, 0, 3)));
        clip.SetRotationKeys(Torso + "/UpperArm_L/ForeArm_L", (0, new(-8, 0, 0)), (T / 2, new(-20, 0, 0)), (T, new(-8, 0, 0)));
        clip.SetRotationKeys(Torso + "/UpperArm_R/ForeArm_R", (0, new(-20, 0, 0)), (T / 2, new(-8, 0, 0)), (T, new(-20, 0, 0)));
        return clip;
    }

    /// <summary>
    /// Bodies, colliders and joints on the limbs of a body (kinematic and without contacts until the
    /// ragdoll lets them go), with the <see cref="Ragdoll"/> on the hips, whose body is the main one.
    /// </summary>
    internal static Ragdoll AddRagdoll(SceneObject body, float mass)
    {
        var t = body.Transform;
        Rigidbody Part(string name, float share, Collider shape)
        {
            _ = shape;
            var o = t.FindDescendant(name)!.SceneObject;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = mass * share;
            rb.IsKinematic = true;
            rb.DetectCollisions = false;
            rb.Drag = 0.2f;
            rb.AngularDrag = 2f;
            return rb;
        }
        CapsuleCollider Limb(string name, float length, float radius)
        {
            var c = t.FindDescendant(name)!.SceneObject.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = length;
            c.Center = new Vector3(0, -length / 2 + radius, 0);
            c.Direction = 1;
            c.Enabled = false;
            return c;
        }
        void Joint(Rigidbody child, Rigidbody parent, float swing, float twist)
        {
            var j = child.SceneObject.AddComponent<BallSocketJoint>();
            j.Anchor = Vector3.Zero;
            j.Axis = -Vector3.UnitY;
            j.SwingLimit = swing;
            j.TwistMin = -twist;
            j.TwistMax = twist;
            j.ConnectedBody = parent;
        }
        var hipsBox = t.FindDescendant("Hips")!.SceneObject.AddComponent<BoxCollider>();
        hipsBox.Size = new Vector3(0.34f, 0.2f, 0.22f);
        hipsBox.Enabled = false;
        var hips = Part("Hips", 0.2f, hipsBox);
        var torsoShape = t.FindDescendant("Torso")!.SceneObject.AddComponent<CapsuleCollider>();
        torsoShape.Radius = 0.16f;
        torsoShape.Height = 0.62f;
        torsoShape.Center = new Vector3(0, 0.34f, 0);
        torsoShape.Enabled = false;
        var torso = Part("Torso", 0.25f, torsoShape);
        var headShape = t.FindDescendant("Head")!.SceneObject.AddComponent<SphereCollider>();
        headShape.Radius = 0.12f;
        headShape.Enabled = false;
        var head = Part("Head", 0.07f, headShape);
        Joint(torso, hips, 30, 20);
        Joint(head, torso, 45, 40);
        foreach (var side in new[] { "L", "R" })
        {
            var upper = Part("UpperArm_" + side, 0.03f, Limb("UpperArm_" + side, 0.4f, 0.05f));
            var fore = Part("ForeArm_" + side, 0.025f, Limb("ForeArm_" + side, 0.45f, 0.045f));
            var thigh = Part("Thigh_" + side, 0.09f, Limb("Thigh_" + side, 0.5f, 0.07f));
            var shin = Part("Shin_" + side, 0.06f, Limb("Shin_" + side, 0.55f, 0.06f));
            Joint(upper, torso, 80, 40);
            Joint(fore, upper, 70, 20);
            Joint(thigh, hips, 60, 20);
            Joint(shin, thigh, 60, 10);
        }
        return hips.SceneObject.AddComponent<Ragdoll>();
    }
}
