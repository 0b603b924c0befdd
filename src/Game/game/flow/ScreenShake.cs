/// <summary>Shakes a transform under the camera rig with a decaying random offset.</summary>
public sealed class ScreenShake : Behaviour
{
    private Transform? _container;
    public Vector3 originPosition;
    public Quaternion originRotation = Quaternion.Identity;
    public float shakeDecay = 0.1f;
    public float shakeIntensity;

    public Transform? Container { get => _container; set => _container = value; }

    public void Shake(float intensity, float decay)
    {
        shakeDecay = decay;
        originPosition = Transform.LocalPosition;
        shakeIntensity = intensity;
    }

    protected override void OnFrame()
    {
        if (shakeIntensity <= 0) return;
        if (_container is not null && _container.SceneObject != null)
            _container.LocalPosition = originPosition + Rng.InsideUnitSphere * shakeIntensity;
        shakeIntensity -= shakeDecay * Time.DeltaTime;
        if (shakeIntensity <= 0 && _container is not null && _container.SceneObject != null) _container.LocalPosition = Vector3.Zero;
    }
}
