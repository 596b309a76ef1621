/*
 * Checks the widgets that display balances: an icon bound to a live funds source, an icon for a
 * fixed amount that may arrive by promise, and the wallet text. Each test builds its widgets by
 * hand, changes the source and reads the text straight away, which shows that updates come through
 * events and not through a later frame. Rebinding and destroying are covered too, since a widget
 * that kept an old subscription would show the wrong balance.
 */
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class FundsWidgetTests : ScreensTest
{
    [Fact]
    public void A_funds_icon_follows_its_source_in_the_same_frame_and_only_the_last_one_bound()
    {
        var root = SceneObject.CreateRect("Funds");
        var icon = root.AddComponent<FundsIcon>();
        icon.amountText = SceneObject.CreateRect("Amount").AddComponent<RichText>();
        SetGold(1_200);
        icon.SetUp(GoldFunds);
        Assert.Equal("1,2K", icon.amountText.Text);

        // No frame passes between the change and the check: 1,200 plus 300 has to read 1,5K at
        // once.
        GoldFunds.Add(new BigNumber(300));
        Assert.Equal("1,5K", icon.amountText.Text);

        icon.SetUp(Gems.Value!);
        Assert.Equal("0", icon.amountText.Text);
        // Gold is no longer bound, so its change must not overwrite the gem balance on the icon.
        GoldFunds.Add(new BigNumber(10_000));
        Assert.Equal("0", icon.amountText.Text);
        Gems.Value!.Add(new BigNumber(7));
        Assert.Equal("7", icon.amountText.Text);

        SceneObject.Destroy(root);
        Frames(1);
        // The amount text is an object of its own and outlives the icon. It stays at 7 although
        // there are now 8 gems, which proves that the subscription ended.
        Gems.Value!.Add(new BigNumber(1));
        Assert.Equal("7", icon.amountText.Text);
    }

    [Fact]
    public void A_funds_icon_with_a_link_binds_itself_when_shown()
    {
        SetGold(42);
        var root = SceneObject.CreateRect("Funds");
        // Kept inactive until the link is assigned, because the icon binds itself on being shown.
        root.SetActive(false);
        var icon = root.AddComponent<FundsIcon>();
        icon.amountText = SceneObject.CreateRect("Amount").AddComponent<RichText>();
        icon.fundsLink = Gold;
        root.SetActive(true);
        Frames(1);

        Assert.Same(GoldFunds, icon.Funds);
        Assert.Equal("42", icon.amountText.Text);
    }

    [Fact]
    public void A_fixed_amount_waiting_on_a_promise_shows_nothing_until_it_resolves()
    {
        var icon = SceneObject.CreateRect("Amount Icon").AddComponent<FundsAmountIcon>();
        icon.amountText = SceneObject.CreateRect("Amount").AddComponent<RichText>();
        icon.icon = SceneObject.CreateRect("Icon").AddComponent<Image>();
        var pending = Promise<(BigNumber, FundsSourceLink)>.Create();
        icon.SetUp(pending);
        // Both the text and the picture are hidden while the amount is unknown.
        Assert.False(icon.amountText.Owner.ActiveSelf || icon.icon.Owner.ActiveSelf);

        pending.Resolve((new BigNumber(3_450_000), Gold));
        Assert.True(icon.amountText.Owner.ActiveSelf && icon.icon.Owner.ActiveSelf);
        // 3,450,000 reads 3,4M, not 3,5M.
        Assert.Equal("3,4M", icon.amountText.Text);

        // The icon is showing the earlier amount at this point; a rejected promise has to leave it
        // hidden.
        var rejected = Promise<(BigNumber, FundsSourceLink)>.Create();
        icon.SetUp(rejected);
        rejected.Reject(new InvalidOperationException("no revenue"));
        Assert.False(icon.amountText.Owner.ActiveSelf);
    }

    [Fact]
    public void The_wallet_view_follows_the_credits_and_without_a_wallet_keeps_its_text()
    {
        var view = SceneObject.CreateRect("Wallet").AddComponent<WalletView>();
        view.amountText = SceneObject.CreateRect("Amount").AddComponent<RichText>();
        view.amountText.Text = "template";
        // No wallet module is registered yet, so binding leaves the text alone and can be repeated
        // later.
        view.Bind();
        Assert.Equal("template", view.amountText.Text);

        var wallet = new FakeWallet();
        App.ReadyModules[ModuleLink.Create<IWalletManager>()] = wallet;
        view.Bind();
        Assert.Equal("40", view.amountText.Text);
        wallet.ForceRefresh(1_250);
        Assert.Equal("1250", view.amountText.Text);
    }

    private sealed class FakeWallet : IWalletManager
    {
        /// <summary>
        /// Starts at 40, the value the view has to show on binding, before any change is raised.
        /// </summary>
        private readonly StatefulEvent<int> _credits = new(40);

        public IStatefulEvent<int> Credits => _credits;

        public IPromise Refresh() => Promise.Resolved();

        public void ForceRefresh(int amount) => _credits.SetValue(amount);

        public IPromise Init() => Promise.Resolved();

        public void Unload()
        {
        }

        public IEnumerable<ModuleLink?> GetDependencies() => [];

        public void SetUp(IApp app)
        {
        }
    }
}
