/*
 * Supplies list elements and builders for tests of element sets. RowElement counts clicks and
 * bindings and writes its calls to a journal, so a test can check their order; Row builds a
 * template carrying it, and MakeSet puts such a template into a set on a new object.
 */
using System.Numerics;
using Engine;
using Plinth.Utils.UI;

namespace Plinth.Tests.Presentation;

/// <summary>A list element that writes what the set does to it into a shared journal.</summary>
public sealed class RowElement : ElementFor<string>
{
    public List<string> Journal { get; set; } = new();

    public int Clicks { get; private set; }

    /// <summary>
    /// Raised before the value is examined, so a binding that throws is counted too but leaves no
    /// journal entry.
    /// </summary>
    public int Bindings { get; private set; }

    public bool FailOn { get; set; }

    public override void Init() => Journal.Add("init " + Owner.Name);

    public override void Show()
    {
        base.Show();
        Journal.Add("show");
    }

    public override void Hide()
    {
        base.Hide();
        Journal.Add("hide");
    }

    protected override void OnClicked() => Clicks++;

    protected override void OnSetUp(string value)
    {
        Bindings++;
        // This one value makes the binding fail on purpose, to let a test see how a set copes with
        // an exception from an element.
        if (value == "boom")
        {
            throw new InvalidOperationException("cannot show boom");
        }

        Journal.Add("bind " + value);
    }
}

/// <summary>An element type no template carries.</summary>
public sealed class OtherRow : ElementFor<int>
{
    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(int value)
    {
    }
}

/// <summary>A plain element for the init form.</summary>
public sealed class PlainRow : Element
{
    public string? Shown { get; set; }
}

internal static class ElementTemplates
{
    /// <summary>A row template 300 x <paramref name="height"/> carrying a <see cref="RowElement"/> and a <see cref="PlainRow"/>.</summary>
    public static Element Row(float height = 90f, List<string>? journal = null)
    {
        var template = SceneObject.CreateTemplate(() =>
        {
            var row = SceneObject.CreateRect("Row");
            row.RectTransform!.SizeDelta = new Vector2(300f, height);
            // Equal minimum and maximum anchors make SizeDelta the actual size; anchors and pivot
            // sit at the top left.
            row.RectTransform.AnchorMin = new Vector2(0f, 1f);
            row.RectTransform.AnchorMax = new Vector2(0f, 1f);
            row.RectTransform.Pivot = new Vector2(0f, 1f);
            // Pass a list to read the entries from outside; with null the row gets a new one.
            row.AddComponent<RowElement>().Journal = journal ?? new List<string>();
            row.AddComponent<PlainRow>();
            return row;
        });
        // The row carries two elements, and this picks the RowElement as the template.
        return template.GetComponent<RowElement>()!;
    }

    public static T MakeSet<T>(Element? template)
        where T : ElementSet, new()
    {
        var owner = SceneObject.CreateRect("List");
        var set = owner.AddComponent<T>();
        // The template is assigned after the component was added; null leaves the set without one.
        set.element = template;
        return set;
    }
}
