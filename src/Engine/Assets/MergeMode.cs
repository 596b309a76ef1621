namespace Engine;

/// <summary>How the locations of several keys are combined.</summary>
public enum MergeMode
{
    /// <summary>The locations of the first key that has any.</summary>
    UseFirst,

    /// <summary>Every location that any key has.</summary>
    Union,

    /// <summary>Only locations that every key has.</summary>
    Intersection,
}
