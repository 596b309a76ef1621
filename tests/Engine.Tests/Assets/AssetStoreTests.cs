/*
 * Drives the asset store through content written for each test: the Content builder describes
 * catalog entries and files, CreateStore opens a store over them, and the test starts operations
 * and steps frames until they end. A load normally ends in a stepped frame, not in the call, so
 * tests use Complete or Frames before they read a status, result or reference count. Loading from
 * a fresh store needs no explicit Initialize, but tests that read ResourceLocators complete it
 * first. Templates, scenes and providers are registered on the store before the load that uses
 * them. Refusals are checked through the failed operation's exception, a null built-in or the
 * shared log.
 */
namespace Engine.Tests.Assets;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because these tests
/// step and inspect the shared Host and read the shared log.
/// </summary>
[Collection("Host")]
public sealed class AssetStoreTests : StoreFixture
{
    [Fact]
    public void DataAssetLoadsInAFrameWithItsFieldsAndIsSharedWhileHeld()
    {
        var store = Content
            .Data("Configs/Speed", typeof(TestConfig), new { count = 3, title = "fast", speed = 1.5, tier = "High", levels = new[] { 1, 2 }, range = new { min = 1, max = 9 }, tint = "#ff0000", secret = 7, transientValue = 5 })
            .CreateStore();

        var first = store.LoadAsset<TestConfig>("Configs/Speed");
        var handled = false;
        // The handler records the frame it runs in, so the later check proves that completion is
        // raised during the first stepped frame rather than inside the call.
        first.Completed += op => handled = Host.FrameCount == 1;
        Assert.False(first.IsDone);
        Frames();

        Assert.True(handled);
        Assert.Equal(AssetOperationStatus.Succeeded, first.Status);
        var config = first.Result;
        Assert.Equal(("Speed", 3, "fast", 1.5f, Tier.High), (config.Name, config.count, config.title, config.speed, config.tier));
        Assert.Equal(new[] { 1, 2 }, config.levels);
        Assert.Equal((1, 9), (config.range.min, config.range.max));
        Assert.Equal(new Color(1f, 0f, 0f), config.tint);
        Assert.Equal(7, config.Secret);
        // The file gives 5 here, yet the field stays 0, so the reader passes this member over;
        // "secret" above did arrive, as 7.
        Assert.Equal(0, config.transientValue);
        Assert.Equal(1, config.AfterReads);
        Assert.False(config.IsRuntimeInstance);

        // Already loaded: the same object, inside the call, and a late handler runs at once.
        var second = store.LoadAsset<TestConfig>("Configs/Speed");
        Assert.True(second.IsDone);
        Assert.Same(config, second.Result);
        var late = false;
        second.Completed += _ => late = true;
        Assert.True(late);
        Assert.Equal(2, store.GetReferenceCount("Configs/Speed"));

        store.Release(first);
        // Releasing the same handle twice gives back one reference, so the count goes from 2 to 1
        // and the second holder keeps its asset.
        store.Release(first);
        Assert.Equal(1, store.GetReferenceCount("Configs/Speed"));
        store.Release(second);
        Assert.False(second.IsValid());
        Assert.Equal(0, store.GetReferenceCount("Configs/Speed"));

        // The count reached zero above, so this load must build a new object instead of finding
        // the earlier one.
        var third = store.LoadAsset<TestConfig>("Configs/Speed");
        Complete(third);
        Assert.NotSame(config, third.Result);
    }

    [Fact]
    public void ForgettingWhatIsLoadedReadsAssetsAndBuiltInsAfreshWhileOldHandlesStayHarmless()
    {
        Content.File("Resources/BootConfig.json", "{\"$type\":\"Engine.Tests.Assets.OtherConfig\",\"value\":\"boot\"}");
        var store = Content.Data("Configs/Speed", typeof(TestConfig), new { count = 3 }).CreateStore();
        var old = store.LoadAsset<TestConfig>("Configs/Speed");
        Complete(old);
        // Changing the loaded object makes a stale copy easy to tell apart: a fresh read of the
        // file gives 3, the old object 9.
        old.Result.count = 9;
        var oldBoot = store.LoadBuiltIn<OtherConfig>("BootConfig");

        store.ForgetLoaded();
        var fresh = store.LoadAsset<TestConfig>("Configs/Speed");
        // A still-loaded asset would be done inside the call, so an unfinished operation shows
        // that the store no longer knows the old one.
        Assert.False(fresh.IsDone);
        Complete(fresh);

        Assert.NotSame(old.Result, fresh.Result);
        Assert.Equal(3, fresh.Result.count);
        Assert.NotSame(oldBoot, store.LoadBuiltIn<OtherConfig>("BootConfig"));
        // The old handle belongs to what was forgotten. Releasing it must not lower the count of
        // the new load under the same address, which stays at 1.
        store.Release(old);
        Assert.Equal(1, store.GetReferenceCount("Configs/Speed"));
        Assert.Same(fresh.Result, store.LoadAsset<TestConfig>("Configs/Speed").Result);
    }

    /// <summary>
    /// Complete returns the number of frames it stepped. A latency of 0 still takes one frame,
    /// because a load that is not yet in memory does not end inside its call; 3 takes exactly
    /// three.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void LatencyIsCountedInFrames(int latency, int expectedFrames)
    {
        var store = Content.Data("Configs/A", typeof(OtherConfig)).CreateStore(latency);
        Assert.Equal(expectedFrames, Complete(store.LoadAsset<OtherConfig>("Configs/A")));
    }

    [Fact]
    public void OneOperationLoadsALabelInCatalogOrderWithMarkerAndCatalogLabels()
    {
        // The order of these calls is the catalog order, and it is deliberately not alphabetical.
        // Configs/A and Configs/B get "Warm" without naming it here, through their type, while
        // Configs/Other gets it from its catalog entry and Configs/Cold does not have it.
        var store = Content
            .Data("Configs/B", typeof(TestConfig))
            .Data("Configs/Other", typeof(OtherConfig), null, "Warm")
            .Data("Configs/A", typeof(TestConfig))
            .Data("Configs/Cold", typeof(OtherConfig))
            .CreateStore();
        Complete(store.Initialize());

        var locator = store.ResourceLocators[0];
        Assert.True(locator.Locate("Warm", null, out var warm));
        Assert.Equal(new[] { "Configs/B", "Configs/Other", "Configs/A" }, warm.Select(l => l.PrimaryKey));
        // A null type leaves the label's three locations unfiltered; asking for TestConfig drops
        // Configs/Other and leaves two.
        Assert.True(locator.Locate("Warm", typeof(TestConfig), out var typed));
        Assert.Equal(2, typed.Count);
        Assert.Equal("tests", warm[0].Group);
        // This label comes with the OtherConfig type, so it finds both Configs/Other and
        // Configs/Cold although neither entry names it.
        Assert.True(locator.Locate("Other", null, out var other));
        Assert.Equal(2, other.Count);
        Assert.False(locator.Locate("Nothing", null, out _));

        var load = store.LoadAssets(warm);
        // Three locations are loaded by one operation, so one is pending, not three.
        Assert.Equal(1, store.PendingOperationCount);
        Complete(load);
        Assert.Equal(new[] { "B", "Other", "A" }, load.Result.Select(a => ((DataAsset)a!).Name));
        Assert.Equal(1f, load.PercentComplete);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spent_frame_budget_leaves_what_is_due_and_the_rest_of_a_many_location_load_to_the_next_frames_in_order(bool budgeted)
    {
        // A null budget means no limit, while TimeSpan.Zero is already spent when the frame starts
        // and so forces the slowest spreading.
        var store = Content
            .Data("Configs/A", typeof(TestConfig), null, "Warm")
            .Data("Configs/B", typeof(OtherConfig), null, "Warm")
            .Data("Configs/C", typeof(TestConfig), null, "Warm")
            .Data("Configs/Single", typeof(OtherConfig))
            .CreateStore(frameBudget: budgeted ? TimeSpan.Zero : null);
        Complete(store.Initialize());
        store.ResourceLocators[0].Locate("Warm", null, out var warm);

        var many = store.LoadAssets(warm);
        var single = store.LoadAsset<OtherConfig>("Configs/Single");
        Frames();

        // Without a budget everything due starts in the frame; a budget of nothing lets each frame start the next part
        // of the many-location load and no further operation, so the single load waits for the frame after.
        Assert.Equal(!budgeted, many.IsDone);
        Assert.Equal(!budgeted, single.IsDone);
        // A is first in catalog order and is held after one frame in both cases; C is last, so
        // with the zero budget its turn has not come yet.
        Assert.Equal(budgeted ? 0 : 1, store.GetReferenceCount("Configs/C"));
        Assert.Equal(1, store.GetReferenceCount("Configs/A"));

        Complete(many);
        Complete(single);
        // Spreading the load over several frames must not change the order of the results, which
        // still follows the locations passed in.
        Assert.Equal(new[] { "A", "B", "C" }, many.Result.Select(a => ((DataAsset)a!).Name));
        Assert.Equal((AssetOperationStatus.Succeeded, 1f), (single.Status, many.PercentComplete));
        Assert.Equal(0, store.PendingOperationCount);
    }

    [Fact]
    public void InjectedFailuresFailTheWholeOperationAndHoldNothing()
    {
        var store = Content
            .Data("Configs/A", typeof(TestConfig))
            .Data("Configs/B", typeof(OtherConfig), null, "Warm")
            .CreateStore();
        Complete(store.Initialize());
        store.ResourceLocators[0].Locate("Warm", null, out var warm);

        // The failure is set on the label, and the message given here comes back unchanged as the
        // exception's message.
        store.Faults.FailLabel("Warm", "no warm today");
        var many = store.LoadAssets(warm);
        Complete(many);
        Assert.Equal(AssetOperationStatus.Failed, many.Status);
        Assert.Equal("no warm today", many.OperationException!.Message);
        // A failed load of many locations must not keep the parts it could have loaded, so neither
        // address holds a reference.
        Assert.Equal(0, store.GetReferenceCount("Configs/A") + store.GetReferenceCount("Configs/B"));

        // Cleared first, so that Configs/A, which also carries the failing label, can be loaded
        // normally before its own address is made to fail.
        store.Faults.ClearFailures();
        var loaded = store.LoadAsset<TestConfig>("Configs/A");
        Complete(loaded);
        store.Faults.FailAddress("Configs/A");

        // An injected failure wins even over a loaded asset, and still ends in a frame.
        var again = store.LoadAsset<TestConfig>("Configs/A");
        Assert.False(again.IsDone);
        Complete(again);
        Assert.Equal(AssetOperationStatus.Failed, again.Status);
    }

    /// <summary>
    /// The first six addresses are refused for their form alone: climbing with "..", rooted paths,
    /// a backslash, or nothing at all. The last two are well formed but not in the catalog.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", "climbs out")]
    [InlineData("Configs/../../secret", "climbs out")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("C:/Windows/win.ini", "absolute")]
    [InlineData("Configs\\..\\secret", "character '\\'")]
    [InlineData("", "empty")]
    [InlineData("Configs/Nothing", "No asset is listed")]
    [InlineData("secret", "No asset is listed")]
    public void AddressesOutsideTheCatalogLoadNothing(string address, string reason)
    {
        // Real, readable files exist both beside the content folder and inside it, so "secret"
        // fails because the catalog does not list it, not because there is nothing to read.
        System.IO.File.WriteAllText(Path.Combine(Content.Root, "secret.json"), "{\"$type\":\"Engine.Tests.Assets.OtherConfig\"}");
        Content.File("secret.json", "{\"$type\":\"Engine.Tests.Assets.OtherConfig\"}");
        var store = Content.Data("Configs/A", typeof(OtherConfig)).CreateStore();

        // Asking for object rules out a type mismatch as the cause of the failure.
        var op = store.LoadAsset<object>(address);
        Complete(op);

        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.IsType<InvalidKeyException>(op.OperationException);
        Assert.Contains(reason, op.OperationException!.Message, StringComparison.Ordinal);
        Assert.Null(op.Result);
    }

    [Fact]
    public void SymbolicLinksLoadFromInsideTheContentFolderOnly()
    {
        var outside = Path.Combine(Content.Root, "outside.json");
        System.IO.File.WriteAllText(outside, "{\"$type\":\"Engine.Tests.Assets.OtherConfig\",\"value\":\"leaked\"}");
        // Three entries are listed without a file of their own; the links made below supply what
        // those addresses lead to.
        var store = Content
            .Data("Configs/Inside", typeof(OtherConfig), new { value = "inside" })
            .Entry("Configs/Leak", typeof(OtherConfig).FullName!)
            .Entry("Linked/Inside", typeof(OtherConfig).FullName!)
            .Entry("Escape/outside", typeof(OtherConfig).FullName!)
            .CreateStore();
        // Configs/Leak is a link straight to the outside file. Linked points to Configs, so
        // Linked/Inside reaches Configs/Inside.json within the folder. Escape climbs two levels
        // from Configs, so Escape/outside reaches the same outside file through a linked
        // directory.
        System.IO.File.CreateSymbolicLink(Path.Combine(Content.Content, "Configs", "Leak.json"), outside);
        Directory.CreateSymbolicLink(Path.Combine(Content.Content, "Linked"), "Configs");
        Directory.CreateSymbolicLink(Path.Combine(Content.Content, "Escape"), "Configs/../..");

        var inside = store.LoadAsset<OtherConfig>("Linked/Inside");
        var leak = store.LoadAsset<OtherConfig>("Configs/Leak");
        var escape = store.LoadAsset<OtherConfig>("Escape/outside");
        Complete(inside);
        Complete(leak);
        Complete(escape);

        Assert.Equal("inside", inside.Result!.value);
        // What counts is where a path really ends, whether the link is the file itself or a folder
        // on the way to it.
        Assert.All(new[] { leak, escape }, op => Assert.Contains("outside the content folder", op.OperationException!.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void LinkLoopsUnderTheResourcesFolderEndTheWalk()
    {
        Content.File("Resources/BootConfig.json", "{\"$type\":\"Engine.Tests.Assets.OtherConfig\",\"value\":\"boot\"}");
        var store = Content.CreateStore();
        var resources = Path.Combine(Content.Content, "Resources");
        // "again" points to its own folder, and "a" and "b" point to each other, so a walk that
        // followed links without remembering where it had been would not end.
        Directory.CreateSymbolicLink(Path.Combine(resources, "again"), ".");
        Directory.CreateSymbolicLink(Path.Combine(resources, "a"), "b");
        Directory.CreateSymbolicLink(Path.Combine(resources, "b"), "a");

        Assert.Equal("boot", store.LoadBuiltIn<OtherConfig>("BootConfig")!.value);
        // A path that runs through a circle of links has no real location, and that is reported as
        // null instead of an exception.
        Assert.Null(ContentPaths.RealPath(Path.Combine(resources, "a", "x")));
    }

    [Fact]
    public void CatalogEntriesWithBadAddressesOrUnknownTypesAreSkippedWithAnError()
    {
        var store = Content
            .Entry("../outside", typeof(OtherConfig).FullName!)
            .Entry("Configs/Process", "System.Diagnostics.Process")
            .Data("Configs/Fine", typeof(OtherConfig))
            .CreateStore();
        // Bad entries do not fail the initialisation; each is left out with a logged error and the
        // good entry stays usable.
        Complete(store.Initialize());

        // The keys are the remaining entry's address and the label of its type, so nothing of the
        // two refused entries is left behind.
        Assert.Equal(new object[] { "Configs/Fine", "Other" }, store.ResourceLocators[0].Keys);
        Assert.True(Log.Contains(LogLevel.Error, "'../outside' is refused"));
        Assert.True(Log.Contains(LogLevel.Error, "the type 'System.Diagnostics.Process' of 'Configs/Process' is not an allowed content type"));
    }

    /// <summary>
    /// The first two name types the content reader does not accept. The third names an accepted
    /// type, but the catalog entry says TestConfig, and a file that disagrees with its entry is
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process", "names the type 'System.Diagnostics.Process, System.Diagnostics.Process', which is not an allowed data-asset type")]
    [InlineData("Engine.Tests.Assets.Hexagon", "which is not an allowed data-asset type")]
    [InlineData("Engine.Tests.Assets.OtherConfig", "but the catalog lists it as Engine.Tests.Assets.TestConfig")]
    public void AContentFileNamingATypeOutsideTheAllowListLoadsNothing(string fileType, string message)
    {
        var store = Content.DataNamed("Configs/Evil", fileType, typeof(TestConfig).FullName!, new { count = 1 }).CreateStore();

        // The request is for the base type DataAsset, so the type asked for is not what makes the
        // load fail.
        var op = store.LoadAsset<DataAsset>("Configs/Evil");
        Complete(op);

        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Contains(message, op.OperationException!.Message, StringComparison.Ordinal);
        Assert.Contains("nothing is loaded", op.OperationException.Message, StringComparison.Ordinal);
        Assert.Equal(0, store.GetReferenceCount("Configs/Evil"));
    }

    /// <summary>
    /// The cases fail one step later each time: text that does not parse, JSON that is not an
    /// object, and an object without "$type". The last has a field TestConfig knows, yet the
    /// catalog's type is not used to fill the gap.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"count\": 3}", "does not name its type")]
    public void AMalformedContentFileFailsItsLoadWithAClearError(string text, string message)
    {
        var store = Content.Entry("Configs/Broken", typeof(TestConfig).FullName!).File("Configs/Broken.json", text).CreateStore();
        var op = store.LoadAsset<TestConfig>("Configs/Broken");
        Complete(op);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.Contains(message, op.OperationException!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileOrWrongTypeFailsWithoutTouchingOtherAssets()
    {
        var store = Content.Entry("Configs/Gone", typeof(OtherConfig).FullName!).Data("Configs/Here", typeof(OtherConfig)).CreateStore();

        var gone = store.LoadAsset<OtherConfig>("Configs/Gone");
        // This request and the next share one address. The asset is an OtherConfig, so asking for
        // TestConfig fails, while asking for its base type DataAsset succeeds, and the failure
        // must not spoil the success.
        var wrong = store.LoadAsset<TestConfig>("Configs/Here");
        var here = store.LoadAsset<DataAsset>("Configs/Here");
        Complete(gone);
        Complete(wrong);
        Complete(here);

        Assert.IsType<FileNotFoundException>(gone.OperationException);
        Assert.Contains("is a OtherConfig, not a TestConfig", wrong.OperationException!.Message, StringComparison.Ordinal);
        Assert.IsType<OtherConfig>(here.Result);
    }

    [Fact]
    public void TemplatesAreBuiltFromCodeWithTheLabelsOfTheirMarkerTypeAndUnloadedAtTheLastRelease()
    {
        var store = Content.CreateStore();
        var builds = 0;
        store.RegisterTemplate("Windows/Shop", () =>
        {
            // Counts how often the builder runs, which tells a template that is copied from one
            // that is built again for each instance.
            builds++;
            var root = new SceneObject("Shop");
            root.AddComponent<WindowMarker>();
            return root;
        }, typeof(WindowMarker), "Prewarm");
        Complete(store.Initialize());

        Assert.True(store.ResourceLocators[0].Locate("Window", null, out var windows));
        // "Prewarm" was passed at registration and "Window" comes from the marker type; both end
        // up on the same location.
        Assert.Equal(new[] { "Prewarm", "Window" }, windows[0].Labels);
        Assert.Equal("windows", windows[0].Group);

        var load = store.LoadAsset<SceneObject>("Windows/Shop");
        Complete(load);
        var template = load.Result;
        Assert.True(template.IsTemplate);
        Assert.NotNull(template.GetComponent<WindowMarker>());
        // The template belongs to no scene, so loading it does not put the object into the running
        // game.
        Assert.Null(template.Scene);

        var copy = SceneObject.Instantiate(template);
        Assert.Equal("Shop", copy.Name);
        // One run of the builder made the template and a second made the copy, so instantiating
        // runs the builder again.
        Assert.Equal(2, builds);

        // This is the single handle on the template, so its release destroys it. The copy is an
        // object of its own and lives on.
        store.Release(load);
        Assert.True(template.IsDestroyed);
        Assert.True(copy.IsAlive);
    }

    [Fact]
    public void TemplatesAndScenesBuiltFromCodeLoadWithoutWaitingForTheirPicturesToPaint()
    {
        // Both painters block on this event, so the pictures cannot be finished before the checks.
        // The ten-second limit keeps a painter from hanging if the test stops early.
        using var release = new ManualResetEventSlim();
        ArtGenerators.Register("test-slow-template", _ => new ArtLayout(4, 4), (_, _) => release.Wait(TimeSpan.FromSeconds(10)));
        ArtGenerators.Register("test-slow-scene", _ => new ArtLayout(4, 4), (_, _) => release.Wait(TimeSpan.FromSeconds(10)));
        var store = Content.CreateStore();
        Sprite? inTemplate = null;
        Sprite? inScene = null;
        store.RegisterTemplate("Views/Slow", () =>
        {
            inTemplate = ArtGenerators.Create("test-slow-template");
            return new SceneObject("Slow");
        });
        store.RegisterScene("Scenes/Slow", _ => inScene = ArtGenerators.Create("test-slow-scene"));

        var template = store.LoadAsset<SceneObject>("Views/Slow");
        var scene = store.LoadScene("Scenes/Slow", LoadSceneMode.Additive);
        Complete(template);
        Complete(scene);

        Assert.False(inTemplate!.Texture.PixelsReady);
        Assert.False(inScene!.Texture.PixelsReady);
        release.Set();
        // The pixels are read right after the painters are let go, so the read has to give the
        // finished picture: 4 by 4 pixels of 4 bytes is 64.
        Assert.Equal(64, inTemplate.Texture.Pixels!.Length);
        Assert.Equal(64, inScene.Texture.Pixels!.Length);
    }

    [Fact]
    public void SpriteAssetsLoadWithoutWaitingForTheirPicturesAndGetTheGeneratorsPixels()
    {
        using var release = new ManualResetEventSlim();
        ArtGenerators.Register("test-slow-sprite", _ => new ArtLayout(4, 4), (canvas, _) =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            canvas.Paint(_ => new Color(0f, 1f, 0f, 1f));
        });
        var store = Content.Sprite("Sprites/Slow", "test-slow-sprite", 4, 4, "#00ff00").CreateStore(sprites: new ArtSpriteFactory());

        var sprite = store.LoadAsset<Sprite>("Sprites/Slow");
        Complete(sprite);

        // Name and size are there before painting ends: the name is the last part of the address,
        // and the size does not depend on the pixels.
        Assert.Equal(("Slow", 4, 4), (sprite.Result.Name, sprite.Result.Texture.Width, sprite.Result.Texture.Height));
        Assert.False(sprite.Result.Texture.PixelsReady);
        release.Set();
        // The first pixel is the opaque green the generator painted, in red, green, blue, alpha
        // order.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, sprite.Result.Texture.Pixels![..4]);
    }

    [Fact]
    public void ScenesLoadSingleOrAdditiveAndUnload()
    {
        var store = Content.CreateStore();
        // Each scene creates one object, because LoadedSceneNames leaves out scenes without root
        // objects.
        store.RegisterScene("Scenes/Main", scene => new SceneObject("Hud"));
        store.RegisterScene("Scenes/Extra", scene => new SceneObject("Extra"));

        var main = store.LoadScene("Scenes/Main");
        Complete(main);
        Assert.Equal("Main", main.Result.Scene.Name);
        Assert.Same(main.Result.Scene, Host.Scenes.ActiveScene);

        // Additive keeps Main loaded; the default mode would have replaced it.
        var extra = store.LoadScene("Scenes/Extra", LoadSceneMode.Additive);
        Complete(extra);
        Assert.Equal(new[] { "Main", "Extra" }, LoadedSceneNames());

        var unload = store.UnloadScene(extra.Result);
        Complete(unload);
        Assert.Equal(AssetOperationStatus.Succeeded, unload.Status);
        // An unload operation gives up its own handle when it ends, so there is nothing to
        // release, though its status can still be read.
        Assert.False(unload.IsValid());
        Assert.Equal(new[] { "Main" }, LoadedSceneNames());

        // A scene that is already unloaded, an unregistered address, and a scene requested as an
        // asset each end as a failed operation instead of throwing from the call.
        var twice = store.UnloadScene(extra.Result);
        var missing = store.LoadScene("Scenes/Missing");
        var notAScene = store.LoadAsset<object>("Scenes/Main");
        Complete(twice);
        Complete(missing);
        Complete(notAScene);
        Assert.Equal(AssetOperationStatus.Failed, twice.Status);
        Assert.Equal(AssetOperationStatus.Failed, missing.Status);
        Assert.Equal(AssetOperationStatus.Failed, notAScene.Status);
    }

    [Fact]
    public void SpritesAndSoundsAreMadeByTheFactoriesFromTheirRecipes()
    {
        var factory = new RecordingSpriteFactory();
        var store = Content
            .Sprite("Sprites/Coin", "coin", 32, 16, "#00ff00")
            .Sound("Sounds/Click", "synth", 0.25f)
            .CreateStore(sprites: factory);

        var sprite = store.LoadAsset<Sprite>("Sprites/Coin");
        // A sprite's address does not also serve its texture, so this request is expected to fail.
        var texture = store.LoadAsset<Texture>("Sprites/Coin");
        var sound = store.LoadAsset<AudioClip>("Sounds/Click");
        Complete(sprite);
        Complete(texture);
        Complete(sound);

        Assert.Equal(("coin", "#00ff00", true), (factory.Last!.Generator, factory.Last.Parameter("color"), factory.Last.Headless));
        Assert.Equal(("Coin", 32f, 16f), (sprite.Result.Name, sprite.Result.Region.Width, sprite.Result.Region.Height));
        // Headless recipes keep name and size but carry no pixels, and the sound below likewise
        // has its length without samples.
        Assert.Null(sprite.Result.Texture.Pixels);
        Assert.Equal(AssetOperationStatus.Failed, texture.Status);
        Assert.Equal(("Click", 0.25f), (sound.Result.Name, sound.Result.Length));
        Assert.Null(sound.Result.Samples);
    }

    [Fact]
    public void MaterialsTakeTheirTextureFromTheRecipeWithTintAndRepeat()
    {
        // The first tint has eight digits, the last two being alpha. The second is a colour name,
        // which fails the load instead of falling back to a default tint.
        var store = Content
            .Material("Materials/Sky", "starfield", "#80a0ffcc", repeat: true)
            .Material("Materials/Bad", "starfield", "blue", repeat: false)
            .CreateStore();

        var sky = store.LoadAsset<Material>("Materials/Sky");
        var bad = store.LoadAsset<Material>("Materials/Bad");
        Complete(sky);
        Complete(bad);

        Assert.Equal(Color.FromHex("#80a0ffcc"), sky.Result.Color);
        Assert.True(sky.Result.MainTexture!.Repeat);
        Assert.Equal(AssetOperationStatus.Failed, bad.Status);
        Assert.Contains("not #RRGGBB", bad.OperationException!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ArtSpritesComeFromTheNamedGeneratorUnderTheAssetsNameOrFallBackToAPlainPicture()
    {
        var factory = new ArtSpriteFactory();
        var coin = factory.CreateSprite(new SpriteRecipe { Name = "Coin", Generator = "coin", Width = 48, Height = 48 });
        Assert.Equal(("Coin", 48f, 48f), (coin.Name, coin.Region.Width, coin.Region.Height));

        // An unknown generator does not fail the sprite: the caller still gets a picture with the
        // requested name and size, and the mistake is found in the log.
        var unknown = factory.CreateSprite(new SpriteRecipe { Name = "Odd", Generator = "no-such-art", Width = 8, Height = 4 });
        Assert.Equal(("Odd", 8, 4), (unknown.Name, unknown.Texture.Width, unknown.Texture.Height));
        Assert.True(Log.Contains(LogLevel.Error, "There is no art generator named 'no-such-art'"));
    }

    [Fact]
    public void PlainSpritesHavePixelsOfTheirColourWhenNotHeadless()
    {
        // Headless is left unset, so pixels are made: 2 by 1 pixels of 4 bytes gives 8. The hex 80
        // becomes 128, and the missing alpha becomes 255.
        var sprite = new PlainSpriteFactory().CreateSprite(new SpriteRecipe { Name = "s", Width = 2, Height = 1, Parameters = new Dictionary<string, string> { ["color"] = "#ff8000" } });
        Assert.Equal(new byte[] { 255, 128, 0, 255, 255, 128, 0, 255 }, sprite.Texture.Pixels);
    }

    [Fact]
    public void CustomProvidersServeTheirIdsAndMayAnswerFromAnotherThread()
    {
        var provider = new ThreadedProvider();
        var store = Content.Entry("Custom/Thing", typeof(OtherConfig).FullName!, provider: "Test.Threaded", id: "thing-42").CreateStore();
        store.RegisterProvider(provider);

        var op = store.LoadAsset<OtherConfig>("Custom/Thing");
        Frames();

        // The answer arrives between two frames; let go only now, or it may land inside the frame just stepped.
        provider.MayAnswer.Set();
        // Answered is set after the provider has handed over its asset, so the next check shows
        // that an answer from another thread waits for a frame before it completes the operation.
        Assert.True(provider.Answered.Wait(TimeSpan.FromSeconds(5)));
        Assert.False(op.IsDone);
        Frames();

        // The provider copies the location's internal id into the asset, which shows that it
        // receives the catalog's id and not the address.
        Assert.Equal("thing-42", op.Result.value);
        Assert.Equal("Custom/Thing", provider.Location!.PrimaryKey);
    }

    [Fact]
    public void BuiltInResourcesAreFoundByNameOnly()
    {
        Content.File("Resources/BootConfig.json", "{\"$type\":\"Engine.Tests.Assets.OtherConfig\",\"value\":\"boot\"}");
        Content.File("Resources/localization.csv", "key,English\n#hi,Hello");
        Content.File("Resources/Evil.json", "{\"$type\":\"System.IO.FileInfo\"}");
        var store = Content.CreateStore();
        store.RegisterBuiltIn("Made", () => new TextAsset("Made", "by code"));

        // Built-ins are returned directly, without an operation or a frame, and are found by file
        // name without its extension. A second request gives the same object.
        var boot = store.LoadBuiltIn<OtherConfig>("BootConfig");
        Assert.Equal(("BootConfig", "boot"), (boot!.Name, boot.value));
        Assert.Same(boot, store.LoadBuiltIn<OtherConfig>("BootConfig"));
        Assert.Equal("key,English\n#hi,Hello", store.LoadBuiltIn<TextAsset>("localization")!.Text);
        Assert.Equal("by code", store.LoadBuiltIn<TextAsset>("Made")!.Text);
        // A wrong type, an unknown name, a name with path parts and a file naming a refused type
        // each give null, where a catalog load would give a failed operation.
        Assert.Null(store.LoadBuiltIn<TextAsset>("BootConfig"));
        Assert.Null(store.LoadBuiltIn<object>("Missing"));
        Assert.Null(store.LoadBuiltIn<object>("../Content/catalog"));
        Assert.Null(store.LoadBuiltIn<object>("Evil"));
        Assert.True(Log.Contains(LogLevel.Error, "'System.IO.FileInfo', which is not an allowed data-asset type"));
    }

    [Fact]
    public void ClearedLocatorsFindNothingUntilTheNextInitialisation()
    {
        var store = Content.Data("Configs/A", typeof(OtherConfig)).CreateStore();
        Complete(store.Initialize());
        store.ClearResourceLocators();
        Assert.Empty(store.ResourceLocators);

        // A load on a fresh store initialises it by itself, but after clearing it does not, so the
        // address stays unknown until Initialize is called again.
        var op = store.LoadAsset<OtherConfig>("Configs/A");
        Complete(op);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);

        Complete(store.Initialize());
        Assert.Single(store.ResourceLocators);
    }

    [Fact]
    public void InitialisationFailsOnAnInjectedFailureOrAnUnreadableCatalog()
    {
        var store = Content.CreateStore();
        store.Faults.FailOperation(StoreOperation.Initialize, "catalog server down");
        var failed = store.Initialize();
        Complete(failed);
        Assert.Equal("catalog server down", failed.OperationException!.Message);

        System.IO.File.WriteAllText(Path.Combine(Content.Content, "catalog.json"), "{ broken");
        // This second store opens the same folder without the first one's injected failure, so the
        // broken catalog text is what makes it fail.
        var broken = new AssetStore(new AssetStoreOptions { ContentRoot = Content.Content }).Initialize();
        Complete(broken);
        Assert.IsType<FormatException>(broken.OperationException);
    }

    [Fact]
    public async Task ACatalogReadAheadServesTheFirstInitialisationOnlyAndKeepsTheFaultsOfReadingTheFile()
    {
        Content.Data("Warm", typeof(TestConfig)).WriteCatalog();
        var ahead = AssetStore.ReadCatalogAsync(Content.Content);
        // The read must have finished before the catalog is rewritten below; otherwise it could
        // pick up "Later" and the checks would prove nothing.
        await ahead.WaitAsync(TimeSpan.FromSeconds(10));
        Content.Data("Later", typeof(TestConfig)).WriteCatalog();
        var store = new AssetStore(new AssetStoreOptions { ContentRoot = Content.Content, CatalogReadAhead = ahead });

        var first = store.Initialize();
        Complete(first);
        Assert.True(store.ResourceLocators[0].Locate("Warm", null, out _));
        // The first initialisation uses the catalog as it was read ahead, so the entry added since
        // is missing.
        Assert.False(store.ResourceLocators[0].Locate("Later", null, out _));

        store.ClearResourceLocators();
        // The read-ahead is used up, so this one goes back to the file and finds "Later".
        var second = store.Initialize();
        Complete(second);
        Assert.True(store.ResourceLocators[0].Locate("Later", null, out _));

        System.IO.File.WriteAllText(Path.Combine(Content.Content, "catalog.json"), "{ broken");
        // The early read is not awaited here. Its failure surfaces through the operation as the
        // same FormatException that reading the file directly gives.
        var broken = new AssetStore(new AssetStoreOptions { ContentRoot = Content.Content, CatalogReadAhead = AssetStore.ReadCatalogAsync(Content.Content) }).Initialize();
        Complete(broken);
        Assert.IsType<FormatException>(broken.OperationException);
    }

    // The scene manager leaves an empty placeholder scene behind a single load; it holds nothing.
    private IEnumerable<string> LoadedSceneNames() =>
        Host.Scenes.LoadedScenes.Where(s => s.RootObjects.Count > 0).Select(s => s.Name);

    /// <summary>
    /// Keeps the last recipe it was given, so a test can see what the store passed on, and leaves
    /// the making of the sprite to the plain factory.
    /// </summary>
    private sealed class RecordingSpriteFactory : ISpriteFactory
    {
        public SpriteRecipe? Last { get; private set; }

        public Sprite CreateSprite(SpriteRecipe recipe)
        {
            Last = recipe;
            return new PlainSpriteFactory().CreateSprite(recipe);
        }
    }

    /// <summary>
    /// Answers from its own thread at a moment the test chooses: the test sets MayAnswer between
    /// two frames, then waits for Answered to know that the answer has been handed over.
    /// </summary>
    private sealed class ThreadedProvider : ResourceProviderBase
    {
        public ManualResetEventSlim Answered { get; } = new();

        public ManualResetEventSlim MayAnswer { get; } = new();

        public ResourceLocation? Location { get; private set; }

        public override string ProviderId => "Test.Threaded";

        public override void Provide(ProvideHandle handle)
        {
            // Set before the thread starts, so the location is known as soon as Provide returns.
            Location = handle.Location;
            var thread = new Thread(() =>
            {
                // The wait is bounded and its result ignored, so if the test never gives the
                // signal the provider answers after five seconds and the thread ends.
                MayAnswer.Wait(TimeSpan.FromSeconds(5));
                var asset = DataAsset.CreateInstance<OtherConfig>();
                asset.value = handle.Location.InternalId;
                handle.Complete(asset, true, null);
                Answered.Set();
            });
            thread.Start();
        }
    }
}
