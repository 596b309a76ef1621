/*
 * Supplies the module interfaces, classes and configs that the module tests create, search for and
 * inspect. Some classes record the calls they get or let a test replace their init promise; others
 * exist only for their attributes, base class or failing constructor. Fixtures.Register puts the
 * searchable ones into ModuleRegistry in a fixed order, and the search tests depend on that order.
 * The classes marked RegisteredModule are left out of it, because they are meant to arrive by
 * registering the whole assembly.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Modules;

public interface IProbeA : IModule;

public interface IProbeB : IModule;

public interface IProbeC : IModule;

public interface IProbeD : IModule;

public interface IProbeE : IModule;

public interface IPlainProbe : IModule;

public interface IBehaviourProbe : IModule;

public interface IPureSearchProbe : IModule;

public interface IDeclaredProbe : IModule;

/// <summary>
/// Order 1 moves this class behind the marked ones that leave Order unset, whatever its name.
/// </summary>
[RegisteredModule(Order = 1)]
public sealed class DeclaredFirstByName : Module, IDeclaredProbe;

[RegisteredModule]
public sealed class DeclaredSecondByName : Module, IDeclaredProbe;

[RegisteredModule]
public sealed class DeclaredBehaviour : BehaviourModule, IDeclaredProbe;

/// <summary>
/// Marked but abstract, so registering the assembly refuses it and logs an error.
/// </summary>
[RegisteredModule]
public abstract class DeclaredAbstract : Module, IDeclaredProbe;

/// <summary>
/// Implements the same interface without the mark, so registering the assembly must pass it over.
/// </summary>
public sealed class UndeclaredModule : Module, IDeclaredProbe;

public interface IBehaviourSearchProbe : IModule;

public sealed class ProbeConfig : ModuleConfig;

public sealed class OtherConfig : ModuleConfig;

/// <summary>
/// The dependencies sit on a generic base, so DerivedGame, which declares none itself, can have
/// them only through inheritance.
/// </summary>
[DependsOnModules(typeof(IProbeA), typeof(IProbeB), typeof(IProbeC), typeof(IProbeD), typeof(IProbeE))]
public abstract class GameBase<T> : Module;

public sealed class DerivedGame : GameBase<DerivedGame>;

/// <summary>
/// Declares a single dependency of its own on top of a base that already names five.
/// </summary>
[DependsOnModules(typeof(IProbeC))]
public sealed class OwnDeclarationGame : GameBase<OwnDeclarationGame>;

[Configurable(typeof(ProbeConfig))]
public class ConfigurableBase : Module;

public sealed class InheritsConfigurable : ConfigurableBase;

/// <summary>A plain module that records its life and can be told how to initialise.</summary>
public class RecordingModule : Module, IPlainProbe
{
    public RecordingModule()
    {
    }

    /// <summary>
    /// Keeps the link it was built with; after the parameterless constructor ReceivedConfig stays
    /// null, which is how tests see that no config was passed.
    /// </summary>
    public RecordingModule(ModuleConfigLink? configLink)
        : base(configLink) => ReceivedConfig = configLink;

    public ModuleConfigLink? ReceivedConfig { get; }

    public List<string> Calls { get; } = new();

    public Func<IPromise>? InitWith { get; set; }

    public int InitRequests { get; private set; }

    public bool Logs => LogsEnabled();

    public void WriteLog(string message) => Log(message);

    protected override IPromise GetInitPromise()
    {
        InitRequests++;
        // Falls back to the base promise when InitWith is unset, and also when it returns null.
        // The request is counted before either runs.
        return InitWith?.Invoke() ?? base.GetInitPromise();
    }

    protected override void OnInit() => Calls.Add("OnInit");
}

[Configurable(typeof(ProbeConfig))]
public sealed class ConfigurablePlain : RecordingModule
{
    public ConfigurablePlain()
    {
    }

    public ConfigurablePlain(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }
}

/// <summary>A behaviour module that can be told how to initialise and records what it was given.</summary>
public class ProbeBehaviour : BehaviourModule, IBehaviourProbe
{
    public Func<IPromise>? InitWith { get; set; }

    public List<string> Calls { get; } = new();

    public int InitRequests { get; private set; }

    /// <summary>
    /// Asks for the base config type, so a config of any derived type is returned.
    /// </summary>
    public ModuleConfig? Config => GetModuleConfig<ModuleConfig>();

    protected override IPromise GetInitPromise()
    {
        InitRequests++;
        return InitWith?.Invoke() ?? base.GetInitPromise();
    }

    protected override void OnSetUp(IApp app) => Calls.Add("SetUp");

    protected override void OnInit() => Calls.Add("OnInit");
}

[Configurable(typeof(ProbeConfig))]
public sealed class ConfigurableBehaviour : ProbeBehaviour;

public sealed class ThrowingPure : Module, IPureSearchProbe
{
    /// <summary>
    /// Registered ahead of WorkingPure so that a search meets a class that cannot be built first.
    /// </summary>
    public ThrowingPure() => throw new InvalidOperationException("cannot construct");
}

public sealed class WorkingPure : Module, IPureSearchProbe;

/// <summary>
/// Registered before ConcreteSearchBehaviour, so it is the first behaviour class found, and being
/// abstract it cannot be made.
/// </summary>
public abstract class AbstractSearchBehaviour : BehaviourModule, IBehaviourSearchProbe;

public sealed class ConcreteSearchBehaviour : BehaviourModule, IBehaviourSearchProbe;

/// <summary>
/// Could be constructed, but is not tried once a behaviour class has been found.
/// </summary>
public sealed class PureSearchFallback : Module, IBehaviourSearchProbe;

/// <summary>A composite whose sub-modules live on its object and its children.</summary>
public sealed class ProbeComposite : CompositeModule
{
    public List<IModule> Done { get; } = new();

    public IReadOnlyList<IModule> Subs => SubModules;

    public IEnumerable<ProbeBehaviour> Probes => GetSubmodules<ProbeBehaviour>();

    protected override void OnSubModuleInitialized(IModule subModule) => Done.Add(subModule);
}

internal static class Fixtures
{
    /// <summary>
    /// The order is part of the fixture: moving ThrowingPure behind WorkingPure, or the abstract
    /// behaviour behind the concrete one, would change what the factory tests find.
    /// </summary>
    public static void Register() => ModuleRegistry.Register(
        typeof(RecordingModule),
        typeof(ConfigurablePlain),
        typeof(ProbeBehaviour),
        typeof(ConfigurableBehaviour),
        typeof(ThrowingPure),
        typeof(WorkingPure),
        typeof(AbstractSearchBehaviour),
        typeof(ConcreteSearchBehaviour),
        typeof(PureSearchFallback),
        typeof(IProbeA),
        typeof(IProbeB),
        typeof(IProbeC),
        typeof(IProbeD),
        typeof(IProbeE));
}
