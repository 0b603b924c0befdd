/// <summary>The in-game puzzle menu: end of the game, level changes.</summary>
public class MenuInGame_Vx : Behaviour
{
    public virtual void ZQ_EndOfTheGame() => Log.Info("End of the game");

    public virtual void F_GoToAnotherLevel(int BuildInSceneIndex) => Scenes.Load(BuildInSceneIndex);
}
