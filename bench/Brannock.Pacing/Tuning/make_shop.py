# Writes the boosters, their rewards and shop items, the prices of every kind, the shop sections and the starter offer.
from content_io import put, link, big, write_catalog
def price(p, amount=None):
    d = {"Path": p}
    if amount is not None: d["amount"] = big(amount)
    return d
# booster icons
icons = {"AutoReload": "#5BE3C8", "OfflineCap": "#7FD0FF", "FactoryRush": "#FF8A3D", "ShipRush": "#C86BFF", "PlanetRush": "#FF6FA8", "Mystery": "#FFD24A"}
for name, color in icons.items():
    put(f"Sprites/Boosters/{name}", {"generator": "b-bolt", "width": 64, "height": 64, "pixelsPerUnit": 100, "parameters": {"color": color}}, "Engine.Sprite", "images", ["Prewarm"])
# the offline cap's own target
put("Game/Boosters/Targets/OfflineCap", {"$type": "Plinth.Core.Boosters.BoosterTarget"}, "Plinth.Core.Boosters.BoosterTarget")
B = "Plinth.Core.Boosters.BoosterConfig"
def booster(name, target, kind, op, mult, duration, key, tag=None, max_active=0, icon=None):
    d = {"$type": B, "type": kind, "operation": op, "target": link(f"Game/Boosters/Targets/{target}"), "icon": link(f"Sprites/Boosters/{icon or name}"),
         "multiplier": mult, "durationSeconds": duration, "descriptionKey": key}
    if tag: d["mergingTag"] = tag
    if max_active: d["maxActiveBoostersAmount"] = max_active
    put(f"Game/Boosters/{name}", d, B)
booster("AutoReload", "AutoReload", 1, 0, 1, 0, "#auto_reload_booster")
# what the workplace-cleared window grants for an ad: one charge of the automatic flight, three held at most
booster("AutoReloadAd", "AutoReload", 1, 0, 1, 0, "#auto_reload_booster", max_active=3, icon="AutoReload")
booster("OfflineCap", "OfflineCap", 0, 0, 1, 43200, "#offline_cap_booster", "offline_cap")
booster("FactoryRush", "FactoryProduction", 0, 1, 2, 1800, "#factory_rush_booster", "factory_rush")
booster("ShipRush", "ShipMove", 0, 1, 2, 1800, "#ship_rush_booster", "ship_rush")
booster("PlanetRush", "PlanetWork", 0, 1, 2, 1800, "#planet_rush_booster", "planet_rush")
# A crate of two hours of income, kept in the inventory until the player opens it: worth more the later it is used.
put("Sprites/Boosters/CreditCrate", {"generator": "b-crate", "width": 64, "height": 64, "pixelsPerUnit": 100, "parameters": {"color": "#FFD24A"}}, "Engine.Sprite", "images", ["Prewarm"])
put("Game/Boosters/Handlers/CreditCrate", {"$type": "Plinth.Core.Boosters.InstantRewardBoosterHandler", "rewards": [link("Rewards/Income120")]}, "Plinth.Core.Boosters.InstantRewardBoosterHandler")
put("Game/Boosters/CreditCrate", {"$type": B, "type": 2, "operation": 0, "target": link("Game/Boosters/Targets/GlobalRevenue"), "icon": link("Sprites/Boosters/CreditCrate"),
    "multiplier": 1, "durationSeconds": 0, "descriptionKey": "#credit_crate_booster", "instantBoosterHandler": link("Game/Boosters/Handlers/CreditCrate")}, B)
# rewards
BR = "Plinth.Core.SharedData.Boosters.BoosterReward"
# The ad offers grant their own configs (run at once, a few at a time); bought ones go to the inventory.
for name, amount in (("Revenue2", 1), ("Revenue2Ad", 1), ("Revenue3", 1), ("AutoReload", 3), ("OfflineCap", 1), ("FactoryRush", 1), ("ShipRush", 1), ("PlanetRush", 1), ("PlanetRushAd", 1), ("CreditCrate", 1)):
    put(f"Rewards/Boosters/{name}", {"$type": BR, "booster": link(f"Game/Boosters/{name}"), "amount": big(amount)}, BR)
FR = "Plinth.Core.SharedData.Funds.FundsReward"
for n in (100, 550, 1200, 80):
    put(f"Rewards/Gems{n}", {"$type": FR, "source": link("Funds/Gems"), "amount": big(n)}, FR)
IR = "Plinth.ShopManager.InstantSoftCurrencyReward"
for m in (30, 120):
    put(f"Rewards/Income{m}", {"$type": IR, "itemIcon": link("Sprites/Coin"), "minutes": m}, IR)
# prices
put("Game/Prices/Free", {"$type": "Plinth.Core.SharedData.Funds.FreePrice", "icon": link("Sprites/Gem")}, "Plinth.Core.SharedData.Funds.FreePrice")
put("Game/Prices/Ad", {"$type": "Plinth.Core.SharedData.Funds.RewardedAdPrice", "icon": link("Sprites/Gem")}, "Plinth.Core.SharedData.Funds.RewardedAdPrice")
for name, kind, product in (("GemsSmall", "ConsumablePrice", "gems_small"), ("GemsMedium", "ConsumablePrice", "gems_medium"), ("GemsLarge", "ConsumablePrice", "gems_large"),
                            ("Starter", "ConsumablePrice", "starter_pack"), ("NoAds", "NonConsumablePrice", "no_ads"), ("OfflineDoubler", "NonConsumablePrice", "offline_x2"),
                            ("Vip", "SubscriptionPrice", "vip_weekly")):
    put(f"Game/Prices/Store/{name}", {"$type": f"Plinth.Core.SharedData.Funds.{kind}", "productId": product}, f"Plinth.Core.SharedData.Funds.{kind}")
# shop items
SI = "Plinth.Core.ShopItem"
def item(address, icon, pr, rewards, t=SI, extra=None):
    d = {"$type": t, "icon": link(icon), "price": pr, "rewards": [link(r) for r in rewards]}
    if extra: d.update(extra)
    put(address, d, t)
boosters = []
for name, gems in (("Revenue2", 20), ("Revenue3", 40), ("AutoReload", 30), ("OfflineCap", 25), ("FactoryRush", 10), ("ShipRush", 10), ("PlanetRush", 10)):
    item(f"Shop/Items/{name}ForGems", f"Sprites/Boosters/{name}", price("Game/Prices/Gems", gems), [f"Rewards/Boosters/{name}"])
    boosters.append(f"Shop/Items/{name}ForGems")
for name in ("Revenue2", "PlanetRush"):
    item(f"Shop/Items/{name}ForAd", f"Sprites/Boosters/{name}", price("Game/Prices/Ad", 1), [f"Rewards/Boosters/{name}Ad"])
# a booster drawn at random: chances are thresholds, in falling order, each candidate owning the band above it
put("Shop/Items/MysteryBooster", {"$type": "Plinth.Core.RandomRewardShopItem", "icon": link("Sprites/Boosters/Mystery"), "price": price("Game/Prices/Gems", 12),
    "rewards": [], "possibleRewards": [{"chance": c, "link": link(f"Rewards/Boosters/{n}")} for c, n in ((0.75, "Revenue2"), (0.5, "FactoryRush"), (0.25, "ShipRush"), (0.0, "PlanetRush"))]},
    "Plinth.Core.RandomRewardShopItem")
item("Shop/Items/ShipRushFree", "Sprites/Boosters/ShipRush", price("Game/Prices/Free", 1), ["Rewards/Boosters/ShipRush"])
for name, n in (("GemsSmall", 100), ("GemsMedium", 550), ("GemsLarge", 1200)):
    item(f"Shop/Items/{name}", "Sprites/Gem", price(f"Game/Prices/Store/{name}", 1), [f"Rewards/Gems{n}"])
item("Shop/Items/NoAds", "Sprites/Gem", price("Game/Prices/Store/NoAds", 1), [])
item("Shop/Items/OfflineDoubler", "Sprites/Coin", price("Game/Prices/Store/OfflineDoubler", 1), [])
item("Shop/Items/Vip", "Sprites/Gem", price("Game/Prices/Store/Vip", 1), ["Rewards/Gems80"], "Plinth.ShopManager.Subscription",
     {"miniIcon": link("Sprites/Gem"), "descKey": "#vip_description", "mainIcon": link("Sprites/Gem")})
for m, gems in ((30, 15), (120, 50)):
    item(f"Shop/Items/Income{m}", "Sprites/Coin", price("Game/Prices/Gems", gems), [f"Rewards/Income{m}"])
item("Shop/Offers/Starter", "Sprites/Gem", price("Game/Prices/Store/Starter", 1), ["Rewards/Gems550", "Rewards/Boosters/Revenue2", "Rewards/Boosters/AutoReload"], "Plinth.Core.SpecialOffer",
     {"window": link("Brannock-Screens-OfferWindow")})
put("Shop/Offers/Appear/Instant", {"$type": "Plinth.Core.InstantAppearHandler"}, "Plinth.Core.InstantAppearHandler")
put("Shop/Offers/Triggers/Starter", {"$type": "Plinth.Core.OfferTrigger", "offer": link("Shop/Offers/Starter"),
    "minTimeSinceFirstSession": {"seconds": 600}, "appearHandler": link("Shop/Offers/Appear/Instant"), "conditions": [],
    "limited": True, "duration": {"seconds": 86400}, "repeat": True, "repeatAfterTime": {"seconds": 604800},
    "retireAfterPurchase": True, "showOfferWindowOnTrigger": False}, "Plinth.Core.OfferTrigger")
# sections
def section(name, items):
    put(f"Shop/Sections/{name}", {"$type": "Plinth.Core.ShopSection", "items": [link(i) for i in items]}, "Plinth.Core.ShopSection")
section("soft_currency", ["Shop/Items/Income30", "Shop/Items/Income120"])
section("hard_currency", ["Shop/Items/GemsSmall", "Shop/Items/GemsMedium", "Shop/Items/GemsLarge", "Shop/Items/Vip", "Shop/Items/NoAds", "Shop/Items/OfflineDoubler"])
section("boosters", ["Shop/Items/ShipRushFree"] + boosters)
section("mystery", ["Shop/Items/MysteryBooster"])
# booster manager
put("Game/Boosters/Config", {"$type": "Plinth.Core.Boosters.BoosterManagerConfig", "boostersForAds": [link("Shop/Items/Revenue2ForAd"), link("Shop/Items/PlanetRushForAd")],
    "randomBoostersPool": [link(b) for b in ("Shop/Items/FactoryRushForGems", "Shop/Items/ShipRushForGems", "Shop/Items/PlanetRushForGems", "Shop/Items/OfflineCapForGems")],
    "randomBoostersAmountToDisplay": 3, "randomBoostersDuration": {"seconds": 43200}}, "Plinth.Core.Boosters.BoosterManagerConfig", "configs")
write_catalog()
