using System.Numerics;
using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Tests.Hud;

/// <summary>The heads-up display and the top bar over the test game, their buttons reaching a recording UI module.</summary>
[Collection("Host")]
public sealed class HudDisplayTests : HudTest
{
    private readonly FakeUI _ui = new();

    public HudDisplayTests()
    {
        World();
        StartModule();
        _ui.Config = new UIConfig
        {
            hardFundsShopSection = Plinth.Core.Link.Create<ShopSectionLink>("Shop/Sections/hard_currency"),
            softFundsShopSection = Plinth.Core.Link.Create<ShopSectionLink>("Shop/Sections/soft_currency"),
        };
        AddModule(_ui);
        ModulesReady();
        Windows.Show<GameHud>();
        Settle();
    }

    [Fact]
    public void Every_button_opens_its_screen_through_the_ui_module_and_the_shop_buttons_name_their_sections()
    {
        var hud = Get<GameHud>();
        hud.inventoryButton!.OnClick.Invoke();
        hud.shopButton!.OnClick.Invoke();
        hud.boostersButton!.OnClick.Invoke();
        hud.mapButton!.OnClick.Invoke();
        hud.productionOverviewButton!.OnClick.Invoke();
        hud.settingsButton!.OnClick.Invoke();
        hud.seasonPassButton!.OnClick.Invoke();
        hud.prestigeButton!.OnClick.Invoke();
        TopBar.openShopWithHardFundsButton!.OnClick.Invoke();
        TopBar.openShopWithSoftFundsButton!.OnClick.Invoke();

        Assert.Equal(
            [
                "ShowBoostersInventory", "ShowShop:none", "ShowBoosterForAdsWindow", "OpenMap", "ShowProductionOverview",
                "ShowSettingsWindow", "OpenSeasonPassView", "ShowPrestigeForCurrentZone", "ShowShop:Shop/Sections/hard_currency",
                "ShowShop:Shop/Sections/soft_currency",
            ],
            _ui.Calls);
        Assert.False(hud.CanBeClosed);
    }

    // The word under a bar button is part of the button: a tap on it must not fall through to the bar behind.
    [Fact]
    public void A_tap_on_a_bar_buttons_label_reaches_its_button()
    {
        var hud = Get<GameHud>();
        var ui = Engine.UI.UISystem.For(Host);
        foreach (var button in new[] { hud.inventoryButton!, hud.shopButton!, hud.boostersButton!, hud.mapButton! })
        {
            var label = button.GetComponentsInChildren<Engine.UI.RichText>(includeInactive: true).Single(t => t.Owner.Name == "Label");
            var rect = label.RectTransform!.WorldRect;
            var canvas = label.GetComponentInParent<Engine.UI.Canvas>()!.RootCanvas;
            var hit = ui.RaycastTop(Vector2.Transform(rect.Min + (rect.Size / 2f), canvas.RootToScreen));
            Assert.True(hit != null && hit.GetComponentInParent<Engine.UI.Button>() == button, button.Owner.Name + " label hit " + (hit?.Owner.GetFullName() ?? "nothing"));
        }
    }

    [Fact]
    public void The_speed_text_follows_the_rate_and_after_a_zone_change_the_new_games_rate_and_world_funds()
    {
        Module.ProductionSpeed.Set(new BigNumber(0), 12.5f);
        Assert.Equal(Module.ProductionSpeed.ToString(), TopBar.productionSpeed!.Text);
        Assert.Contains("12,50", TopBar.productionSpeed.Text, StringComparison.Ordinal);

        var before = Module.ProductionSpeed;
        Module.ReloadActiveZone();
        Settle();
        Assert.NotSame(before, Module.ProductionSpeed);

        // The old game's rate no longer writes; the new one does.
        before.Set(new BigNumber(0), 99f);
        Module.ProductionSpeed.Set(new BigNumber(2_500), 0f);
        Assert.Equal(Module.ProductionSpeed.ToString(), TopBar.productionSpeed.Text);
        Assert.Same(Module.SoftFunds, TopBar.softFunds!.Funds);
    }

    [Fact]
    public void The_bar_slides_along_its_curve_at_twice_the_time_and_the_display_fades_to_the_end_exactly()
    {
        var bar = TopBar.bar!;
        var h = bar.Rect.Height;
        TopBar.ProcessShowing(0f);
        Assert.Equal(new Vector2(0f, h), bar.AnchoredPosition);
        TopBar.ProcessShowing(0.25f);
        Assert.Equal(h / 2f, bar.AnchoredPosition.Y, 3);
        TopBar.ProcessShowing(0.5f);
        Assert.Equal(Vector2.Zero, bar.AnchoredPosition);
        TopBar.ProcessHiding(0.5f);
        Assert.Equal(new Vector2(0f, h), bar.AnchoredPosition);

        var hud = Get<GameHud>();
        var animation = hud.Owner.GetComponent<GameHudAppearAnimation>()!;
        var settings = animation.settingsButton!;
        var restX = animation.settingsButtonPosX;
        animation.ProcessHiding(1f);
        Assert.All(animation.elementsToFade, g => Assert.Equal(0f, g.Alpha));
        Assert.Equal(restX + (2f * settings.Rect.Width), settings.AnchoredPosition.X, 3);
        Assert.Equal(-animation.bottomBar!.Rect.Height, animation.bottomBar.AnchoredPosition.Y, 3);
        animation.ProcessShowing(0.5f);
        Assert.All(animation.elementsToFade, g => Assert.Equal(0.5f, g.Alpha, 3));
        animation.ProcessShowing(1f);
        Assert.All(animation.elementsToFade, g => Assert.Equal(1f, g.Alpha));
        Assert.Equal(restX, settings.AnchoredPosition.X, 3);
        Assert.Equal(0f, animation.bottomBar.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Without_a_running_season_the_pass_button_hides_and_without_a_prestige_track_the_prestige_button_too()
    {
        var hud = Get<GameHud>();
        Assert.False(hud.seasonPassButton!.Owner.ActiveSelf);
        Assert.False(hud.prestigeButton!.Owner.ActiveSelf);
        Assert.True(hud.mapButton!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_cloud_button_opens_the_cloud_account_window_with_the_account_the_game_has()
    {
        WithCloud(loggedIn: false);
        Content.Template<WindowLink>(typeof(Plinth.Playfab.CloudManagerWindow).ToAddress(), Plinth.Utils.UI.CloudTemplates.BuildCloudManager);
        var button = Get<GameHud>().Owner.GetComponentsInChildren<OpenCloudSaveWindowButton>(includeInactive: true).Single();

        button.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        Settle();

        var window = Assert.Single(Shown.OfType<Plinth.Playfab.CloudManagerWindow>());
        Assert.Same(Cloud, window.Arguments.Manager);
        Assert.Null(window.Arguments.Facebook);
    }

#if !DEBUG
    [Fact]
    public void The_release_build_has_no_free_supervisor_button()
    {
        Assert.Null(typeof(GameHud).Assembly.GetType("Brannock.Core.TestSupervisorButton"));
        Assert.DoesNotContain(Get<GameHud>().Owner.GetComponentsInChildren<Behaviour>(includeInactive: true), b => b.GetType().Name == "TestSupervisorButton");
    }
#endif
}
