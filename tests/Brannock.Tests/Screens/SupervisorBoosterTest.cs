using Brannock.Scenes;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Tests.Foundation;
using Plinth.Tests.Windows;

namespace Brannock.Tests.Screens;

/// <summary>
/// The supervisor and booster windows over the windows module, with an application clock that moves only when the
/// test moves it, the timer module, records held in memory under generated links, and texts as their keys and
/// arguments ("#level:3").
/// </summary>
public abstract class SupervisorBoosterTest : WindowsTest
{
    protected SupervisorBoosterTest()
    {
        var localization = new FakeLocalization();
        AppLocalization.Provider = () => localization;
        Records = DemoRecords.Install();
        Template<SupervisorsSelectionWindow>(SupervisorWindowsTemplate.BuildSelection);
        Template<SupervisorSellWindow>(SupervisorWindowsTemplate.BuildSell);
        Template<BoostersInventoryWindow>(BoosterWindowsTemplate.BuildInventory);
        Template<BoosterActivationWindow>(BoosterWindowsTemplate.BuildActivation);
        Template<BoosterAnnounceWindow>(BoosterWindowsTemplate.BuildAnnounce);
        Template<BoostersInfoWindow>(BoosterWindowsTemplate.BuildInfo);
        Template<WorkplaceClearedWindow>(BoosterWindowsTemplate.BuildWorkplaceCleared);
        Template<InstantGoldConfirmationWindow>(BoosterWindowsTemplate.BuildInstantConfirmation);
        App.Clock = Time;
        var timer = new SceneObject("Timer").AddComponent<Plinth.CoroutineTimer.CoroutineTimer>();
        timer.SetUp(App);
        timer.Init();
        App.Timer = timer;
        _ = Manager;
        Frames(1);
    }

    protected ManualClock Time { get; } = new(1_000_000);

    protected WindowsManager Windows => Manager;

    protected DemoRecords Records { get; }

    public override void Dispose()
    {
        AppLocalization.Provider = null;
        base.Dispose();
    }

    protected void AddModule<I>(I module)
        where I : class, IModule => App.ReadyModules[ModuleLink.Create<I>()] = module;

    /// <summary>Shows the window through the windows module and steps until its show has finished.</summary>
    protected W Show<W, A>(A args)
        where W : WindowWithArgs<A>
    {
        var shown = default(W);
        Windows.Show<W, A>(args).Done(w => shown = w);
        Settle();
        Assert.NotNull(shown);
        Assert.True(shown!.IsShown);
        return shown;
    }

    protected static string Text(Engine.UI.RichText? label) => label?.Text ?? string.Empty;

    private void Template<W>(Func<SceneObject> build)
        where W : Window => Content.Template<WindowLink>(typeof(W).ToAddress(), build);
}
