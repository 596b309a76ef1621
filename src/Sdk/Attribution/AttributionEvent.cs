namespace Sdk.Attribution;

/// <summary>One event as the attribution service received it: its name and its text values in the order given.</summary>
public sealed record AttributionEvent(string Name, IReadOnlyList<KeyValuePair<string, string?>> Values)
{
    /// <summary>The value of the key; none when the event lacks it or holds it without text.</summary>
    public string? this[string key]
    {
        get
        {
            foreach (var pair in Values)
            {
                if (pair.Key == key)
                {
                    return pair.Value;
                }
            }

            return null;
        }
    }
}
