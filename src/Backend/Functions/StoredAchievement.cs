namespace Backend.Functions;

/// <summary>The service's copy of an achievement, in the game's field order.</summary>
public sealed class StoredAchievement
{
    public List<StoredStep> steps = [];
    public int currentStep;
    public string id = string.Empty;
}
