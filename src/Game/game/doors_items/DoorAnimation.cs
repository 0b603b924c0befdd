/// <summary>
/// Named clips for a door leaf, made in code: each swings (and optionally slides) the object from
/// one local pose to another along a curve. Clips are played one at a time; queued clips follow.
/// </summary>
public sealed class DoorAnimation : Behaviour
{
    [Serializable]
    public sealed class Clip
    {
        public string name = "Open";
        public float length = 1f;
        public Vector3 fromEuler;
        public Vector3 toEuler;
        public Vector3 fromPosition;
        public Vector3 toPosition;
        public bool movesPosition;
        public Curve curve = Curve.EaseInOut();
    }

    public Clip[] clips = [];
    [NonSerialized] private Clip? _playing;
    [NonSerialized] private float _time;
    [NonSerialized] private readonly Queue<Clip> _queued = new();

    public bool IsPlaying => _playing != null;

    /// <summary>A closed-to-open swing about the vertical axis and its reverse.</summary>
    public static Clip[] Swing(float openYaw, float length, Vector3 slide = default)
    {
        // With no slide the clips leave LocalPosition alone; otherwise they would pull a leaf
        // placed off its parent's origin to zero.
        bool slides = slide != Vector3.Zero;
        return
        [
            new Clip { name = "Open", length = length, toEuler = new Vector3(0, openYaw, 0), toPosition = slide, movesPosition = slides },
            new Clip { name = "Close", length = length, fromEuler = new Vector3(0, openYaw, 0), fromPosition = slide, movesPosition = slides },
        ];
    }

    public bool Play(string clipName)
    {
        var c = Find(clipName);
        if (c == null) return false;
        // A direct play cuts off the current clip and drops those waiting; the leaf jumps to the
        // new clip's first pose.
        _queued.Clear();
        Begin(c);
        return true;
    }

    public bool PlayQueued(string clipName)
    {
        var c = Find(clipName);
        if (c == null) return false;
        if (_playing == null) Begin(c);
        else _queued.Enqueue(c);
        return true;
    }

    public void Stop()
    {
        // The leaf stays in the pose it had; nothing finishes the swing.
        _playing = null;
        _queued.Clear();
    }

    private Clip? Find(string clipName)
    {
        foreach (var c in clips) if (c.name == clipName) return c;
        return null;
    }

    private void Begin(Clip c)
    {
        _playing = c;
        _time = 0;
        // Posed at once, so the leaf doesn't keep the old pose until the next OnFrame.
        Apply(c, 0);
    }

    private void Apply(Clip c, float t)
    {
        // A length of 0 goes straight to the end pose and avoids a division by zero. With length
        // 2, a time of 0.5 evaluates the curve at 0.25.
        float k = c.curve.Evaluate(c.length > 0 ? Mathx.Clamp01(t / c.length) : 1f);
        Transform.LocalRotation = Quaternion.Slerp(Rot.Euler(c.fromEuler), Rot.Euler(c.toEuler), k);
        if (c.movesPosition) Transform.LocalPosition = Vector3.Lerp(c.fromPosition, c.toPosition, k);
    }

    protected override void OnFrame()
    {
        if (_playing == null) return;
        _time += Time.DeltaTime;
        Apply(_playing, _time);
        // The pose is applied before this test: a time of 1.02 on a one-second clip is clamped to
        // 1, so the leaf lands on its end pose.
        if (_time < _playing.length) return;
        _playing = null;
        // Begin restarts at 0, so time left over isn't carried on.
        if (_queued.Count > 0) Begin(_queued.Dequeue());
    }
}
