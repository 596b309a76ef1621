namespace Plinth.Core;

/// <summary>A quest: one target, reached once or, when repeatable, again after each cooldown.</summary>
public class QuestConfig : ProgressItemConfig
{
    public int targetAmount;
    public bool autoStart;
    public string[] questsToUnlock = [];
    public bool repeatable;
    public int cooldownHours;
    public int reward;

    public QuestData CreateQuest() => new() { id = id };
}
