namespace Engine;

/// <summary>Resources shipped inside the game and read by name at once ("BootConfig", "localization").</summary>
public static class BuiltIn
{
    /// <summary>The resource of that name as a <typeparamref name="T"/>; none when there is none.</summary>
    public static T? Load<T>(string name)
        where T : class => AssetStore.Current.LoadBuiltIn<T>(name);
}
