/*
 * Sets up the world in which price views and purchase windows are tested, and builds the views
 * themselves. The constructor fills the app's storage, clock, localization and event slots first,
 * then declares funds, price kinds and window templates under fixed addresses. A test asks for a
 * price by address and amount, asks for a wired view, and reads what was drawn from the record
 * that comes back with it. The counting price kind and the sprite stub expose what a real one
 * would hide: how many listeners are attached and which icon was set. The localization provider is
 * static and outlives an instance, so disposal has to clear it.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.Windows;
using Plinth.Events;
using Plinth.Tests.Foundation;
using Plinth.Tests.Windows;
using Plinth.Utils.UI;

namespace Plinth.Tests.Presentation;

/// <summary>
/// A windows manager with the toast and a confirmation window, a save storage, a hand-set clock, the world-input
/// module and a localization that marks what it localized ("«key»", arguments after a colon). Content is declared
/// here once: every later declaration would preload the folder again and replace the price kinds.
/// </summary>
public abstract class PriceTest : WindowsTest
{
    protected const string ConfirmAddress = "Windows/ConfirmUnlock";

    protected PriceTest()
    {
        // The storage goes through SetUp and Init before it is assigned, so whatever reads
        // App.Storage later meets one that is already initialized.
        var storage = new SaveStorageManager();
        storage.SetUp(App);
        storage.Init();
        App.Storage = storage;
        AppClock = new ManualClock(1_000);
        App.Clock = AppClock;
        // The lambda captures one instance, so repeated calls of the provider hand out the same
        // localization.
        var local = new FakeLocalization("«", "»");
        AppLocalization.Provider = () => local;
        var events = new SceneObject("Events").AddComponent<EventsManager>();
        App.ReadyModules[ModuleLink.Create<IEventManager>()] = events;
        _ = Manager;

        // The sources come before the kinds because FundsKind stores the source link inside the
        // kind it registers.
        Gold = Content.Asset<FundsSourceLink>("Funds/Gold", DataAsset.CreateInstance<FundsSource>());
        Gems = Content.Asset<FundsSourceLink>("Funds/Gems", DataAsset.CreateInstance<FundsSource>());
        GoldKind = FundsKind("Prices/Gold", Gold);
        GemKind = FundsKind("Prices/Gems", Gems);
        Content.Asset<PriceLink>("Prices/Free", DataAsset.CreateInstance<FreePrice>());
        Content.Asset<PriceLink>("Prices/Ad", DataAsset.CreateInstance<RewardedAdPrice>());
        // Two instances of the same class at two addresses let a test move a view from one to the
        // other and compare their listener counts.
        Content.Asset<PriceLink>("Prices/CountingA", DataAsset.CreateInstance<CountingPrice>());
        Content.Asset<PriceLink>("Prices/CountingB", DataAsset.CreateInstance<CountingPrice>());
        Content.Template<WindowLink>(typeof(PopUpMessage).ToAddress(), DialogTemplates.BuildToast);
        Confirmation = Content.Template<WindowLink>(ConfirmAddress, BuildConfirmation);
        Frames(1);
    }

    protected ManualClock AppClock { get; }

    protected FundsSourceLink Gold { get; }

    protected FundsSourceLink Gems { get; }

    protected PriceLink GoldKind { get; }

    protected PriceLink GemKind { get; }

    protected WindowLink Confirmation { get; }

    /// <summary>
    /// The static provider is cleared first, or the next test would still get this one's
    /// localization. Whatever storage is assigned by then, including one a test put there, is
    /// unloaded before the base fixture goes.
    /// </summary>
    public override void Dispose()
    {
        AppLocalization.Provider = null;
        App.Storage?.Unload();
        base.Dispose();
    }

    /// <summary>
    /// The amount sits on the new link and not on the kind, so prices of 10 and 300 at
    /// "Prices/Gold" share one kind. An address without declared content still gives a link, which
    /// is how a missing kind is tested.
    /// </summary>
    protected static PriceLink Price(string address, long amount)
    {
        var link = Link.Create<PriceLink>(address);
        link.amount = new BigNumber(new System.Numerics.BigInteger(amount));
        return link;
    }

    /// <summary>A price view with its text, buy button, affordability switch and icon on child objects, as templates carry them.</summary>
    protected static PriceParts PriceView(string name = "Price", bool withText = true)
    {
        var root = SceneObject.CreateRect(name);
        // The root stays inactive while references are assigned, so the view is first enabled with
        // its parts in place.
        root.SetActive(false);
        var parts = new PriceParts(root);
        var view = root.AddComponent<PriceView>();
        // Without text the child object still exists in the returned parts; only the view's
        // reference to it is left unset.
        if (withText)
        {
            view.priceText.SceneObject = parts.Text.Owner;
        }

        view.buyButton.SceneObject = parts.Button.Owner;
        view.cannotAffordState.SceneObject = parts.Switch.Owner;
        view.icon.SceneObject = parts.Icon.Owner;
        root.SetActive(true);
        // The copy made by "with" keeps the same child components and adds the view; no second set
        // of children is created.
        return parts with { View = view };
    }

    /// <summary>
    /// A text that was never set reads as empty, so tests compare strings without a null case.
    /// </summary>
    protected static string Shown(PriceParts parts) => parts.Text.Text ?? string.Empty;

    /// <summary>
    /// Calls the button's handler directly, without asking whether the button is visible, so a
    /// hidden button can be clicked too.
    /// </summary>
    protected static void Click(PriceParts parts) => parts.Button.OnPointerClick(new PointerEventData());

    /// <summary>
    /// The source is assigned before the kind is registered, so content never holds this kind
    /// without its currency.
    /// </summary>
    private PriceLink FundsKind(string address, FundsSourceLink source)
    {
        var kind = DataAsset.CreateInstance<FundsPrice>();
        kind.source = source;
        return Content.Asset<PriceLink>(address, kind);
    }

    /// <summary>
    /// Each call builds a new hierarchy. The price view has already been activated by PriceView
    /// when it is moved under the window.
    /// </summary>
    private static SceneObject BuildConfirmation()
    {
        var root = SceneObject.CreateRect("Confirm");
        var window = root.AddComponent<ConfirmPurchaseWindow>();
        var message = SceneObject.CreateRect("Message");
        message.Transform.SetParent(root.Transform, worldPositionStays: false);
        window.message = message.AddComponent<RichText>();
        var price = PriceView("Confirm price");
        price.View!.Owner.Transform.SetParent(root.Transform, worldPositionStays: false);
        window.price = price.View;
        return root;
    }
}

/// <summary>The parts of a price view built by <see cref="PriceTest.PriceView"/>.</summary>
public sealed record PriceParts(TMPTextWrapper Text, ButtonWrapper Button, AfforfableStateSwitch Switch, SpriteStub Icon, SceneObject CanAfford, SceneObject CannotAfford)
{
    /// <summary>
    /// The primary constructor creates the children first, so the body can wire them. The two state
    /// objects are not parented to the root; tests read their own active flags.
    /// </summary>
    public PriceParts(SceneObject root)
        : this(Child<TMPTextWrapper>(root, "Text"), Child<ButtonWrapper>(root, "Buy"), Child<AfforfableStateSwitch>(root, "Afford"), Child<SpriteStub>(root, "Icon"), new SceneObject("Can"), new SceneObject("Cannot"))
    {
        Text.text = Text.Owner.AddComponent<RichText>();
        Switch.canAfford = CanAfford;
        Switch.cannotAfford = CannotAfford;
    }

    /// <summary>
    /// Null when the parts are built directly for another view type; PriceView fills it.
    /// </summary>
    public PriceView? View { get; init; }

    /// <summary>
    /// Parenting comes before adding the component, so under an inactive root the component joins
    /// an object that is already inactive in the hierarchy.
    /// </summary>
    private static T Child<T>(SceneObject root, string name)
        where T : Component, new()
    {
        var child = SceneObject.CreateRect(name);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        return child.AddComponent<T>();
    }
}

/// <summary>A picture that keeps the last sprite link it was given.</summary>
public sealed class SpriteStub : Behaviour, IImage
{
    public SpriteLink? Sprite { get; private set; }

    public void SetSprite(SpriteLink sprite) => Sprite = sprite;

    public void SetAlpha(float alpha)
    {
    }
}

/// <summary>A price kind that counts its listeners and can say its affordability changed.</summary>
public sealed class CountingPrice : BasePrice, IPrice
{
    [NonSerialized]
    private Action? _changed;

    /// <summary>
    /// Counts subscriptions minus removals, not the handlers actually held, so a removal without a
    /// matching subscription also shows, as a count one too low.
    /// </summary>
    public int Listeners { get; private set; }

    /// <summary>
    /// Setting this notifies nobody; call Raise to announce it.
    /// </summary>
    public bool Affordable { get; set; }

    public event Action OnAvailabilityChanged
    {
        add
        {
            _changed += value;
            Listeners++;
        }

        remove
        {
            _changed -= value;
            Listeners--;
        }
    }

    public void Raise() => _changed?.Invoke();

    public bool CanAfford(BigNumber amount, float discount) => Affordable;

    public string GetPriceString(BigNumber amount, float discount) => "counted " + amount.ToString();

    /// <summary>
    /// Resolves at once. A refused payment is a resolved false, not a rejection.
    /// </summary>
    public IPromise<bool> Pay(BigNumber amount, float discount) => Promise<bool>.Resolved(Affordable);

    public IPromise<bool> Refund(BigNumber amount, float penalty) => Promise<bool>.Resolved(true);
}
