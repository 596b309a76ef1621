namespace Plinth.Core;

/// <summary>A full-screen view that owns the whole world on screen, switched by the stage manager.</summary>
public interface IStage : IView
{
    IPromise CloseStage(IStageManager stageManager);

    IPromise OpenStage(IStageManager stageManager);

    IPromise UnloadStage(IStageManager stageManager);
}
