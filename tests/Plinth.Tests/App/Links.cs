using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.Tests.App;

/// <summary>Manifest entries for the tests.</summary>
internal static class Links
{
    static Links() => ModuleRegistry.Register(
        typeof(Alpha), typeof(BetaNeedsGamma), typeof(Gamma), typeof(DeltaNeedsAlpha), typeof(LoopA), typeof(LoopB),
        typeof(SelfLoop), typeof(NeedsMissing), typeof(Unconstructible), typeof(ScriptedClock));

    public static ModuleLink Timer => Of<Plinth.CoroutineTimer.CoroutineTimer, ITimer>();

    public static ModuleLink Coroutines => Of<Plinth.CoroutineManager.CoroutineManager, ICoroutineManager>();

    public static ModuleLink Storage => Of<SaveStorageManager, ISaveStorage>();

    public static ModuleLink Clock => Of<Plinth.ServerTime.LocalClock, IClock>();

    public static ModuleLink Views => Of<Plinth.Views.ViewFactory, IViewFactory>();

    /// <summary>The five real core modules, in manifest order as the game lists them (last).</summary>
    public static ModuleLink[] Core => [Clock, Coroutines, Storage, Views, Timer];

    /// <summary>The core modules with the scripted clock, whose initialisation the test decides, in place of the real one.</summary>
    public static ModuleLink[] CoreWithScriptedClock => [ScriptedClock, Coroutines, Storage, Views, Timer];

    public static ModuleLink ScriptedClock => Of<ScriptedClock, IClock>();

    public static ModuleLink Of<TImplementation, TInterface>() => ModuleLink.Create(typeof(TImplementation), typeof(TInterface), null, null);
}
