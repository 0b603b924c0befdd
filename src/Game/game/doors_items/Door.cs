/// <summary>
/// A dungeon door: swings open by itself toward the side the player comes from, shows the room
/// behind it while open and hides it once closed, and moves the player into the next room when he
/// crosses its plane. room1 lies on its local −z side, room2 on +z. Only one door at a time is
/// open toward the player (the generator's currentDoor).
/// </summary>
public sealed class Door : Behaviour
{
    public SceneObject? door;
    public SceneObject[] hideObjectsWhenExploded = [];
    public Collider? doorCollider;
    public Curve openiningCurve = Curve.EaseInOut();
    public float openTime = 0.5f;
    public float obstacleChance;
    public Vector2 obstacleTimeMinMax = new(5, 20);
    /// <summary>
    /// While false, OnFrame returns at once: the leaf stays put and no room is shown or entered
    /// through here.
    /// </summary>
    public bool exists;
    public Room? room1;
    public Room? room2;
    public float openDistance = 1.5f;
    public AudioSource? source;
    public Vector2 pitchMinMax = new(0.8f, 1.2f);
    public AudioClip? openSound;
    public AudioClip? closeSound;
    public bool opening;
    public bool destroyed;
    /// <summary>
    /// Side the player stood on when the door began to open, 1 or -1; held until the next opening
    /// so that crossing the plane doesn't reverse the swing.
    /// </summary>
    public float direction = 1f;
    public ShatteredObject? currentShatteredDoor;
    public bool obstacleActive;
    public SceneObject? obstacle;
    public double obstacleAppearTime;
    public float obstacleLifetime;
    public Quaternion closedRotation = Quaternion.Identity;
    public Quaternion open1Rotation = Rot.Yaw(175f);
    public Quaternion open2Rotation = Rot.Yaw(-175f);
    public Quaternion doorHiderPositiveRotation = Quaternion.Identity;
    public Quaternion doorHiderNegativeRotation = Rot.Yaw(180f);
    /// <summary>
    /// Signed swing time in seconds, from -openTime to openTime: 0 is shut, and the sign picks
    /// open1Rotation or open2Rotation.
    /// </summary>
    public float currentTime;
    public float sqrDistance;

    /// <summary>
    /// Squared once here, so a later change to openDistance has no effect on OnFrame.
    /// </summary>
    protected override void OnCreate() => sqrDistance = openDistance * openDistance;

    public void Shatter(float zSign, bool ignoreHoleHider)
    {
        destroyed = true;
        foreach (var o in hideObjectsWhenExploded) if (o != null) o.SetActive(false);
        var gen = DungeonGenerator.Instance;
        if (gen != null && gen.shatteredDoor != null)
        {
            var debris = gen.GetShatteredObjectFromPool(gen.shatteredDoor);
            debris.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            debris.currentDoor = this;
            currentShatteredDoor = debris;
            // The blast point lies 2.5 up and 5 out from the door, on the side given by zSign, in
            // the door's own space.
            debris.Explode(Transform.TransformPoint(new Vector3(0, 2.5f, 5f * zSign)), zSign, ignoreHoleHider);
        }
        var gm = GameManager.Instance;
        var gs = GraphicSettings.Instance;
        if (gm != null && gs != null && gm.ScreenShake != null) gm.ScreenShake.Shake(gs.WallBreakShakeIntensity, gs.WallBreakShakeDecay);
    }

    /// <summary>
    /// Only drops the link to the debris; the pooled copy isn't released here.
    /// </summary>
    public void Repair()
    {
        destroyed = false;
        currentShatteredDoor = null;
        foreach (var o in hideObjectsWhenExploded) if (o != null) o.SetActive(true);
    }

    protected override void OnDisable()
    {
        // An obstacle whose time isn't up stays held with its clock running, and can show again at
        // a later opening.
        if (obstacleActive && Time.NowDouble - obstacleAppearTime > obstacleLifetime) RemoveObstacle();
        opening = false;
        currentTime = 0;
        // A door that goes away while it is the open one must hand the role back, or no door opens again.
        var gen = DungeonGenerator.Instance;
        if (gen != null && gen.currentDoor == this) gen.currentDoor = null;
        if (door != null)
        {
            door.Transform.LocalRotation = closedRotation;
            door.SetActive(true);
        }
    }

    private void RemoveObstacle()
    {
        if (obstacle != null) UniversalPool.Instance?.ReleaseInstance(obstacle);
        obstacle = null;
        obstacleActive = false;
    }

    protected override void OnFrame()
    {
        var gen = DungeonGenerator.Instance;
        if (!exists || gen == null) return;
        var player = Player.Instance;
        if (player == null || player.State != Player.States.normal) return;
        var current = gen.CurrentRoom;
        if (room1 != current && room2 != current)
        {
            // The player left without walking away from this door (a flight): let another door open.
            if (gen.currentDoor == this) { gen.currentDoor = null; opening = false; }
            // A door that doesn't border the current room runs on only until its leaf is back at
            // 0, so it doesn't freeze half open.
            if (currentTime == 0) return;
        }
        var target = gen.player;
        if (target == null) return;

        var p = Transform.InverseTransformPoint(target.Position);
        // Height counts in this distance as well. With openDistance 1.5 the limit is 2.25: a
        // player 1 across and 1 above gives 2 and is near.
        bool near = p.LengthSquared() < sqrDistance && (room1 == current || room2 == current);
        float side = p.Z >= 0 ? 1f : -1f;

        // opening is set to near at the end of this block, so the sounds, the counter and the
        // obstacle roll come once per change, not each frame.
        if (near != opening)
        {
            if (near)
            {
                // Another door holds the role, so try again next frame; returning also skips this
                // door's swing and the room checks below.
                if (gen.currentDoor != null) return;
                gen.currentDoor = this;
                direction = side;
                PlayWithRandomPitch(openSound);
                Counters.Count("doorsOpened");
                if (!obstacleActive && Rng.Value < obstacleChance)
                {
                    var template = gen.GetRandomObstaclePrefab();
                    var pool = UniversalPool.Instance;
                    if (template != null && pool != null)
                    {
                        obstacleActive = true;
                        obstacleAppearTime = Time.NowDouble;
                        obstacleLifetime = Rng.Range(obstacleTimeMinMax.X, obstacleTimeMinMax.Y);
                        obstacle = pool.GetInstance(template);
                    }
                }
                // Covers an obstacle made just above, with an age of 0, as well as one kept from
                // an earlier opening.
                if (obstacleActive)
                {
                    if (Time.NowDouble - obstacleAppearTime > obstacleLifetime) RemoveObstacle();
                    else if (obstacle != null)
                    {
                        obstacle.SetActive(true);
                        obstacle.Transform.SetPositionAndRotation(Transform.Position,
                            Transform.Rotation * (side > 0 ? doorHiderPositiveRotation : doorHiderNegativeRotation));
                    }
                }
            }
            else
            {
                PlayWithRandomPitch(closeSound);
                if (gen.currentDoor == this) gen.currentDoor = null;
            }
            opening = near;
        }

        // At openTime 0.5 and direction -1 the value runs from 0 to -0.5 in half a second. A
        // player who returns from the other side during closing takes it through 0 and on to the
        // opposite pose.
        currentTime = Mathx.MoveTowards(currentTime, opening ? direction * openTime : 0f, Time.DeltaTime);

        if (opening || currentTime != 0)
        {
            if (door != null)
            {
                float k = openiningCurve.Evaluate(MathF.Abs(currentTime) / openTime);
                door.Transform.LocalRotation = Quaternion.Slerp(closedRotation, currentTime > 0 ? open1Rotation : open2Rotation, k);
            }
            bool impaired = obstacle != null;
            if (room1 != null && room2 != null)
            {
                if (room1 == current && !room2.visualized) room2.VisualizeRoom(impaired);
                else if (room2 == current && !room1.visualized) room1.VisualizeRoom(impaired);
            }
            // The collider is off for as long as the leaf is away from its shut pose, so the
            // player can pass while it moves.
            if (doorCollider != null) doorCollider.SceneObject.SetActive(false);
        }
        else
        {
            // Reached only at exactly 0 with no wish to open, so the far room stays visible until
            // the leaf has fully closed.
            if (door != null) door.Transform.LocalRotation = closedRotation;
            if (room1 != null && room2 != null)
            {
                if (room1 == current && room2.visualized) room2.DevisualizeRoom();
                else if (room2 == current && room1.visualized) room1.DevisualizeRoom();
            }
            if (doorCollider != null) doorCollider.SceneObject.SetActive(true);
            if (obstacle != null) obstacle.SetActive(false);
        }

        if (near)
        {
            // In room1 a local z of -0.1 does nothing; at 0.1 room2 is entered. It is then the
            // current room, and the same side no longer matches, so the call isn't repeated.
            if (side > 0 && room1 == current && room2 != null) gen.PlayerEntersRoom(room2);
            else if (side < 0 && room2 == current && room1 != null) gen.PlayerEntersRoom(room1);
        }
    }

    private void PlayWithRandomPitch(AudioClip? clip)
    {
        if (source == null) return;
        source.Pitch = Rng.Range(pitchMinMax.X, pitchMinMax.Y);
        source.PlayOneShot(clip);
    }
}
