namespace Engine.UI;

/// <summary>A &lt;link="id"&gt; span: its id and the characters it covers.</summary>
public readonly record struct TextLinkInfo(string Id, int FirstCharacter, int CharacterCount);
