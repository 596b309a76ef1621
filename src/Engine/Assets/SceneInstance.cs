namespace Engine;

/// <summary>A scene the store loaded, with the address it came from.</summary>
public sealed class SceneInstance
{
    internal SceneInstance(string address, Scene scene)
    {
        Address = address;
        Scene = scene;
    }

    public string Address { get; }

    public Scene Scene { get; }

    public override string ToString() => Scene.Name;
}
