namespace Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (not the persistent objects) and makes the new one active.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}
