/// <summary>List-ready sound: plays the record's audio clip once.</summary>
public sealed class Zq_PlayASound_Vx : Behaviour
{
    public AudioSource? aSource;

    protected override void OnStart() => aSource = SceneObject.AddComponent<AudioSource>();

    public void ZQ_playASoundOneShot(AudioClip _aclip)
    {
        if (aSource != null && _aclip != null) aSource.PlayOneShot(_aclip);
    }
}
