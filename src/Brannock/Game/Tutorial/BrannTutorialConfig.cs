using Plinth.Core;
using Plinth.Tutorials;

namespace Brannock.Core;

/// <summary>
/// The game's tutorial steps, named by what they ask of the player. The order of the steps is in the step assets, not
/// here: the rules compare orders, so the assets must rank the steps in the sequence the rules expect.
/// </summary>
public class BrannTutorialConfig : TutorialConfig
{
    public TutorialStepLink buyFactory = new();

    public TutorialStepLink produceWorkforce = new();

    public TutorialStepLink useTransporter = new();

    public TutorialStepLink work = new();

    public TutorialStepLink upgradeFactory = new();

    public TutorialStepLink upgradeFactoryUI = new();

    public TutorialStepLink buySupervisor = new();

    public TutorialStepLink buySupervisorUI = new();

    public TutorialStepLink waitForShop = new();

    public TutorialStepLink boostersInventoryHud = new();

    public TutorialStepLink freeShopItemOpenShop = new();

    public TutorialStepLink freeShopItemTake = new();

    public TutorialStepLink useInventoryBooster = new();

    public TutorialStepLink changeBoss = new();

    public TutorialStepLink buySupervisorTransporter = new();

    public TutorialStepLink buySupervisorWorkforce = new();

    public TutorialStepLink useSupervisorAbilityFactory = new();

    public TutorialStepLink useSupervisorAbilityTransporter = new();

    public TutorialStepLink useSupervisorAbilityWorkplace = new();

    public TutorialStepLink openBoostersWindow = new();

    public TutorialStepLink boostersWindowUI = new();

    public TutorialStepLink gameCheckPoint = new();

    public TutorialStepLink openMap = new();

    public TutorialStepLink unlockZone = new();

    public TutorialStepLink selectZone = new();

    public TutorialStepLink enterTheZone = new();

    public TutorialStepLink waitAfterCheckpoint = new();

    public TutorialStepLink prestigeHud = new();

    public TutorialStepLink prestigePanel = new();

    public TutorialStepLink prestigeWindow = new();

    /// <summary>The booster the shop gives for free during the tutorial; its inventory icon gets the pointer.</summary>
    public BoosterConfigLink freeBoosterConfig = new();

    /// <summary>The shop item that gives <see cref="freeBoosterConfig"/> for nothing; its row carries the take step's hint.</summary>
    public ShopItemLink freeShopItem = new();

    /// <summary>
    /// Seconds of real time a step with a hint waits for a marker of that hint to exist; after that the player goes on
    /// without it (the step is tried again at the next start). 0 or less waits for ever.
    /// </summary>
    public float hintTimeout = 10f;
}
