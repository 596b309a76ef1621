namespace Plinth.Core;

/// <summary>Where a quest or achievement stands; Obsolete is given for an id without a definition or a record.</summary>
public enum ProgressItemStatus
{
    Active = 0,
    Completed = 1,
    Rewarded = 2,
    OnCooldown = 3,
    Obsolete = 4,
}
