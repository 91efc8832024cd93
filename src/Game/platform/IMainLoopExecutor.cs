namespace Homestead.Game.Platform;

/// <summary>Runs actions handed over from any thread on the main loop, during the next frame.</summary>
public interface IMainLoopExecutor
{
    void Execute(Action action);
}
