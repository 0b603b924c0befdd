/*
 * Turns a fire request into a delayed hit through a small state machine advanced once a frame.
 * TryFire only raises a flag; Step picks it up when the weapon is free, and InternalFire then
 * spends ammunition and starts both attack timers. When the delay ends, ResolveHit casts the ray,
 * applies damage and places the decal. Reload starts a timer whose end, also handled in Step,
 * fills the magazine. Entry points look up the player and components first, because they can be
 * called before OnCreate.
 */
using Timer = Tovrik.Utilities.Timer;

/// <summary>
/// A weapon rig under the camera: turns fire presses into attacks that land a fixed delay later,
/// keeps its magazine filled from the player's ammunition, reloads by itself, damages what the hit
/// ray finds in the damageable table and leaves a decal from the universal pool.
/// </summary>
public sealed class WeaponHandler : Behaviour
{
    public Timer _attackDelay = new(1f);
    public Timer _attackCooldown = new(1f);
    public float _attackRange = 1f;
    public int _attackLayer = Layers.Mask(0);
    public Vector3 _shootOffset;
    public AudioClip[] _fireSounds = [];
    public AudioClip[] _hitSounds = [];
    public AudioClip[] _reloadSounds = [];
    public AudioClip[] _emptyFireSounds = [];
    public int _damage = 1;
    public float _damageForce = 1f;
    public int _magSize = 15;
    public int _ammoConsumption = 1;
    public Timer _reloadTime = new(2f);
    public SceneObject? _propDecal;
    public SceneObject? _damageableDecal;
    public bool _pushback = true;

    [NonSerialized] private Animator? _animator;
    [NonSerialized] private Player? _player;
    [NonSerialized] private AudioSource? _audio;
    [NonSerialized] private ParticleSystem? _shootParticles;
    [NonSerialized] private CameraKick? _kick;
    /// <summary>
    /// Set by the first lookup. Find still repeats the search while no player is known.
    /// </summary>
    [NonSerialized] private bool _found;
    [NonSerialized] public bool _fireCommand;
    /// <summary>
    /// The loaded part of the player's total, not a separate stock: reloading does not subtract
    /// from the total, and a shot lowers both. With 40 rounds and a magazine of 15, one shot leaves
    /// 14 loaded and 39 in all.
    /// </summary>
    [NonSerialized] public int _currentMagAmmo;
    /// <summary>
    /// True from InternalFire until the delay ends and the hit is resolved.
    /// </summary>
    [NonSerialized] public bool _shot;

    public int CurrentMagAmmo => _currentMagAmmo;
    public bool Reloading => _reloadTime.Running;
    public bool WindingUp => _shot;
    public bool CoolingDown => _attackCooldown.Running;
    public Animator? Animator => _animator;

    protected override void OnCreate() => Find();

    // The player picks a weapon in the frame its rig is first shown, before the rig's own creation;
    // a rig made before its player looks again.
    private void Find()
    {
        if (_found && _player != null) return;
        _found = true;
        _animator = GetComponent<Animator>();
        _player = GetComponentInParent<Player>();
        _audio = GetComponent<AudioSource>();
        _shootParticles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        var cam = _player != null ? _player.cam : null;
        _kick = cam != null ? cam.GetComponent<CameraKick>() : null;
    }

    public void Activate()
    {
        Find();
        Reload();
    }

    /// <summary>
    /// Requests a shot without firing it. The request is refused while reloading or sprinting, and
    /// an empty magazine only plays the empty sound.
    /// </summary>
    public void TryFire()
    {
        Find();
        if (_reloadTime.Running) return;
        if (_currentMagAmmo <= 0)
        {
            Play(_emptyFireSounds);
            return;
        }
        var fp = _player != null ? _player.FpController : null;
        if (fp != null && fp.IsSprinting) return;
        _fireCommand = true;
    }

    /// <summary>
    /// Starts a reload if the player has ammunition and the magazine is not full; the rounds arrive
    /// when Step sees the timer end. With no ammunition left at all, the player is switched to no
    /// weapon instead. A reload already running is not restarted.
    /// </summary>
    public void Reload()
    {
        Find();
        if (_player == null) return;
        _player.ConsumeAmmo(0);
        if (_reloadTime.Running) return;
        if (Math.Min(_magSize, _player.Ammo) > 0 && _currentMagAmmo < _magSize)
        {
            Play(_reloadSounds);
            _reloadTime.Reset();
            _animator?.SetTrigger("Reload");
            Counters.Count("reloads");
        }
        else if (_player.Ammo == 0) _player.PickWeapon(Player.weaponType.None, 0);
    }

    protected override void OnFrame() => Step();

    /// <summary>One frame of the weapon: exactly one of wind-up, cooldown, reload or a new attack, then the movement blend.</summary>
    internal void Step()
    {
        if (_shot)
        {
            // Presses made during wind-up or cooldown are dropped, not queued.
            _fireCommand = false;
            if (_attackDelay.Tick())
            {
                _shot = false;
                ResolveHit();
            }
        }
        else if (_attackCooldown.Running)
        {
            _fireCommand = false;
            // The cooldown is ticked only after wind-up ends, so the gap between shots is the
            // delay plus the cooldown.
            _attackCooldown.Tick();
            // An empty magazine asks for a reload here on its own. Its timer is not ticked until
            // the cooldown is over.
            if (_currentMagAmmo <= 0) Reload();
        }
        else if (_reloadTime.Running)
        {
            if (_reloadTime.Tick() && _player != null)
            {
                _reloadTime.Clear();
                // Loads no more than the player has: a magazine of 15 with 8 rounds left gets 8.
                _currentMagAmmo = Math.Min(_magSize, _player.Ammo);
                _player.ConsumeAmmo(0);
            }
        }
        else if (_fireCommand) InternalFire();

        if (_animator != null && _player != null)
        {
            var fp = _player.FpController;
            float movement = 0;
            // The limit is on squared speed, so movement counts from about 0.32 units a second.
            // The blend is 0 standing, 1 walking and 2 sprinting.
            if (fp != null && fp.Velocity.LengthSquared() > 0.1f) movement = fp.IsSprinting ? 2 : 1;
            _animator.SetFloat("Movement", movement);
        }
    }

    /// <summary>
    /// Ammunition is spent now, even if the later ray hits nothing. The magazine can drop below
    /// zero when a shot uses more than is loaded (1 - 2 = -1), which is why the empty checks test
    /// for zero or less.
    /// </summary>
    private void InternalFire()
    {
        _currentMagAmmo -= _ammoConsumption;
        _player?.ConsumeAmmo(_ammoConsumption);
        _attackCooldown.Reset();
        _attackDelay.Reset();
        _fireCommand = false;
        _shot = true;
        _animator?.SetTrigger("Fire");
        if (_pushback && _kick != null) _kick.Kick();
        Play(_fireSounds);
        if (_shootParticles != null) _shootParticles.Play();
        Counters.Count("shots");
    }

    /// <summary>
    /// Aims from where the camera is when the delay ends, not where it was at the press, so turning
    /// during wind-up moves the hit. _shootOffset is in camera space.
    /// </summary>
    private void ResolveHit()
    {
        var cam = _player != null ? _player.cam : null;
        if (cam == null) return;
        var ct = cam.Transform;
        var ray = new Ray(ct.TransformPoint(_shootOffset), ct.Forward);
        if (!Physics.Raycast(ray, out var hit, _attackRange, _attackLayer, QueryTriggers.Ignore)) return;
        Counters.Count("hits");
        var template = _propDecal;
        var damageable = DamageablesManager.Find(hit.SceneObject);
        if (damageable != null)
        {
            damageable.Damage(_damage, hit.Point, _damageForce);
            template = _damageableDecal;
        }
        // Without a template or a pool the hit still does its damage and plays its sound, but
        // leaves no mark.
        if (template != null && UniversalPool.Instance is { } pool)
        {
            var decal = pool.GetInstance(template);
            decal.Transform.Position = hit.Point;
            // Points the decal's forward axis along the surface normal, away from the surface.
            decal.Transform.LookAt(hit.Point + hit.Normal);
            // Rooms, props and bodies move: the mark goes with what it was left on (the pool takes it back).
            decal.Transform.SetParent(hit.Transform, true);
        }
        Play(_hitSounds);
    }

    private void Play(AudioClip[] sounds) => Play(sounds, Transform.Position);

    /// <summary>
    /// Plays one random clip at a point; an empty list or a null entry stays silent.
    /// </summary>
    private static void Play(AudioClip[] sounds, Vector3 at)
    {
        if (sounds.Length == 0) return;
        var clip = sounds[Rng.Range(0, sounds.Length)];
        if (clip != null) SFXManager.Instance?.PlaySfx(clip, at);
    }
}
