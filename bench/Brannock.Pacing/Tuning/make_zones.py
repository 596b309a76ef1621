# Writes the main world's zone configs (zone, factories, ship, planet) and their catalog entries from knobs.json.
# The numbers were tuned with the pacing tool (bench/Brannock.Pacing); edit knobs.json, run this, run the tool.
import json, os, sys
# zone scale knobs
HERE = os.path.dirname(os.path.abspath(__file__))
# Optional arguments: another knobs file and another content folder (a copy to try a variant on).
S = json.load(open(sys.argv[1] if len(sys.argv) > 1 else os.path.join(HERE, 'knobs.json')))
names = ["Cinder", "Glacia", "Verdant", "Dune", "Nimbus"]
skins = [["Cinder","Glacia","Verdant"],["Glacia","Verdant","Cinder"],["Verdant","Cinder","Glacia"],["Cinder","Verdant","Glacia"],["Glacia","Cinder","Verdant"]]
slots = [5,5,6,6,7]
# Each zone's own colour: the ship's trim, the factories' loading docks and the zone's icon on the map. The views
# list the zones they tint (WorldViewTemplates.TintedZones) and the sprite addresses written here.
tints = {"Cinder": ("#FF8A3D", "#C2562E", 3), "Glacia": ("#7FD0FF", "#3E7FB8", 5), "Verdant": ("#5BE37D", "#2F8C4A", 7),
         "Dune": ("#FFD24A", "#B8862E", 11), "Nimbus": ("#C86BFF", "#6B3EB8", 13)}
ship_hulls = ["#E4E8F2", "#FFE7A8", "#BFF4FF"]
zones = []
for z in range(5):
    g = S['incomeGrowth'] ** z      # work force scale
    c = S['priceGrowth'] ** z       # price scale
    zones.append({"name": names[z], "slots": slots[z], "income0": round(S['income0'] * g), "incomeStep": S['incomeStep'],
      "time0": S['time0'], "timeStep": S['timeStep'],
      "upgrade0": round(S['upgrade0'] * c), "upgradeStep": S['upgradeStep'],
      "price0": round(S['price0'] * c), "priceStep": S['priceStep'],
      "shipUpgrade0": round(S['shipUpgrade0'] * c), "capacity": round(S['capacity'] * g), "loading": round(S['loading'] * g),
      "planetUpgrade0": round(S['planetUpgrade0'] * c), "resources": round(S['resources'][z]), "dig": 1,
      "unlock": 0 if z == 0 else round(S['unlock'][z-1]), "prestige0": round(S['prestige'][z]), "skins": skins[z]})
P = {k: S[k] for k in S if k not in ('incomeGrowth','priceGrowth','income0','incomeStep','time0','timeStep','upgrade0','upgradeStep','price0','priceStep','shipUpgrade0','capacity','loading','planetUpgrade0','resources','unlock','prestige')}
P['zones'] = zones

root = sys.argv[2] if len(sys.argv) > 2 else os.path.join(HERE, '..', '..', '..', 'src', 'Brannock', 'Content')
zones = P['zones']
def big(x): return {"stringValue": str(int(x))}
def price(path, x): return {"Path": path, "amount": big(x)}
def boost(levels): return [{"level": l} for l in levels]
names = [z['name'] for z in zones]
for zi, z in enumerate(zones):
    name = z['name']; d = f'{root}/Game/Zones/{name}'; os.makedirs(d, exist_ok=True)
    n = z['slots']
    levels = []
    for i in range(n):
        levels.append({
            "defaultState": {"id": i, "level": 0, "incomePerWorker": big(z['income0'] * z['incomeStep'] ** i), "batchSize": 1,
                             "productionTime": round(z['time0'] + z['timeStep'] * i, 2), "purchased": False, "workerTransportTime": 0.4},
            "overrideBaseUpgradeCost": big(z['upgrade0'] * z['upgradeStep'] ** i),
            "canBeBoughtForHardCurrency": True,
            "priceSoftCurrency": price("Game/Prices/Credits", z['price0'] * z['priceStep'] ** i),
            "priceHardCurrency": price("Game/Prices/Gems", 5 * (i + 1) * (zi + 1)),
            "unlockerConfig": {"Path": "Game/Unlockers/Open"},
            "sharedView": {"Path": "Views/Factory"},
            "customView": {"Path": f"Views/Factories/Custom{i % 5 + 1}"}})
    fac = {"$type": "Plinth.Gravelmoor.Configs.FactoryConfig",
           "supervisor": {"Path": "Game/Supervisors/Templates/Factories"},
           "abilitiesHub": {"Path": "Game/Hubs/FactoryAbilities"},
           "boostersHub": {"Path": "Game/Hubs/FactoryBoosters"},
           "factoryName": "#factory", "spawningDelay": 0.2,
           "upgradeConfig": {"upgrableName": "#factory", "icon": {"Path": "Sprites/Stations/Factory"}, "upgradeIcons": {"Path": "Game/Upgrades/Icons"}, "boostLevels": boost(P['factoryMilestones']),
                             "upgradeCostMultiplier": P['factoryCostMultiplier'], "fundsSource": {"Path": "Funds/Credits"},
                             "baseUpgradeCost": big(z['upgrade0']),
                             "productionTimeMultiplier": P['factoryTimeMultiplier'], "workerTransportationTimeMultiplier": 1.0,
                             "workerForceMultiplier": P['factoryForceMultiplier'], "batchSizeIncrement": 1},
           "levels": levels}
    ship = {"$type": "Brannock.Core.BrannTransporterConfig",
            "supervisor": {"Path": "Game/Supervisors/Templates/Ship"},
            "abilitiesHub": {"Path": "Game/Hubs/ShipAbilities"},
            "boostersHub": {"Path": "Game/Hubs/ShipBoosters"},
            "travelTimeBetweenFactories": 0.8, "travelTimeToFirstFactory": 1.0, "loadTime": 0.25, "minLoadTime": 0.5, "maxLoadTime": 2.0,
            "travelTime": 1.0, "useCommonTravelTime": False, "travelToWorkplaceTime": 0.8, "unloadingTime": 0.5,
            "upgradeSettings": {"upgrableName": "#transporter", "icon": {"Path": "Sprites/Stations/Ship"}, "upgradeIcons": {"Path": "Game/Upgrades/Icons"}, "boostLevels": boost(P['shipMilestones']),
                                "upgradeCostMultiplier": P['shipCostMultiplier'], "fundsSource": {"Path": "Funds/Credits"},
                                "baseUpgradeCost": big(z['shipUpgrade0']),
                                "capacityMultiplier": P['shipCapacityMultiplier'], "moveSpeedMultiplier": P['shipMoveMultiplier'],
                                "loadingRateMultiplier": P['shipLoadingMultiplier']},
            "defaultState": {"level": 0, "capacity": big(z['capacity']), "loadingSpeed": big(z['loading']), "moveSpeed": 1.0},
            "turnAroundTime": 0.4, "goToPlanetTime": 1.0, "leaveThePlanetTime": 1.0, "goingOutOfPortalTime": 0.6, "maximumLoadingAttempts": 2,
            "view": {"Path": "Views/Ship"}}
    planet = {"$type": "Brannock.Core.MinerConfig",
              "supervisor": {"Path": "Game/Supervisors/Templates/Planet"},
              "abilitiesHub": {"Path": "Game/Hubs/PlanetAbilities"},
              "boostersHub": {"Path": "Game/Hubs/PlanetBoosters"},
              "upgradeSettings": {"upgrableName": "#workplace", "icon": {"Path": "Sprites/Stations/Bot"}, "upgradeIcons": {"Path": "Game/Upgrades/Icons"}, "boostLevels": boost(P['planetMilestones']),
                                  "upgradeCostMultiplier": P['planetCostMultiplier'], "fundsSource": {"Path": "Funds/Credits"},
                                  "baseUpgradeCost": big(z['planetUpgrade0']),
                                  "moveSpeedMultiplier": P['planetMoveMultiplier'], "productionSpeedMultiplier": P['planetDigMultiplier']},
              "defaultState": {"id": 0, "skinIndex": 0, "progressCounter": 0, "resources": big(z['resources']), "currentCapacity": big(z['resources']),
                               "workForce": big(0), "visibleWorkersAmount": 0, "level": 0, "productionSpeed": big(z['dig']), "workerMoveSpeed": 1.0},
              "skins": [{"Path": f"Game/Skins/{s}"} for s in z['skins']],
              "resourcesProgressMultiplier": P['resourcesProgressMultiplier'],
              "planetSwitchDuration": 2.0, "botTimeToReachMine": 1.5, "botDiggingTime": 1.5, "turnAroundTime": 0.4,
              "botReturnToStorageTime": 1.5, "botUnloadingTime": 0.5, "maxBotStartDelay": 0.6, "minBotStartDelay": 0.1,
              "maximumMiningBotsAmount": 10, "amountOfSpeedIncrementOnTap": 2.0, "durationOfIncreasedSpeedOnTap": 3.0,
              "view": {"Path": "Views/Planet"}}
    lv = [{"price": price("Game/Prices/Credits", 0 if k == 0 else z['prestige0'] * P['prestigeStep'] ** (k - 1)), "multiplier": float(2 ** k)} for k in range(4)]
    if True:
        del lv[0]['price']['amount']
    accent, body, seed = tints[name]
    sd = f'{root}/Sprites/Zones/{name}'; os.makedirs(sd, exist_ok=True)
    sprites = {"Icon": {"generator": "planet", "width": 128, "height": 128, "pixelsPerUnit": 100, "parameters": {"seed": seed, "color": body, "atmosphere": accent}},
               "Dock": {"generator": "b-pad", "width": 128, "height": 96, "pixelsPerUnit": 100, "parameters": {"accent": accent}}}
    for level, hull in enumerate(ship_hulls):
        sprites[f"Ship{level + 1}"] = {"generator": "ship", "width": 128, "height": 64, "pixelsPerUnit": 100, "parameters": {"hull": hull, "accent": accent}}
    for sn, sprite in sprites.items():
        with open(f'{sd}/{sn}.json', 'w') as f:
            json.dump(sprite, f, indent=2); f.write('\n')
    zone = {"$type": "Plinth.Gravelmoor.Configs.ZoneConfig", "isEventZone": False, "icon": {"Path": f"Sprites/Zones/{name}/Icon"},
            "unlockPrice": price("Game/Prices/Credits", z['unlock']),
            "prestige": {"levels": lv},
            "transporter": {"Path": f"Game/Zones/{name}/Ship"}, "workplace": {"Path": f"Game/Zones/{name}/Planet"},
            "factory": {"Path": f"Game/Zones/{name}/Factories"},
            "offlineRevenueTimeMax": 86400.0, "offlineRevenueTimeMin": 0.5,
            "view": {"Path": "Views/Zone"}, "factoryWorkerView": {"Path": "Views/WorkerBlob"}, "workplaceWorkerView": {"Path": "Views/Bot"}}
    if zi > 0:
        zone["parentZone"] = {"Path": f"Game/Zones/{names[zi-1]}"}
    for fn, obj in ((f'{d}/Factories.json', fac), (f'{d}/Ship.json', ship), (f'{d}/Planet.json', planet), (f'{root}/Game/Zones/{name}.json', zone)):
        with open(fn, 'w') as f:
            json.dump(obj, f, indent=2); f.write('\n')
world = json.load(open(f'{root}/Game/Worlds/Main.json'))
world['zones'] = [{"Path": f"Game/Zones/{n}"} for n in names]
with open(f'{root}/Game/Worlds/Main.json', 'w') as f:
    json.dump(world, f, indent=2); f.write('\n')
# catalog
cat_path = f'{root}/catalog.json'
lines = open(cat_path).read().split('\n')
have = {l.split('"address": "')[1].split('"')[0] for l in lines if '"address": "' in l}
new = []
for n in names:
    for part, t in (("/Factories", "Plinth.Gravelmoor.Configs.FactoryConfig"), ("/Ship", "Brannock.Core.BrannTransporterConfig"), ("/Planet", "Brannock.Core.MinerConfig"), ("", "Plinth.Gravelmoor.Configs.ZoneConfig")):
        a = f"Game/Zones/{n}{part}"
        if a not in have:
            new.append(f'    {{ "address": "{a}", "type": "{t}", "group": "configs" }},')
if new:
    idx = max(i for i, l in enumerate(lines) if '"Game/Zones/' in l)
    lines[idx+1:idx+1] = new
sprites_new = []
for n in names:
    for sn in ["Icon", "Dock"] + [f"Ship{level + 1}" for level in range(len(ship_hulls))]:
        a = f"Sprites/Zones/{n}/{sn}"
        if a not in have:
            # The zone's config is preloaded, so the icon it names is too.
            labels = '"labels": ["Prewarm"], ' if sn == "Icon" else ''
            sprites_new.append(f'    {{ "address": "{a}", "type": "Engine.Sprite", {labels}"group": "images" }},')
if sprites_new:
    idx = max(i for i, l in enumerate(lines) if '"Sprites/Planets/' in l)
    lines[idx+1:idx+1] = sprites_new
    new += sprites_new
if new:
    open(cat_path, 'w').write('\n'.join(lines))
print("ok", len(new), "new catalog entries")
