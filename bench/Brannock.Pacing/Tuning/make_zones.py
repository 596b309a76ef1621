# Writes the main world's zones from knobs.json: each zone's config (unlock price, prestige ladder), its factories,
# ship and planet, the timed unlocks of its later factory slots, its supervisors' templates (priced for the zone),
# its planets' looks and names, and the zone's own pictures (icon, docks, ships); then the world's zone list and the
# catalog entries. The numbers were tuned with the pacing tool (bench/Brannock.Pacing): edit knobs.json, run this,
# run the tool. Optional arguments: another knobs file and another content folder (a copy to try a variant on).
import json, os, sys
import content_io
from content_io import put, load, link, big, retire, write_catalog

HERE = os.path.dirname(os.path.abspath(__file__))
K = json.load(open(sys.argv[1] if len(sys.argv) > 1 else os.path.join(HERE, 'knobs.json')))
if len(sys.argv) > 2:
    content_io.set_root(sys.argv[2])
S = K['stations']
zones = K['zones']
names = [z['name'] for z in zones]

def price(path, x): return {"Path": path, "amount": big(x)}
def boost(levels): return [{"level": l} for l in levels]
def scaled(z, key, scale): return round(S[key] * z[scale])

# Each zone's own colour: the ship's trim, the factories' loading docks and the zone's icon on the map. The views
# list the zones they tint (WorldViewTemplates.TintedZones) and the sprite addresses written here.
ship_hulls = ["#E4E8F2", "#FFE7A8", "#BFF4FF"]
# The shared supervisor templates (the event zone's) are the pattern of every zone's own three.
templates = {t: load(f"Game/Supervisors/Templates/{t}") for t in ("Factories", "Ship", "Planet")}

for zi, z in enumerate(zones):
    name = z['name']
    n = z['slots']
    c = z['priceScale']
    g = z['incomeScale']
    timed = {int(k): v for k, v in z.get('timed', {}).items()}
    # A zone may climb its stations further than the others: the last one is played for days.
    milestones = z.get('milestones', {})
    factory_milestones = milestones.get('factory', S['factoryMilestones'])
    ship_milestones = milestones.get('ship', S['shipMilestones'])
    planet_milestones = milestones.get('planet', S['planetMilestones'])

    # The later slots wait behind a timed unlock: a small price in credits starts the wait, gems skip what is left
    # of it, a rewarded ad takes a share off it.
    for i, minutes in timed.items():
        factory_price = S['price0'] * c * S['priceStep'] ** i
        put(f"Game/Unlockers/{name}/Factory{i + 1}", {"$type": "Plinth.Core.UnlockerConfig",
            "price": price("Game/Prices/Credits", factory_price * S['unlockShare']),
            "skipUnlockPrice": price("Game/Prices/Gems", max(5, round(minutes * S['skipGemsPerMinute']))),
            "unlockTimeReduction": {"seconds": int(minutes * 60 * S["reductionShare"]), "price": {"Path": "Game/Prices/Video", "amount": big(1)}},
            "unlockDuration": int(minutes * 60), "defaultStatus": 2}, "Plinth.Core.UnlockerConfig", "configs")

    levels = []
    for i in range(n):
        levels.append({
            "defaultState": {"id": i, "level": 0, "incomePerWorker": big(S['income0'] * g * S['incomeStep'] ** i), "batchSize": 1,
                             "productionTime": round(S['time0'] + S['timeStep'] * i, 2), "purchased": False, "workerTransportTime": 0.4},
            "overrideBaseUpgradeCost": big(S['upgrade0'] * c * S['upgradeStep'] ** i),
            "canBeBoughtForHardCurrency": True,
            "priceSoftCurrency": price("Game/Prices/Credits", S['price0'] * c * S['priceStep'] ** i),
            "priceHardCurrency": price("Game/Prices/Gems", 5 * (i + 1) * (zi + 1)),
            "unlockerConfig": link(f"Game/Unlockers/{name}/Factory{i + 1}" if i in timed else "Game/Unlockers/Open"),
            "sharedView": link("Views/Factory"),
            "customView": link(f"Views/Factories/Custom{i % 5 + 1}")})

    # The zone's supervisors cost what its stations do: the shared templates' prices times the zone's price scale.
    for t, template in templates.items():
        own = dict(template)
        own["basePrice"] = big(int(template["basePrice"]["stringValue"]) * c)
        put(f"Game/Supervisors/Templates/{name}/{t}", own, own["$type"], "configs")

    put(f"Game/Zones/{name}/Factories", {"$type": "Plinth.Gravelmoor.Configs.FactoryConfig",
        "supervisor": link(f"Game/Supervisors/Templates/{name}/Factories"),
        "abilitiesHub": link("Game/Hubs/FactoryAbilities"), "boostersHub": link("Game/Hubs/FactoryBoosters"),
        "factoryName": "#factory", "spawningDelay": 0.2,
        "upgradeConfig": {"upgrableName": "#factory", "icon": link("Sprites/Stations/Factory"), "upgradeIcons": link("Game/Upgrades/Icons"), "boostLevels": boost(factory_milestones),
                          "upgradeCostMultiplier": S['factoryCostMultiplier'], "fundsSource": link("Funds/Credits"),
                          "baseUpgradeCost": big(S['upgrade0'] * c),
                          "productionTimeMultiplier": S['factoryTimeMultiplier'], "workerTransportationTimeMultiplier": 1.0,
                          "workerForceMultiplier": S['factoryForceMultiplier'], "batchSizeIncrement": 1},
        "levels": levels}, "Plinth.Gravelmoor.Configs.FactoryConfig", "configs")
    put(f"Game/Zones/{name}/Ship", {"$type": "Brannock.Core.BrannTransporterConfig",
        "supervisor": link(f"Game/Supervisors/Templates/{name}/Ship"),
        "abilitiesHub": link("Game/Hubs/ShipAbilities"), "boostersHub": link("Game/Hubs/ShipBoosters"),
        "travelTimeBetweenFactories": 0.8, "travelTimeToFirstFactory": 1.0, "loadTime": 0.25, "minLoadTime": 0.5, "maxLoadTime": 2.0,
        "travelTime": 1.0, "useCommonTravelTime": False, "travelToWorkplaceTime": 0.8, "unloadingTime": 0.5,
        "upgradeSettings": {"upgrableName": "#transporter", "icon": link("Sprites/Stations/Ship"), "upgradeIcons": link("Game/Upgrades/Icons"), "boostLevels": boost(ship_milestones),
                            "upgradeCostMultiplier": S['shipCostMultiplier'], "fundsSource": link("Funds/Credits"),
                            "baseUpgradeCost": big(S['shipUpgrade0'] * c),
                            "capacityMultiplier": S['shipCapacityMultiplier'], "moveSpeedMultiplier": S['shipMoveMultiplier'],
                            "loadingRateMultiplier": S['shipLoadingMultiplier']},
        "defaultState": {"level": 0, "capacity": big(S['capacity'] * g), "loadingSpeed": big(S['loading'] * g), "moveSpeed": 1.0},
        "turnAroundTime": 0.4, "goToPlanetTime": 1.0, "leaveThePlanetTime": 1.0, "goingOutOfPortalTime": 0.6, "maximumLoadingAttempts": 2,
        "view": link("Views/Ship")}, "Brannock.Core.BrannTransporterConfig", "configs")

    # The zone's planets, in the order they come: each its own name, body, glow, ore and base; the clouds are one of
    # the views' three kinds. An emptied planet looks alike in every zone but for its seed.
    skins = []
    for pi, p in enumerate(z['planets']):
        key = p['name'].lower()
        sprites = f"Sprites/Planets/{name}/{p['name']}"
        put(f"{sprites}/Body", {"generator": "planet", "width": 512, "height": 512, "pixelsPerUnit": 100,
            "parameters": {k: p[k] for k in ("seed", "color", "atmosphere", "bands", "craters") if k in p}}, "Engine.Sprite", "images")
        put(f"{sprites}/Glow", {"generator": "glow", "width": 256, "height": 256, "pixelsPerUnit": 100, "parameters": {"color": p['atmosphere'] + "66", "falloff": 1.6}}, "Engine.Sprite", "images")
        put(f"{sprites}/Resource", {"generator": "b-heap", "width": 96, "height": 96, "pixelsPerUnit": 100, "parameters": {"color": p['ore']}}, "Engine.Sprite", "images")
        put(f"{sprites}/BotLoaded", {"generator": "b-bot", "width": 96, "height": 96, "pixelsPerUnit": 100, "parameters": {"cargo": 1, "ore": p['ore']}}, "Engine.Sprite", "images")
        put(f"{sprites}/Base", {"generator": "b-base", "width": 128, "height": 128, "pixelsPerUnit": 100, "parameters": {"accent": p['accent']}}, "Engine.Sprite", "images")
        put(f"{sprites}/Empty", {"generator": "planet", "width": 512, "height": 512, "pixelsPerUnit": 100,
            "parameters": {"seed": p['seed'] + 5, "color": "#5A5560", "atmosphere": "#8A8A99", "craters": 14}}, "Engine.Sprite", "images")
        put(f"Game/Skins/{name}/{p['name']}", {"$type": "Brannock.Core.PlanetSkin", "workPlaceNameKey": f"#planet_{key}",
            "planet": link(f"{sprites}/Body"), "glow": link(f"{sprites}/Glow"), "empty": link(f"{sprites}/Empty"),
            "resource": link(f"{sprites}/Resource"), "workerWithResource": link(f"{sprites}/BotLoaded"), "baseImage": link(f"{sprites}/Base"),
            "clouds": link(f"Views/Clouds/{p['clouds']}")}, "Brannock.Core.PlanetSkin")
        skins.append(link(f"Game/Skins/{name}/{p['name']}"))

    put(f"Game/Zones/{name}/Planet", {"$type": "Brannock.Core.MinerConfig",
        "supervisor": link(f"Game/Supervisors/Templates/{name}/Planet"),
        "abilitiesHub": link("Game/Hubs/PlanetAbilities"), "boostersHub": link("Game/Hubs/PlanetBoosters"),
        "upgradeSettings": {"upgrableName": "#workplace", "icon": link("Sprites/Stations/Bot"), "upgradeIcons": link("Game/Upgrades/Icons"), "boostLevels": boost(planet_milestones),
                            "upgradeCostMultiplier": S['planetCostMultiplier'], "fundsSource": link("Funds/Credits"),
                            "baseUpgradeCost": big(S['planetUpgrade0'] * c),
                            "moveSpeedMultiplier": S['planetMoveMultiplier'], "productionSpeedMultiplier": S['planetDigMultiplier']},
        "defaultState": {"id": 0, "skinIndex": 0, "progressCounter": 0, "resources": big(z['resources']), "currentCapacity": big(z['resources']),
                         "workForce": big(0), "visibleWorkersAmount": 0, "level": 0, "productionSpeed": big(1), "workerMoveSpeed": 1.0},
        "skins": skins, "resourcesProgressMultiplier": z['planetGrowth'],
        "planetSwitchDuration": 2.0, "botTimeToReachMine": 1.5, "botDiggingTime": 1.5, "turnAroundTime": 0.4,
        "botReturnToStorageTime": 1.5, "botUnloadingTime": 0.5, "maxBotStartDelay": 0.6, "minBotStartDelay": 0.1,
        "maximumMiningBotsAmount": 10, "amountOfSpeedIncrementOnTap": 2.0, "durationOfIncreasedSpeedOnTap": 3.0,
        "view": link("Views/Planet")}, "Brannock.Core.MinerConfig", "configs")

    # The prestige ladder: level 0 is the zone as it starts; each level after has its price and the zone's work force
    # multiplier from then on. The prices were set with the pacing tool's calibration (calibrate.py): each level comes
    # a fixed stretch of continuous play after the one before, the last zone's last levels a day of sessions apart.
    # Every level pays back the zone's first factory: the credits are the world's, so a prestige taken the moment it
    # is affordable could otherwise leave too little to start the zone again, and a zone without a factory earns nothing.
    restart = f"Rewards/Prestige/{name}"
    put(restart, {"$type": "Plinth.Core.SharedData.Funds.FundsReward", "source": link("Funds/Credits"), "amount": big(S['price0'] * c)},
        "Plinth.Core.SharedData.Funds.FundsReward")
    lv = [{"price": {"Path": "Game/Prices/Credits"}, "multiplier": 1.0}]
    for cost, multiplier in z['prestige']:
        lv.append({"price": price("Game/Prices/Credits", cost), "multiplier": float(multiplier), "reward": link(restart)})

    accent, body, seed = z['tint']
    icon = f"Sprites/Zones/{name}"
    put(f"{icon}/Icon", {"generator": "planet", "width": 128, "height": 128, "pixelsPerUnit": 100, "parameters": {"seed": seed, "color": body, "atmosphere": accent}},
        "Engine.Sprite", "images", ["Prewarm"])  # the zone's config is preloaded, so the icon it names is too
    put(f"{icon}/Dock", {"generator": "b-pad", "width": 128, "height": 96, "pixelsPerUnit": 100, "parameters": {"accent": accent}}, "Engine.Sprite", "images")
    for level, hull in enumerate(ship_hulls):
        put(f"{icon}/Ship{level + 1}", {"generator": "ship", "width": 128, "height": 64, "pixelsPerUnit": 100, "parameters": {"hull": hull, "accent": accent}}, "Engine.Sprite", "images")

    zone = {"$type": "Plinth.Gravelmoor.Configs.ZoneConfig", "isEventZone": False, "icon": link(f"{icon}/Icon"),
            "unlockPrice": price("Game/Prices/Credits", z['unlock']),
            "prestige": {"levels": lv},
            "transporter": link(f"Game/Zones/{name}/Ship"), "workplace": link(f"Game/Zones/{name}/Planet"),
            "factory": link(f"Game/Zones/{name}/Factories"),
            "offlineRevenueTimeMax": 86400.0, "offlineRevenueTimeMin": 0.5,
            "view": link("Views/Zone"), "factoryWorkerView": link("Views/WorkerBlob"), "workplaceWorkerView": link("Views/Bot")}
    if zi > 0:
        zone["parentZone"] = link(f"Game/Zones/{names[zi - 1]}")
    put(f"Game/Zones/{name}", zone, "Plinth.Gravelmoor.Configs.ZoneConfig", "configs")

# The three planet looks every zone once shared, before each zone had its own.
for old in ("Cinder", "Glacia", "Verdant"):
    retire(f"Game/Skins/{old}")
    for sprite in ("Body", "Glow", "Empty", "Base", "Resource", "BotLoaded"):
        retire(f"Sprites/Planets/{old}/{sprite}")

world = load("Game/Worlds/Main")
world['zones'] = [link(f"Game/Zones/{n}") for n in names]
put("Game/Worlds/Main", world, world["$type"], "configs")
write_catalog()
