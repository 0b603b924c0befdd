/// <summary>
/// Debris standing in for a burst door, wall panel or fake wall: a pre-cut copy that bursts (by
/// physics or by a canned clip), lies scattered, rises into a hovering arrangement and closes up
/// whole, then gives the door or panel back and returns to the generator's pool.
/// </summary>
public sealed class ShatteredObject : Behaviour
{
    /// <summary>
    /// Runs in a ring: Explode enters explosion, Step moves on through repair1 and repair2, and
    /// Repair returns to idle.
    /// </summary>
    public enum State { idle = 0, explosion = 1, repair1 = 2, repair2 = 3 }

    /// <summary>
    /// One fragment, with poses local to its parent. position, rotation and intermediatePosition
    /// are recorded by FindPieces, while the current and explosionEnd values are rewritten in each
    /// burst cycle.
    /// </summary>
    [Serializable]
    public sealed class PieceData
    {
        /// <summary>
        /// Null once DeleteRbodies has run, so each use is guarded.
        /// </summary>
        public Rigidbody? rbody;
        public Transform transform = null!;
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Vector3 intermediatePosition;
        public Vector3 currentIntermediatePosition;
        public Quaternion currentIntermediateRotation = Quaternion.Identity;
        public Vector3 explosionEndPosition;
        public Quaternion explosionEndRotation = Quaternion.Identity;
    }

    public float _explosionRadius = 4f;
    public AnimationClip[] zPlusAnimations = [];
    public AnimationClip[] zMinusAnimations = [];
    public bool useAnimations = true;
    public bool useHoleHider;
    public State state = State.idle;
    public float explosionForce = 600f;
    public float upwardsModifier = 0.5f;
    /// <summary>
    /// Seconds the debris is left alone, flight included, before it starts to rise.
    /// </summary>
    public float repairDelayTime = 3f;
    public float repairTime1 = 1f;
    public Curve repairCurve1 = Curve.EaseInOut();
    public float repair2ZShift = 1f;
    public float repairTime2 = 1f;
    public Curve repairCurve2 = Curve.EaseInOut();
    public AudioSource? source;
    public Vector2 pitchMinMax = new(0.8f, 1.2f);
    public AudioClip? shatterSound;
    public PieceData[] pieceDatas = [];
    public Door? currentDoor;
    public Room? currentRoom;
    /// <summary>
    /// Index into currentRoom.walls; -1 means that no wall is waiting for this debris.
    /// </summary>
    public int wallIndex = -1;
    public ShatteredObject? prefab;
    public bool pooledObject;
    public Quaternion holeHiderPositiveRotation = Quaternion.Identity;
    public Quaternion holeHiderNegativeRotation = Rot.Yaw(180f);
    public Renderer[] renderers = [];

    [NonSerialized] private Animation? anim;
    /// <summary>
    /// Seconds left in the current state; it has no meaning while idle.
    /// </summary>
    [NonSerialized] public float timeLeft;
    /// <summary>
    /// Next piece that still needs a hover pose. Explode resets it, and Step advances it by one
    /// piece a frame.
    /// </summary>
    [NonSerialized] public int currentCalcIndex;
    /// <summary>
    /// Side of the burst: it picks the clip set, the hole hider's facing and the side on which the
    /// pieces hover.
    /// </summary>
    [NonSerialized] public float zSign;
    [NonSerialized] public bool tempIgnoreHoleHider;
    [NonSerialized] public SceneObject? holeHider;
    [NonSerialized] private string[] _plusNames = [];
    [NonSerialized] private string[] _minusNames = [];

    public SceneObject? HoleHider => holeHider;

    protected override void OnCreate()
    {
        if (!useAnimations) return;
        anim = GetComponent<Animation>() ?? SceneObject.AddComponent<Animation>();
        _plusNames = AddClips(anim, zPlusAnimations);
        _minusNames = AddClips(anim, zMinusAnimations);
    }

    /// <summary>
    /// Registers each clip under its own name and returns the names for random picking. A name
    /// already present is not added again, so two clips sharing a name both play the first one
    /// registered.
    /// </summary>
    private static string[] AddClips(Animation anim, AnimationClip[] clips)
    {
        var names = new string[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            names[i] = clips[i].Name;
            if (anim[names[i]] == null) anim.AddClip(clips[i], names[i]);
        }
        return names;
    }

    /// <summary>
    /// Starts a cycle: sets the pieces moving by clip or by physics, then starts the countdown that
    /// Step runs. The hover poses depend on zSign, so it is stored and the index rewound before any
    /// are calculated.
    /// </summary>
    public void Explode(Vector3 explosionPosition, float zSign, bool ignoreHoleHider)
    {
        tempIgnoreHoleHider = ignoreHoleHider;
        this.zSign = zSign;
        currentCalcIndex = 0;
        if (useAnimations)
        {
            var names = zSign > 0 ? _plusNames : _minusNames;
            if (anim != null && names.Length > 0) anim.Play(names[Rng.Range(0, names.Length)]);
        }
        else
        {
            foreach (var p in pieceDatas)
            {
                if (p.rbody == null) continue;
                // Must come before the force, which has no effect on a kinematic body.
                p.rbody.IsKinematic = false;
                p.rbody.AddExplosionForce(explosionForce, explosionPosition, _explosionRadius, upwardsModifier);
            }
        }
        state = State.explosion;
        timeLeft = repairDelayTime;
        // Borrows a cover from the generator and turns it to suit the burst side. It is kept in
        // holeHider until Repair hands it back; GetHoleHider may return null, and the burst then
        // goes on without one.
        if (useHoleHider && !ignoreHoleHider && DungeonGenerator.Instance is { } gen)
        {
            holeHider = gen.GetHoleHider();
            if (holeHider != null)
                holeHider.Transform.SetPositionAndRotation(Transform.Position,
                    Transform.Rotation * (zSign < 0 ? holeHiderPositiveRotation : holeHiderNegativeRotation));
        }
        if (source != null && shatterSound != null)
        {
            source.Pitch = Rng.Range(pitchMinMax.X, pitchMinMax.Y);
            // Played as the source's clip: a one-shot voice is a new object every burst.
            source.Clip = shatterSound;
            source.Play();
        }
        Counters.Count("debrisBursts");
    }

    protected override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>
    /// Advances the cycle by dt. The first switch changes state when time runs out, and the second
    /// then poses the pieces for the state just entered, so no frame is lost between phases.
    /// </summary>
    internal void Step(float dt)
    {
        if (state == State.idle) return;
        timeLeft -= dt;
        if (timeLeft < 0)
        {
            switch (state)
            {
                case State.repair2:
                    // Repair may hand this object to the pool, so Step returns at once instead of
                    // posing the pieces again.
                    Repair();
                    return;
                case State.repair1:
                    state = State.repair2;
                    timeLeft = repairTime2;
                    // From here the pieces close up by transform alone, so physics must not move
                    // them.
                    foreach (var p in pieceDatas) if (p.rbody != null) p.rbody.IsKinematic = true;
                    break;
                case State.explosion:
                    state = State.repair1;
                    timeLeft = repairTime1;
                    while (currentCalcIndex < pieceDatas.Length) CalcHover(pieceDatas[currentCalcIndex++]);
                    // The resting pose differs with each burst, so it is captured here as the
                    // start point of the repair1 blend.
                    foreach (var p in pieceDatas)
                    {
                        p.explosionEndPosition = p.transform.LocalPosition;
                        p.explosionEndRotation = p.transform.LocalRotation;
                    }
                    // A clip still playing would write to the same transforms as the blend below.
                    if (anim != null) anim.Stop();
                    break;
            }
        }
        switch (state)
        {
            case State.explosion:
                // Spreads the hover calculation over the waiting time, one piece a frame. At 60
                // frames a second the default 3 seconds cover about 180 pieces; the loop run on
                // leaving this state finishes any remainder.
                if (currentCalcIndex < pieceDatas.Length) CalcHover(pieceDatas[currentCalcIndex++]);
                break;
            case State.repair1:
            {
                // Turns remaining time into progress: with repairTime1 at 1 and 0.25 left, the
                // curve is read at 0.75. The position blend is clamped, so a curve that leaves 0
                // to 1 cannot carry a piece beyond either end.
                float k = repairCurve1.Evaluate(1 - timeLeft / repairTime1);
                foreach (var p in pieceDatas)
                    p.transform.SetLocalPositionAndRotation(
                        Vector3.Lerp(p.explosionEndPosition, p.currentIntermediatePosition, Mathx.Clamp01(k)),
                        Quaternion.Slerp(p.explosionEndRotation, p.currentIntermediateRotation, k));
                break;
            }
            case State.repair2:
            {
                // Same progress rule as repair1, now from the hover pose to the whole one.
                float k = repairCurve2.Evaluate(1 - timeLeft / repairTime2);
                foreach (var p in pieceDatas)
                    p.transform.SetLocalPositionAndRotation(
                        Vector3.Lerp(p.currentIntermediatePosition, p.position, Mathx.Clamp01(k)),
                        Quaternion.Slerp(p.currentIntermediateRotation, p.rotation, k));
                break;
            }
        }
    }

    /// <summary>
    /// Scatters the hover pose a little so the pieces do not hang in a perfect pattern: up to 0.1
    /// sideways and vertically, and up to 10 degrees about each axis from the final rotation. The
    /// depth shift of repair2ZShift goes against zSign, so a positive sign moves the pieces toward
    /// negative local z.
    /// </summary>
    private void CalcHover(PieceData p)
    {
        p.currentIntermediatePosition = p.intermediatePosition + new Vector3(
            0.2f * Rng.Value01Exclusive - 0.1f,
            0.2f * Rng.Value01Exclusive - 0.1f,
            0.2f * Rng.Value01Exclusive - repair2ZShift * zSign + 0.1f);
        p.currentIntermediateRotation = p.rotation * Rot.Euler(20f * Rng.Value - 10f, 20f * Rng.Value - 10f, 20f * Rng.Value - 10f);
    }

    /// <summary>
    /// Ends the cycle from whatever state it is in: makes the debris whole, restores what it stood
    /// in for, returns the hole hider and finally itself.
    /// </summary>
    public void Repair()
    {
        state = State.idle;
        currentCalcIndex = 0;
        if (anim != null) anim.Stop();
        foreach (var p in pieceDatas)
        {
            if (p.rbody != null) p.rbody.IsKinematic = true;
            // Sets the exact pose, since the last blended frame normally stops just short of it.
            p.transform.SetLocalPositionAndRotation(p.position, p.rotation);
        }
        if (currentDoor != null) currentDoor.Repair();
        if (currentRoom != null && wallIndex >= 0)
        {
            var wall = currentRoom.walls[wallIndex];
            if (wall.breakableObject is { } panel) panel.SetActive(true);
            // Clears the wall's reference only if it still points at this debris, so that another
            // piece registered there is kept.
            if (ReferenceEquals(wall.brokenWallObject, SceneObject)) wall.brokenWallObject = null;
        }
        var gen = DungeonGenerator.Instance;
        if (holeHider != null && gen != null) gen.ReleaseHoleHider(holeHider);
        // Dropped after release so that a second Repair cannot release the same hider twice.
        holeHider = null;
        Counters.Count("repairs");
        // Kept last, because from here the generator may store or reuse the object.
        if (gen != null) gen.ReleaseShatteredObjectToPool(this);
    }

    /// <summary>Authoring: one piece per rigid body below, made kinematic, its whole pose and hover point recorded.</summary>
    public void FindPieces()
    {
        var bodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        pieceDatas = new PieceData[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            b.IsKinematic = true;
            var t = b.Transform;
            var pos = t.LocalPosition;
            pieceDatas[i] = new PieceData
            {
                rbody = b,
                transform = t,
                position = pos,
                rotation = t.LocalRotation,
                intermediatePosition = new Vector3(pos.X * 1.3f, pos.Y, pos.Z * 1.3f),
            };
        }
    }

    /// <summary>Authoring: the renderers below.</summary>
    public void FindRenderers() => renderers = GetComponentsInChildren<Renderer>(includeInactive: true);

    /// <summary>Authoring: strips the pieces' objects.</summary>
    public void DeleteGOs()
    {
        foreach (var p in pieceDatas) if (p.transform != null) SceneObject.DestroyImmediate(p.transform.SceneObject);
        // Emptied so that later loops do not touch destroyed transforms.
        pieceDatas = [];
    }

    /// <summary>Authoring: strips the pieces' bodies and colliders, keeping their shapes (for canned bursts).</summary>
    public void DeleteRbodies()
    {
        foreach (var p in pieceDatas)
        {
            if (p.rbody != null) SceneObject.DestroyImmediate(p.rbody);
            // Cleared so that Explode, Step and Repair skip the missing body while still posing
            // the piece.
            p.rbody = null;
            if (p.transform != null && p.transform.SceneObject.GetComponent<Collider>() is { } c) SceneObject.DestroyImmediate(c);
        }
    }

    /// <summary>Authoring: a burst from the world point (0, 0, −2) toward the −z side.</summary>
    public void Test() => Explode(new Vector3(0, 0, -2), -1, false);
}
