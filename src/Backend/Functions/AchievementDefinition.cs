namespace Backend.Functions;

/// <summary>An achievement ladder as the service checks it.</summary>
public sealed class AchievementDefinition
{
    public string id = string.Empty;
    public StepDefinition[] steps = [];
    public bool allowOvershoot;
}
