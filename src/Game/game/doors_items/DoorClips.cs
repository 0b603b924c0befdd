/// <summary>The "Open" and "Close" clips of the scene doors, made in code.</summary>
public static class DoorClips
{
    /// <summary>A leaf swinging about its hinge (its own origin) to <paramref name="openYaw"/> degrees and back.</summary>
    public static void AddSwing(Animation animation, float openYaw, float seconds)
    {
        var open = new AnimationClip("Open").SetRotationKeys("", (0, Vector3.Zero), (seconds * 0.6f, new Vector3(0, openYaw * 0.85f, 0)), (seconds, new Vector3(0, openYaw, 0)));
        var close = new AnimationClip("Close").SetRotationKeys("", (0, new Vector3(0, openYaw, 0)), (seconds * 0.8f, new Vector3(0, openYaw * 0.1f, 0)), (seconds, Vector3.Zero));
        animation.AddClip(open);
        animation.AddClip(close);
    }

    /// <summary>A hatch dropping open about its hinge edge (pitch) and lifting back.</summary>
    public static void AddDrop(Animation animation, float openPitch, float seconds)
    {
        animation.AddClip(new AnimationClip("Open").SetRotationKeys("", (0, Vector3.Zero), (seconds, new Vector3(openPitch, 0, 0))));
        animation.AddClip(new AnimationClip("Close").SetRotationKeys("", (0, new Vector3(openPitch, 0, 0)), (seconds, Vector3.Zero)));
    }
}
