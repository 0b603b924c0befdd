/// <summary>The centre reticule's state feedback.</summary>
public class ZQ_Reticule_Vx : Behaviour
{
}
