/*
 * Checks links, which name an asset by its path and find the value in the preloaded cache, in the
 * store or, for generated paths, in a record source. Value answers synchronously from what is
 * already loaded, while Load gives a promise that the link keeps, so repeated calls share it until
 * Release. Asset, scriptable and template links go through the same situations, because they
 * differ in error texts, logging and support for generated paths. The tests also pin identity by
 * path, the JSON form and the reference counts a link leaves in the store.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Assets;

[Collection("Host")]
public sealed class LinkTests : AssetTest
{
    [Fact]
    public void LinksOfAnyClassAreEqualWhenTheirPathsAre()
    {
        var config = Link.Create<ConfigLink>("Configs/GlobalConfig");
        var sprite = Link.Create<SpriteLink>("Configs/GlobalConfig");
        var other = Link.Create<ConfigLink>("Configs/Zone");

        Assert.True(config == sprite);
        Assert.True(config.Equals(sprite));
        Assert.Equal(config.GetHashCode(), sprite.GetHashCode());
        Assert.True(config != other);
        // Three links go in but config and sprite share a path, so they collapse into one member
        // and one match is left.
        Assert.Equal(1, new HashSet<Link> { config, sprite, other }.Count(l => l == config));
        // A null link is an object with an empty state, not a null reference, so comparing it with
        // null must give false.
        Assert.False(Link.CreateNull<ConfigLink>() == null);
        Assert.True((Link?)null == null);
    }

    [Fact]
    public void DistinctPathsWhoseHashesCollideStayDistinctKeys()
    {
        // The pair is searched for at run time because .NET seeds string hashes anew in each
        // process, so a fixed pair would not collide.
        var (a, b) = FindHashCollision();
        var first = Link.Create<ConfigLink>(a);
        var second = Link.Create<SpriteLink>(b);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());

        Assert.False(first == second);
        Assert.False(first.Equals(second));
        // Both keys have the same hash code, so only the comparison of their paths keeps the
        // entries apart.
        var buckets = new Dictionary<Link, int> { [first] = 1, [second] = 2 };
        Assert.Equal(2, buckets.Count);
        // Found through a third link class, since the path alone makes the key.
        Assert.Equal(1, buckets[Link.Create<Link>(a)]);
    }

    [Fact]
    public void EmptyAndNullLinksAndTheTextForms()
    {
        var fresh = new ConfigLink();
        Assert.Equal((Link.NULL, true, false), (fresh.GetPath(), fresh.IsEmpty, fresh.HasValue));
        // An empty path counts as a value for the base class but not for a typed link, though both
        // call themselves empty.
        var emptyBase = Link.Create<Link>(string.Empty);
        var emptyTyped = Link.Create<ConfigLink>(string.Empty);
        Assert.Equal((true, true), (emptyBase.IsEmpty, emptyBase.HasValue));
        Assert.Equal((true, false), (emptyTyped.IsEmpty, emptyTyped.HasValue));

        var link = Link.Create<ConfigLink>("Configs/Sub\\GlobalConfig.asset");
        // The path mixes both separators on purpose. ToString turns each into a dash, GetName cuts
        // after the forward slash only, and ResourcesPath drops the extension and keeps the
        // separators.
        Assert.Equal("Configs-Sub-GlobalConfig.asset", link.ToString());
        Assert.Equal("Sub\\GlobalConfig.asset", Link.Create<Link>("Configs/Sub\\GlobalConfig.asset").GetName());
        Assert.Equal("Configs/Sub\\GlobalConfig", link.ResourcesPath);
        Assert.Equal("Configs/X", Link.AssetToLinkPath("Assets/Configs/X"));
        // SubFolderLink has no attribute of its own, so the folder comes from its base class; a
        // link type with no attribute in its chain gives an empty string.
        Assert.Equal("Configs", Link.GetLinkFolder(typeof(SubFolderLink)));
        Assert.Equal(string.Empty, Link.GetLinkFolder(typeof(ConfigLink)));
        // The path is joined from the link class's folder, the given subfolder and the object's
        // name. An empty subfolder adds no extra slash, and F gives Configs/F/ModuleManifest.
        Assert.Equal("Configs/ModuleManifest", Link.Create<FolderLink>(string.Empty, new SceneObject("ModuleManifest")).GetPath());
        var manifest = DataAsset.CreateInstance<WarmConfig>();
        manifest.Name = "ModuleManifest";
        Assert.Equal("Configs/F/ModuleManifest", Link.Create<FolderLink>("F", manifest).GetPath());

        // The copy changes the link class but keeps the path, so it still equals its source.
        var copy = link.Copy<SpriteLink>();
        Assert.IsType<SpriteLink>(copy);
        Assert.True(copy == link);
    }

    [Fact]
    public void GeneratedLinksHaveNewGuidPaths()
    {
        var a = Link.Generate<ConfigLink>();
        var b = Link.Generate<ConfigLink>();
        Assert.NotEqual(a.GetPath(), b.GetPath());
        Assert.True(a.IsGenerated());
        // The prefix is followed by a lower-case GUID in groups of 8, 4, 4, 4 and 12 digits.
        Assert.Matches("^generated_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a.GetPath());
    }

    [Fact]
    public void TheJsonFormIsTheOnePathMemberAndAReadLinkHashesItsNewPath()
    {
        var link = Link.Create<ConfigLink>("Configs/A");
        // Saved data depends on this exact text, so a further serialised member would break the
        // comparison.
        Assert.Equal("{\"Path\":\"Configs/A\"}", Json.Serialize(link));

        var read = Json.Deserialize<ConfigLink>("{\"Path\":\"Configs/B\"}")!;
        Assert.Equal("Configs/B", read.GetPath());
        Assert.True(read == Link.Create<Link>("Configs/B"));

        // A link filled over an existing one forgets the old hash.
        var reused = Link.Create<ConfigLink>("Configs/A");
        // Asking for the hash first makes the link remember it; without this call the test could
        // not catch a stale hash after the refill.
        _ = reused.GetHashCode();
        Json.Pupulate(reused, "{\"Path\":\"Configs/B\"}");
        Assert.Equal(Link.Create<Link>("Configs/B").GetHashCode(), reused.GetHashCode());

        // The same check for the engine's own JSON reader, which fills the object by another route
        // and must drop the remembered hash too.
        var engineRead = new ConfigLink();
        _ = engineRead.GetHashCode();
        EngineJson.Overwrite("{\"Path\":\"Configs/B\"}", engineRead);
        Assert.True(engineRead == read);
    }

    [Fact]
    public void ValueReadsPreloadedAssetsAndLogsForOthers()
    {
        OpenStandardContent();
        var global = Link.Create<ConfigLink>("Configs/GlobalConfig");
        // Read twice on purpose: a miss is not remembered, so each read asks the cache again and
        // logs its own error, which gives the count of 2.
        Assert.Null(global.Value);
        Assert.Null(global.Value);
        Assert.Equal(2, Log.At(LogLevel.Error).Count(e => e.Text.StartsWith("Cannot get preloaded asset of type 'WarmConfig' at address 'Configs/GlobalConfig'", StringComparison.Ordinal)));
        Assert.False(global.Loaded);
        Assert.Null(new ConfigLink().Value);

        Settle(AddrCache.PreloadAll("Prewarm"));
        // This first successful read also ties the asset to the link, which is why asset.Link is
        // the same object and OnLinked has run once.
        var asset = global.Value!;
        Assert.Equal("global", asset.title);
        Assert.True(global.Loaded);
        Assert.Same(global, asset.Link);
        Assert.Equal(1, asset.LinkedCalls);

        // A second link to the same asset leaves the first one in place.
        var second = Link.Create<ConfigLink>("Configs/GlobalConfig");
        Assert.Same(asset, second.Value);
        Assert.Same(global, asset.Link);
        Assert.Equal(1, asset.LinkedCalls);

        var price = Link.Create<PriceLink>("Configs/Prices/Gold");
        Assert.Equal(5, price.Value!.Amount);
        // The asset is loaded, but a WarmConfig does not implement IWarmPrice, so the value is
        // null.
        Assert.Null(Link.Create<PriceLink>("Configs/GlobalConfig").Value);
        // The link is typed to the base class, and GetAs narrows its value to the concrete type.
        Assert.Equal("zone", Link.Create<LinkTo<DataAsset>>("Configs/Zone").GetAs<WarmConfig>()!.title);

        var whole = Link.Create<SceneObjectLink>(typeof(ShopWindow).ToAddress());
        var window = Link.Create<WindowLink>(typeof(ShopWindow).ToAddress());
        // The order of these two reads matters. Reading the whole object first links its
        // components to that link, so the window link, which reads second, does not replace it.
        Assert.NotNull(whole.Value);
        Assert.NotNull(window.Value);
        Assert.True(window.Loaded);
        Assert.Same(whole, window.Value!.Link);
    }

    [Fact]
    public void LoadGivesOnePromisePerLinkWhetherCachedGeneratedEmptyOrFailing()
    {
        var store = OpenStandardContent();
        Settle(AddrCache.PreloadAll("Prewarm"));
        var records = new FakeRecords();
        // Generated links look here for their value. The record is stored under the generated
        // path, so the link has to exist before the record can be added.
        LinkRecords.Source = records;
        var generated = Link.Generate<LinkTo<GeneratedRecord>>();
        records.Records[generated.GetPath()] = new GeneratedRecord { name = "booster" };

        // Load is held as a delegate bound to one link, so calling it twice asks the same link
        // twice. Each row pairs a way of getting the value with the state it must end in.
        var cases = new (string Name, Func<IBasePromise> Load, PromiseState Expected)[]
        {
            ("cached", Link.Create<ConfigLink>("Configs/Zone").Load, PromiseState.Resolved),
            ("generated", generated.Load, PromiseState.Resolved),
            ("missing record", Link.Generate<LinkTo<GeneratedRecord>>().Load, PromiseState.Resolved),
            ("generated scriptable", Link.Generate<PriceLink>().Load, PromiseState.Resolved),

            // Templates have no generated form: the store is asked for the address, and has nothing there.
            ("generated template", Link.Generate<WindowLink>().Load, PromiseState.Rejected),
            ("empty", new ConfigLink().Load, PromiseState.Rejected),
            ("empty scriptable", new PriceLink().Load, PromiseState.Rejected),
            ("empty template", new WindowLink().Load, PromiseState.Rejected),
            ("failing", Link.Create<ConfigLink>("Configs/Nowhere").Load, PromiseState.Rejected),
            ("failing template", Link.Create<WindowLink>("Views/Nowhere").Load, PromiseState.Rejected),
            ("stored", Link.Create<LinkTo<ColdConfig>>("Configs/Cold").Load, PromiseState.Resolved),
        };

        foreach (var (name, load, expected) in cases)
        {
            var first = load();
            Settle(first);
            // The row's name is the failure message, since the state alone would not tell which
            // case broke.
            Assert.True(expected == first.CurrentState, name);
            // Holds for rejected promises too: a failed link does not try again by itself.
            Assert.Same(first, load());
        }

        Assert.Equal("booster", generated.Value!.name);
        // The stored case called Load twice but took one reference, because the second call got
        // the kept promise.
        Assert.Equal(1, store.GetReferenceCount("Configs/Cold"));
    }

    [Fact]
    public void LoadRejectionsCarryTheirTexts()
    {
        OpenStandardContent();
        // Catch belongs to the typed promise, so the helper matches the two value types used here.
        // For another type, or for a promise that resolved, it returns null.
        string? Failure(IBasePromise promise)
        {
            Settle(promise);
            string? text = null;
            switch (promise)
            {
                case IPromise<WarmConfig> p:
                    p.Catch(e => text = e.Message);
                    break;
                case IPromise<IWarmPrice> p:
                    p.Catch(e => text = e.Message);
                    break;
            }

            return text;
        }

        // The two kinds word the empty case differently, while a failed load reads the same for
        // both.
        Assert.Equal("Link doesn't have any value", Failure(new ConfigLink().Load()));
        Assert.Equal("Link doesn't have any value: null", Failure(new PriceLink().Load()));
        Assert.Equal("Cannot load value from link: Configs/Nowhere", Failure(Link.Create<ConfigLink>("Configs/Nowhere").Load()));
        Assert.Equal("Cannot load value from link: Configs/Nowhere", Failure(Link.Create<PriceLink>("Configs/Nowhere").Load()));
    }

    /// <summary>
    /// The rows cover parent steps at the start, a rooted path, parent steps behind an ordinary
    /// folder, and a drive letter.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Configs/../../../etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    public void AMaliciousAddressFailsWithTheLinkTextAndLoadsNothing(string address)
    {
        var store = OpenStandardContent();
        var link = Link.Create<LinkTo<DataAsset>>(address);
        var load = link.Load();
        Settle(load);

        Exception? failure = null;
        load.Catch(e => failure = e);
        // The failure has two layers: the outer one carries the link's text with the address as it
        // was given, and the inner one tells why the store refused the key.
        Assert.IsType<EntryPointNotFoundException>(failure);
        Assert.Equal("Cannot load value from link: " + address, failure!.Message);
        Assert.IsType<InvalidKeyException>(failure.InnerException);
        Assert.Contains("is not a content address", failure.InnerException!.Message, StringComparison.Ordinal);
        Assert.Null(link.Value);
        // The refusal comes with no reference taken for the address.
        Assert.Equal(0, store.GetReferenceCount(address));
    }

    [Fact]
    public void AContentFileNamingATypeOutsideTheAllowListFailsItsLink()
    {
        // Written by hand because Asset would put a matching $type in the file. The catalog entry
        // names ColdConfig, which is registered, so the refusal has to come from the type named
        // inside the file.
        WriteFile(ContentRoot, "Configs/Evil.json", "{\"$type\":\"System.Diagnostics.Process, System.Diagnostics.Process\",\"StartInfo\":{}}");
        Entry("Configs/Evil", typeof(ColdConfig).FullName!);
        OpenStore();
        var load = Link.Create<LinkTo<ColdConfig>>("Configs/Evil").Load();
        Settle(load);

        Exception? failure = null;
        load.Catch(e => failure = e);
        Assert.Equal("Cannot load value from link: Configs/Evil", failure!.Message);
        Assert.Contains("names the type 'System.Diagnostics.Process, System.Diagnostics.Process', which is not an allowed data-asset type; nothing is loaded", failure.InnerException!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCallbackFormAnswersInTheCallWhenCached()
    {
        OpenStandardContent();
        Settle(AddrCache.PreloadAll("Prewarm"));
        var link = Link.Create<ConfigLink>("Configs/Zone");
        // Reading Value first gives the link its cached asset, so the callback can be answered
        // within the call.
        _ = link.Value;

        WarmConfig? got = null;
        // No frame is stepped between this call and the assertion, which proves the immediate
        // answer; the failure callback may be null.
        link.Load(c => got = c, null);
        Assert.Equal("zone", got!.title);

        Exception? failed = null;
        WarmConfig? none = null;
        Link.Create<ConfigLink>("Configs/Nowhere").Load(c => none = c, e => failed = e);
        // Unlike the cached case, a failing load answers only as frames pass, and it reaches the
        // error callback alone.
        Frames(2);
        Assert.Null(none);
        Assert.Equal("Cannot load value from link: Configs/Nowhere", failed!.Message);
    }

    [Fact]
    public void ReleaseGivesBackTheLinksOwnLoadOnly()
    {
        var store = OpenStandardContent();
        var cold = Link.Create<LinkTo<ColdConfig>>("Configs/Cold");
        var load = cold.Load();
        // The second call returns the pending promise, so a single reference is taken and one
        // Release is enough to bring the count to 0.
        Assert.Same(load, cold.Load());
        Settle(load);
        Assert.Equal(1, store.GetReferenceCount("Configs/Cold"));
        Assert.Equal("cold", cold.Value!.value);

        cold.Release();
        Assert.False(cold.Loaded);
        Assert.Equal(0, store.GetReferenceCount("Configs/Cold"));
        // Release also drops the kept promise, so the next Load starts afresh.
        Assert.NotSame(load, cold.Load());

        var template = Link.Create<LinkToPrefab<PlainView>>("Views/Plain");
        Settle(template.Load());
        Assert.True(template.Loaded);
        // A template link gives its reference back in the same way as an asset link.
        template.Release();
        Assert.False(template.Loaded);
        Assert.Equal(0, store.GetReferenceCount("Views/Plain"));

        // A value from the cache stays for the life of the link.
        Settle(AddrCache.PreloadAll("Prewarm"));
        var warm = Link.Create<ConfigLink>("Configs/Zone");
        Settle(warm.Load());
        warm.Release();
        Assert.True(warm.Loaded);
        // The remaining reference belongs to the preload; if Release gave it back, the cache would
        // lose an asset it still lists.
        Assert.Equal(1, store.GetReferenceCount("Configs/Zone"));
    }

    [Fact]
    public void ALoadWhoseValueArrivedFromTheCacheMeanwhileResolvesWithIt()
    {
        var store = OpenStandardContent();
        // The link's load is started with a latency of 3 frames and the preload with 1, so the
        // cache is filled while the link's promise is still pending.
        store.LatencyFrames = 3;
        var link = Link.Create<ConfigLink>("Configs/Zone");
        var load = link.Load();

        store.LatencyFrames = 1;
        Settle(AddrCache.PreloadAll("Prewarm"));
        // This read gives the link the cached value before its own load ends, and the pending
        // promise must later resolve with that same object.
        var cached = link.Value;
        Assert.NotNull(cached);
        Assert.Equal(PromiseState.Pending, load.CurrentState);

        Settle(load);
        WarmConfig? resolved = null;
        load.Done(c => resolved = c);
        Assert.Same(cached, resolved);
        // The preload's reference is the one left. The link's own load has been given back; had it
        // been kept, the count would be 2.
        Assert.Equal(1, store.GetReferenceCount("Configs/Zone"));
    }

    [Fact]
    public void TemplateLinksMakeACopyPerInstantiate()
    {
        OpenStandardContent();
        var link = Link.Create<WindowLink>(typeof(ShopWindow).ToAddress());
        // Both copies are requested before the template has loaded, so the two calls wait on the
        // link and must still produce separate objects.
        var one = link.Instantiate();
        var two = link.Instantiate();
        Settle(one);
        Settle(two);
        ShopWindow? a = null;
        ShopWindow? b = null;
        one.Done(w => a = w);
        two.Done(w => b = w);
        Assert.NotSame(a, b);
        Assert.False(a!.Owner.IsTemplate);
        Assert.True(link.Loaded);
        // The link keeps the template itself as its value and hands out copies, which are not
        // templates.
        Assert.True(link.Value!.Owner.IsTemplate);
    }

    [Fact]
    public void PreloadFollowsTheLoad()
    {
        OpenStandardContent();
        var ok = Link.Create<LinkTo<ColdConfig>>("Configs/Cold").Preload();
        var bad = Link.Create<LinkTo<ColdConfig>>("Configs/Nowhere").Preload();
        Settle(ok);
        Settle(bad);
        Assert.Equal((PromiseState.Resolved, PromiseState.Rejected), (ok.CurrentState, bad.CurrentState));
        // The base link has nothing to load, so its preload is resolved at once, without a frame.
        Assert.Equal(PromiseState.Resolved, new Link().Preload().CurrentState);
    }

    // Every rejected promise is logged once; an asset link writes its own failure too, the other kinds leave it at that.
    [Theory]
    [InlineData("asset", 2)]
    [InlineData("scriptable", 1)]
    [InlineData("template", 1)]
    public void OnlyAssetLinksLogTheirOwnLoadFailures(string kind, int logged)
    {
        OpenStandardContent();
        // The address is the same for each kind and exists for none, so the difference in the
        // counts comes from the link class alone.
        IBasePromise load = kind switch
        {
            "asset" => Link.Create<ConfigLink>("Configs/Nowhere").Load(),
            "scriptable" => Link.Create<PriceLink>("Configs/Nowhere").Load(),
            _ => Link.Create<WindowLink>("Configs/Nowhere").Load(),
        };
        Settle(load);

        Assert.Equal(PromiseState.Rejected, load.CurrentState);
        Assert.Equal(logged, Log.At(LogLevel.Exception).Count(e => e.Text.Contains("Cannot load value from link: Configs/Nowhere", StringComparison.Ordinal)));
    }

    /// <summary>Two different paths with one hash, found by a birthday search (a 32-bit hash meets itself after about 77 000 texts).</summary>
    private static (string, string) FindHashCollision()
    {
        var seen = new Dictionary<int, string>();
        for (var i = 0; i < 2_000_000; i++)
        {
            var path = "Configs/Item" + i;
            // The collision is sought in the ordinal hash of the path, so the test holds only
            // while a link's hash code is built from that value; the caller asserts that both
            // links' codes match.
            var hash = path.GetHashCode(StringComparison.Ordinal);
            // The paths differ in their number, so an equal hash means two distinct texts. A pair
            // whose hash is 0 is passed over.
            if (hash != 0 && seen.TryGetValue(hash, out var earlier))
            {
                return (earlier, path);
            }

            seen[hash] = path;
        }

        // Among 2 million texts about 466 colliding pairs are expected (n squared / 2 / 2^32), so
        // the search practically ends long before this.
        throw new InvalidOperationException("No collision found.");
    }
}
