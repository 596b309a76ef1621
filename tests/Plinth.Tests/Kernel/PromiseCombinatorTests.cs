/*
 * Exercises the static All and Race combinators: a test builds pending inputs, combines them,
 * settles the inputs in a chosen order and then checks the state, progress or reason of the
 * result. The theories on All take a typed flag and get their inputs from the Inputs helper, which
 * returns the promises as objects together with delegates that settle one of them by index. That
 * lets one test body drive both Promise and Promise<int>, and the casts in the body select the
 * overload of All being tested.
 */
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>All and Race over untyped and typed inputs.</summary>
public sealed class PromiseCombinatorTests
{
    [Fact]
    public void AllOfNothingIsTheSharedResolvedPromise()
    {
        // Empty input gives back the very instance that Promise.Resolved() returns, whether the
        // source is untyped, lazily empty or typed. The progress callback must not run, because
        // Assert.Fail would throw out of All.
        Assert.Same(Promise.Resolved(), Promise.All(Array.Empty<IPromise>()));
        Assert.Same(Promise.Resolved(), Promise.All(Enumerable.Empty<IPromise>(), _ => Assert.Fail("no progress for nothing")));
        Assert.Same(Promise.Resolved(), Promise.All(Array.Empty<IPromise<int>>()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AllReportsEachSuccessAndResolvesAfterTheLast(bool typed)
    {
        var progress = new List<float>();
        var (inputs, resolve, _) = Inputs(typed, 3);
        var all = typed
            ? Promise.All(inputs.Cast<IPromise<int>>(), progress.Add)
            : Promise.All(inputs.Cast<IPromise>(), progress.Add);

        resolve(0);
        resolve(1);
        // Two successes out of three must leave the result pending; it resolves with the last one.
        Assert.Equal(PromiseState.Pending, all.CurrentState);
        resolve(2);

        // Progress is the number of successes over the number of inputs, so three inputs report
        // 1/3, 2/3 and 1. The floats are compared exactly.
        Assert.Equal(new[] { 1f / 3, 2f / 3, 1f }, progress);
        Assert.Equal(PromiseState.Resolved, all.CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AllIsRejectedByTheFirstRejectionAndStillCountsLaterSuccesses(bool typed)
    {
        var progress = new List<float>();
        var (inputs, resolve, reject) = Inputs(typed, 3);
        var all = typed
            ? Promise.All(inputs.Cast<IPromise<int>>(), progress.Add)
            : Promise.All(inputs.Cast<IPromise>(), progress.Add);
        Exception? reason = null;
        all.Catch(e => reason = e);
        var second = new InvalidOperationException("second failed");

        // The rejection in the middle settles the result at once and adds no progress entry. Input
        // 2 succeeds afterwards and still moves progress from 1/3 to 2/3, while state and reason
        // stay as the rejection left them.
        resolve(0);
        reject(1, second);
        resolve(2);

        Assert.Equal(PromiseState.Rejected, all.CurrentState);
        Assert.Same(second, reason);
        Assert.Equal(new[] { 1f / 3, 2f / 3 }, progress);
    }

    [Fact]
    public void AllOverSettledInputsIsSettledWhenReturned()
    {
        var rejected = Promise.Create();
        rejected.Reject(new InvalidOperationException());

        // Callbacks attached to a settled input run during the attaching, so the result has its
        // final state by the time All returns.
        Assert.Equal(PromiseState.Resolved, Promise.All(new[] { Promise.Resolved(), Promise.Resolved() }).CurrentState);
        Assert.Equal(PromiseState.Rejected, Promise.All(new[] { Promise.Resolved(), rejected }).CurrentState);
        Assert.Equal(PromiseState.Resolved, Promise.All(new[] { Promise<int>.Resolved(1), Promise<int>.Resolved(2) }).CurrentState);
    }

    [Fact]
    public void AllWalksALazySequenceTwiceAndAwaitsOnlyTheSecondWalk()
    {
        var made = new List<Promise>();
        var lazy = Enumerable.Range(0, 2).Select(_ =>
        {
            var p = Promise.Create();
            made.Add(p);
            return (IPromise)p;
        });

        var all = Promise.All(lazy);

        // The selector makes a new promise for each element it yields, so four promises from a
        // range of two show two walks. made[0] and made[1] belong to the first walk and have no
        // influence on the result; made[2] and made[3] are the awaited ones.
        Assert.Equal(4, made.Count);
        made[0].Resolve();
        made[1].Resolve();
        Assert.Equal(PromiseState.Pending, all.CurrentState);
        made[2].Resolve();
        made[3].Resolve();
        Assert.Equal(PromiseState.Resolved, all.CurrentState);
    }

    [Fact]
    public void RaceOfNothingNeverSettles()
    {
        // With no input there is nothing that could settle the result. This differs from All,
        // which resolves at once on empty input.
        Assert.Equal(PromiseState.Pending, Promise.Race(Array.Empty<IPromise>()).CurrentState);
        Assert.Equal(PromiseState.Pending, Promise<int>.Race(Array.Empty<IPromise<int>>()).CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstInputToSettleDecidesTheRace(bool rejectFirst)
    {
        var first = Promise.Create();
        var second = Promise.Create();
        var typedFirst = Promise<int>.Create();
        var typedSecond = Promise<int>.Create();
        var race = Promise.Race(new IPromise[] { first, second });
        var typedInputsRace = Promise.Race(new IPromise<int>[] { typedFirst, typedSecond });
        var reason = new InvalidOperationException("lost");

        if (rejectFirst)
        {
            // The input at index 1 settles before the one at index 0, so the outcome shows that
            // time decides and not position.
            second.Reject(reason);
            typedSecond.Reject(reason);
        }
        else
        {
            second.Resolve();
            typedSecond.Resolve(2);
        }

        // The loser settles late and must not alter the result: with rejectFirst the race stays
        // Rejected although this input succeeds.
        first.Resolve();
        typedFirst.Resolve(1);

        var expected = rejectFirst ? PromiseState.Rejected : PromiseState.Resolved;
        Assert.Equal(expected, race.CurrentState);
        Assert.Equal(expected, typedInputsRace.CurrentState);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 42)]
    public void ATypedRaceCarriesTheWinnersValue(bool timeoutFirst, int expected)
    {
        var timeout = Promise<int>.Create();
        var operation = Promise<int>.Create();
        var race = Promise<int>.Race(new IPromise<int>[] { timeout, operation });
        var values = new List<int>();
        // Collecting into a list exposes a second delivery as well as a wrong one. With
        // timeoutFirst the inputs resolve to 0 and then 42, and the list must hold just 0.
        race.Done(values.Add);

        if (timeoutFirst)
        {
            timeout.Resolve(0);
            operation.Resolve(42);
        }
        else
        {
            operation.Resolve(42);
            timeout.Resolve(0);
        }

        Assert.Equal(new[] { expected }, values);
    }

    private static (object[] Inputs, Action<int> Resolve, Action<int, Exception> Reject) Inputs(bool typed, int count)
    {
        if (typed)
        {
            // ToArray fixes the instances, so the delegates settle the same promises that the
            // caller combines. The array is returned as object[] through array covariance, and a
            // typed promise resolves with its own index as value.
            var promises = Enumerable.Range(0, count).Select(_ => Promise<int>.Create()).ToArray();
            return (promises, i => promises[i].Resolve(i), (i, e) => promises[i].Reject(e));
        }

        var untyped = Enumerable.Range(0, count).Select(_ => Promise.Create()).ToArray();
        return (untyped, i => untyped[i].Resolve(), (i, e) => untyped[i].Reject(e));
    }
}
