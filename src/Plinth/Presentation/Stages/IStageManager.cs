namespace Plinth.Core;

/// <summary>Switches full-screen stages behind a screen transition, keeps the built ones and remembers where the player came from.</summary>
public interface IStageManager
{
    /// <summary>Switches to the stage of the link; resolves with the stage once it has opened. Refused while a load runs.</summary>
    IPromise<T> Load<T>(ViewLink stageLink)
        where T : class, IStage;

    /// <summary>Goes back to the stage left most recently; resolved at once when there is none.</summary>
    IPromise LoadPrevious();

    IStage? ActiveStage { get; }

    ViewLink? ActiveStageLink { get; }

    /// <summary>True from the start of a load until the new stage has opened.</summary>
    IStatefulEvent<bool> IsLoading { get; }

    event Action<ViewLink> OnStageLoaded;

    /// <summary>Unloads a built stage and forgets it; the active stage and the history are not touched.</summary>
    void UnloadStage(ViewLink stage);
}
