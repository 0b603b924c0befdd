/*
 * Builds the first-person weapons from code: meshes, materials, animation, muzzle effects, tuning
 * numbers and marks. Equip is the entry for a player; it calls PistolRig and MeleeRig, which both
 * start from Rig and then add a model, a hand, clips joined by Controller, and the WeaponHandler
 * settings. PickUp and Decal build templates instead of live objects, to be instantiated by
 * whoever uses them. The glove, sleeve, metal and grip materials are made on first use and shared
 * within a thread, so changing one changes every model that wears it.
 */
using Timer = Tovrik.Utilities.Timer;

/// <summary>
/// The two weapon rigs under the camera (a pistol and a length of pipe held in a gloved hand), their
/// animators, muzzle flash, sounds and decals, and the pick-ups that hand them over.
/// </summary>
public static class WeaponContent
{
    /// <summary>Where a rig sits in front of the camera: low on the right.</summary>
    public static readonly Vector3 PistolRest = new(0.16f, -0.15f, 0.4f);
    /// <summary>
    /// Lower, further right and slightly nearer than the pistol, to suit a pipe that is tilted up
    /// and swung across the view.
    /// </summary>
    public static readonly Vector3 MeleeRest = new(0.27f, -0.3f, 0.36f);

    /// <summary>
    /// One set per thread. A thread-static field initialiser would run on a single thread and leave
    /// null on the others, so the properties below fill these with ??= on each thread's first use.
    /// </summary>
    [ThreadStatic] private static Material? s_glove, s_sleeve, s_gunMetal, s_grip;

    // Textured and dark: the held models are the nearest surfaces in view and must not read as bare white shapes.
    private static Material Glove => s_glove ??= Textured("Glove", ProceduralTextures.Fabric, new Color(0.11f, 0.1f, 0.1f), new Vector2(3, 3));
    private static Material Sleeve => s_sleeve ??= Textured("Sleeve", ProceduralTextures.Fabric, new Color(0.2f, 0.22f, 0.26f), new Vector2(2, 2));
    private static Material GunMetal => s_gunMetal ??= Textured("Gun Metal", ProceduralTextures.Metal, new Color(0.3f, 0.31f, 0.34f), Vector2.One);
    private static Material Grip => s_grip ??= Textured("Grip", ProceduralTextures.Fabric, new Color(0.09f, 0.08f, 0.08f), new Vector2(4, 4));

    /// <summary>
    /// One texture key supplies both colour and normal map, so the relief always lines up with the
    /// pattern it belongs to; the tint darkens only the colour.
    /// </summary>
    private static Material Textured(string name, string texture, Color tint, Vector2 scale) => new(name)
    {
        MainTexture = ProceduralTextures.Get(texture),
        NormalMap = ProceduralTextures.NormalMap(texture),
        Color = tint,
        TextureScale = scale,
    };

    /// <summary>
    /// Returns the renderer, not the object, so that callers can replace SharedMaterials straight
    /// away; without that the model keeps its own. Shadows are off for rigs and pick-ups alike.
    /// </summary>
    private static MeshRenderer Model(string name, Transform parent, string model, Vector3 at, Quaternion rotation, float scale = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        // Set after parenting, since the pose is relative to the parent.
        o.Transform.SetLocalPositionAndRotation(at, rotation);
        if (scale != 1f) o.Transform.LocalScale = new Vector3(scale);
        var m = ProceduralMeshes.Model(model);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = m.Mesh;
        r.SharedMaterials = m.Materials();
        r.CastShadows = false;
        return r;
    }

    /// <summary>A hand gripping at the origin with the forearm reaching back toward the viewer.</summary>
    private static void Hand(Transform parent, Vector3 grip, float wrist)
    {
        // One mesh with two submeshes: what is added first takes material 0, the glove, and what
        // follows the SubMesh switch takes material 1, the sleeve. The material array at the end
        // must keep that order.
        var b = new MeshBuilder();
        // Fist round the grip, thumb over it, forearm in the sleeve going back and down out of view.
        b.Box(grip + new Vector3(0, -0.01f, -0.005f), new Vector3(0.05f, 0.085f, 0.055f), Rot.Euler(-15, 0, 0));
        b.Box(grip + new Vector3(-0.02f, 0.03f, 0.012f), new Vector3(0.018f, 0.018f, 0.045f), Rot.Euler(-10, 15, 0));
        b.Cylinder(grip + new Vector3(0.005f, -0.03f, -0.04f), grip + new Vector3(0.02f, -0.1f, -0.26f), 0.032f, wrist, 10);
        b.SubMesh = 1;
        // The sleeve begins at z -0.17 while the gloved forearm runs on to -0.26, and it is 0.008
        // wider than the wrist. The overlap hides the open end of the glove.
        b.Cylinder(grip + new Vector3(0.015f, -0.075f, -0.17f), grip + new Vector3(0.04f, -0.17f, -0.5f), wrist + 0.008f, wrist + 0.02f, 10);
        var o = new SceneObject("Hand");
        o.Transform.SetParent(parent, false);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Gloved Hand");
        r.SharedMaterials = [Glove, Sleeve];
        r.CastShadows = false;
    }

    /// <summary>
    /// Position and rotation keys drive the same path. Each key is a time and a value, the
    /// rotations being Euler degrees; clips that start and end on zero hand over to one another
    /// without a jump.
    /// </summary>
    private static AnimationClip Clip(string name, string path, AnimationWrap wrap, (float, Vector3)[] pos, (float, Vector3)[] rot)
    {
        var c = new AnimationClip(name) { Wrap = wrap };
        c.SetPositionKeys(path, pos);
        c.SetRotationKeys(path, rot);
        return c;
    }

    /// <summary>Idle sway, walk and run bob, fire and reload, driven by triggers "Fire", "Reload" and the float "Movement".</summary>
    private static AnimatorController Controller(string name, AnimationClip fire, AnimationClip reload, float bob)
    {
        // Both weapons use this same graph; only the fire clip, the reload clip and the size of
        // the bob differ.
        var c = new AnimatorController(name);
        c.AddParameter("Fire", AnimatorParameterType.Trigger);
        c.AddParameter("Reload", AnimatorParameterType.Trigger);
        c.AddParameter("Movement", AnimatorParameterType.Float);
        // Must equal the name of the child that Rig creates, because the clips find their target
        // by this path.
        const string p = "Model";
        var idle = c.AddState("Idle", Clip(name + " idle", p, AnimationWrap.Loop,
            [(0, Vector3.Zero), (1.6f, new Vector3(0, -0.004f, 0)), (3.2f, Vector3.Zero)],
            [(0, Vector3.Zero), (1.6f, new Vector3(0.6f, 0.3f, 0)), (3.2f, Vector3.Zero)]));
        idle.Loop = true;
        var walk = c.AddState("Walk", Clip(name + " walk", p, AnimationWrap.Loop,
            [(0, Vector3.Zero), (0.25f, new Vector3(bob, -bob, 0)), (0.5f, Vector3.Zero), (0.75f, new Vector3(-bob, -bob, 0)), (1f, Vector3.Zero)],
            [(0, Vector3.Zero), (0.25f, new Vector3(1, 0, -1)), (0.5f, Vector3.Zero), (0.75f, new Vector3(1, 0, 1)), (1f, Vector3.Zero)]));
        walk.Loop = true;
        // Running reuses the walk clip at 1.6 times the speed, so the one-second cycle takes about
        // 0.63 s. A change to the walk keys changes the run too.
        var run = c.AddState("Run", walk.Clip);
        run.Loop = true;
        run.Speed = 1.6f;
        var fireState = c.AddState("Fire", fire);
        var reloadState = c.AddState("Reload", reload);
        c.DefaultState = idle;
        // Fire and Reload can start from any state, so a trigger does not have to wait for a walk
        // or run to end.
        c.AddAnyStateTransition(fireState, new AnimatorCondition("Fire", ConditionMode.If));
        c.AddAnyStateTransition(reloadState, new AnimatorCondition("Reload", ConditionMode.If));
        // Movement is split at 0.5 and 1.5, the same limits being used up and down. There is no
        // direct link from idle to run: a value of 2 goes to Walk first and then on to Run.
        idle.AddTransition(walk, new AnimatorCondition("Movement", ConditionMode.Greater, 0.5f));
        walk.AddTransition(run, new AnimatorCondition("Movement", ConditionMode.Greater, 1.5f));
        walk.AddTransition(idle, new AnimatorCondition("Movement", ConditionMode.Less, 0.5f));
        run.AddTransition(walk, new AnimatorCondition("Movement", ConditionMode.Less, 1.5f));
        // No condition, only exit time: the clip plays out and then falls back to Idle, from where
        // Movement picks walk or run again.
        fireState.AddTransition(idle).HasExitTime = true;
        reloadState.AddTransition(idle).HasExitTime = true;
        return c;
    }

    /// <summary>
    /// Two nested objects share the work. The root holds the rest offset and the components, while
    /// the child "Model" takes the animation, whose keys are offsets around zero. Animating the
    /// root instead would pull the weapon into the camera's origin.
    /// </summary>
    private static WeaponHandler Rig(string name, Transform camera, Vector3 rest)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(camera, false);
        o.Transform.LocalPosition = rest;
        var model = new SceneObject("Model");
        model.Transform.SetParent(o.Transform, false);
        var w = o.AddComponent<WeaponHandler>();
        var clearance = o.AddComponent<WeaponClearance>();
        // The same value as the root's local position; the two must agree, or the clearance
        // component would work from another resting place.
        clearance.rest = rest;
        clearance.view = camera;
        o.AddComponent<Animator>();
        var audio = o.AddComponent<AudioSource>();
        audio.OutputGroup = AudioSettings.MIXER_GROUP_SFX;
        return w;
    }

    /// <summary>The pistol in hand: 15 rounds a magazine, a shot lands at once, a short flash at the muzzle.</summary>
    public static WeaponHandler PistolRig(Transform camera)
    {
        var w = Rig("Pistol Rig", camera, PistolRest);
        var model = w.Transform.Find("Model")!;
        // The replaced materials follow the model's slot order, metal first and grip second;
        // PickUp relies on the same order.
        Model("Pistol", model, ProceduralMeshes.Pistol, Vector3.Zero, Rot.Euler(-3, -9, 0), 0.9f).SharedMaterials = [GunMetal, Grip];
        Hand(model, Vector3.Zero, 0.03f);

        // Hung under the animated model, so the flash follows sway and recoil with the barrel.
        var muzzle = new SceneObject("Muzzle Flash");
        muzzle.Transform.SetParent(model, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.08f, 0.22f);
        var ps = muzzle.AddComponent<ParticleSystem>();
        ps.MaxParticles = 24;
        ps.StartLifetime = 0.06f;
        ps.LifetimeJitter = 0.02f;
        ps.StartSpeed = 2.2f;
        ps.StartSize = 0.07f;
        ps.EndSize = 0.02f;
        ps.StartColor = new Color(1f, 0.85f, 0.45f, 1f);
        ps.EndColor = new Color(1f, 0.35f, 0.1f, 0f);
        ps.ConeAngle = 18f;
        ps.Duration = 0.08f;
        ps.Lit = false;
        // All 16 particles leave at time 0, within the limit of 24 set above.
        ps.Bursts = [new ParticleBurst(0, 16)];
        var flash = muzzle.AddComponent<Light>();
        flash.Type = LightType.Point;
        flash.Color = new Color(1f, 0.75f, 0.4f);
        // Starts dark. The light is handed to MuzzleFlash below, and until its intensity is raised
        // the rig lights nothing.
        flash.Intensity = 0;
        flash.Range = 7f;
        muzzle.AddComponent<MuzzleFlash>().flashLight = flash;

        // Kicks back 6 cm and tips 9 degrees within 0.04 s, then settles by 0.22 s, before the
        // 0.28 s cooldown is over, so the next shot starts from rest.
        var fire = Clip("Pistol fire", "Model", AnimationWrap.Once,
            [(0, Vector3.Zero), (0.04f, new Vector3(0, 0.012f, -0.06f)), (0.22f, Vector3.Zero)],
            [(0, Vector3.Zero), (0.04f, new Vector3(-9, 0, 0)), (0.22f, Vector3.Zero)]);
        // The weapon stays lowered from 0.35 to 1.5 s, with a small rock in the middle, and is
        // back up at 2 s. That length matches _reloadTime below; change both together.
        var reload = Clip("Pistol reload", "Model", AnimationWrap.Once,
            [(0, Vector3.Zero), (0.35f, new Vector3(-0.05f, -0.1f, -0.04f)), (1.5f, new Vector3(-0.05f, -0.1f, -0.04f)), (2f, Vector3.Zero)],
            [(0, Vector3.Zero), (0.35f, new Vector3(20, -25, 35)), (0.8f, new Vector3(14, -25, 35)), (1.0f, new Vector3(22, -25, 35)), (1.5f, new Vector3(20, -25, 35)), (2f, Vector3.Zero)]);
        w.GetComponent<Animator>()!.Controller = Controller("Pistol", fire, reload, 0.012f);

        w._attackDelay = new Timer(0.03f);
        w._attackCooldown = new Timer(0.28f);
        w._attackRange = 60f;
        w._reloadTime = new Timer(2f);
        w._magSize = 15;
        w._damage = 1;
        w._damageForce = 6f;
        w._fireSounds = [ProceduralSounds.Get(ProceduralSounds.PistolShot)];
        w._hitSounds = [ProceduralSounds.Get(ProceduralSounds.BulletImpact)];
        w._reloadSounds = [ProceduralSounds.Get(ProceduralSounds.PistolReload)];
        w._emptyFireSounds = [ProceduralSounds.Get(ProceduralSounds.PistolEmpty)];
        // Holes in props stay 30 s, wounds only 8 s and more than twice as large.
        w._propDecal = Decal("Bullet Hole", ProceduralTextures.BulletHole, 0.11f, 30f);
        w._damageableDecal = Decal("Wound", ProceduralTextures.BloodSplat, 0.25f, 8f);
        w._pushback = true;
        return w;
    }

    /// <summary>The pipe in hand: a swing that lands 0.3 s after the press, reach of an arm and a half.</summary>
    public static WeaponHandler MeleeRig(Transform camera)
    {
        // Same steps as PistolRig, without muzzle flash, reload sounds or empty sounds.
        var w = Rig("Melee Rig", camera, MeleeRest);
        var model = w.Transform.Find("Model")!;
        Model("Pipe", model, ProceduralMeshes.Pipe, Vector3.Zero, Rot.Euler(-55, -12, 0)).SharedMaterials = [ProceduralMaterials.Get(ProceduralMaterials.RustyMetal), Grip];
        Hand(model, Vector3.Zero, 0.03f);
        // Wind up back and out to the right, then strike across to the lower left, and come back.
        var fire = Clip("Melee swing", "Model", AnimationWrap.Once,
            [(0, Vector3.Zero), (0.18f, new Vector3(0.08f, 0.12f, -0.05f)), (0.32f, new Vector3(-0.3f, -0.02f, 0.12f)), (0.42f, new Vector3(-0.34f, -0.06f, 0.08f)), (0.75f, Vector3.Zero)],
            [(0, Vector3.Zero), (0.18f, new Vector3(-35, 25, -20)), (0.32f, new Vector3(55, -50, 25)), (0.42f, new Vector3(62, -58, 28)), (0.75f, Vector3.Zero)]);
        // Goes into the controller's Reload slot: for the pipe, that trigger plays a quick raise
        // into position instead of a magazine change.
        var ready = Clip("Melee ready", "Model", AnimationWrap.Once,
            [(0, new Vector3(0, -0.05f, 0)), (0.25f, Vector3.Zero)],
            [(0, new Vector3(10, 0, 0)), (0.25f, Vector3.Zero)]);
        w.GetComponent<Animator>()!.Controller = Controller("Melee", fire, ready, 0.018f);

        // Timed to the swing clip, which reaches its striking pose at 0.32 s. Move that key and
        // this delay has to move with it.
        w._attackDelay = new Timer(0.3f);
        // Added to the 0.3 s delay this gives 0.75 s, the full length of the swing clip.
        w._attackCooldown = new Timer(0.45f);
        w._attackRange = 2.2f;
        w._reloadTime = new Timer(0.05f);
        // A magazine of one with a reload of 0.05 s: the pipe goes through the same ammunition
        // settings as the pistol.
        w._magSize = 1;
        w._damage = 1;
        w._damageForce = 10f;
        w._fireSounds = [ProceduralSounds.Get(ProceduralSounds.MeleeSwing)];
        w._hitSounds = [ProceduralSounds.Get(ProceduralSounds.MeleeHit)];
        // The pipe has no mark for props, so readers of this field must accept null.
        w._propDecal = null;
        w._damageableDecal = Decal("Bruise", ProceduralTextures.BloodSplat, 0.3f, 8f);
        w._pushback = false;
        return w;
    }

    /// <summary>A mark facing along its +z (the surface normal), a hair off the surface, returned to the pool after a while.</summary>
    public static SceneObject Decal(string name, string texture, float size, float lifetime)
    {
        var t = SceneObject.CreateTemplate(name);
        var q = new SceneObject("Mark");
        q.Transform.SetParent(t.Transform, false);
        // The 6 mm offset keeps the mark from flickering against the surface, and the half turn
        // points the quad's visible side along the root's +z.
        q.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, 0.006f), Rot.Yaw(180) * Rot.Euler(0, 0, 0));
        // Scaled on the child, so the root stays at scale 1 and the offset does not depend on the
        // size.
        q.Transform.LocalScale = new Vector3(size, size, 1);
        var r = q.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        r.SharedMaterial = ProceduralMaterials.Decal(texture);
        r.CastShadows = false;
        // Sits on the root, so the lifetime covers the whole object and not just the quad.
        t.AddComponent<PoolObjectLifetime>()._lifeTime = new Timer(lifetime);
        return t;
    }

    /// <summary>Puts both rigs under the player's camera, with the recoil kick, and hands them to the player.</summary>
    public static void Equip(Player player, Camera camera)
    {
        var ct = camera.Transform;
        // Added only if missing, so a camera never gets a second kick component from here. The
        // rigs below have no such check: each call builds a new pair.
        if (camera.GetComponent<CameraKick>() == null) camera.SceneObject.AddComponent<CameraKick>();
        var pistol = PistolRig(ct);
        var melee = MeleeRig(ct);
        // Both rigs start switched off; showing one is left to whoever holds the player's two
        // fields.
        pistol.SceneObject.SetActive(false);
        melee.SceneObject.SetActive(false);
        player._pistolRig = pistol;
        player._meleeRig = melee;
    }

    /// <summary>A pick-up of <paramref name="type"/> with rounds: the weapon lying on a turning pivot, a faint cold light over it.</summary>
    public static WeaponItem PickUp(Player.weaponType type, int ammo)
    {
        // Any type other than Gun is built as the pipe, here and in the branch below.
        var t = SceneObject.CreateTemplate(type == Player.weaponType.Gun ? "Pistol Pick-up" : "Pipe Pick-up");
        var item = t.AddComponent<WeaponItem>();
        item._type = type;
        item._ammo = ammo;
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(t.Transform, false);
        if (type == Player.weaponType.Gun)
        {
            // Drawn at 1.6 instead of the 0.9 used in the hand, to be seen from across a room.
            Model("Pistol", pivot.Transform, ProceduralMeshes.Pistol, new Vector3(0, 0.9f, 0), Rot.Euler(0, 0, 90), 1.6f).SharedMaterials = [GunMetal, Grip];
            Model("Rounds", pivot.Transform, ProceduralMeshes.AmmoBox, new Vector3(0, 0.78f, 0.05f), Rot.Yaw(20), 0.8f);
        }
        else Model("Pipe", pivot.Transform, ProceduralMeshes.Pipe, new Vector3(0, 0.95f, -0.25f), Rot.Euler(0, 0, 90) * Rot.Euler(0, 0, 0), 1.1f);
        Glow(pivot.Transform, new Vector3(0, 1.25f, 0), new Color(0.7f, 0.85f, 1f), 0.9f);
        // On the root and not on the pivot, so the reach stays put while the pivot moves. Radius
        // 0.8 around y 1 covers heights from 0.2 to 1.8.
        var trigger = t.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.8f;
        trigger.Center = new Vector3(0, 1, 0);
        item._pivot = pivot.Transform;
        item._hoverMagnitude = 0.15f;
        item._collectAudio = ProceduralSounds.Get(ProceduralSounds.WeaponPickUp);
        return item;
    }

    /// <summary>
    /// Adds a small point light as a child, so it moves with its parent and goes when the parent
    /// does.
    /// </summary>
    internal static void Glow(Transform parent, Vector3 at, Color color, float intensity)
    {
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(parent, false);
        glow.Transform.LocalPosition = at;
        var l = glow.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = 2.6f;
    }
}
