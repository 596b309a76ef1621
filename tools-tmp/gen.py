import json, os
root = '/work/wt/game/src/Brannock/Content'
catalog = []
def L(p): return {"Path": p}
def N(v): return {"stringValue": str(v)}
def P(p, a): return {"Path": p, "amount": N(a)}
def put(addr, typ, obj, group="configs", labels=None, typename=None):
    path = os.path.join(root, addr + '.json')
    os.makedirs(os.path.dirname(path), exist_ok=True)
    data = {"$type": typ}
    data.update(obj)
    with open(path, 'w') as f:
        json.dump(data, f, indent=2); f.write('\n')
    e = {"address": addr, "type": typ, "group": group}
    if labels: e["labels"] = labels
    catalog.append(e)
def raw(addr, typ, obj, group):
    path = os.path.join(root, addr + '.json')
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        json.dump(obj, f, indent=2); f.write('\n')
    catalog.append({"address": addr, "type": typ, "group": group})

G = 'Game/'
# currency and prices
put('Funds/Credits', 'Plinth.Core.SharedData.Funds.FundsSource', {"icon": L("Sprites/Coin"), "initialAmount": N(60), "descirptionKey": "#credits_reward"}, group="default")
put(G+'Prices/Credits', 'Plinth.Core.SharedData.Funds.FundsPrice', {"icon": L("Sprites/Coin"), "source": L("Funds/Credits")}, group="default")
put(G+'Prices/Gems', 'Plinth.Core.SharedData.Funds.FundsPrice', {"icon": L("Sprites/Gem"), "source": L("Funds/Gems")}, group="default")
# booster targets
targets = ['GlobalRevenue','Revenue','PlanetRevenue','AutoReload','PlanetMove','PlanetWork','FactoryMove','FactoryForce','FactoryBatch','FactoryProduction','ShipMove','ShipLoading']
for t in targets:
    put(G+'Boosters/Targets/'+t, 'Plinth.Core.Boosters.BoosterTarget', {}, group="default")
put(G+'Boosters/Config', 'Plinth.Core.Boosters.BoosterManagerConfig', {"boostersForAds": [], "randomBoostersPool": [], "randomBoostersAmountToDisplay": 3})
# supervisors
put(G+'Supervisors/Abilities/Rush', 'Plinth.Core.Ability', {"descriptionKey": "#ability_rush", "icon": L("Sprites/Coin"),
    "power": {"stats": [{"level": l, "value": 2} for l in range(1, 6)]},
    "duration": {"stats": [{"level": l, "value": 30} for l in range(1, 6)]},
    "cooldown": {"stats": [{"level": l, "value": 300} for l in range(1, 6)]}}, group="default")
for fam in ['Factories','Ship','Planet']:
    put(G+'Supervisors/Families/'+fam, 'Plinth.Core.Supervisors.SupervisorFamily', {}, group="default")
put(G+'Supervisors/Skins/Ada', 'Plinth.Core.Supervisors.SupervisorSkin', {"isFemale": True, "icon": L("Sprites/Gem")}, group="default")
put(G+'Supervisors/Skins/Bram', 'Plinth.Core.Supervisors.SupervisorSkin', {"isFemale": False, "icon": L("Sprites/Gem")}, group="default")
for fam, price in [('Factories', 100), ('Ship', 150), ('Planet', 200)]:
    put(G+'Supervisors/Templates/'+fam, 'Plinth.Core.Supervisors.SupervisorTemplate', {
        "enableGender": True, "femaleNamePool": ["Ada", "Mira", "Tove"], "maleNamePool": ["Bram", "Oskar", "Ivo"],
        "namesPool": ["Kit"], "lastNamesPool": ["Vance", "Holt", "Reyes"],
        "levelsPool": [{"level": 1, "chance": 0.6, "skin": L(G+"Supervisors/Skins/Ada")}, {"level": 2, "chance": 1.0, "skin": L(G+"Supervisors/Skins/Bram")}],
        "abilitiesPool": [L(G+"Supervisors/Abilities/Rush")], "family": L(G+"Supervisors/Families/"+fam),
        "priceMultiplier": 3.0, "basePrice": N(price), "firstAbility": L(G+"Supervisors/Abilities/Rush")})
# hubs
put(G+'Hubs/FactoryAbilities', 'Plinth.Gravelmoor.Configs.FactoryAbilitiesHub', {"productionSpeedAbility": L(G+"Supervisors/Abilities/Rush")})
put(G+'Hubs/FactoryBoosters', 'Plinth.Gravelmoor.Configs.FactoryBoostersHub', {"moveSpeedBooster": L(G+"Boosters/Targets/FactoryMove"), "batchSizeMultiplier": L(G+"Boosters/Targets/FactoryBatch"), "forceMultiplier": L(G+"Boosters/Targets/FactoryForce"), "workerProductionSpeedMultiplier": L(G+"Boosters/Targets/FactoryProduction")})
put(G+'Hubs/ShipAbilities', 'Plinth.Gravelmoor.Configs.TransporterAbilitiesHub', {"moveSpeedAbility": L(G+"Supervisors/Abilities/Rush")})
put(G+'Hubs/ShipBoosters', 'Plinth.Gravelmoor.Configs.TransporterBoostersHub', {"moveSpeedBooster": L(G+"Boosters/Targets/ShipMove"), "loadingSpeedBooster": L(G+"Boosters/Targets/ShipLoading")})
put(G+'Hubs/PlanetAbilities', 'Brannock.Core.WorkplaceAbilitiesHub', {"workSpeedAbility": L(G+"Supervisors/Abilities/Rush")})
put(G+'Hubs/PlanetBoosters', 'Brannock.Core.BattlefieldBoostersHub', {"moveSpeedBooster": L(G+"Boosters/Targets/PlanetMove"), "revenueMultiplier": L(G+"Boosters/Targets/PlanetRevenue"), "autoReload": L(G+"Boosters/Targets/AutoReload"), "workSpeedBooster": L(G+"Boosters/Targets/PlanetWork")})
# unlocker
put(G+'Unlockers/Open', 'Plinth.Core.UnlockerConfig', {"defaultStatus": 0, "unlockDuration": 0})
# planet skins
for i, (name, key) in enumerate([('Cinder', '#planet_cinder'), ('Glacia', '#planet_glacia'), ('Verdant', '#planet_verdant')]):
    put(G+'Skins/'+name, 'Brannock.Core.PlanetSkin', {"workPlaceNameKey": key}, group="default")
boosts = [{"level": l} for l in (10, 25, 50, 100)]
# stations of zone Cinder
Z = G+'Zones/Cinder/'
levels = []
for i in range(5):
    levels.append({
        "defaultState": {"id": i, "level": 0, "incomePerWorker": N(3 * 4 ** i), "batchSize": 1, "productionTime": 2.0 + i, "purchased": False, "workerTransportTime": 0.4},
        "overrideBaseUpgradeCost": N(10 * 8 ** i),
        "canBeBoughtForHardCurrency": True,
        "priceSoftCurrency": P(G+"Prices/Credits", 50 * 12 ** i),
        "priceHardCurrency": P(G+"Prices/Gems", 5 * (i + 1)),
        "unlockerConfig": L(G+"Unlockers/Open"),
    })
put(Z+'Factories', 'Plinth.Gravelmoor.Configs.FactoryConfig', {
    "supervisor": L(G+"Supervisors/Templates/Factories"), "abilitiesHub": L(G+"Hubs/FactoryAbilities"), "boostersHub": L(G+"Hubs/FactoryBoosters"),
    "factoryName": "#factory", "spawningDelay": 0.2,
    "upgradeConfig": {"upgrableName": "#factory", "boostLevels": boosts, "upgradeCostMultiplier": 1.15, "fundsSource": L("Funds/Credits"),
                      "baseUpgradeCost": N(10), "productionTimeMultiplier": 0.9, "workerTransportationTimeMultiplier": 1.0, "workerForceMultiplier": 1.1, "batchSizeIncrement": 1},
    "levels": levels})
put(Z+'Ship', 'Brannock.Core.BrannTransporterConfig', {
    "supervisor": L(G+"Supervisors/Templates/Ship"), "abilitiesHub": L(G+"Hubs/ShipAbilities"), "boostersHub": L(G+"Hubs/ShipBoosters"),
    "travelTimeBetweenFactories": 0.8, "travelTimeToFirstFactory": 1.0, "loadTime": 0.25, "minLoadTime": 0.5, "maxLoadTime": 2.0,
    "travelTime": 1.0, "useCommonTravelTime": False, "travelToWorkplaceTime": 0.8, "unloadingTime": 0.5,
    "upgradeSettings": {"upgrableName": "#transporter", "boostLevels": boosts, "upgradeCostMultiplier": 1.15, "fundsSource": L("Funds/Credits"),
                        "baseUpgradeCost": N(20), "capacityMultiplier": 1.1, "moveSpeedMultiplier": 1.02, "loadingRateMultiplier": 1.1},
    "defaultState": {"level": 0, "capacity": N(40), "loadingSpeed": N(20), "moveSpeed": 1.0},
    "turnAroundTime": 0.4, "goToPlanetTime": 1.0, "leaveThePlanetTime": 1.0, "goingOutOfPortalTime": 0.6, "maximumLoadingAttempts": 2})
put(Z+'Planet', 'Brannock.Core.MinerConfig', {
    "supervisor": L(G+"Supervisors/Templates/Planet"), "abilitiesHub": L(G+"Hubs/PlanetAbilities"), "boostersHub": L(G+"Hubs/PlanetBoosters"),
    "upgradeSettings": {"upgrableName": "#workplace", "boostLevels": boosts, "upgradeCostMultiplier": 1.15, "fundsSource": L("Funds/Credits"),
                        "baseUpgradeCost": N(30), "moveSpeedMultiplier": 1.02, "productionSpeedMultiplier": 2.0},
    "defaultState": {"id": 0, "skinIndex": 0, "progressCounter": 0, "resources": N(20000), "currentCapacity": N(20000), "workForce": N(0),
                     "visibleWorkersAmount": 0, "level": 0, "productionSpeed": N(1), "workerMoveSpeed": 1.0},
    "skins": [L(G+"Skins/Cinder"), L(G+"Skins/Glacia"), L(G+"Skins/Verdant")],
    "resourcesProgressMultiplier": 3.0,
    "planetSwitchDuration": 2.0, "botTimeToReachMine": 1.5, "botDiggingTime": 1.5, "turnAroundTime": 0.4, "botReturnToStorageTime": 1.5,
    "botUnloadingTime": 0.5, "maxBotStartDelay": 0.6, "minBotStartDelay": 0.1, "maximumMiningBotsAmount": 10,
    "amountOfSpeedIncrementOnTap": 2.0, "durationOfIncreasedSpeedOnTap": 3.0})
put(G+'Zones/Cinder', 'Plinth.Gravelmoor.Configs.ZoneConfig', {
    "isEventZone": False, "icon": L("Sprites/Coin"), "unlockPrice": P(G+"Prices/Credits", 0),
    "prestige": {"levels": [{"price": P(G+"Prices/Credits", 100000), "multiplier": 2.0}, {"price": P(G+"Prices/Credits", 1000000), "multiplier": 4.0}]},
    "transporter": L(Z+"Ship"), "workplace": L(Z+"Planet"), "factory": L(Z+"Factories"),
    "offlineRevenueTimeMax": 86400.0, "offlineRevenueTimeMin": 0.5})
put(G+'Worlds/Main', 'Plinth.Gravelmoor.Configs.WorldConfig', {"softCurrency": L("Funds/Credits"), "startZone": L(G+"Zones/Cinder"), "zones": [L(G+"Zones/Cinder")]})
# sounds
for name, gen, length in [('Music', 'whoosh', 4.0), ('Coin', 'coin', 0.2), ('Window', 'whoosh', 0.25), ('Booster', 'coin', 0.3), ('Ability', 'click', 0.1), ('Purchase', 'coin', 0.3), ('PlanetSwitch', 'whoosh', 0.6)]:
    raw(G+'Sounds/'+name, 'Engine.AudioClip', {"generator": gen, "length": length, "sampleRate": 22050, "parameters": {}}, "sounds")
S = G+'Sounds/'
put(G+'Sounds', 'Brannock.Core.BrannSoundConfig', {"backgroundMusic": L(S+"Music"), "musicVolume": 0.5, "openWindowSfx": L(S+"Window"),
    "boosterActivatedSfx": L(S+"Booster"), "boosterAddedToInventorySfx": L(S+"Booster"), "activateManagerAbilitySfx": L(S+"Ability"),
    "gotSoftCurrency": L(S+"Coin"), "factoryPurchased": L(S+"Purchase"), "skipPlanetSfx": L(S+"PlanetSwitch"), "enterPortalSfx": L(S+"Window")})
# notifications
put('Notifications/PlanetCleared', 'Plinth.Notifications.Notification', {"titleKey": "#notification_planet_cleared_title", "textKey": "#notification_planet_cleared_text", "smallIconId": "icon_0", "largeIconId": "icon_1"})
put('Notifications/NoSupervisors', 'Plinth.Notifications.Notification', {"titleKey": "#notification_no_supervisors_title", "textKey": "#notification_no_supervisors_text", "smallIconId": "icon_0", "largeIconId": "icon_1"})
# game config and module config
put(G+'GameConfig', 'Plinth.Gravelmoor.Configs.GameConfig', {
    "boostersConfig": L(G+"Boosters/Config"), "currentEvents": [], "revenueBooster": L(G+"Boosters/Targets/Revenue"),
    "startWorld": L(G+"Worlds/Main"), "globalRevenueBooster": L(G+"Boosters/Targets/GlobalRevenue"),
    "autoWorkplaceSkipBooster": L(G+"Boosters/Targets/AutoReload"), "hardFunds": L("Funds/Gems"), "soundConfig": L(G+"Sounds"),
    "worlds": [L(G+"Worlds/Main")], "gameView": L("Views/GameView"), "cloudSaveFrequency": 60.0, "saveFrequency": 60.0})
put('Configs/BrannockModuleConfig', 'Brannock.Core.BrannockModuleConfig', {"enableDebugLog": False, "gameConfig": L(G+"GameConfig"),
    "autoWorkplaceSwitchBooster": L(G+"Boosters/Targets/AutoReload"),
    "notifications": {"workPlaceCleared": L("Notifications/PlanetCleared"), "noSupervisors": L("Notifications/NoSupervisors"), "noSupervisorsDelay": 300, "maxNotificationDelay": 9223372036854775807}})
cat = json.load(open(os.path.join(root, 'catalog.json')))
known = {e["address"] for e in cat["entries"]}
for e in catalog:
    if e["address"] not in known:
        cat["entries"].append(e)
with open(os.path.join(root, 'catalog.json'), 'w') as f:
    f.write('{\n  "id": "content",\n  "version": "1",\n  "entries": [\n')
    f.write(',\n'.join('    ' + json.dumps(e) for e in cat["entries"]))
    f.write('\n  ]\n}\n')
print(len(catalog))
