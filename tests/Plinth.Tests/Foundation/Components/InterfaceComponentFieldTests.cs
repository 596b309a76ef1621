/*
 * Tests how a field finds a component on its target by interface, keeps it, and searches again
 * once the component or target is destroyed. Reading Value without a live target logs an error,
 * while a live target that lacks the component gives null silently. xUnit creates the class anew
 * for each test, so each has its own host and log capture, and the log assertions see only that
 * test's entries.
 */
using Engine;
using Plinth.Core;
using Plinth.Tests.Kernel;

namespace Plinth.Tests.Foundation.Components;

[Collection("Host")]
public sealed class InterfaceComponentFieldTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // Released in reverse order of creation.
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void The_component_is_found_by_interface_once_and_kept()
    {
        var target = new SceneObject("label");
        var text = target.AddComponent<FakeText>();
        var field = new CountingTextField(target);

        Assert.Same(text, field.Value);
        Assert.Same(text, field.Value);
        // Two reads but one search: the second read came from the kept component.
        Assert.Equal(1, field.Lookups);
        Assert.True(field.HasValue);
        Assert.Same(target, field.SceneObject);
        Assert.Equal(typeof(IText), field.InterfaceType);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Without_a_target_every_read_logs_the_interface_and_answers_none()
    {
        var field = new GenericButton();

        Assert.False(field.HasValue);
        Assert.Null(field.Value);
        Assert.Null(field.Value);
        field.SetActive(true);

        var errors = _log.At(LogLevel.Error);
        // Only the two Value reads log. HasValue and SetActive on an empty field stay silent,
        // otherwise there would be more entries.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.Equal("Unassigned variable on InterfaceComponentField: IButton", e.Text));
    }

    [Fact]
    public void A_target_without_the_component_answers_none_silently_and_looks_again()
    {
        var target = new SceneObject("bar");
        var field = new ProgressBar(target);

        Assert.Null(field.Value);
        // HasValue tells whether there is a live target, not whether the component was found.
        Assert.True(field.HasValue);
        Assert.Empty(_log.Entries);

        var bar = target.AddComponent<FakeBar>();
        // A failed search is not remembered, so a component added later is found by the next read.
        Assert.Same(bar, field.Value);
    }

    [Fact]
    public void After_the_target_is_destroyed_the_kept_component_is_dropped_and_a_new_target_is_searched()
    {
        var first = new SceneObject("old");
        first.AddComponent<FakeText>();
        var field = new CountingTextField(first);
        // This read fills the field, so the test can show that the kept component goes away with
        // its target.
        Assert.NotNull(field.Value);

        SceneObject.Destroy(first);

        Assert.False(field.HasValue);
        Assert.Null(field.Value);
        Assert.Single(_log.At(LogLevel.Error), e => e.Text == "Unassigned variable on InterfaceComponentField: IText");

        var second = new SceneObject("new");
        var text = second.AddComponent<FakeText>();
        field.SceneObject = second;
        Assert.Same(text, field.Value);
        // One search for each target; the read in between had no live target and did not search.
        Assert.Equal(2, field.Lookups);
    }

    [Fact]
    public void A_destroyed_component_is_replaced_by_the_next_one_on_the_same_target()
    {
        var target = new SceneObject("label");
        var old = target.AddComponent<FakeText>();
        var field = new GenericText(target);
        Assert.Same(old, field.Value);

        // Only the component dies here. The target stays alive, so the next read searches it again
        // and logs nothing.
        SceneObject.Destroy(old);
        var replacement = target.AddComponent<FakeText>();

        Assert.Same(replacement, field.Value);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void SetActive_shows_and_hides_a_live_target_only()
    {
        var target = new SceneObject("effect");
        var field = new Effect(target);

        field.SetActive(false);
        Assert.False(target.ActiveSelf);
        field.SetActive(true);
        Assert.True(target.ActiveSelf);

        SceneObject.Destroy(target);
        field.SetActive(false);
        // Hiding is ignored after destruction, so the flag keeps the true set by the last
        // effective call.
        Assert.True(target.ActiveSelf);
    }
}
