namespace Plinth.Core;

/// <summary>Something that starts and ends at fixed moments, seen from the application clock's now.</summary>
public interface ITimeLimit
{
    /// <summary>Whole seconds until the start; 0 once it has passed.</summary>
    long TimeTillStart { get; }

    /// <summary>Whole seconds until the end; 0 once it has passed.</summary>
    long TimeTillEnd { get; }
}
