/*
 * Times an upgrade controller pricing levels for a station at level 1000. Setup has to run first,
 * because the settings hold only a link to the funds and the record source it installs turns that
 * link into the amount. Each pricing benchmark then builds a controller of its own through Cold
 * and disposes it. SteppedPowersOnly leaves the controller out and asks a power series directly,
 * which shows how much of the time the powers alone take.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plinth.Core;
using Plinth.Core.SharedData.Upgrades;

namespace Brannock.Benchmarks.Economy;

/// <summary>
/// Pricing a late-game station with a cold cost cache: level 1000, growth 1.15, funds of 10^300. The most affordable
/// levels are limited by the funds alone (the maximum level lies far above), about 3 900 levels.
/// </summary>
[MemoryDiagnoser]
public class UpgradeCostBenchmarks
{
    private UpgradeSettings _settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        var funds = new BenchFunds(BigInteger.Pow(10, 300));
        var link = Link.Generate<FundsSourceLink>();
        LinkRecords.Source = new OneRecord(link, funds);
        _settings = new UpgradeSettings
        {
            upgrableName = "#factory",
            boostLevels = [new UpgradeSettings.LevelBoost { level = 100_000 }],
            upgradeCostMultiplier = 1.15f,
            fundsSource = link,
            baseUpgradeCost = 10,
        };
    }

    [Benchmark]
    public BigNumber Price100Levels()
    {
        using var upgrades = Cold();
        return upgrades.GetUpgradePrice(100);
    }

    [Benchmark]
    public long MaxPossibleLevels()
    {
        using var upgrades = Cold();
        return upgrades.GetMaxPossibleUpgradeLevels();
    }

    /// <summary>The powers of the same levels alone, times the base cost, as the controller asks them.</summary>
    [Benchmark]
    public BigInteger? SteppedPowersOnly()
    {
        var series = new PowerSeries(1.15f);
        BigInteger? last = default;
        // Covers levels 1000 to 4925, so 3926 powers, close to the count that the funds can pay
        // for.
        for (long l = 1000; l < 4926; l++)
        {
            last = series.ScaledAbove(l, 10, 1000);
        }

        return last;
    }

    /// <summary>
    /// A new controller and a new state for each call, so nothing an earlier controller instance
    /// stored shortens the measured one.
    /// </summary>
    private BenchUpgrades Cold() => new(_settings, new BenchStation { level = 1000 });

    private sealed class BenchStation : IUpgradableState, IDeepCopy<BenchStation>
    {
        public long level;

        public long Level => level;

        /// <summary>
        /// Copies into a separate object, so levels added to the copy leave the station at 1000.
        /// </summary>
        public BenchStation DeepCopy() => new() { level = level };
    }

    private sealed class BenchUpgrades(UpgradeSettings settings, BenchStation state)
        : UpgradeController<BenchStation, UpgradeSettings>(settings, state, static () => 0f)
    {
        protected override void OnLevelUp(BenchStation upgradable, long count, bool isCopy) => upgradable.level += count;

        protected override IEnumerable<ValueDelta> GetUpgradedValues(BenchStation upgradable, BenchStation upgradedCopy, long count) => [];
    }

    private sealed class BenchFunds(BigInteger amount) : IFundsSource
    {
        private readonly StatefulEvent<BigNumber> _amount = new(amount);

        public ILink? Link => null;

        public IStatefulEvent<BigNumber> Amount => _amount;

        public SpriteLink Icon { get; } = new();

        public string DescriptionKey => string.Empty;

        public void SetLink(Link link)
        {
        }

        public void Add(BigNumber amount) => _amount.SetValue(_amount.Value + amount);

        /// <summary>
        /// Refuses and deducts nothing, so the funds stay at 10^300 whatever a benchmark asks.
        /// </summary>
        public bool Take(BigNumber amount) => false;

        public IPromise<bool> Withdraw(BigNumber amount) => Promise<bool>.Resolved(false);
    }

    private sealed class OneRecord(ILink link, object record) : ILinkRecordSource
    {
        /// <summary>
        /// Matches by path, not by link instance; another path or a record of another type gives
        /// null.
        /// </summary>
        public T? Load<T>(ILink asked)
            where T : class => asked.GetPath() == link.GetPath() ? record as T : null;
    }
}
