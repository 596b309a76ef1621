# Writes the season event (its own world, currency and zone, and tasks of every type) and the season of the pass.
import datetime
from content_io import put, link, big, write_catalog
def price(p, amount): return {"Path": p, "amount": big(amount)}
def stamp(y, m, d): return {"timestampSeconds": int(datetime.datetime(y, m, d, tzinfo=datetime.timezone.utc).timestamp())}
# the event's own currency
put("Funds/Frost", {"$type": "Plinth.Core.SharedData.Funds.FundsSource", "icon": link("Sprites/Coin"), "initialAmount": big(60), "descirptionKey": "#frost_credits"}, "Plinth.Core.SharedData.Funds.FundsSource")
put("Game/Prices/Frost", {"$type": "Plinth.Core.SharedData.Funds.FundsPrice", "icon": link("Sprites/Coin"), "source": link("Funds/Frost")}, "Plinth.Core.SharedData.Funds.FundsPrice")
# the event zone: three factories, a quick chain, a small planet
levels = []
for i in range(3):
    levels.append({"defaultState": {"id": i, "level": 0, "incomePerWorker": big(3 * 5 ** i), "batchSize": 1, "productionTime": 2.0 + i, "purchased": False, "workerTransportTime": 0.4},
                   "overrideBaseUpgradeCost": big(10 * 10 ** i), "canBeBoughtForHardCurrency": True,
                   "priceSoftCurrency": price("Game/Prices/Frost", 50 * 20 ** i), "priceHardCurrency": price("Game/Prices/Gems", 10 * (i + 1)),
                   "unlockerConfig": link("Game/Unlockers/Open"), "sharedView": link("Views/Factory"), "customView": link(f"Views/Factories/Custom{i + 1}")})
milestones = [{"level": l} for l in (10, 25, 50)]
put("Game/Zones/Frost/Factories", {"$type": "Plinth.Gravelmoor.Configs.FactoryConfig", "supervisor": link("Game/Supervisors/Templates/Factories"),
    "abilitiesHub": link("Game/Hubs/FactoryAbilities"), "boostersHub": link("Game/Hubs/FactoryBoosters"), "factoryName": "#factory", "spawningDelay": 0.2,
    "upgradeConfig": {"upgrableName": "#factory", "icon": link("Sprites/Stations/Factory"), "upgradeIcons": link("Game/Upgrades/Icons"), "boostLevels": milestones, "upgradeCostMultiplier": 1.18, "fundsSource": link("Funds/Frost"), "baseUpgradeCost": big(10),
                      "productionTimeMultiplier": 0.9, "workerTransportationTimeMultiplier": 1.0, "workerForceMultiplier": 1.07, "batchSizeIncrement": 1},
    "levels": levels}, "Plinth.Gravelmoor.Configs.FactoryConfig", "configs")
put("Game/Zones/Frost/Ship", {"$type": "Brannock.Core.BrannTransporterConfig", "supervisor": link("Game/Supervisors/Templates/Ship"),
    "abilitiesHub": link("Game/Hubs/ShipAbilities"), "boostersHub": link("Game/Hubs/ShipBoosters"),
    "travelTimeBetweenFactories": 0.8, "travelTimeToFirstFactory": 1.0, "loadTime": 0.25, "minLoadTime": 0.5, "maxLoadTime": 2.0, "travelTime": 1.0,
    "useCommonTravelTime": False, "travelToWorkplaceTime": 0.8, "unloadingTime": 0.5,
    "upgradeSettings": {"upgrableName": "#transporter", "icon": link("Sprites/Stations/Ship"), "upgradeIcons": link("Game/Upgrades/Icons"), "boostLevels": milestones, "upgradeCostMultiplier": 1.15, "fundsSource": link("Funds/Frost"), "baseUpgradeCost": big(20),
                        "capacityMultiplier": 1.1, "moveSpeedMultiplier": 1.05, "loadingRateMultiplier": 1.1},
    "defaultState": {"level": 0, "capacity": big(40), "loadingSpeed": big(20), "moveSpeed": 1.0},
    "turnAroundTime": 0.4, "goToPlanetTime": 1.0, "leaveThePlanetTime": 1.0, "goingOutOfPortalTime": 0.6, "maximumLoadingAttempts": 2, "view": link("Views/Ship")},
    "Brannock.Core.BrannTransporterConfig", "configs")
put("Game/Zones/Frost/Planet", {"$type": "Brannock.Core.MinerConfig", "supervisor": link("Game/Supervisors/Templates/Planet"),
    "abilitiesHub": link("Game/Hubs/PlanetAbilities"), "boostersHub": link("Game/Hubs/PlanetBoosters"),
    "upgradeSettings": {"upgrableName": "#workplace", "icon": link("Sprites/Stations/Bot"), "upgradeIcons": link("Game/Upgrades/Icons"), "boostLevels": milestones, "upgradeCostMultiplier": 1.25, "fundsSource": link("Funds/Frost"), "baseUpgradeCost": big(200),
                        "moveSpeedMultiplier": 1.02, "productionSpeedMultiplier": 2.0},
    "defaultState": {"id": 0, "skinIndex": 0, "progressCounter": 0, "resources": big(2000000), "currentCapacity": big(2000000), "workForce": big(0),
                     "visibleWorkersAmount": 0, "level": 0, "productionSpeed": big(1), "workerMoveSpeed": 1.0},
    "skins": [link("Game/Skins/Glacia"), link("Game/Skins/Verdant"), link("Game/Skins/Cinder")], "resourcesProgressMultiplier": 5.0,
    "planetSwitchDuration": 2.0, "botTimeToReachMine": 1.5, "botDiggingTime": 1.5, "turnAroundTime": 0.4, "botReturnToStorageTime": 1.5, "botUnloadingTime": 0.5,
    "maxBotStartDelay": 0.6, "minBotStartDelay": 0.1, "maximumMiningBotsAmount": 10, "amountOfSpeedIncrementOnTap": 2.0, "durationOfIncreasedSpeedOnTap": 3.0,
    "view": link("Views/Planet")}, "Brannock.Core.MinerConfig", "configs")
prestige = [{"price": {"Path": "Game/Prices/Frost"}, "multiplier": 1.0}] + [{"price": price("Game/Prices/Frost", 5000000 * 10 ** k), "multiplier": float(2 ** (k + 1))} for k in range(3)]
put("Game/Zones/Frost", {"$type": "Plinth.Gravelmoor.Configs.ZoneConfig", "isEventZone": True, "icon": link("Sprites/Gem"), "unlockPrice": price("Game/Prices/Frost", 1),
    "prestige": {"levels": prestige}, "transporter": link("Game/Zones/Frost/Ship"), "workplace": link("Game/Zones/Frost/Planet"), "factory": link("Game/Zones/Frost/Factories"),
    "offlineRevenueTimeMax": 86400.0, "offlineRevenueTimeMin": 0.5, "view": link("Views/Zone"), "factoryWorkerView": link("Views/WorkerBlob"), "workplaceWorkerView": link("Views/Bot")},
    "Plinth.Gravelmoor.Configs.ZoneConfig", "configs")
put("Game/Worlds/Frost", {"$type": "Plinth.Gravelmoor.Configs.WorldConfig", "softCurrency": link("Funds/Frost"), "startZone": link("Game/Zones/Frost"), "zones": [link("Game/Zones/Frost")]},
    "Plinth.Gravelmoor.Configs.WorldConfig", "configs")
# the season event: two weeks in January, a task of every type
tasks = [
    {"type": 0, "target": 1, "index": 1, "maxTime": {"seconds": 0}, "seasonPassPoints": 100, "rewards": [link("Rewards/Gems10")], "limitTime": False},
    {"type": 1, "target": 24, "index": 0, "maxTime": {"seconds": 0}, "seasonPassPoints": 150, "rewards": [link("Rewards/Gems15")], "limitTime": False},
    {"type": 2, "target": 0, "index": 0, "maxTime": {"seconds": 0}, "seasonPassPoints": 250, "rewards": [link("Rewards/Gems20")], "limitTime": False},
    {"type": 3, "target": 0, "index": 0, "maxTime": {"seconds": 3 * 86400}, "seasonPassPoints": 300, "rewards": [link("Rewards/Gems50")], "limitTime": True},
]
put("Game/Events/Frost", {"$type": "Plinth.Gravelmoor.Configs.SeasonEvent", "startTime": stamp(2027, 1, 4), "endTime": stamp(2027, 1, 18), "nameKey": "#season_event_frost",
    "world": link("Game/Worlds/Frost"), "tasks": tasks, "icon": link("Sprites/Gem")}, "Plinth.Gravelmoor.Configs.SeasonEvent", "configs")
# the season of the pass: four weeks from the same day, eight milestones, the premium pass for gems
free = ["Rewards/Gems5", "Rewards/Gems10", "Rewards/Boosters/ShipRush", "Rewards/Gems15", "Rewards/Boosters/FactoryRush", "Rewards/Gems20", "Rewards/Boosters/PlanetRush", "Rewards/Gems50"]
premium = ["Rewards/Gems20", "Rewards/Boosters/Revenue2", "Rewards/Gems50", "Rewards/Boosters/AutoReload", "Rewards/Gems50", "Rewards/Boosters/OfflineCap", "Rewards/Gems100", "Rewards/Gems550"]
milestones = [{"targetPoints": 100 + 50 * i, "freeRewards": [link(free[i])], "premiumRewards": [link(premium[i])]} for i in range(8)]
put("Seasons/Frost", {"$type": "Plinth.SeasonPass.Season", "nameKey": "#season_frost", "descKey": "#season_frost_description", "buttonIcon": link("Sprites/Gem"),
    "startTime": stamp(2027, 1, 4), "endTime": stamp(2027, 2, 1), "premiumPassOffer": link("Shop/Offers/FrostPass"), "view": link("Stages/SeasonPass"), "milestones": milestones},
    "Plinth.SeasonPass.Season", "configs")
put("Shop/Offers/FrostPass", {"$type": "Plinth.Core.SpecialOffer", "icon": link("Sprites/Gem"), "price": price("Game/Prices/Gems", 500), "rewards": [link("Rewards/Gems50")],
    "window": link("Brannock-Screens-SeasonOfferWindow")}, "Plinth.Core.SpecialOffer")
write_catalog()
