namespace Sdk.GameBackend;

/// <summary>The asked keys the title holds; none is absent from the map only by being unset.</summary>
public sealed class GetTitleDataResult
{
    public Dictionary<string, string>? Data;
}
