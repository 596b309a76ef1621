/*
 * Pins down SharedRandom's draws: repeatable from a seed, equal to System.Random for the same
 * seed, and inside the requested ranges. Each test seeds its own instance with a fixed number, so
 * a failure repeats on every run.
 */
namespace Engine.Tests.Device;

public sealed class SharedRandomTests
{
    [Fact]
    public void SameSeedGivesTheSameSequenceAndReseedingRestartsIt()
    {
        // The draws share one generator, so their order matters; all widen to double so that one
        // list can compare them.
        static List<double> Draw(SharedRandom r) =>
            [r.Next(100), r.Next(-5, 5), r.Range(2f, 3f), r.Value, r.NextDouble(), r.Next(1_000_000)];

        var a = new SharedRandom(1234);
        var first = Draw(a);

        Assert.Equal(first, Draw(new SharedRandom(1234)));
        Assert.NotEqual(first, Draw(new SharedRandom(1235)));
        a.Seed(1234);
        Assert.Equal(first, Draw(a));
        Assert.Equal(1234, a.CurrentSeed);
    }

    [Fact]
    public void SameSeedMatchesSystemRandom()
    {
        var ours = new SharedRandom(42);
        var reference = new Random(42);

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(reference.Next(37), ours.Next(37));
        }
    }

    [Fact]
    public void EmptyRangesGiveTheirLowerEnd()
    {
        var random = new SharedRandom(7);

        Assert.Equal(0, random.Next(0));
        // The upper bound is exclusive, so Next(1) can only give 0.
        Assert.Equal(0, random.Next(1));
        Assert.Equal(5, random.Next(5, 5));
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }

    [Fact]
    public void DrawsStayInsideTheirRanges()
    {
        var random = new SharedRandom(99);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.Range(-3f, 4f), -3f, 4f);
            // Next(3, 6) excludes 6, hence the largest value allowed is 5.
            Assert.InRange(random.Next(3, 6), 3, 5);
        }
    }
}
