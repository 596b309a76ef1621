namespace Plinth.Core;

/// <summary>A reference to an asset by its address.</summary>
public interface ILink
{
    bool IsEmpty { get; }

    bool HasValue { get; }

    string GetPath();

    bool IsGenerated();
}
