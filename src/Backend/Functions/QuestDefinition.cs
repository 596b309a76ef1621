namespace Backend.Functions;

/// <summary>A quest as the service checks it.</summary>
public sealed class QuestDefinition
{
    public string id = string.Empty;
    public int targetAmount;
    public bool repeatable;
    public int cooldownHours;
    public int reward;
}
