/*
 * Pins the pure functions behind the world views by tables of inputs and results, with no scene,
 * frame or shared state. Each test calls static methods of WorkerBlobs, TransporterView, BotView,
 * CustomFactoryView or MinerView directly. The rows sit on the edges where a rule changes its
 * answer, so a changed rounding or clamp shows up as one failing row.
 */
using System.Numerics;
using Brannock.Core;
using Brannock.Views;
using Plinth.Core;

namespace Brannock.Tests.Views;

/// <summary>The rules the world views draw by, without a host: blobs per batch, texts, boxes, facings and skins by level.</summary>
public sealed class WorldViewRulesTests
{
    /// <summary>
    /// The rows fit a step of batch / 4 rounded up: 4 workers give step 1, 5 give step 2 (0, 2, 4),
    /// and 9 give step 3 (0, 3, 6).
    /// </summary>
    [Theory]
    [InlineData(1, new long[] { 0 })]
    [InlineData(2, new long[] { 0, 1 })]
    [InlineData(3, new long[] { 0, 1, 2 })]
    [InlineData(4, new long[] { 0, 1, 2, 3 })]
    [InlineData(5, new long[] { 0, 2, 4 })]
    [InlineData(6, new long[] { 0, 2, 4 })]
    [InlineData(7, new long[] { 0, 2, 4, 6 })]
    [InlineData(8, new long[] { 0, 2, 4, 6 })]
    [InlineData(9, new long[] { 0, 3, 6 })]
    [InlineData(10, new long[] { 0, 3, 6, 9 })]
    [InlineData(11, new long[] { 0, 3, 6, 9 })]
    [InlineData(12, new long[] { 0, 3, 6, 9 })]
    public void A_batch_shows_a_blob_for_every_step_th_worker_and_never_more_than_four(int batch, long[] expected)
    {
        var shown = Enumerable.Range(0, batch).Select(i => (long)i).Where(i => WorkerBlobs.ShowsBlob(batch, i, maximum: 4)).ToArray();

        Assert.Equal(expected, shown);
        Assert.True(shown.Length <= 4);
    }

    /// <summary>
    /// A step worked out from a maximum of zero or less has no usable value, so only the worker at
    /// index 0 may show.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-3L)]
    public void An_unset_maximum_shows_one_blob_per_batch_instead_of_an_infinite_step(long maximum)
    {
        var shown = Enumerable.Range(0, 10).Where(i => WorkerBlobs.ShowsBlob(10, i, maximum)).ToArray();

        Assert.Equal([0], shown);
    }

    /// <summary>
    /// Five workers keep all their texts; six show every second one and seven every third, which
    /// leaves three texts in both cases.
    /// </summary>
    [Theory]
    [InlineData(5, new long[] { 0, 1, 2, 3, 4 })]
    [InlineData(6, new long[] { 0, 2, 4 })]
    [InlineData(7, new long[] { 0, 3, 6 })]
    public void Batches_of_six_or_more_thin_out_the_blob_texts(int batch, long[] expected) =>
        Assert.Equal(expected, Enumerable.Range(0, batch).Select(i => (long)i).Where(i => WorkerBlobs.ShowsText(batch, i)).ToArray());

    /// <summary>
    /// The rows fit thresholds spread evenly from 0 to 1. Five boxes have 0, 0.25, 0.5, 0.75 and 1,
    /// so 0.74 shows three. The first box shows even at fill 0, a fill over 1 shows no more than
    /// there are, and a single box has no gap to divide by.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 5, 3)]
    [InlineData(0f, 5, 1)]
    [InlineData(0.25f, 5, 2)]
    [InlineData(0.74f, 5, 3)]
    [InlineData(1f, 5, 5)]
    [InlineData(1.5f, 4, 4)]
    [InlineData(0.3f, 1, 1)]
    [InlineData(0f, 1, 1)]
    [InlineData(0.9f, 0, 0)]
    public void A_load_shows_the_boxes_whose_threshold_its_fill_reaches(float fill, int boxes, int shown) =>
        Assert.Equal(shown, TransporterView.BoxesToShow(fill, boxes));

    /// <summary>
    /// The second argument is the angle towards the mine; the way to the storage is that plus 180.
    /// Null means that the bot keeps the angle it has.
    /// </summary>
    [Theory]
    [InlineData(BotStatus.Idle, 30f)]
    [InlineData(BotStatus.GoingToMine, 30f)]
    [InlineData(BotStatus.GoingToStorage, 210f)]
    [InlineData(BotStatus.Digging, null)]
    [InlineData(BotStatus.TurningAround, null)]
    [InlineData(BotStatus.Unloading, null)]
    [InlineData(BotStatus.ReturningToPosition, null)]
    public void A_state_change_faces_the_bot_to_the_mine_or_the_base_or_keeps_its_facing(BotStatus status, float? facing) =>
        Assert.Equal(facing, BotView.FacingFor(status, 30f));

    /// <summary>
    /// Each turn adds 180 degrees over a time held within 0 to 1: from 30, half of the first turn
    /// gives 120 and 1.4 stops at 210. The second goes on from 210 to 390, which faces the same way
    /// as 30 without spinning back.
    /// </summary>
    [Theory]
    [InlineData(BotStatus.TurningAround, 0f, 30f)]
    [InlineData(BotStatus.TurningAround, 0.5f, 120f)]
    [InlineData(BotStatus.TurningAround, 1.4f, 210f)]
    [InlineData(BotStatus.ReturningToPosition, 0f, 210f)]
    [InlineData(BotStatus.ReturningToPosition, 0.5f, 300f)]
    [InlineData(BotStatus.ReturningToPosition, 1f, 390f)]
    [InlineData(BotStatus.ReturningToPosition, -1f, 210f)]
    public void Both_turns_grow_the_angle_so_a_trip_makes_a_full_circle(BotStatus status, float time, float angle) =>
        Assert.Equal(angle, BotView.TurnAngle(status, 30f, time)!.Value, 3);

    [Fact]
    public void Walking_and_working_states_do_not_turn_the_bot()
    {
        foreach (var status in new[] { BotStatus.Idle, BotStatus.GoingToMine, BotStatus.Digging, BotStatus.GoingToStorage, BotStatus.Unloading })
        {
            Assert.Null(BotView.TurnAngle(status, 30f, 0.5f));
        }
    }

    /// <summary>
    /// The level is an index held within the list: -1 takes the first skin and 40 the last. An
    /// empty list gives null instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(2, "Level3")]
    [InlineData(3, "Level3")]
    [InlineData(40, "Level3")]
    [InlineData(-1, "Level1")]
    public void A_prestige_level_past_the_skins_takes_the_last_skin(int level, string expected)
    {
        List<ViewLink> skins = [Link.Create<ViewLink>("Skins/Level1"), Link.Create<ViewLink>("Skins/Level2"), Link.Create<ViewLink>("Skins/Level3")];

        Assert.EndsWith(expected, CustomFactoryView.SkinFor(skins, level)!.GetPath(), StringComparison.Ordinal);
        Assert.EndsWith(expected, TransporterView.SkinFor(skins, level)!.GetPath(), StringComparison.Ordinal);
        Assert.Null(TransporterView.SkinFor([], level));
    }

    [Fact]
    public void The_next_planet_comes_from_the_mirror_of_the_recycled_point() =>
        Assert.Equal(new Vector3(-9.5f, 4f, 1f), MinerView.Mirror(new Vector3(9.5f, 4f, 1f)));
}
