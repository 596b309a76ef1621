/*
 * Checks that stateful modules and controllers get a default record when none is stored, have it
 * saved with the storage and find it again after a restart. Made and Linked build the two kinds of
 * owner, and Bind connects the shared FakeApp to the current storage. A restart brings a new
 * storage, so Bind must run again before new owners are made. The small record and owner types
 * above the tests count defaults or copy live values so that each step can be seen.
 */
using Engine;
using Plinth.Core;
using Plinth.Tests.Modules;
using Plinth.Tests.Storage;

namespace Plinth.Tests.Stateful;

public sealed class VolumeState
{
    /// <summary>
    /// Differs from the 0.5 that VolumeModule gives as its default, so a test can tell the module's
    /// default from a plainly constructed record.
    /// </summary>
    public float volume = 0.8f;
}

public sealed class CoinState
{
    public int amount;
}

/// <summary>A stateful module like the sound module: its record is its settings.</summary>
public sealed class VolumeModule : StatefulModule<VolumeState>
{
    /// <summary>
    /// Counts the calls of GetDefaultState; 0 after a restart means the record came from the save.
    /// </summary>
    public int Defaults { get; private set; }

    /// <summary>
    /// Reads the held record directly, without the creation of a default that reading State brings
    /// about.
    /// </summary>
    public VolumeState? Held => state;

    protected override VolumeState GetDefaultState()
    {
        Defaults++;
        return new VolumeState { volume = 0.5f };
    }
}

public sealed class CoinState2
{
    public int amount;
}

/// <summary>A stateful module whose own start-up forgets to call the base one; its record is kept all the same.</summary>
public sealed class ForgetfulModule : StatefulModule<CoinState2>
{
    public bool Started { get; private set; }

    protected override void OnInit() => Started = true;
}

/// <summary>A controller like an inventory item: a live amount backed by its record.</summary>
public sealed class CoinItem : ScriptableController<CoinState, LinkTo<CoinItem>>
{
    public int initialAmount = 10;

    public int Amount { get; set; }

    protected override CoinState GetDefaultState() => new() { amount = initialAmount };

    /// <summary>
    /// Copies the live amount into the record just before it is saved; the record must exist by
    /// then. OnLoaded is the way back.
    /// </summary>
    protected override void OnSave() => state!.amount = Amount;

    protected override void OnLoaded(CoinState loaded) => Amount = loaded.amount;
}

[Collection("Host")]
public sealed class StatefulTests : StorageTest
{
    private readonly FakeApp _app = new();

    public StatefulTests() => Bind();

    public override void Dispose()
    {
        // AppAccess is static, so without the reset later tests would still reach this test's app.
        AppAccess.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_stateful_module_makes_its_default_once_saves_it_and_reads_it_back()
    {
        var module = Made();
        // Two reads must give the same object, with one default made between them.
        Assert.Same(module.State, module.State);
        Assert.Equal(1, module.Defaults);
        module.State.volume = 0.2f;
        Storage.WriteSaveToDisk();

        Restart();
        Bind();
        var next = Made();

        Assert.Equal(0.2f, next.State.volume);
        Assert.Equal(0, next.Defaults);
    }

    [Fact]
    public void A_stateful_module_whose_start_up_skips_the_base_still_has_its_record_saved()
    {
        var module = new ForgetfulModule();
        module.SetUp(_app);
        module.Init();
        Assert.True(module.Started);
        module.State.amount = 9;
        Storage.WriteSaveToDisk();

        Restart();
        Bind();
        var next = new ForgetfulModule();
        next.SetUp(_app);
        next.Init();

        Assert.Equal(9, next.State.amount);
    }

    [Fact]
    public void A_load_without_the_record_drops_it_and_the_next_read_makes_a_new_default()
    {
        var module = Made();
        module.State.volume = 0.1f;
        // A new manager that holds no records exports a document without the volume record.
        var empty = new SaveStorageManager().GetRawCompressedSave();

        Storage.LoadRawSave(empty);

        // Checked before State is read, because that read makes the second default counted below.
        Assert.Null(module.Held);
        Assert.Equal(0.5f, module.State.volume);
        Assert.Equal(2, module.Defaults);
    }

    [Fact]
    public void A_controller_starts_from_its_default_and_keeps_its_amount_under_its_link()
    {
        var coin = Linked("Items/Coin");
        // The 10 is initialAmount, carried over by GetDefaultState and then OnLoaded, the only
        // place in the class that sets Amount.
        Assert.Equal(10, coin.Amount);
        coin.Amount = 25;
        Storage.WriteSaveToDisk();

        Restart();
        Bind();

        Assert.Equal(25, Linked("Items/Coin").Amount);
        Assert.Contains("\"link\":\"Items/Coin\"", StoredJson, StringComparison.Ordinal);
    }

    [Fact]
    public void An_adopted_cloud_copy_reaches_the_controllers_and_is_what_the_next_write_keeps()
    {
        var coin = Linked("Items/Coin");
        coin.Amount = 500;
        Storage.WriteSaveToDisk();
        // The copy is taken while the amount is 500. The local save then moves on to 3, so finding
        // 500 later proves that the copy won, both in memory and in the next write.
        var cloud = Storage.GetRawCompressedSave();
        coin.Amount = 3;
        Storage.WriteSaveToDisk();

        Storage.LoadRawSave(cloud);
        Assert.Equal(500, coin.Amount);
        Boot.Pause();

        Restart();
        Bind();
        Assert.Equal(500, Linked("Items/Coin").Amount);
    }

    [Fact]
    public void After_delete_all_neither_modules_nor_controllers_write_their_old_records_back()
    {
        var coin = Linked("Items/Coin");
        coin.Amount = 77;
        var module = Made();
        module.State.volume = 0.3f;
        Storage.WriteSaveToDisk();

        Storage.DeleteAll();
        // The live object keeps its 77; only its tie to the save is gone, so the pause below
        // writes no items. The delete stores version 1 and the pause version 2.
        Assert.Equal(77, coin.Amount);
        Boot.Pause();

        Assert.Equal("""{"version":2,"timestamp":1700000000,"id":"default_save","items":[]}""", StoredJson);
        Restart();
        Bind();
        Assert.Equal(10, Linked("Items/Coin").Amount);
        Assert.Equal(0.5f, Made().State.volume);
    }

    private void Bind()
    {
        _app.Storage = Storage;
        AppAccess.Current = () => _app;
    }

    private VolumeModule Made()
    {
        var module = new VolumeModule();
        // The app has to be set before Init, as the module reaches the storage through it.
        module.SetUp(_app);
        module.Init();
        return module;
    }

    private static CoinItem Linked(string path)
    {
        // The record lives under the link's path, so the same path after a restart leads a new
        // object to the old record.
        var coin = DataAsset.CreateInstance<CoinItem>();
        coin.SetLink(Link.Create<LinkTo<CoinItem>>(path));
        return coin;
    }
}
