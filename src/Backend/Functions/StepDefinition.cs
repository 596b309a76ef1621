namespace Backend.Functions;

/// <summary>One step of an achievement ladder.</summary>
public sealed class StepDefinition
{
    public int reward;
    public int startAmount;
    public int targetAmount;
}
