using Plinth.Core;

namespace Plinth.Tests.Storage;

[SavedRecord]
public sealed class SoundSettings
{
    public bool muted;
    public float volume = 1f;
}

[SavedRecord]
public class BaseProgress
{
    public int level;
}

public sealed class DerivedProgress : BaseProgress
{
    public string planet = "Ore-1";
}

/// <summary>A config asset the remote configuration may override.</summary>
public sealed class TuningConfig : Engine.DataAsset
{
    public float speed = 1f;
}

/// <summary>A record that points at an asset through a link field of the general link type.</summary>
[SavedRecord]
public sealed class RouteRecord
{
    public Link? target;

    /// <summary>Names the typed link in a field, as code that uses one does.</summary>
    public LinkTo<TuningConfig>? tuning;
}
