/*
 * Sets up a running tutorial for the test classes that derive from TutorialTest. StartTutorial
 * builds the five steps and the config once per test object and starts the application with
 * ScriptedTutorial as its tutorial module; RestartTutorial starts it again over the same assets.
 * ScriptedTutorial opens up the controller's inner values and leaves it to the test when to raise
 * the initialised notification.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Tests.App;
using Plinth.Tests.LiveOps;
using Plinth.Tutorials;

namespace Plinth.Tests.Presentation.Tutorial;

/// <summary>A tutorial whose initialised notification the test raises, as the game's does once it has a game.</summary>
[Configurable(typeof(TutorialConfig))]
public sealed class ScriptedTutorial(ModuleConfigLink? configLink) : TutorialController(configLink)
{
    public int HighestOrder => highestStepReached;

    public Plinth.Tutorials.Tutorial Record => state;

    /// <summary>Takes the saved highest order, as the game does when it binds, and says so.</summary>
    public void Initialize()
    {
        // A record without a highest step gives no order, which counts as 0. The value is set
        // before the notification so that listeners already see the restored order.
        highestStepReached = OrderOf(state.highestStep) ?? 0;
        RaiseTutorialInitialized();
    }
}

/// <summary>
/// The core modules and the tutorial over steps Wait (0), A (10), B (20), C (30) and Complete (1000), each with a hint
/// view "Hints/&lt;name&gt;".
/// </summary>
public abstract class TutorialTest : LiveOpsTest
{
    /// <summary>
    /// Runs once for the class, however many tests derive from it, so the module type is registered
    /// a single time.
    /// </summary>
    static TutorialTest() => ModuleRegistry.Register(typeof(ScriptedTutorial));

    private ModuleConfigLink? _config;

    /// <summary>
    /// The step links are null until StartTutorial has run, so tests must not use them earlier.
    /// </summary>
    protected TutorialStepLink Wait { get; private set; } = null!;

    protected TutorialStepLink A { get; private set; } = null!;

    protected TutorialStepLink B { get; private set; } = null!;

    protected TutorialStepLink C { get; private set; } = null!;

    protected TutorialStepLink Complete { get; private set; } = null!;

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new module and not the one from
    /// before.
    /// </summary>
    protected ScriptedTutorial Tutorial => Application.GetModule<ScriptedTutorial>()!;

    protected TutorialStepLink Step(string name) => name switch
    {
        "Wait" => Wait,
        "A" => A,
        "B" => B,
        "C" => C,
        "Complete" => Complete,
        _ => throw new ArgumentException(name),
    };

    protected void StartTutorial()
    {
        // A second start in the same test reuses the assets, so links the test already holds stay
        // valid.
        if (_config == null)
        {
            using (Content.Deferred())
            {
                Wait = MakeStep("Wait", 0);
                A = MakeStep("A", 10);
                B = MakeStep("B", 20);
                C = MakeStep("C", 30);
                Complete = MakeStep("Complete", 1000);
                _config = Config("Configs/Tutorial", new TutorialConfig { complete = Complete, wait = Wait });
            }
        }

        StartWith(TutorialModule());
    }

    protected void RestartTutorial() => Restart(TutorialModule());

    /// <summary>
    /// Reads _config when called, so it has to come after the assets are made.
    /// </summary>
    private ModuleLink TutorialModule() => ModuleLink.Create(typeof(ScriptedTutorial), typeof(ITutorialController), null, _config);

    private TutorialStepLink MakeStep(string name, int order)
    {
        var hint = Content.Template<ViewLink>("Hints/" + name, () =>
        {
            var hintObject = SceneObject.CreateRect("Hint " + name);
            hintObject.AddComponent<View>();
            return hintObject;
        });
        var step = DataAsset.CreateInstance<TutorialStep>();
        step.order = order;
        step.view = hint;
        return Content.Asset<TutorialStepLink>("Steps/" + name, step);
    }
}
