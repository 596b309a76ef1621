namespace Plinth.Core;

/// <summary>The outcome of a rename.</summary>
public enum SetDisplayNameResult
{
    Success = 0,
    InvalidName = 1,
    UnknownError = 2,
    Timeout = 3,
}
