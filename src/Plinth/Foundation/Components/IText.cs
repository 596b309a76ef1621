using Engine;

namespace Plinth.Core;

/// <summary>A text widget.</summary>
public interface IText
{
    Color Color { get; set; }

    /// <summary>The shown text; none clears it.</summary>
    string? Text { get; set; }

    /// <summary>Shows the characters (copied); widgets that keep them need no string for an amount that changes every frame.</summary>
    void SetText(ReadOnlySpan<char> text) => Text = new string(text);

    /// <summary>Shows the promised value once it arrives.</summary>
    void SetAsync<T>(IPromise<T> promise);

    /// <summary>Shows the promised value in <paramref name="format"/> once it arrives.</summary>
    void SetAsync<T>(IPromise<T> promise, string format);
}
