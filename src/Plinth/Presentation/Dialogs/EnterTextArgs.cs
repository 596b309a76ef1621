namespace Plinth.Utils.UI;

/// <summary>What the text-entry window asks: its title, the length limits and the starting text.</summary>
public sealed class EnterTextArgs
{
    /// <summary>The localization key of the title.</summary>
    public string titleKey = string.Empty;

    /// <summary>The most characters the field accepts.</summary>
    public int characherLimit = 12;

    /// <summary>The fewest characters accepted on confirm.</summary>
    public int minCharsAmount = 3;

    public string originalText = string.Empty;
}
