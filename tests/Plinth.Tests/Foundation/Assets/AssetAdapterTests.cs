/*
 * Checks the adapters that turn store operations into promises, the copying of a promised
 * template, and the logging attachments of promises. Store loads end during host frames, so tests
 * step frames between starting one and reading its outcome. Callbacks added to a settled promise
 * run at once, which lets a test pick up the result in a local variable.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Assets;

[Collection("Host")]
public sealed class AssetAdapterTests : AssetTest
{
    [Fact]
    public void AnOperationThatHasEndedGivesASettledPromiseAtOnce()
    {
        Asset("Configs/Cold", typeof(ColdConfig), Fields(("value", "x")));
        var store = OpenStore();
        var first = store.LoadAsset<ColdConfig>("Configs/Cold");
        // One frame ends this load, so the request below finds its operation finished and needs no
        // further frame.
        Frames();

        var again = store.LoadAsset<ColdConfig>("Configs/Cold").GetPromise();
        Assert.Equal(PromiseState.Resolved, again.CurrentState);
        var ran = false;
        again.Done(_ => ran = true);
        Assert.True(ran);
        Assert.Equal(PromiseState.Resolved, first.GetPromiseWithoutResult().CurrentState);
    }

    [Fact]
    public void AnOperationThatFailsLaterRejectsOnceWithItsFailure()
    {
        var store = OpenStore();
        var op = store.LoadAsset<ColdConfig>("Configs/Nowhere");
        var typed = op.GetPromise();
        // The cast selects the overload for an operation without a typed result; both promises
        // watch the same operation.
        var untyped = ((AssetOperation)op).GetPromise();
        var failures = new List<Exception>();
        typed.Catch(failures.Add);
        untyped.Catch(failures.Add);
        Assert.Equal(PromiseState.Pending, typed.CurrentState);
        Frames(3);

        Assert.Equal(2, failures.Count);
        Assert.All(failures, e => Assert.Same(op.OperationException, e));
        // Two promises were rejected, yet the operation's failure is logged once.
        Assert.Single(Log.At(LogLevel.Exception), e => e.Text.Contains("No asset is listed under the address 'Configs/Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void InstantiateCopiesTheTemplateOfTheSource()
    {
        var store = OpenStore();
        store.RegisterTemplate("Views/Plain", () =>
        {
            var root = new SceneObject("Plain");
            root.AddComponent<PlainView>();
            return root;
        });
        var template = store.LoadAsset<SceneObject>("Views/Plain").GetPromise();
        // The template promise may still be pending here; the copy's promise waits for it.
        var copy = template.Instantiate();
        Settle(copy);
        SceneObject? made = null;
        copy.Done(o => made = o);
        Assert.False(made!.IsTemplate);
        Assert.Equal("Plain", made.Name);
        Assert.NotNull(made.GetComponent<PlainView>());

        // No frame is stepped: a rejected source rejects the copy straight away.
        var failed = Promise<SceneObject>.Rejected(new InvalidOperationException("no template")).Instantiate();
        Assert.Equal(PromiseState.Rejected, failed.CurrentState);
    }

    [Fact]
    public void LoggingAttachmentsWriteTheOutcome()
    {
        var failing = Promise.Create();
        failing.LogException();
        failing.Reject(new InvalidOperationException("broken"));
        Assert.Single(Log.At(LogLevel.Exception), e => e.Text.Contains("broken", StringComparison.Ordinal));

        var ok = Promise.Create();
        ok.LogAll();
        ok.Resolve();
        // The entry must also name this method, which shows where the promise was used; nameof
        // keeps the check valid through a rename.
        Assert.Contains(Log.At(LogLevel.Info), e => e.Text.StartsWith("Success\n\n\n", StringComparison.Ordinal) && e.Text.Contains(nameof(LoggingAttachmentsWriteTheOutcome), StringComparison.Ordinal));

        var typed = Promise<int>.Create();
        typed.LogAll();
        typed.Resolve(42);
        // A typed promise writes its value where the untyped one writes Success.
        Assert.Contains(Log.At(LogLevel.Info), e => e.Text.StartsWith("42\n\n\n", StringComparison.Ordinal));
    }
}
