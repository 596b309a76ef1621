using Plinth.Core;

namespace Plinth.Tests.App;

public interface IAlpha : IModule;

public interface IBeta : IModule;

public interface IGamma : IModule;

public interface IDelta : IModule;

public interface IEpsilon : IModule;

/// <summary>What the scripted modules did, in order, and how the test wants them to initialise.</summary>
public static class Script
{
    public static List<string> Events { get; } = new();

    /// <summary>Init promises by module class; a class without one initialises at once.</summary>
    public static Dictionary<Type, Func<IPromise>> InitWith { get; } = new();

    /// <summary>The application state seen by each module when it was set up.</summary>
    public static Dictionary<Type, AppState> StateAtSetUp { get; } = new();

    public static void Reset()
    {
        Events.Clear();
        InitWith.Clear();
        StateAtSetUp.Clear();
    }
}

/// <summary>A plain module that records its life in <see cref="Script"/>.</summary>
public abstract class ScriptedModule : Module
{
    public override void Unload() => Script.Events.Add("Unload " + GetType().Name);

    protected override void OnSetUp(IApp app)
    {
        Script.Events.Add("SetUp " + GetType().Name);
        Script.StateAtSetUp[GetType()] = Plinth.Core.App.State;
    }

    protected override IPromise GetInitPromise()
    {
        Script.Events.Add("Init " + GetType().Name);
        return Script.InitWith.TryGetValue(GetType(), out var init) ? init() : Promise.Resolved();
    }

    protected override void OnInit() => Script.Events.Add("Ready " + GetType().Name);
}

public sealed class Alpha : ScriptedModule, IAlpha;

[DependsOnModules(typeof(IGamma))]
public sealed class BetaNeedsGamma : ScriptedModule, IBeta;

public sealed class Gamma : ScriptedModule, IGamma;

[DependsOnModules(typeof(IAlpha))]
public sealed class DeltaNeedsAlpha : ScriptedModule, IDelta;

[DependsOnModules(typeof(IEpsilon))]
public sealed class LoopA : ScriptedModule, IAlpha;

[DependsOnModules(typeof(IAlpha))]
public sealed class LoopB : ScriptedModule, IEpsilon;

[DependsOnModules(typeof(IAlpha))]
public sealed class SelfLoop : ScriptedModule, IAlpha;

/// <summary>Declares an interface no manifest entry serves.</summary>
[DependsOnModules(typeof(IEpsilon))]
public sealed class NeedsMissing : ScriptedModule, IGamma;

public sealed class Unconstructible : ScriptedModule, IGamma
{
    public Unconstructible() => throw new InvalidOperationException("cannot be made");
}

/// <summary>A clock that runs on nothing: for core phases whose timing the test decides.</summary>
public sealed class ScriptedClock : ScriptedModule, IClock
{
    private readonly StatefulEvent<long> _now = new(1_700_000_000L);

    public IStatefulEvent<long> Now => _now;

    public IPromise<long> GetUnixNow() => Promise<long>.Resolved(_now.Value);

    public IPromise<DateTime> GetNow() => Promise<DateTime>.Resolved(DateTimeOffset.FromUnixTimeSeconds(_now.Value).UtcDateTime);

    public long GetSecondsLeft(long timeStamp) => Math.Max(0, timeStamp - _now.Value);

    public void Tick() => _now.SetValue(_now.Value + 1);
}

/// <summary>A manifest that lists the links it is given, in order.</summary>
public sealed class ListManifest : IModuleFactory
{
    private readonly BaseModuleManifestAdapter _adapter = new();

    public ListManifest(params ModuleLink[] links) => Links = links.ToList();

    public List<ModuleLink> Links { get; }

    public IPromise<T> CreateModule<T>()
        where T : class => _adapter.CreateModule<T>();

    public IPromise<IModule> CreateModule(ModuleLink? moduleLink) => _adapter.CreateModule(moduleLink);

    public IEnumerable<ModuleLink> GetModuleLinks() => Links;

    /// <summary>The manifest's own way of making a link's module.</summary>
    private sealed class BaseModuleManifestAdapter : BaseModuleManifest;
}

/// <summary>The application class of the tests.</summary>
public sealed class TestApp : App<TestApp>
{
    public TestApp() => Script.Events.Add("Constructed in state " + State);

    public int OnInitCalls { get; private set; }

    protected override void OnInit()
    {
        OnInitCalls++;
        Script.Events.Add("OnInit in state " + State);
    }
}
