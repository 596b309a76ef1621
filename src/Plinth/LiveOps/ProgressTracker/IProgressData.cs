namespace Plinth.Core;

/// <summary>The common face of a quest's or an achievement's progress record, read against its definition.</summary>
public interface IProgressData
{
    string GetId();

    (int Current, int Target) GetProgress(ProgressItemConfig config);

    float GetProgressNormalized(ProgressItemConfig config);

    ProgressItemStatus GetStatus(ProgressItemConfig config);

    int GetReward(ProgressItemConfig config);
}
