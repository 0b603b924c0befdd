/// <summary>The tutorial's way out: reaching it wins the tutorial.</summary>
public sealed class TutorialGoal : Behaviour
{
    public float Radius { get; set; } = 1f;

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.GameOver || gm.Player == null) return;
        var d = Utils.Flatten(gm.Player.Transform.Position - Transform.Position);
        if (d.Length() <= Radius) gm.Win();
    }
}
