# Writes the seasons: four weeks each, back to back from Monday 2026-12-28 for two years and a little more, so that one
# runs on any day a player starts. Each season has its event (a world of its own with its own currency and a zone of
# three factories, and tasks of every type) and its season pass (eight milestones, a premium pass for gems); the
# event's tasks, the time-limited one left out, give exactly the points the pass's milestones need. The seasons'
# themes come round once a year. Also writes the game config's event and world lists, the pass config's schedule, the
# event zones' music and the seasons' texts in the localization sheet. Optional argument: another content folder.
import datetime, os, sys
import content_io
from content_io import put, load, link, big, retire, write_catalog
if len(sys.argv) > 1:
    content_io.set_root(sys.argv[1])

def price(p, amount): return {"Path": p, "amount": big(amount)}
def stamp(day): return {"timestampSeconds": int(day.replace(tzinfo=datetime.timezone.utc).timestamp())}

FIRST = datetime.datetime(2026, 12, 28)
WEEKS = 4
SEASONS = 27
# The theme of each four weeks of a year: its word in English, German and Russian, and the event planet's colours.
# German joins the word to what it names in its compound form.
STEMS = {"Blüte": "Blüten", "Wiese": "Wiesen", "Sonne": "Sonnen", "Komet": "Kometen"}
THEMES = [
    ("Frost", "Frost", "Мороз", "#7FB9D9", "#E8FAFF"), ("Aurora", "Polarlicht", "Сияние", "#3E7FB8", "#8CFFC8"),
    ("Thaw", "Tauwetter", "Оттепель", "#5FA8E0", "#D2FFB0"), ("Bloom", "Blüte", "Цветение", "#C86BA8", "#FFD2E8"),
    ("Rain", "Regen", "Ливень", "#4A6FB0", "#A8C8FF"), ("Meadow", "Wiese", "Луг", "#3F9E62", "#E0FF9A"),
    ("Sun", "Sonne", "Солнце", "#D9A02B", "#FFF2A8"), ("Blaze", "Flammen", "Пламя", "#C2562E", "#FFB347"),
    ("Storm", "Sturm", "Буря", "#5A5E8A", "#C8A8FF"), ("Harvest", "Ernte", "Урожай", "#B8862E", "#FFE7A8"),
    ("Spark", "Funken", "Искра", "#A85BD6", "#FFD24A"), ("Mist", "Nebel", "Туман", "#7A8A9A", "#E8F0FF"),
    ("Comet", "Komet", "Комета", "#2E4A8E", "#9FF7FF"),
]
# The event's tasks in the order the zone meets them: (type, factory, level, points, reward). Type 0 buys a factory,
# 1 levels one up, 2 brings every factory to its top level, 3 does that within the time limit of the player's start.
TASKS = [(0, 1, 1, 100, "Gems10"), (0, 2, 1, 100, "Gems10"), (1, 0, 10, 100, "Gems5"), (1, 1, 10, 100, "Gems10"),
         (1, 2, 10, 100, "Gems10"), (1, 0, 25, 150, "Gems10"), (1, 1, 25, 150, "Gems15"), (1, 2, 25, 150, "Gems15"),
         (1, 0, 50, 150, "Gems15"), (1, 1, 50, 150, "Gems15"), (1, 2, 50, 150, "Gems20"), (1, 0, 75, 200, "Gems20"),
         (2, -1, -1, 300, "Gems50"), (3, -1, -1, 300, "Gems50")]
# The event's factories climb to level 99, the first one's first level at LEVEL_BASE and each slot's ten times the one
# before; each level costs LEVEL_COST times the one before. Measured with the pacing tool's sessions (three minutes of
# each session in the event while it has tasks left): most tasks on the first two days, every factory at its top on
# the tenth, so a player who starts half way through a season still climbs its whole pass.
LEVELS = (10, 25, 50, 100)
LEVEL_COST = 1.2
LEVEL_BASE = 1000
TIME_LIMIT_DAYS = 14
# Milestone 0 is reached from the start; each after it needs its points beyond the one before.
TARGETS = [100, 100, 150, 200, 250, 300, 400, 500]
FREE = ["Rewards/Gems5", "Rewards/Gems10", "Rewards/Boosters/ShipRush", "Rewards/Boosters/CreditCrate", "Rewards/Boosters/FactoryRush", "Rewards/Gems20", "Rewards/Boosters/PlanetRush", "Rewards/Gems50"]
PREMIUM = ["Rewards/Gems20", "Rewards/Boosters/Revenue2", "Rewards/Gems50", "Rewards/Boosters/AutoReload", "Rewards/Boosters/Revenue3", "Rewards/Boosters/OfflineCap", "Rewards/Gems100", "Rewards/Gems550"]
assert sum(TARGETS[1:]) == sum(t[3] for t in TASKS if t[0] != 3), "the untimed tasks must give exactly the pass's points"

milestones3 = [{"level": l} for l in (10, 25, 50)]
factory_levels = [{"level": l} for l in LEVELS]
events, worlds, seasons, music = [], [], [], []
for n in range(SEASONS):
    start = FIRST + datetime.timedelta(weeks=WEEKS * n)
    end = start + datetime.timedelta(weeks=WEEKS) - datetime.timedelta(seconds=1)
    theme, _, _, body, glow = THEMES[n % len(THEMES)]
    key = theme.lower()
    sid = f"{theme}{(start + datetime.timedelta(weeks=2)).year}"
    funds, prices, zone, world = f"Funds/Events/{sid}", f"Game/Prices/Events/{sid}", f"Game/Zones/Events/{sid}", f"Game/Worlds/Events/{sid}"
    put(funds, {"$type": "Plinth.Core.SharedData.Funds.FundsSource", "icon": link("Sprites/Coin"), "initialAmount": big(60), "descirptionKey": f"#{key}_credits"}, "Plinth.Core.SharedData.Funds.FundsSource")
    put(prices, {"$type": "Plinth.Core.SharedData.Funds.FundsPrice", "icon": link("Sprites/Coin"), "source": link(funds)}, "Plinth.Core.SharedData.Funds.FundsPrice")
    levels = []
    for i in range(3):
        levels.append({"defaultState": {"id": i, "level": 0, "incomePerWorker": big(3 * 5 ** i), "batchSize": 1, "productionTime": 2.0 + i, "purchased": False, "workerTransportTime": 0.4},
                       "overrideBaseUpgradeCost": big(LEVEL_BASE * 10 ** i), "canBeBoughtForHardCurrency": True,
                       "priceSoftCurrency": price(prices, 50 * 20 ** i), "priceHardCurrency": price("Game/Prices/Gems", 10 * (i + 1)),
                       "unlockerConfig": link("Game/Unlockers/Open"), "sharedView": link("Views/Factory"), "customView": link(f"Views/Factories/Custom{i + 1}")})
    put(f"{zone}/Factories", {"$type": "Plinth.Gravelmoor.Configs.FactoryConfig", "supervisor": link("Game/Supervisors/Templates/Factories"),
        "abilitiesHub": link("Game/Hubs/FactoryAbilities"), "boostersHub": link("Game/Hubs/FactoryBoosters"), "factoryName": "#factory", "spawningDelay": 0.2,
        "upgradeConfig": {"upgrableName": "#factory", "icon": link("Sprites/Stations/Factory"), "upgradeIcons": link("Game/Upgrades/Icons"), "boostLevels": factory_levels, "upgradeCostMultiplier": LEVEL_COST, "fundsSource": link(funds), "baseUpgradeCost": big(LEVEL_BASE),
                          "productionTimeMultiplier": 0.9, "workerTransportationTimeMultiplier": 1.0, "workerForceMultiplier": 1.07, "batchSizeIncrement": 1},
        "levels": levels}, "Plinth.Gravelmoor.Configs.FactoryConfig", "configs")
    put(f"{zone}/Ship", {"$type": "Brannock.Core.BrannTransporterConfig", "supervisor": link("Game/Supervisors/Templates/Ship"),
        "abilitiesHub": link("Game/Hubs/ShipAbilities"), "boostersHub": link("Game/Hubs/ShipBoosters"),
        "travelTimeBetweenFactories": 0.8, "travelTimeToFirstFactory": 1.0, "loadTime": 0.25, "minLoadTime": 0.5, "maxLoadTime": 2.0, "travelTime": 1.0,
        "useCommonTravelTime": False, "travelToWorkplaceTime": 0.8, "unloadingTime": 0.5,
        "upgradeSettings": {"upgrableName": "#transporter", "icon": link("Sprites/Stations/Ship"), "upgradeIcons": link("Game/Upgrades/Icons"), "boostLevels": milestones3, "upgradeCostMultiplier": 1.15, "fundsSource": link(funds), "baseUpgradeCost": big(20),
                            "capacityMultiplier": 1.1, "moveSpeedMultiplier": 1.05, "loadingRateMultiplier": 1.1},
        "defaultState": {"level": 0, "capacity": big(40), "loadingSpeed": big(20), "moveSpeed": 1.0},
        "turnAroundTime": 0.4, "goToPlanetTime": 1.0, "leaveThePlanetTime": 1.0, "goingOutOfPortalTime": 0.6, "maximumLoadingAttempts": 2, "view": link("Views/Ship")},
        "Brannock.Core.BrannTransporterConfig", "configs")
    # One planet of the theme's colours, large enough that the event is played on it to the end.
    sprites = f"Sprites/Planets/Events/{theme}"
    if n < len(THEMES):
        put(f"{sprites}/Body", {"generator": "planet", "width": 512, "height": 512, "pixelsPerUnit": 100, "parameters": {"seed": 200 + n, "color": body, "atmosphere": glow}}, "Engine.Sprite", "images")
        put(f"{sprites}/Glow", {"generator": "glow", "width": 256, "height": 256, "pixelsPerUnit": 100, "parameters": {"color": glow + "66", "falloff": 1.6}}, "Engine.Sprite", "images")
        put(f"{sprites}/Resource", {"generator": "b-heap", "width": 96, "height": 96, "pixelsPerUnit": 100, "parameters": {"color": glow}}, "Engine.Sprite", "images")
        put(f"{sprites}/BotLoaded", {"generator": "b-bot", "width": 96, "height": 96, "pixelsPerUnit": 100, "parameters": {"cargo": 1, "ore": glow}}, "Engine.Sprite", "images")
        put(f"{sprites}/Base", {"generator": "b-base", "width": 128, "height": 128, "pixelsPerUnit": 100, "parameters": {"accent": glow}}, "Engine.Sprite", "images")
        put(f"{sprites}/Empty", {"generator": "planet", "width": 512, "height": 512, "pixelsPerUnit": 100, "parameters": {"seed": 205 + n, "color": "#5A5560", "atmosphere": "#8A8A99", "craters": 14}}, "Engine.Sprite", "images")
        put(f"Game/Skins/Events/{theme}", {"$type": "Brannock.Core.PlanetSkin", "workPlaceNameKey": f"#planet_{key}",
            "planet": link(f"{sprites}/Body"), "glow": link(f"{sprites}/Glow"), "empty": link(f"{sprites}/Empty"), "resource": link(f"{sprites}/Resource"),
            "workerWithResource": link(f"{sprites}/BotLoaded"), "baseImage": link(f"{sprites}/Base"), "clouds": link("Views/Clouds/Glacia")}, "Brannock.Core.PlanetSkin")
    put(f"{zone}/Planet", {"$type": "Brannock.Core.MinerConfig", "supervisor": link("Game/Supervisors/Templates/Planet"),
        "abilitiesHub": link("Game/Hubs/PlanetAbilities"), "boostersHub": link("Game/Hubs/PlanetBoosters"),
        "upgradeSettings": {"upgrableName": "#workplace", "icon": link("Sprites/Stations/Bot"), "upgradeIcons": link("Game/Upgrades/Icons"), "boostLevels": milestones3, "upgradeCostMultiplier": 1.25, "fundsSource": link(funds), "baseUpgradeCost": big(200),
                            "moveSpeedMultiplier": 1.02, "productionSpeedMultiplier": 2.0},
        "defaultState": {"id": 0, "skinIndex": 0, "progressCounter": 0, "resources": big(10 ** 15), "currentCapacity": big(10 ** 15), "workForce": big(0),
                         "visibleWorkersAmount": 0, "level": 0, "productionSpeed": big(1), "workerMoveSpeed": 1.0},
        "skins": [link(f"Game/Skins/Events/{theme}")], "resourcesProgressMultiplier": 5.0,
        "planetSwitchDuration": 2.0, "botTimeToReachMine": 1.5, "botDiggingTime": 1.5, "turnAroundTime": 0.4, "botReturnToStorageTime": 1.5, "botUnloadingTime": 0.5,
        "maxBotStartDelay": 0.6, "minBotStartDelay": 0.1, "maximumMiningBotsAmount": 10, "amountOfSpeedIncrementOnTap": 2.0, "durationOfIncreasedSpeedOnTap": 3.0,
        "view": link("Views/Planet")}, "Brannock.Core.MinerConfig", "configs")
    prestige = [{"price": {"Path": prices}, "multiplier": 1.0}] + [{"price": price(prices, 5000000 * 10 ** k), "multiplier": float(2 ** (k + 1))} for k in range(3)]
    put(zone, {"$type": "Plinth.Gravelmoor.Configs.ZoneConfig", "isEventZone": True, "icon": link("Sprites/Gem"), "unlockPrice": price(prices, 1),
        "prestige": {"levels": prestige}, "transporter": link(f"{zone}/Ship"), "workplace": link(f"{zone}/Planet"), "factory": link(f"{zone}/Factories"),
        "offlineRevenueTimeMax": 86400.0, "offlineRevenueTimeMin": 0.5, "view": link("Views/Zone"), "factoryWorkerView": link("Views/WorkerBlob"), "workplaceWorkerView": link("Views/Bot")},
        "Plinth.Gravelmoor.Configs.ZoneConfig", "configs")
    put(world, {"$type": "Plinth.Gravelmoor.Configs.WorldConfig", "softCurrency": link(funds), "startZone": link(zone), "zones": [link(zone)]},
        "Plinth.Gravelmoor.Configs.WorldConfig", "configs")
    tasks = [{"type": t, "target": level if t <= 1 else 0, "index": factory if t <= 1 else 0,
              "maxTime": {"seconds": TIME_LIMIT_DAYS * 86400 if t == 3 else 0}, "seasonPassPoints": points,
              "rewards": [link(f"Rewards/{reward}")], "limitTime": t == 3} for t, factory, level, points, reward in TASKS]
    put(f"Game/Events/{sid}", {"$type": "Plinth.Gravelmoor.Configs.SeasonEvent", "startTime": stamp(start), "endTime": stamp(end), "nameKey": f"#season_event_{key}",
        "world": link(world), "tasks": tasks, "icon": link("Sprites/Gem")}, "Plinth.Gravelmoor.Configs.SeasonEvent", "configs")
    offer = f"Shop/Offers/Passes/{sid}"
    put(offer, {"$type": "Plinth.Core.SpecialOffer", "icon": link("Sprites/Gem"), "price": price("Game/Prices/Gems", 500), "rewards": [link("Rewards/Gems50")],
        "window": link("Brannock-Screens-SeasonOfferWindow")}, "Plinth.Core.SpecialOffer")
    put(f"Seasons/{sid}", {"$type": "Plinth.SeasonPass.Season", "nameKey": f"#season_{key}", "descKey": "#season_description", "buttonIcon": link("Sprites/Gem"),
        "startTime": stamp(start), "endTime": stamp(end), "premiumPassOffer": link(offer), "view": link("Stages/SeasonPass"),
        "milestones": [{"targetPoints": TARGETS[i], "freeRewards": [link(FREE[i])], "premiumRewards": [link(PREMIUM[i])]} for i in range(len(TARGETS))]},
        "Plinth.SeasonPass.Season", "configs")
    events.append(link(f"Game/Events/{sid}")); worlds.append(link(world)); seasons.append(link(f"Seasons/{sid}"))
    music.append({"zone": link(zone), "music": link("Game/Sounds/Music/Frost")})

game = load("Game/GameConfig")
game["currentEvents"] = events
game["worlds"] = [link("Game/Worlds/Main")] + worlds
put("Game/GameConfig", game, game["$type"], "configs")
config = load("Configs/SeasonPassConfig")
config["currentSeason"] = {"Path": ""}
config["seasons"] = seasons
put("Configs/SeasonPassConfig", config, config["$type"])
# The sound config is kept as it is written, one line a zone: the event zones' lines replace the ones there were.
path = os.path.join(content_io.root, "Game", "Sounds.json")
lines = open(path, encoding="utf-8").read().split("\n")
lines = [l for l in lines if '"Game/Zones/Events/' not in l and '"Game/Zones/Frost"' not in l]
last = max(i for i, l in enumerate(lines) if '{ "zone": { "Path": "Game/Zones/' in l)
lines[last] = lines[last].rstrip().rstrip(",") + ","
lines[last + 1:last + 1] = [f'    {{ "zone": {{ "Path": "{m["zone"]["Path"]}" }}, "music": {{ "Path": "{m["music"]["Path"]}" }} }}' + ("," if i < len(music) - 1 else "") for i, m in enumerate(music)]
open(path, "w", encoding="utf-8").write("\n".join(lines))

# The one season of before, with its event.
for old in ("Funds/Frost", "Game/Prices/Frost", "Game/Zones/Frost/Factories", "Game/Zones/Frost/Ship", "Game/Zones/Frost/Planet", "Game/Zones/Frost",
            "Game/Worlds/Frost", "Game/Events/Frost", "Seasons/Frost", "Shop/Offers/FrostPass"):
    retire(old)
write_catalog()

# The seasons' texts: every theme's season, event, currency and planet, and every season's premium pass in the shop.
sheet = os.path.join(content_io.root, "Resources", "localization.tsv")
lines = open(sheet, encoding="utf-8").read().split("\n")
texts = {"#season_description": ("Finish event tasks for points and claim a reward at every milestone",
                                 "Erfülle Event-Aufgaben für Punkte und hole dir an jedem Meilenstein eine Belohnung",
                                 "Выполняй задания события, получай очки и забирай награду на каждом рубеже")}
for theme, de, ru, _, _ in THEMES:
    key = theme.lower()
    stem = STEMS.get(de, de)
    texts[f"#season_{key}"] = (f"{theme} season", f"{stem}-Saison", f"Сезон «{ru}»")
    texts[f"#season_event_{key}"] = (f"{theme} rush", f"{stem}-Rausch", f"Гонка «{ru}»")
    texts[f"#{key}_credits"] = (f"{theme} credits", f"{stem}-Credits", f"Кредиты «{ru}»")
    texts[f"#planet_{key}"] = (theme, de, ru)
for n in range(SEASONS):
    start = FIRST + datetime.timedelta(weeks=WEEKS * n)
    theme, de, ru, _, _ = THEMES[n % len(THEMES)]
    texts[f"{theme}{(start + datetime.timedelta(weeks=2)).year}_title"] = (f"{theme} pass", f"{STEMS.get(de, de)}-Pass", f"Пропуск «{ru}»")
gone = {"#season_frost_description", "FrostPass_title"}
kept = [l for l in lines if l and l.split("\t")[0] not in texts and l.split("\t")[0] not in gone]
open(sheet, "w", encoding="utf-8").write("\n".join(kept + ["\t".join((k,) + v) for k, v in texts.items()]) + "\n")
print(len(texts), "texts of the seasons in the sheet")
