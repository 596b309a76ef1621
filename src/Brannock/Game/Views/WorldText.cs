/*
 * Keeps two labels showing the same string, one drawn as the text and one as its shadow; either
 * may be missing, and reads come from the main label alone.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Views;

/// <summary>A world text in bold white over a dark drop shadow, so it reads on any part of the scene.</summary>
public class WorldText : Behaviour, IText
{
    public RichText? main;

    public RichText? shadow;

    public Color Color
    {
        get => main?.Color ?? Color.White;
        set
        {
            if (main != null)
            {
                main.Color = value;
            }

            if (shadow != null)
            {
                // The shadow keeps its own tint and takes only the opacity, so both fade together:
                // alpha 0.5 gives the shadow 0.4.
                shadow.Color = shadow.Color.WithAlpha(value.A * 0.8f);
            }
        }
    }

    public string? Text
    {
        get => main?.Text;
        set
        {
            // Null is written as an empty string, and a label already holding the text is left
            // untouched.
            var text = value ?? string.Empty;
            if (main != null && main.Text != text)
            {
                main.Text = text;
            }

            if (shadow != null && shadow.Text != text)
            {
                shadow.Text = text;
            }
        }
    }

    public void SetText(ReadOnlySpan<char> text)
    {
        main?.SetText(text);
        shadow?.SetText(text);
    }

    public void SetAsync<T>(IPromise<T> promise) => SetAsync(promise, "{0}");

    public void SetAsync<T>(IPromise<T> promise, string format)
    {
        ArgumentNullException.ThrowIfNull(promise);
        promise.Done(value =>
        {
            // The promise may resolve after this object is gone, so a late value is dropped.
            if (IsAlive)
            {
                Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value);
            }
        });
    }
}
