/*
 * Runs each kind of callback against each promise state, for untyped and typed promises alike. A
 * row of `Table` names the callback, the scenario and the expected journal for both promise kinds.
 * `Run` fixes the order of attaching, reporting and settling, `AttachTo` attaches one callback
 * that writes to `calls`, and the test compares the joined journal with the row. Joining with
 * commas also exposes a callback that runs twice.
 */
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>What an attached callback does, by the promise's state at the moment it is attached.</summary>
public sealed class PromiseAttachTests
{
    public enum Attach
    {
        Done,
        Catch,
        Progress,
        Always,
    }

    /// <summary>
    /// The first two settle the promise before the callback is attached; the other two attach
    /// first, while it is still pending.
    /// </summary>
    public enum Scenario
    {
        Resolved,
        Rejected,
        PendingThenResolved,
        PendingThenRejected,
    }

    // Typed promises resolve with 7; their Always gets the default (0) on a rejection.
    public static TheoryData<Attach, Scenario, string, string> Table => new()
    {
        { Attach.Done, Scenario.Resolved, "done", "done:7" },
        { Attach.Done, Scenario.Rejected, "", "" },
        { Attach.Done, Scenario.PendingThenResolved, "done", "done:7" },
        { Attach.Done, Scenario.PendingThenRejected, "", "" },
        { Attach.Catch, Scenario.Resolved, "", "" },
        { Attach.Catch, Scenario.Rejected, "catch:boom", "catch:boom" },
        { Attach.Catch, Scenario.PendingThenResolved, "", "" },
        { Attach.Catch, Scenario.PendingThenRejected, "catch:boom", "catch:boom" },
        { Attach.Progress, Scenario.Resolved, "progress:0.25", "progress:0.25" },
        { Attach.Progress, Scenario.Rejected, "", "" },
        { Attach.Progress, Scenario.PendingThenResolved, "progress:0.25", "progress:0.25" },
        { Attach.Progress, Scenario.PendingThenRejected, "progress:0.25", "progress:0.25" },
        { Attach.Always, Scenario.Resolved, "always", "always:7" },
        { Attach.Always, Scenario.Rejected, "always", "always:0" },
        { Attach.Always, Scenario.PendingThenResolved, "always", "always:7" },
        { Attach.Always, Scenario.PendingThenRejected, "always", "always:0" },
    };

    /// <summary>
    /// Theory rows carry four columns, so the method has to accept the typed expectation too; it is
    /// discarded. For example, `Done` with `PendingThenResolved` attaches to a pending promise,
    /// reports 0.25, resolves, and must leave exactly "done".
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Untyped(Attach attach, Scenario scenario, string expected, string typedExpected)
    {
        _ = typedExpected;
        var calls = new List<string>();
        var promise = Promise.Create();
        Run(
            scenario,
            () => AttachTo(attach, promise, calls),
            () => promise.ReportProgress(0.25f),
            promise.Resolve,
            () => promise.Reject(new InvalidOperationException("boom")),
            calls);
        Assert.Equal(expected, string.Join(",", calls));
    }

    /// <summary>
    /// Shares `Table` with `Untyped` but reads the fourth column, so the parameter order matters:
    /// the third is the one discarded here. Resolving with 7 makes the value visible in the
    /// journal, as in "done:7".
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Typed(Attach attach, Scenario scenario, string untypedExpected, string expected)
    {
        _ = untypedExpected;
        var calls = new List<string>();
        var promise = Promise<int>.Create();
        Run(
            scenario,
            () => AttachTo(attach, promise, calls),
            () => promise.ReportProgress(0.25f),
            () => promise.Resolve(7),
            () => promise.Reject(new InvalidOperationException("boom")),
            calls);
        Assert.Equal(expected, string.Join(",", calls));
    }

    /// <summary>
    /// Complements the table, where 0.25 is always reported before settling. Here nothing was
    /// reported, so a late `Progress` callback still runs, but with 0. One shared list collects
    /// both promises, hence two zeros.
    /// </summary>
    [Fact]
    public void ProgressOnAResolvedPromiseWithoutReportsGetsZero()
    {
        var untyped = Promise.Create();
        untyped.Resolve();
        var typed = Promise<string>.Create();
        typed.Resolve("x");
        var seen = new List<float>();

        untyped.Progress(seen.Add);
        typed.Progress(seen.Add);

        Assert.Equal(new[] { 0f, 0f }, seen);
    }

    [Theory]
    [InlineData(Scenario.PendingThenResolved)]
    [InlineData(Scenario.PendingThenRejected)]
    [InlineData(Scenario.Resolved)]
    [InlineData(Scenario.Rejected)]
    public void NullCallbacksAreIgnoredInEveryState(Scenario scenario)
    {
        var untyped = Promise.Create();
        var typed = Promise<int>.Create();
        // Attaches a null of each kind to both promises, so one pass through `Run` covers both the
        // untyped and the typed overloads.
        void AttachNulls()
        {
            untyped.Done(null);
            untyped.Catch(null);
            untyped.Progress(null);
            untyped.Always(null);
            typed.Done(null);
            typed.Catch(null);
            typed.Progress(null);
            typed.Always(null);
        }

        var reason = new InvalidOperationException("boom");
        // The list passed last stays empty because null callbacks record nothing; `Run` merely
        // needs one for its check in the pending scenarios.
        Run(
            scenario,
            AttachNulls,
            () =>
            {
                untyped.ReportProgress(0.5f);
                typed.ReportProgress(0.5f);
            },
            () =>
            {
                untyped.Resolve();
                typed.Resolve(1);
            },
            () =>
            {
                untyped.Reject(reason);
                typed.Reject(reason);
            },
            new List<string>());

        // Leaving the pending state shows that the stored nulls did not stop settlement; an
        // exception from any of them would already have failed the test.
        Assert.NotEqual(PromiseState.Pending, untyped.CurrentState);
        Assert.NotEqual(PromiseState.Pending, typed.CurrentState);
    }

    /// <summary>
    /// Plays one scenario through the given delegates, so the same ordering serves untyped, typed
    /// and paired promises. The progress report always comes before settlement: a `Progress`
    /// callback attached late can then receive the 0.25 reported earlier, and one attached early
    /// gets it live.
    /// </summary>
    private static void Run(Scenario scenario, Action attach, Action report, Action resolve, Action reject, List<string> calls)
    {
        switch (scenario)
        {
            case Scenario.Resolved:
                report();
                resolve();
                attach();
                break;
            case Scenario.Rejected:
                report();
                reject();
                attach();
                break;
            // Both pending scenarios share this path and differ only in how they settle.
            default:
                attach();
                // Attaching to a pending promise must not run anything yet; without this check, a
                // callback fired too early would look the same in the final journal.
                Assert.Empty(calls);
                report();
                if (scenario == Scenario.PendingThenResolved)
                {
                    resolve();
                }
                else
                {
                    reject();
                }

                break;
        }
    }

    /// <summary>
    /// Each callback writes a distinct tag, so the journal shows which one ran. `Always` is handled
    /// by the default branch.
    /// </summary>
    private static void AttachTo(Attach attach, IPromise promise, List<string> calls)
    {
        switch (attach)
        {
            case Attach.Done:
                promise.Done(() => calls.Add("done"));
                break;
            case Attach.Catch:
                promise.Catch(e => calls.Add("catch:" + e.Message));
                break;
            case Attach.Progress:
                // Invariant formatting keeps "progress:0.25" stable; a culture with a decimal
                // comma would write "0,25" and break the comparison with the table.
                promise.Progress(p => calls.Add(FormattableString.Invariant($"progress:{p}")));
                break;
            default:
                promise.Always(() => calls.Add("always"));
                break;
        }
    }

    /// <summary>
    /// Chosen by overload when the promise is an `IPromise&lt;int&gt;`. Unlike the untyped version,
    /// `Done` and `Always` receive a value and journal it, so "always:7" and "always:0" tell a
    /// resolution from a rejection.
    /// </summary>
    private static void AttachTo(Attach attach, IPromise<int> promise, List<string> calls)
    {
        switch (attach)
        {
            case Attach.Done:
                promise.Done(v => calls.Add(FormattableString.Invariant($"done:{v}")));
                break;
            case Attach.Catch:
                promise.Catch(e => calls.Add("catch:" + e.Message));
                break;
            case Attach.Progress:
                promise.Progress(p => calls.Add(FormattableString.Invariant($"progress:{p}")));
                break;
            default:
                promise.Always(v => calls.Add(FormattableString.Invariant($"always:{v}")));
                break;
        }
    }
}
