using System.Collections;

/// <summary>
/// A small saveable padlock that slides open: locked at local height <see cref="startPosition"/>,
/// open at <see cref="endPosition"/>. Its flag is stored through an on/off object's save extension.
/// </summary>
public sealed class ZQ_PadLock_Vx : Behaviour
{
    public float startPosition;
    public float endPosition;
    public float speed = 2f;
    public AudioClip? a_Unlock;
    public AudioSource? _Source;
    public bool b_Unlock;

    protected override void OnCreate() => _Source ??= GetComponent<AudioSource>();

    public void ZQ_OpenPadLock() => StartRoutine(I_ZQ_OpenPadLock());

    public IEnumerator I_ZQ_OpenPadLock()
    {
        b_Unlock = true;
        if (_Source != null && a_Unlock != null) _Source.PlayOneShot(a_Unlock);
        while (Transform.LocalPosition.Y != endPosition)
        {
            float y = Mathx.MoveTowards(Transform.LocalPosition.Y, endPosition, Time.DeltaTime * speed);
            Transform.LocalPosition = new Vector3(0, y, 0);
            yield return null;
        }
        yield return null;
    }

    public void ZQ_InitPadlock(string s_ObjectDatas)
    {
        if (string.IsNullOrEmpty(s_ObjectDatas)) return;
        var fields = s_ObjectDatas.Split('_');
        b_Unlock = fields.Length > 1 && fields[1] == "T";
        Transform.LocalPosition = new Vector3(0, b_Unlock ? endPosition : startPosition, 0);
    }

    public string ZQ_SaveData() => b_Unlock ? "T_" : "F_";

    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";
}
