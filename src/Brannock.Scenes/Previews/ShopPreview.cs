/*
 * Builds sample prices, rewards, items and sections in a DemoRecords store, then opens the shop
 * window that Screen asks for over the running game. Open does all the building first, and its
 * callbacks swap the samples into the window before showing it. Items made through Item or Named
 * also leave a short name in _titles. Retitle matches the rows on screen against that table, once
 * right after a window is shown and again on each update.
 */
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Funds;

namespace Brannock.Scenes;

/// <summary>
/// Development scenes of the shop: the running game with the shop opened on its gem section ("shop"), on its boosters
/// and the boosters of the day ("shop-boosters"), what a random reward gave ("shop-random-result"), or the gem
/// pack suggestion for a price of 120 gems ("shop-suggestion"), fed by sample sections and items held in memory; the gem
/// packs are sold by the store stand-in at its prices.
/// </summary>
internal sealed class ShopPreview : ScreenPreview
{
    /// <summary>
    /// Each name needs a matching case in Open, whose switch has no default: a name added only here
    /// passes Exists but opens nothing.
    /// </summary>
    public static readonly string[] Names = ["shop", "shop-boosters", "shop-suggestion", "shop-random-result"];

    private static readonly SpriteLink _coin = Link.Create<SpriteLink>("Sprites/Coin");
    private static readonly SpriteLink _gem = Link.Create<SpriteLink>("Sprites/Gem");
    private static readonly FundsSourceLink _gems = Link.Create<FundsSourceLink>("Funds/Gems");

    /// <summary>
    /// Filled by Named while the samples are built and read by Retitle, which finds a row's title
    /// only if the row holds a link equal to the one stored here.
    /// </summary>
    private readonly Dictionary<ShopItemLink, string> _titles = [];

    /// <summary>
    /// The match is exact and case-sensitive, and null gives false.
    /// </summary>
    public static bool Exists(string? name) => name != null && Names.Contains(name);

    public static void Install(EngineHost host, string screen) => Install<ShopPreview>(host, "Shop Preview", screen);

    protected override void OnUpdate()
    {
        // Skips the work until the scene has opened and the game has a windows manager.
        if (Opened && App.Core?.Windows is { } open)
        {
            foreach (var shown in open.GetWindowStack().OfType<Plinth.Core.Windows.Window>())
            {
                // Repeating this on each update also names rows that receive their item after the
                // callbacks in Open have run.
                Retitle(shown.Owner);
            }
        }

        base.OnUpdate();
    }

    protected override void Open(IWindowsManager windows)
    {
        // Comes first because the links made below, here and in the helpers, are held by these
        // records.
        var records = DemoRecords.Install();
        var gold = records.Hold<FundsSourceLink>(new DemoFunds(0, _coin));
        // Order and amounts matter: the suggestion scene picks these by index and repeats 100, 550
        // and 1200 as its own amounts, so change both together.
        var packs = new[]
        {
            Item(records, "gems_small", Iap(records, "gems_small"), Reward(records, _gems, 100), _gem),
            Item(records, "gems_medium", Iap(records, "gems_medium"), Reward(records, _gems, 550), _gem),
            Item(records, "gems_large", Iap(records, "gems_large"), Reward(records, _gems, 1200), _gem),
        };
        var hard = records.Hold<ShopSectionLink>(new ShopSection { items = [.. packs] });
        var soft = records.Hold<ShopSectionLink>(new ShopSection
        {
            items =
            [
                Item(records, "gold_small", Gems(records, 20), Reward(records, gold, 50_000), _coin),
                Item(records, "gold_large", Gems(records, 90), Reward(records, gold, 300_000), _coin),
            ],
        });
        var boosters = records.Hold<ShopSectionLink>(new ShopSection
        {
            items = [Item(records, "booster_pack", Gems(records, 150), Reward(records, _gems, 3), _gem)],
        });

        switch (Screen)
        {
            case "shop":
            case "shop-boosters":
                // The template names the content's sections; the sample ones stand in for them here.
                var samples = new Dictionary<string, ShopSectionLink>(StringComparer.Ordinal)
                {
                    [ShopWindowsTemplate.SoftCurrencySection.GetPath()] = soft,
                    [ShopWindowsTemplate.HardCurrencySection.GetPath()] = hard,
                    [ShopWindowsTemplate.BoostersSection.GetPath()] = boosters,
                    [ShopWindowsTemplate.MysterySection.GetPath()] = records.Hold<ShopSectionLink>(new ShopSection { items = [RandomItem(records, gold)] }),
                };
                // The window is fetched before it is shown, so its panels and buttons already hold
                // the sample sections when Show is called.
                windows.GetWindow<ShopWindow>().Done(w =>
                {
                    // Inactive objects are searched too. Single throws unless the window has
                    // exactly one such section.
                    var random = w.Owner.GetComponentsInChildren<RandomBoostersSection>(includeInactive: true).Single();
                    // Set before Init, so that Init runs with the sample boosters.
                    random.boosterManager = RandomBoosters(records);
                    random.Init();
                    // The random section is left out because it takes its content from
                    // boosterManager, not from a section in samples.
                    foreach (var panel in w.Owner.GetComponentsInChildren<ShopSectionPanel>(includeInactive: true).Where(p => p is not RandomBoostersSection))
                    {
                        // Read before the section is replaced, since the text key is the template
                        // section's name plus "_title" and the sample link would give another
                        // name.
                        var title = panel.section.GetName() + "_title";
                        // A panel whose section path is not among the four keys throws here, so a
                        // new template section needs its own entry in samples.
                        panel.section = samples[panel.section.GetPath()];
                        panel.Init();
                        // Written after Init, so this text replaces any title Init has set.
                        panel.titleText!.Text = AppLocalization.Current.GetText(title);
                    }

                    foreach (var button in w.Sections)
                    {
                        button.section = samples[button.section.GetPath()];
                    }

                    // The argument picks the section: gems for "shop", boosters for
                    // "shop-boosters".
                    windows.Show<ShopWindow, ShopSectionLink>(Screen == "shop" ? hard : boosters);
                    Retitle(w.Owner);
                });
                break;
            case "shop-random-result":
                // The shipped mystery booster, so the roll flips through the boosters it can give.
                var random = ShopWindowsTemplate.MysteryItem;
                ((RandomRewardShopItem)random.Value!).RollReward();
                // Shown after RollReward, so the window receives an item that has already rolled
                // its reward.
                windows.Show<RandomPurchaseResultWindow, ShopItemLink>(random);
                break;
            case "shop-suggestion":
                windows.GetWindow<HardCurrencyPurchaseSuggestionWindow>().Done(w =>
                {
                    // For the price of 120 gems shown next, the 100 pack falls short and the 550
                    // pack is the smallest that covers it.
                    w.itemsToSuggest = [new SuggestedItem { amount = 100, item = packs[0] }, new SuggestedItem { amount = 550, item = packs[1] }, new SuggestedItem { amount = 1200, item = packs[2] }];
                    windows.Show<HardCurrencyPurchaseSuggestionWindow, BigNumber>(120);
                    Retitle(w.Owner);
                });
                break;
        }
    }

    /// <summary>A random reward of gems or gold, for gems.</summary>
    private ShopItemLink RandomItem(DemoRecords records, FundsSourceLink gold) => records.Hold<ShopItemLink>(new RandomRewardShopItem
    {
        price = Gems(records, new BigNumber(60)),
        possibleRewards =
        [
            new RandomRewardShopItem.RandomReward { chance = 0.5f, link = Reward(records, _gems, 25) },
            new RandomRewardShopItem.RandomReward { chance = 0.5f, link = Reward(records, gold, 80_000) },
        ],
    });

    /// <summary>Two boosters of the day, for gems, that change in a little under five hours.</summary>
    private DemoBoosters RandomBoosters(DemoRecords records)
    {
        var now = App.Core?.Clock?.Now.Value ?? 0;
        // The clock is read again on each call, with the captured time as fallback. In seconds,
        // 17,000 is 4 h 43 min 20 s.
        var boosters = new DemoBoosters(() => App.Core?.Clock?.Now.Value ?? now) { RandomBoostersChangeAt = now + 17_000 };
        (string Name, long Multiplier, long Duration, int Amount, long Price, SpriteLink Icon)[] offers = [("income_boost", 2, 3600, 3, 40, _coin), ("mega_boost", 3, 1800, 1, 75, _gem)];
        // The first offer, for example, gives three boosters of factor 2 lasting 3600 seconds, at
        // 40 gems for all three.
        foreach (var (name, multiplier, duration, amount, price, icon) in offers)
        {
            var config = records.Hold<BoosterConfigLink>(new BoosterConfig { type = BoosterType.Temporary, multiplier = multiplier, durationSeconds = duration, maxActiveBoostersAmount = 3, icon = icon });
            var reward = records.Hold<RewardLink>(new Plinth.Core.SharedData.Boosters.BoosterReward { booster = config, amount = amount });
            boosters.RandomBoosters.Add(Named(records.Hold<ShopItemLink>(new ShopItem { price = Gems(records, new BigNumber(price)), rewards = [reward], icon = icon }), name));
        }

        return boosters;
    }

    private ShopItemLink Item(DemoRecords records, string name, PriceLink price, RewardLink reward, SpriteLink icon) =>
        Named(records.Hold<ShopItemLink>(new ShopItem { price = price, rewards = [reward], icon = icon }), name);

    /// <summary>
    /// Returns the same link, so it can wrap an expression while registering the title. Naming a
    /// link twice keeps the last name.
    /// </summary>
    private ShopItemLink Named(ShopItemLink link, string name)
    {
        _titles[link] = name;
        return link;
    }

    /// <summary>Sample items have generated addresses: their rows get readable titles instead of the address's key.</summary>
    private void Retitle(SceneObject window)
    {
        foreach (var view in window.GetComponentsInChildren<ShopItemView>(includeInactive: true))
        {
            // Rows without a title text, without an item or with an item not named here keep their
            // text.
            if (view.titleText != null && view.Value != null && _titles.TryGetValue(view.Value, out var title))
            {
                // For example, "gems_small" becomes "gems small".
                view.titleText.Text = title.Replace('_', ' ');
            }
        }
    }

    private static PriceLink Iap(DemoRecords records, string product)
    {
        var price = records.Hold<PriceLink>(new ConsumablePrice { productId = product });
        price.amount = 1;
        return price;
    }

    /// <summary>
    /// The amount is set on the link, not on the FundsPrice it holds, whereas Reward puts its
    /// amount inside the FundsReward.
    /// </summary>
    private static PriceLink Gems(DemoRecords records, BigNumber amount)
    {
        var price = records.Hold<PriceLink>(new FundsPrice { source = _gems, icon = _gem });
        price.amount = amount;
        return price;
    }

    private static RewardLink Reward(DemoRecords records, FundsSourceLink source, BigNumber amount) =>
        records.Hold<RewardLink>(new FundsReward { source = source, amount = amount });
}
