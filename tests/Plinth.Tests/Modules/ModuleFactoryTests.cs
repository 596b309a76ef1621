/*
 * Covers the ways a module link becomes a live module: directly through the link, through
 * RuntimeModuleFactory, and through a manifest whose slots are links. The constructor fills
 * ModuleRegistry with the fixture types first, because names resolve and interface searches run
 * against that registry, in registration order. Creation returns a promise, so the helpers at the
 * bottom attach a handler and read the captured result straight away. Where a template is not
 * preloaded, the test has to step the host before the module exists. The two nested manifests
 * supply the slots that get listed, created from or rejected.
 */
using Engine;
using Plinth.Core;
using Plinth.ServerTime;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.Tests.Modules;

using CoroutineManager = Plinth.CoroutineManager.CoroutineManager;
using CoroutineTimer = Plinth.CoroutineTimer.CoroutineTimer;

/// <summary>The runtime factory and the manifest turning links into module objects, and the registry they search.</summary>
[Collection("Host")]
public sealed class ModuleFactoryTests : HostTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before each one;
    /// repeating it is harmless because types already registered are not added again.
    /// </summary>
    public ModuleFactoryTests() => Fixtures.Register();

    [Fact]
    public void APlainClassIsConstructedAndOnlyAConfigurableOneReceivesItsConfigWhenTheConfigHasAValue()
    {
        var config = Config("Configs/Probe", new ProbeConfig());

        var plain = Make<RecordingModule>(ModuleLink.Create(typeof(RecordingModule), typeof(IPlainProbe), null, config));
        var configurable = Make<ConfigurablePlain>(ModuleLink.Create(typeof(ConfigurablePlain), typeof(IPlainProbe), null, config));
        // Same configurable class as above, but the config link is present without a value, so a
        // null ReceivedConfig can only come from the missing value.
        var noValue = Make<ConfigurablePlain>(ModuleLink.Create(typeof(ConfigurablePlain), typeof(IPlainProbe), null, Link.CreateNull<ModuleConfigLink>()));

        Assert.Null(plain.ReceivedConfig);
        // The very link object given to ModuleLink.Create reaches the constructor, which is why
        // identity is compared here and not equality.
        Assert.Same(config, configurable.ReceivedConfig);
        Assert.Null(noValue.ReceivedConfig);
        Assert.NotNull(configurable.GetModuleConfig<ProbeConfig>());
    }

    [Fact]
    public void ABehaviourModuleGetsAPersistentObjectNamedAfterItsClass()
    {
        var config = Config("Configs/Behaviour", new ProbeConfig());

        // With null in the template position there is no object to copy, so a fresh one has to be
        // made, and its name comes from the class.
        var behaviour = Make<ProbeBehaviour>(ModuleLink.Create(typeof(ProbeBehaviour), typeof(IBehaviourProbe), null, config));
        var configurable = Make<ConfigurableBehaviour>(ModuleLink.Create(typeof(ConfigurableBehaviour), typeof(IBehaviourProbe), null, config));

        Assert.Equal("ProbeBehaviour", behaviour.Owner.Name);
        Assert.Same(Host.Scenes.PersistentScene, behaviour.Owner.Scene);
        // The link did carry a config, but ProbeBehaviour has no Configurable attribute, so none
        // is handed over.
        Assert.Null(behaviour.Config);
        Assert.IsType<ProbeConfig>(configurable.Config);
    }

    [Fact]
    public void ATemplateIsCopiedUnderItsOwnNameAndOnlyAConfigurableClassGetsTheConfig()
    {
        var config = Config("Configs/Templated", new ProbeConfig());
        var plainTemplate = Template<ProbeBehaviour>("Modules/Plain", "PlainModule");
        var configurableTemplate = Template<ConfigurableBehaviour>("Modules/Configurable", "ConfigurableModule");

        var plain = Make<ProbeBehaviour>(ModuleLink.Create(typeof(ProbeBehaviour), typeof(IBehaviourProbe), plainTemplate, config));
        var configurable = Make<ConfigurableBehaviour>(ModuleLink.Create(typeof(ConfigurableBehaviour), typeof(IBehaviourProbe), configurableTemplate, config));

        // The name is that of the template's root object, not the class name "ProbeBehaviour" that
        // a link without a template would give.
        Assert.Equal("PlainModule", plain.Owner.Name);
        Assert.False(plain.Owner.IsTemplate);
        Assert.Same(Host.Scenes.PersistentScene, plain.Owner.Scene);
        Assert.Null(plain.Config);
        Assert.IsType<ProbeConfig>(configurable.Config);
    }

    [Fact]
    public void AnInterfaceOnlyLinkTakesTheFirstBehaviourClassOrElseTheFirstPlainClassThatConstructs()
    {
        var factory = new RuntimeModuleFactory();

        // ThrowingPure is registered ahead of WorkingPure and throws in its constructor, so
        // getting WorkingPure shows that a failed plain construction moves the search on to the
        // next class.
        Assert.IsType<WorkingPure>(factory.CreateModule(ModuleLink.Create<IPureSearchProbe>()));

        // The first behaviour class found is the answer even when it cannot be made: the plain fallback is not tried.
        Assert.Null(factory.CreateModule(ModuleLink.Create<IBehaviourSearchProbe>()));
        Assert.IsType<CoroutineTimer>(factory.CreateModule(ModuleLink.Create<ITimer>()));
    }

    [Fact]
    public void SearchesFollowTheRegistryOrderAndRegisteringAgainAddsNothing()
    {
        // Counted after the constructor has already registered the fixtures, so the second call
        // offers only duplicates.
        var count = ModuleRegistry.Types.Count;
        Fixtures.Register();

        Assert.Equal(count, ModuleRegistry.Types.Count);
        Assert.Equal(typeof(CoroutineTimer), RuntimeModuleFactory.FindDefaultModuleImplementation(typeof(ITimer)));
        Assert.Equal(typeof(LocalClock), RuntimeModuleFactory.FindFirstModuleImplementation(typeof(IClock)));
        // This search only looks at types and constructs nothing, so it returns ThrowingPure even
        // though creating it fails.
        Assert.Equal(typeof(ThrowingPure), RuntimeModuleFactory.FindFirstModuleImplementation(typeof(IPureSearchProbe)));
        // Both implementations of this interface are plain classes, and the default search does
        // not offer those.
        Assert.Null(RuntimeModuleFactory.FindDefaultModuleImplementation(typeof(IPureSearchProbe)));
    }

    [Fact]
    public void OnlyModuleTypesCanBeRegistered()
    {
        // One type that is no module and one open generic; each is refused with its own error,
        // hence the count of two below.
        ModuleRegistry.Register(typeof(string), typeof(List<>));

        Assert.Null(ModuleRegistry.Resolve(ModuleRegistry.QualifiedName(typeof(string))));
        Assert.Equal(2, Log.At(LogLevel.Error).Count(e => e.Text.StartsWith("Cannot register", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnAssemblyRegistersItsDeclaredConcreteModuleClassesByOrderThenNameAndRefusesOtherMarks()
    {
        ModuleRegistry.RegisterAssembly(typeof(ModuleFactoryTests).Assembly);
        // The second call must leave the list of declared classes as it was, while the marked
        // abstract class is refused and logged again, giving two errors.
        ModuleRegistry.RegisterAssembly(typeof(ModuleFactoryTests).Assembly);

        var declared = ModuleRegistry.Types.Select(static t => t.Type)
            .Where(static t => t.IsClass && typeof(IDeclaredProbe).IsAssignableFrom(t))
            .ToList();
        // Two classes leave Order unset and sort by name, Behaviour before SecondByName;
        // DeclaredFirstByName has Order 1 and comes last although its name would put it ahead of
        // DeclaredSecondByName.
        Assert.Equal([typeof(DeclaredBehaviour), typeof(DeclaredSecondByName), typeof(DeclaredFirstByName)], declared);
        // The interface carries no mark, yet it resolves once the assembly is registered; an
        // unmarked class, checked next, does not.
        Assert.NotNull(ModuleRegistry.Resolve(ModuleRegistry.QualifiedName(typeof(IDeclaredProbe))));
        Assert.Null(ModuleRegistry.Resolve(ModuleRegistry.QualifiedName(typeof(UndeclaredModule))));
        Assert.Null(ModuleRegistry.Resolve(ModuleRegistry.QualifiedName(typeof(DeclaredAbstract))));
        Assert.Equal(2, Log.At(LogLevel.Error).Count(e => e.Text.Contains(typeof(DeclaredAbstract).FullName!, StringComparison.Ordinal)));
    }

    [Fact]
    public void TheManifestListsOnlySlotsWhoseImplementationResolvesInDeclarationOrder()
    {
        var manifest = new ProbeManifest();

        var links = manifest.GetModuleLinks().ToList();
        // Listed a second time only to show that the unresolvable System.String name is warned
        // about once, not on each listing.
        manifest.GetModuleLinks().ToList();

        // Listing asks only whether the implementation name resolves, so the mismatched class and
        // the interface stay in and fail later, at creation. The empty, unregistered and unset
        // implementations drop out.
        Assert.Equal([manifest.timer, manifest.wrongInterface, manifest.interfaceAsImplementation, manifest.clock], links);
        Assert.Equal(6, manifest.GetAllModuleLinks().Count());
        Assert.Equal(1, Log.At(LogLevel.Warning).Count(e => e.Text.Contains("System.String", StringComparison.Ordinal)));
    }

    [Fact]
    public void AManifestNamingANonModuleOrAMismatchedClassConstructsNothingAndLogs()
    {
        var manifest = new ProbeManifest();
        // Taken before the attempts, so an object left behind by a failed creation would show up
        // as a higher count.
        var objects = Host.Scenes.PersistentScene.RootObjects.Count;

        var wrong = Outcome(manifest.CreateModule(manifest.wrongInterface));
        var notAClass = Outcome(manifest.CreateModule(manifest.interfaceAsImplementation));

        // Both failures reject with the same exception type; only the logged messages tell the two
        // causes apart.
        Assert.IsType<NotImplementedException>(wrong);
        Assert.IsType<NotImplementedException>(notAClass);
        Assert.Equal(objects, Host.Scenes.PersistentScene.RootObjects.Count);
        Assert.True(Logged(LogLevel.Error, "does not implement <b>" + typeof(ITimer).FullName));
        Assert.True(Logged(LogLevel.Error, "is not a module class"));
        Assert.True(Logged(LogLevel.Error, "Cannot find any implementation of type <b>Interface: ITimer, Implementation: CoroutineManager</b>!"));
    }

    [Fact]
    public void TheManifestCreatesByLinkAndByFilteredSlotAndRejectsNone()
    {
        var manifest = new ProbeManifest();
        IModule? timer = null;
        IClock? clock = null;
        Exception? none = null;
        Exception? empty = null;

        manifest.CreateModule(manifest.timer).Done(m => timer = m);
        // No link is passed here: the slot is picked by the interface in its LinkFilter, which for
        // IClock is the clock field.
        manifest.CreateModule<IClock>().Done(c => clock = c);
        manifest.CreateModule(null).Catch(e => none = e);
        manifest.CreateModule(new ModuleLink()).Catch(e => empty = e);

        Assert.IsType<CoroutineTimer>(timer);
        Assert.IsType<LocalClock>(clock);
        // A null link leaves nothing between the bold tags, while a link with nothing set prints
        // its own text form, "empty".
        Assert.Equal("Cannot find any implementation of type <b></b>!", none!.Message);
        Assert.Equal("Cannot find any implementation of type <b>empty</b>!", empty!.Message);
    }

    [Fact]
    public void AManifestIsADataAssetReadFromContentWhoseSlotsKeepTheirTemplateAndConfigLinks()
    {
        var config = Config("Configs/Probe", new ProbeConfig { enableDebugLog = true });
        var template = Content.Template<BehaviourModuleLink>("Modules/Probe", () =>
        {
            var root = new SceneObject("ProbeModule");
            root.AddComponent<ConfigurableBehaviour>();
            // The template is not preloaded, so creating the probe has to wait for it to load.
            return root;
        }, preload: false);
        var written = new StoredManifest();
        written.Fill(ModuleLink.Create(typeof(CoroutineTimer), typeof(ITimer), null, null), ModuleLink.Create<IBehaviourProbe>(typeof(ConfigurableBehaviour), template, config));
        var link = Content.Asset<ModuleManifestLink>("Configs/ModuleManifest", written);

        var manifest = Assert.IsType<StoredManifest>(link.Value);
        IBehaviourProbe? probe = null;
        manifest.CreateModule<IBehaviourProbe>().Done(p => probe = p);
        // Still pending right after the call; the promise resolves only once the host has been
        // stepped.
        Assert.Null(probe);
        Step(3);

        Assert.NotSame(written, manifest);
        // Link equality ignores the config, so this proves only the names and templates; the
        // config is checked separately through enableDebugLog below.
        Assert.Equal(written.GetModuleLinks(), manifest.GetModuleLinks());
        var made = Assert.IsType<ConfigurableBehaviour>(probe);
        Assert.Equal("ProbeModule", made.Owner.Name);
        Assert.True(Assert.IsType<ProbeConfig>(made.Config).enableDebugLog);
    }

    [Fact]
    public void AManifestLinkMadeForAnAssetIsAddressedUnderConfigs()
    {
        var manifest = new StoredManifest { Name = "ModuleManifest" };

        // The asset's Name ends the path, and a folder such as "Main" goes between "Configs" and
        // that name.
        Assert.Equal("Configs/ModuleManifest", Link.Create<ModuleManifestLink>(string.Empty, manifest).GetPath());
        Assert.Equal("Configs/Main/ModuleManifest", Link.Create<ModuleManifestLink>("Main", manifest).GetPath());
    }

    /// <summary>
    /// Returns null unless the promise is already rejected when Catch is called or rejects during
    /// that call, so it suits only creations that settle at once.
    /// </summary>
    private static Exception? Outcome(IPromise<IModule> creation)
    {
        Exception? failure = null;
        creation.Catch(e => failure = e);
        return failure;
    }

    /// <summary>
    /// Works only when creation finishes within the call; a creation still pending or rejected
    /// leaves made null, and the type assertion fails.
    /// </summary>
    private static T Make<T>(ModuleLink link)
        where T : class
    {
        IModule? made = null;
        link.CreateModule().Done(m => made = m);
        return Assert.IsType<T>(made);
    }

    /// <summary>A manifest as authored: private slots that only its content file fills.</summary>
    public sealed class StoredManifest : BaseModuleManifest
    {
        [SerializeField]
        [LinkFilter(typeof(ITimer))]
        private ModuleLink? timer;

        [SerializeField]
        [LinkFilter(typeof(IBehaviourProbe))]
        private ModuleLink? probe;

        /// <summary>
        /// The slots are private, so a test must fill them here before the manifest is written as
        /// content.
        /// </summary>
        public void Fill(ModuleLink timerLink, ModuleLink probeLink)
        {
            timer = timerLink;
            probe = probeLink;
        }
    }

    /// <summary>A manifest with one slot of every kind the module list has to sort out.</summary>
    private sealed class ProbeManifest : BaseModuleManifest
    {
        [LinkFilter(typeof(ITimer))]
        public ModuleLink timer = ModuleLink.Create(typeof(CoroutineTimer), typeof(ITimer), null, null);

        /// <summary>
        /// Has an interface and a template but no implementation name, so it is left out of the
        /// filtered list.
        /// </summary>
        [LinkFilter(typeof(IPlainProbe))]
        public ModuleLink emptyImplementation = new(string.Empty, ModuleRegistry.QualifiedName(typeof(IPlainProbe)), Link.Create<BehaviourModuleLink>("Modules/Plain"));

        /// <summary>
        /// CoroutineManager is a registered module but no ITimer: the slot is listed, and creating
        /// from it is rejected.
        /// </summary>
        [LinkFilter(typeof(ITimer))]
        public ModuleLink wrongInterface = ModuleLink.Create(typeof(CoroutineManager), typeof(ITimer), null, null);

        /// <summary>
        /// A well-formed name of a type the registry does not hold; it resolves to nothing and
        /// causes the warning the listing test counts.
        /// </summary>
        [LinkFilter(typeof(IPlainProbe))]
        public ModuleLink notRegistered = new("System.String, System.Private.CoreLib", ModuleRegistry.QualifiedName(typeof(IPlainProbe)));

        /// <summary>
        /// The name resolves because the interface itself is registered, but an interface cannot be
        /// constructed.
        /// </summary>
        [LinkFilter(typeof(ITimer))]
        public ModuleLink interfaceAsImplementation = new(ModuleRegistry.QualifiedName(typeof(ITimer)), ModuleRegistry.QualifiedName(typeof(ITimer)));

        public ModuleLink none = new();

        [LinkFilter(typeof(IClock))]
        public ModuleLink clock = ModuleLink.Create(typeof(LocalClock), typeof(IClock), null, null);
    }
}
