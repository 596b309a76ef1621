/*
 * Supplies simple text and progress components that keep what they are given in properties tests
 * can read, and a text field that counts its component searches.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Components;

internal sealed class FakeText : Behaviour, IText
{
    public Color Color { get; set; }

    public string? Text { get; set; }

    public void SetAsync<T>(IPromise<T> promise) => promise.Done(v => Text = v?.ToString());

    public void SetAsync<T>(IPromise<T> promise, string format) => promise.Done(v => Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, v));
}

internal sealed class FakeBar : Behaviour, IProgressBar
{
    public float Progress { get; private set; }

    public void SetUp(float progressNormalized) => Progress = progressNormalized;

    /// <summary>
    /// The cast comes before the division, so 1 of 4 gives 0.25 and not the integer result 0.
    /// </summary>
    public void SetUp(int current, int total) => Progress = (float)current / total;
}

/// <summary>Counts how often the field searches its target.</summary>
internal sealed class CountingTextField : InterfaceComponentField<IText>
{
    public CountingTextField(SceneObject? target)
        : base(target)
    {
    }

    public int Lookups { get; private set; }

    protected override IText? FindComponent(SceneObject owner)
    {
        // Counted before the search, so one that finds nothing counts as well.
        Lookups++;
        return base.FindComponent(owner);
    }
}
