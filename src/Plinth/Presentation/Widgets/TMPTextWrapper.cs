using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// <see cref="IText"/> over a rich text. Promised values (<see cref="SetAsync{T}(IPromise{T})"/>) may come from outside
/// (display names, downloads), so they are shown as plain text, never read as markup.
/// </summary>
public class TMPTextWrapper : Behaviour, IText
{
    public const string Pending = "...";

    public RichText? text;

    public Color Color
    {
        get => Component().Color;
        set => Component().Color = value;
    }

    public string? Text
    {
        get => Component().Text;
        set => Component().Text = value ?? string.Empty;
    }

    public void SetText(ReadOnlySpan<char> text) => Component().SetText(text);

    public void SetAsync<T>(IPromise<T> promise) => SetAsync(promise, "{0}");

    public void SetAsync<T>(IPromise<T> promise, string format)
    {
        ArgumentNullException.ThrowIfNull(promise);
        ArgumentNullException.ThrowIfNull(format);
        Text = Pending;
        promise.Done(value =>
        {
            if (IsAlive)
            {
                Text = format.Replace("{0}", RichText.Escape(value?.ToString()), StringComparison.Ordinal);
            }
        });
    }

    private RichText Component() =>
        text ??= GetComponent<RichText>() ?? throw new InvalidOperationException($"'{Owner.GetFullName()}' has no rich text for its text wrapper.");
}
