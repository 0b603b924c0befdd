using System.Collections;
using Tovrik.Utilities;
using Timer = Tovrik.Utilities.Timer;

/// <summary>
/// The talking stalker: follows the player a few steps behind, catches up out of sight, turns up
/// behind doors being opened, and speaks lines from its pools through the speech voice with a
/// lip-synced face. Light flickers may turn it scary for a while. It can be killed (a ragdoll) and
/// still comes back, dead, with other lines.
/// </summary>
public sealed class Stalker : Behaviour, IDamageable
{
#pragma warning disable CS8981 // the event types of the game are lower case by convention
    public delegate void speak(string text);
#pragma warning restore CS8981

    public int _health = 3;
    public float _speed = 1f;
    public float _stopDistance = 1f;
    public float _rotationSpeed = 90f;
    public float _respawnChance = 0.5f;
    public float _spawnBehindDoorChance = 0.5f;
    public float _teleportDistance = 5f;
    public float _disappearAngle = 90f;
    public float _stareAngle = 40f;
    public float _stareDistance = 1f;
    public Timer _stareDuration = new(2f);
    public float _obstacleDetectionRadius = 0.75f;
    public float _obstacleDetectionVerticalOffset = 1.1f;
    public float _obstaclePushForce = 5f;
    public float _gravityMultiplier = 5f;
    public float _leaveBehindDistance = 5f;
    public float _speakRate = 1f, _speakRateScary = 0.5f;
    public float _speakRateAndroid = 0.45f, _speakRateAndroidScary = 0.25f;
    public float _pitch = 1f, _pitchScary = 1.5f;
    public AudioSource? _speakSource;
    public SpeakLines _randomLines = new(), _leaveBehindLines = new(), _teleportDoorLines = new(), _playerStareLines = new(),
        _pointGunLines = new(), _pointMeleeLines = new(), _hurtLines = new(), _deadLines = new(), _afterdeathLines = new(), _scaryLines = new();
    public Ragdoll? _ragdoll;
    public Transform? _head;
    public string _normalEmote = "Normal";
    public string _scaryEmote = "Scary";
    public float _scaryEmoteChance = 0.2f;
    public AdvanceRange _scaryModeDuration = new(1f, 4f);
    public Timer _scaryDurationTimer = new(0f);
    public AudioMixerSnapshot? _normalVoice;
    public AudioMixerSnapshot? _scaryVoice;
    public Timer _scaryToNormalTransition = new(1f);
    public Dictionary<string, int> _androidVoicePriorities = new(StringComparer.Ordinal)
    {
        ["en-us-x-iol-local"] = 0, ["en-us-x-iom-local"] = 1, ["en-us-x-tpd-local"] = 2, ["en-au-x-aub-local"] = 3,
        ["en-au-x-aud-local"] = 4, ["en-gb-x-gbb-local"] = 5, ["en-gb-x-gbd-local"] = 6, ["en-gb-x-rjs-local"] = 7,
        ["en-in-x-end-local"] = 8, ["en-in-x-ene-local"] = 9,
    };

    /// <summary>Where hidden stalkers wait.</summary>
    public static readonly Vector3 ParkedPosition = new(0, -1000, 0);
    /// <summary>Below this height a stalker whose floor went away counts as out of sight, so it catches up.</summary>
    private const float FallenHeight = -3f;

    [NonSerialized] private Rigidbody? _controller;
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private Collider? _collider;
    [NonSerialized] private FaceEyes? _eyes;
    [NonSerialized] private FaceExpression? _expression;
    [NonSerialized] private bool _visible = true;
    [NonSerialized] private Collider[] _collisionHits = new Collider[5];
    [NonSerialized] private readonly Collider[] _groundHits = new Collider[1];
    [NonSerialized] private string _speakText = "";
    [NonSerialized] private int _currentHealth;
    [NonSerialized] private int _speakerId;
    [NonSerialized] private readonly Queue<string> _speakSections = new();
    [NonSerialized] private bool _talking;
    [NonSerialized] private string _speakSeparator = "\t";
    [NonSerialized] private bool _scaryMode;
    [NonSerialized] private bool _scaryLinePending;
    [NonSerialized] private SpeechVoice? _voice;
    [NonSerialized] private bool voiceChosen;
    [NonSerialized] private ISpeechSynthesizer? _voiceFrom;
    [NonSerialized] private TextToSpeech? _speech;
    [NonSerialized] private GameManager? _subscribedManager;
    [NonSerialized] private DungeonGenerator? _subscribedGenerator;

    private static Stalker? _instance;

    public static Stalker? Instance => _instance;
    public bool Dead => _currentHealth <= 0;
    public bool Visible => _visible;
    public bool Talking => _talking;
    public bool ScaryMode => _scaryMode;
    public bool ScaryLinePending => _scaryLinePending;
    public int CurrentHealth => _currentHealth;
    public SpeechVoice? Voice => _voice;
    /// <summary>The text of the part being said ("" when silent).</summary>
    public string SpeakText => _speakText;

    public event speak? OnSpeakStart;
    public event speak? OnSpeakEnd;

    internal static readonly string[] CounterNames = ["stalkerLines", "stalkerDoorJumps", "scarySpells", "stalkerDeaths"];

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreate()
    {
        _instance = this;
        _controller = GetComponent<Rigidbody>();
        _animator = GetComponentInChildren<Animator>(true);
        _collider = GetComponent<Collider>();
        if (_ragdoll == null) _ragdoll = GetComponentInChildren<Ragdoll>(true);
        _eyes = GetComponentInChildren<FaceEyes>(true);
        _expression = GetComponentInChildren<FaceExpression>(true);
        foreach (var name in CounterNames) EngineHost.CurrentOrNull?.Counters.Declare(name);
    }

    protected override void OnEnable() => AddDamageable(this);

    protected override void OnDisable() => RemoveDamageable(this);

    public void AddDamageable(IDamageable dmg) => DamageablesManager.Add(SceneObject, dmg);

    public void RemoveDamageable(IDamageable dmg) => DamageablesManager.Remove(SceneObject, dmg);

    protected override void OnStart()
    {
        _currentHealth = _health;
        _stareDuration.Reset();
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.OnPlayerAttacked += PlayerAttacked;
            gm.OnLightsFlicker += LightsFlicker;
            _subscribedManager = gm;
        }
        var gen = DungeonGenerator.Instance;
        if (gen != null)
        {
            gen.OnRoomVisualized += RoomVisualized;
            _subscribedGenerator = gen;
        }
        _speech = TextToSpeech.Get();
        if (_speech != null) _speech.Completed += SpeakComplete;
        // Chosen now: looked for at the first line, the voice list and its log lines allocated mid-play.
        PickVoice();
        _expression?.Bind();
        var normal = new List<string>();
        var scary = new List<string>();
        foreach (var pool in Pools())
        {
            pool.Init();
            foreach (var line in pool.Lines)
            {
                var parts = Sections(line);
                (pool == _scaryLines ? scary : normal).AddRange(parts);
                // A flicker starts its scary line before the spell's voice takes over: the first
                // part is said in the normal voice.
                if (pool == _scaryLines && parts.Length > 0) normal.Add(parts[0]);
                _speakSections.EnsureCapacity(parts.Length);
            }
        }
        // Said ahead of need (on the speech worker in the window): a line said for the first time
        // in the middle of play allocated its sound there.
        if (_speech != null && _voice != null)
        {
            _speech.Prepare(normal, _voice, StalkerVoice.Rate(_speakRateAndroid), StalkerVoice.Pitch(_pitch));
            _speech.Prepare(scary, _voice, StalkerVoice.Rate(_speakRateAndroidScary), StalkerVoice.Pitch(_pitchScary));
        }
    }

    protected override void OnDestroyed()
    {
        // The speech service outlives the scene; a handler left on it would keep this stalker alive.
        if (_speech != null)
        {
            _speech.Completed -= SpeakComplete;
            _speech.StopPreparing();
        }
        if (_subscribedManager != null)
        {
            _subscribedManager.OnPlayerAttacked -= PlayerAttacked;
            _subscribedManager.OnLightsFlicker -= LightsFlicker;
        }
        if (_subscribedGenerator != null) _subscribedGenerator.OnRoomVisualized -= RoomVisualized;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private IEnumerable<SpeakLines> Pools() =>
        [_randomLines, _leaveBehindLines, _teleportDoorLines, _playerStareLines, _pointGunLines, _pointMeleeLines, _hurtLines, _deadLines, _afterdeathLines, _scaryLines];

    /// <summary>The chaser struck: the stalker vanishes until a door jump brings it back.</summary>
    public void PlayerAttacked() => _visible = false;

    /// <summary>The player's camera when there is one: looking the main camera up walks the whole scene.</summary>
    internal static Camera? ViewCamera()
    {
        var p = Player.Instance;
        if (p != null && p.cam != null) return p.cam;
        return Camera.Main;
    }

    /// <summary>Degrees between the camera's forward and the way from the camera to the head.</summary>
    private float HeadAngle(Camera cam)
    {
        var head = _head != null ? _head.Position : Transform.Position + Vector3.UnitY * 1.6f;
        var to = head - cam.Transform.Position;
        return to.LengthSquared() < 1e-8f ? 0f : Vec.Angle(cam.Transform.Forward, to);
    }

    private bool Unseen(Camera? cam) =>
        cam == null || HeadAngle(cam) > _disappearAngle || Transform.Position.Y < FallenHeight;

    // Conversation.
    protected override void OnFrame()
    {
        if (Dead) return;
        var player = Player.Instance;
        var cam = ViewCamera();
        if (player == null || cam == null) return;
        bool stared = HeadAngle(cam) <= _stareAngle
            && Vector3.Distance(Transform.Position, player.Transform.Position) <= _stareDistance;
        string line;
        if (stared)
        {
            if (_stareDuration.Tick())
            {
                var pool = player.WeaponType switch
                {
                    Player.weaponType.Gun => _pointGunLines,
                    Player.weaponType.Melee => _pointMeleeLines,
                    _ => _playerStareLines,
                };
                if (pool.GetRandom(out line)) Speak(line, false);
            }
        }
        else
        {
            _stareDuration.Reset();
            if (_randomLines.GetRandom(out line)) Speak(line, false);
        }
    }

    // Movement.
    protected override void OnFixedStep()
    {
        float dt = Time.DeltaTime;
        if (!_visible)
        {
            Transform.Position = ParkedPosition;
            if (_controller != null && !_controller.IsKinematic) _controller.Velocity = Vector3.Zero;
            return;
        }
        if (_scaryMode)
        {
            if (_scaryDurationTimer.Tick(dt) && !_talking) SwitchScaryMode(false);
        }
        else if (_scaryToNormalTransition.Running)
        {
            if (_scaryToNormalTransition.Tick(dt))
            {
                _scaryToNormalTransition.Clear();
                if (_expression != null) _expression.Enabled = false;
                if (!Dead && _eyes != null) _eyes.Enabled = true;
            }
        }
        if (Dead) return;
        var player = Player.Instance;
        if (player == null) return;

        var d = Utils.Flatten(player.Transform.Position - Transform.Position);
        float dist = d.Length();
        if (dist > 1e-4f)
        {
            var want = Rot.LookRotation(d);
            Transform.Rotation = Rot.RotateTowards(Transform.Rotation, want, _rotationSpeed * dt);
        }
        if (dist <= _stopDistance)
        {
            _controller?.AddForce(Fall(), ForceMode.VelocityChange);
            _animator?.SetBool("Move", false);
            return;
        }
        // Not onto a player in flight: placed behind his back, it stood where he landed, around the camera.
        if (dist >= _teleportDistance && player.State == Player.States.normal && Unseen(ViewCamera()))
        {
            Transform.Position = player.Transform.TransformPoint(new Vector3(0, 0, -_stopDistance));
            if (_controller != null) _controller.Velocity = Vector3.Zero;
        }
        else if (dist > _leaveBehindDistance && _leaveBehindLines.GetRandom(out var line)) Speak(line, false);

        _animator?.SetBool("Move", true);
        var s = d * _speed * dt;
        var probe = Transform.Position + s + Vector3.UnitY * _obstacleDetectionVerticalOffset;
        int n = Physics.OverlapSphere(probe, _obstacleDetectionRadius, _collisionHits, Layers.All, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _collisionHits[i];
            if (c == null || c.Transform.IsChildOf(Transform) || c.SceneObject == player.SceneObject) continue;
            // Away from what is in the way; the push written toward it walked the stalker into walls.
            var away = Utils.Flatten(Transform.Position - c.Transform.Position);
            if (away.LengthSquared() > 1e-8f)
            {
                away = Vector3.Normalize(away);
                s.X += away.X * dt * _obstaclePushForce;
                s.Z += away.Z * dt * _obstaclePushForce;
            }
            break;
        }
        _controller?.AddForce(s + Fall(), ForceMode.VelocityChange);
    }

    /// <summary>
    /// The downward push of a step. Standing on a floor it gets none: pressed into the floor that hard,
    /// the contact's friction ate the whole walking step and the stalker stood rooted to the spot.
    /// </summary>
    private Vector3 Fall()
    {
        var p = Transform.Position;
        // a small sphere at the feet: a ray cast here cost an allocation every step
        bool grounded = Physics.OverlapSphere(p + Vector3.UnitY * 0.08f, 0.12f, _groundHits, ~Layers.Mask(EnemyRigs.EnemyLayer), QueryTriggers.Ignore) > 0;
        if (!grounded) return Vector3.UnitY * -_gravityMultiplier;
        if (_controller != null && _controller.Velocity.Y < 0) _controller.Velocity = new Vector3(_controller.Velocity.X, 0, _controller.Velocity.Z);
        return Vector3.Zero;
    }

    /// <summary>A room was shown or hidden: the stalker may wait behind the door being opened.</summary>
    public void RoomVisualized(Room room, bool visualized)
    {
        float chance;
        if (!_visible || Dead) chance = _respawnChance;
        else if (visualized && Unseen(ViewCamera())) chance = _spawnBehindDoorChance;
        else return;
        if (Rng.Range(0.01f, 1f) <= chance && SceneObject.ActiveInHierarchy) StartRoutine(DoorJump(room));
    }

    private IEnumerator DoorJump(Room room)
    {
        bool dead = Dead;
        if (dead && _ragdoll != null) _ragdoll.Freeze(true);
        yield return null;
        Door? door = null;
        for (int k = 0; k < 4; k++)
        {
            var dk = room.doors[k];
            if (dk != null && dk.exists && dk.opening) { door = dk; break; }
        }
        if (door == null)
        {
            if (dead && _ragdoll != null) _ragdoll.Restart();
            yield break;
        }
        var v = Utils.Flatten(door.Transform.Position - room.Transform.Position);
        var player = Player.Instance;
        if (player != null && Utils.Flatten(player.Transform.Position - door.Transform.Position).Length() < 2f) v = -v;
        v = MathF.Abs(v.X) > MathF.Abs(v.Z) ? new Vector3(v.X, 0, 0) : new Vector3(0, 0, v.Z);
        v = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
        _visible = true;
        Transform.SetPositionAndRotation(door.Transform.Position + v, Rot.LookRotation(-v));
        if (_controller != null && !_controller.IsKinematic) _controller.Velocity = Vector3.Zero;
        Counters.Count("stalkerDoorJumps");
        SpeakLines pool;
        if (Dead)
        {
            if (_ragdoll != null) { _ragdoll.Freeze(false); _ragdoll.Restart(); }
            pool = _afterdeathLines;
        }
        else pool = _teleportDoorLines;
        if (pool.GetRandom(out var line)) Speak(line, false);
    }

    /// <summary>Says <paramref name="text"/>, part by part at its tabs. Ignored while hidden, and while talking unless forced.</summary>
    public void Speak(string text, bool forced)
    {
        if (!_visible) return;
        if (_talking && !forced) return;
        PickVoice();
        var tts = _speech ?? TextToSpeech.Get();
        // No voice at all: nothing can be said, and a line begun would wait for an end that never comes.
        if (_voice == null || tts == null || _speakSource == null) return;
        _talking = true;
        _speakSections.Clear();
        foreach (var part in Sections(text)) _speakSections.Enqueue(part);
        Counters.Count("stalkerLines");
        SayNext(tts);
    }

    // A line's parts are cut once: the pools repeat their lines, and a split per line said allocated.
    [NonSerialized] private readonly Dictionary<string, string[]> _sections = new();

    private string[] Sections(string text)
    {
        if (!_sections.TryGetValue(text, out var parts))
        {
            parts = text.Split(_speakSeparator);
            if (_sections.Count < 1024) _sections[text] = parts;
        }
        return parts;
    }

    private void SayNext(TextToSpeech tts)
    {
        string part = _speakSections.Dequeue();
        float rate = _scaryMode ? _speakRateAndroidScary : _speakRateAndroid;
        float pitch = _scaryMode ? _pitchScary : _pitch;
        _speakText = part;
        _speakerId = tts.Speak(part, _speakSource!, _voice, StalkerVoice.Rate(rate), StalkerVoice.Pitch(pitch), 1f);
        OnSpeakStart?.Invoke(part);
        // The source could not play (switched off): end the utterance now rather than never.
        if (_speakerId == 0) EndUtterance();
    }

    /// <summary>The speech service finished an utterance.</summary>
    public void SpeakComplete(int utterance)
    {
        if (utterance != _speakerId || !_talking) return;
        var tts = _speech ?? TextToSpeech.Get();
        if (_speakSections.Count > 0 && tts != null) SayNext(tts);
        else EndUtterance();
    }

    private void EndUtterance()
    {
        _talking = false;
        _speakSections.Clear();
        _speakText = "";
        OnSpeakEnd?.Invoke("");
        if (_scaryLinePending)
        {
            _scaryLinePending = false;
            if (_scaryLines.GetRandom(out var line)) Speak(line, true);
        }
    }

    /// <summary>Chooses the voice once: the best listed system voice, else the service's first.</summary>
    public void PickVoice()
    {
        var tts = _speech ?? TextToSpeech.Get();
        if (tts == null) return;
        // Chosen once per synthesiser: one put in after the start offers other voices.
        if (voiceChosen && ReferenceEquals(_voiceFrom, tts.Synthesizer)) return;
        voiceChosen = true;
        _voiceFrom = tts.Synthesizer;
        int best = 100000;
        SpeechVoice? candidate = null;
        foreach (var v in tts.Voices)
        {
            if (!_androidVoicePriorities.TryGetValue(v.Name, out int score)) continue;
            Log.Info("Checking" + v.Name + ", S: " + score + ", best: " + best);
            if (score < best)
            {
                Log.Info("New best: " + score + ", " + v.Name);
                best = score;
                candidate = v;
            }
        }
        candidate ??= tts.Voices.Count > 0 ? tts.Voices[0] : null;
        _voice = candidate;
    }

    /// <summary>A light flicker began: now and then the stalker turns scary.</summary>
    public void LightsFlicker(bool flickering)
    {
        if (!flickering || _scaryMode || _scaryLinePending) return;
        if (Rng.Range(0.01f, 1f) > _scaryEmoteChance) return;
        if (_talking) _scaryLinePending = true;
        else if (_scaryLines.GetRandom(out var line)) Speak(line, true);
        SwitchScaryMode(true);
    }

    public void SwitchScaryMode(bool scary)
    {
        if (scary)
        {
            _scaryMode = true;
            Counters.Count("scarySpells");
            if (_expression != null)
            {
                _expression.Enabled = true;
                _expression.Play(_scaryEmote);
            }
            _scaryDurationTimer.SetTime(_scaryModeDuration.GetRandom(), true);
            _scaryVoice?.TransitionTo(1f);
            if (!Dead && _eyes != null) _eyes.Enabled = false;
        }
        else
        {
            _scaryMode = false;
            _expression?.Play(_normalEmote);
            _normalVoice?.TransitionTo(1f);
            _scaryToNormalTransition.Reset();
        }
    }

    public void Damage(int damage, Vector3 hitPoint, float force)
    {
        bool wasDead = Dead;
        _currentHealth -= damage;
        if (_currentHealth <= 0)
        {
            if (!wasDead) Counters.Count("stalkerDeaths");
            if (_deadLines.GetRandom(out var line)) Speak(line, true);
            if (_animator != null) _animator.Enabled = false;
            if (_controller != null)
            {
                _controller.IsKinematic = true;
                _controller.DetectCollisions = false;
            }
            if (_collider != null) _collider.Enabled = false;
            _ragdoll?.Activate(hitPoint, force);
            if (_eyes != null) _eyes.Enabled = false;
            SwitchScaryMode(false);
        }
        else if (_hurtLines.GetRandom(out var line)) Speak(line, true);
    }
}
