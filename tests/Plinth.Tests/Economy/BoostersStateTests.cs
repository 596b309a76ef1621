/*
 * Checks the booster state by itself, with no manager or clock: its empty start, the order Sort
 * gives, and what DeepCopy shares with its source.
 */
using Plinth.Core;
using Plinth.Core.Boosters;

namespace Plinth.Tests.Economy;

public sealed class BoostersStateTests
{
    [Fact]
    public void A_new_state_is_empty_and_due_for_an_offer()
    {
        var state = new BoostersState();

        Assert.Empty(state.boosters);
        Assert.Empty(state.boostersInventory);
        Assert.Empty(state.randomBoosters);
        Assert.Equal(0, state.randomBoosterExpireTimestamp);
    }

    [Fact]
    public void Sorting_puts_the_latest_expiry_first_and_keeps_equal_times_in_order()
    {
        var state = new BoostersState();
        var a = Entry("A", 10);
        var b = Entry("B", 30);
        var c = Entry("C", 20);
        var d = Entry("D", 20);
        state.boosters.AddRange([a, b, c, d]);

        state.Sort();

        // The times fall 30, 20, 20, 10. C stays before D because totals depend on the order, so
        // equal times must not be swapped.
        Assert.Equal([b, c, d, a], state.boosters);
    }

    [Fact]
    public void A_copy_has_its_own_lists_over_the_same_entries()
    {
        var state = new BoostersState { randomBoosterExpireTimestamp = 99 };
        var entry = Entry("A", 10);
        state.Add(entry);

        var copy = state.DeepCopy();
        copy.boosters.Add(Entry("B", 5));
        // The lists are separate but the Booster objects are shared, so the entry added above
        // stays in the copy while this new time also shows in the source.
        copy.boosters[0].expirationTime = 77;

        Assert.Single(state.boosters);
        Assert.Equal(77, entry.expirationTime);
        Assert.Equal(99, copy.randomBoosterExpireTimestamp);
    }

    private static Booster Entry(string name, long expires) =>
        new(Link.Create<BoosterConfigLink>("Boosters/" + name), expires, null);
}
