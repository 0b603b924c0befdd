/// <summary>
/// Shared part of the hand-placed scene doors driven by "Open" and "Close" clips: the leaves, the
/// sound and the toggle. The kinds decide when to toggle.
/// </summary>
public abstract class AnimatedSceneDoor : Behaviour
{
    public SceneObject? doorChild;
    public SceneObject? audioChild;
    public AudioClip? openSound;
    public AudioClip? closeSound;
    public bool doorOpen;

    protected virtual SceneObject? SecondLeaf => null;

    public bool Animating => Anim(doorChild) is { IsPlaying: true };

    public virtual void doorOpenClose()
    {
        if (Animating) return;
        string clip = doorOpen ? "Close" : "Open";
        Anim(doorChild)?.Play(clip);
        Anim(SecondLeaf)?.Play(clip);
        PlaySound(doorOpen ? closeSound : openSound);
        doorOpen = !doorOpen;
    }

    protected static Animation? Anim(SceneObject? leaf) => leaf != null ? leaf.GetComponent<Animation>() : null;

    protected void PlaySound(AudioClip? clip)
    {
        var src = audioChild != null ? audioChild.GetComponent<AudioSource>() : null;
        if (src == null) return;
        src.Clip = clip;
        src.Play();
    }

    protected static bool IsCharacter(Collider other) =>
        other.GetComponentInParent<FirstPersonController>(includeInactive: true) != null;
}

/// <summary>A scene door whose state follows whether a character stands in its trigger.</summary>
public abstract class TriggeredSceneDoor : AnimatedSceneDoor
{
    public bool inTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCharacter(other)) inTrigger = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsCharacter(other)) inTrigger = false;
    }
}
