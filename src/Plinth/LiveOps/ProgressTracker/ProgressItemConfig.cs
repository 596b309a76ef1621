namespace Plinth.Core;

/// <summary>What quests and achievements share in their definition.</summary>
public abstract class ProgressItemConfig
{
    public string id = string.Empty;
    public string titleKey = string.Empty;
    public string descriptionKey = string.Empty;
    public SpriteLink icon = new();
}
