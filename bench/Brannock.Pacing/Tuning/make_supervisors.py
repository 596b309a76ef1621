# Writes the supervisors' abilities (one for every hub slot the stations fill), their perks, two shared supervisors
# with perks and the shop items that grant them, and points the hubs and the templates' ability pools at them.
from content_io import put, load, link, big, write_catalog
def stat(values): return {"stats": [{"level": i + 1, "value": v} for i, v in enumerate(values)]}
A = "Plinth.Core.Ability"
colors = {"Overtime": "#FF8A3D", "DoubleShift": "#FFD24A", "HeavyLoad": "#A85B6A", "Afterburner": "#C86BFF", "QuickLoad": "#5BE3C8", "CargoBay": "#7FD0FF", "DeepDig": "#FF6FA8"}
def ability(name, key, power, duration, cooldown):
    put(f"Sprites/Abilities/{name}", {"generator": "b-bolt", "width": 64, "height": 64, "pixelsPerUnit": 100, "parameters": {"color": colors[name]}}, "Engine.Sprite", "images", ["Prewarm"])
    put(f"Game/Supervisors/Abilities/{name}", {"$type": A, "descriptionKey": key, "icon": link(f"Sprites/Abilities/{name}"),
        "power": stat(power), "duration": stat(duration), "cooldown": stat(cooldown)}, A)
# Rush (the planet's work speed) stays as it is; the higher a supervisor's level, the stronger and longer its ability.
ability("Overtime", "#ability_overtime", [2, 2, 3, 3, 4], [30, 40, 50, 60, 75], [300, 280, 260, 240, 220])
ability("DoubleShift", "#ability_double_shift", [2, 2, 2, 3, 3], [30, 40, 50, 60, 75], [300, 280, 260, 240, 220])
ability("HeavyLoad", "#ability_heavy_load", [2, 2, 3, 3, 4], [30, 40, 50, 60, 75], [300, 280, 260, 240, 220])
ability("Afterburner", "#ability_afterburner", [2, 2, 3, 3, 4], [30, 40, 50, 60, 75], [300, 280, 260, 240, 220])
ability("QuickLoad", "#ability_quick_load", [2, 2, 3, 3, 4], [30, 40, 50, 60, 75], [300, 280, 260, 240, 220])
ability("CargoBay", "#ability_cargo_bay", [2, 2, 2, 3, 3], [30, 40, 50, 60, 75], [300, 280, 260, 240, 220])
ability("DeepDig", "#ability_deep_dig", [2, 2, 3, 3, 4], [30, 40, 50, 60, 75], [300, 280, 260, 240, 220])
P = "Plinth.Core.Supervisors.Perk"
for name, key, m, icon in (("Thrifty", "#perk_thrifty", 0.1, "Sprites/Coin"), ("FleetFoot", "#perk_fleet_foot", 1.25, "Sprites/Gem"), ("BigBatch", "#perk_big_batch", 2.0, "Sprites/Gem")):
    put(f"Game/Supervisors/Perks/{name}", {"$type": P, "descriptionKey": key, "icon": link(icon), "multiplier": m}, P)
# the hubs: every slot a station reacts to names its ability or perk
def hub(address, fields):
    d = load(address); d.update(fields); put(address, d, d["$type"], "configs")
hub("Game/Hubs/FactoryAbilities", {"productionSpeedAbility": link("Game/Supervisors/Abilities/Overtime"), "batchSizeAbilities": [link("Game/Supervisors/Abilities/DoubleShift")],
    "workForceAmountAbilities": [link("Game/Supervisors/Abilities/HeavyLoad")], "upgradeDiscountPerk": link("Game/Supervisors/Perks/Thrifty"), "batchSizePerk": link("Game/Supervisors/Perks/BigBatch")})
hub("Game/Hubs/ShipAbilities", {"moveSpeedAbility": link("Game/Supervisors/Abilities/Afterburner"), "loadSpeedAbility": link("Game/Supervisors/Abilities/QuickLoad"),
    "capacityAbility": link("Game/Supervisors/Abilities/CargoBay"), "moveSpeedPerk": link("Game/Supervisors/Perks/FleetFoot")})
hub("Game/Hubs/PlanetAbilities", {"workSpeedAbility": link("Game/Supervisors/Abilities/Rush"), "miningAmountAbility": link("Game/Supervisors/Abilities/DeepDig"),
    "moveSpeedPerk": link("Game/Supervisors/Perks/FleetFoot"), "upgradeDiscountPerk": link("Game/Supervisors/Perks/Thrifty")})
# the templates draw from the abilities of their station (their names are the templates' own)
for template, pool, first in (("Factories", ["Overtime", "DoubleShift", "HeavyLoad"], "Overtime"), ("Ship", ["Afterburner", "QuickLoad", "CargoBay"], "Afterburner"), ("Planet", ["Rush", "DeepDig"], "Rush")):
    address = f"Game/Supervisors/Templates/{template}"
    d = load(address)
    d["abilitiesPool"] = [link(f"Game/Supervisors/Abilities/{a}") for a in pool]
    d["firstAbility"] = link(f"Game/Supervisors/Abilities/{first}")
    put(address, d, d["$type"], "configs")
# two shared supervisors with perks, sold in the shop
S = "Plinth.Core.Supervisors.Supervisor"
for name, level, ability_name, skin, family, perk in (("Nova", 3, "DeepDig", "Ada", "Planet", "Thrifty"), ("Orion", 3, "Afterburner", "Bram", "Ship", "FleetFoot")):
    put(f"Game/Supervisors/Shared/{name}", {"$type": S, "level": level, "nameKey": f"#name_{name.lower()}", "lastNameKey": "#surname_vance" if name == "Nova" else "#surname_holt",
        "price": big(0), "ability": link(f"Game/Supervisors/Abilities/{ability_name}"), "skin": link(f"Game/Supervisors/Skins/{skin}"), "isShared": True,
        "family": link(f"Game/Supervisors/Families/{family}"), "perk": link(f"Game/Supervisors/Perks/{perk}")}, S)
    put(f"Rewards/Supervisors/{name}", {"$type": "Plinth.Core.SharedData.Boosters.SupervisorReward", "supervisor": link(f"Game/Supervisors/Shared/{name}")}, "Plinth.Core.SharedData.Boosters.SupervisorReward")
    put(f"Shop/Items/{name}", {"$type": "Plinth.Core.ShopItem", "icon": link(f"Sprites/Supervisors/{skin}"), "price": {"Path": "Game/Prices/Gems", "amount": big(300)},
        "rewards": [link(f"Rewards/Supervisors/{name}")]}, "Plinth.Core.ShopItem")
sec = load("Shop/Sections/boosters")
for name in ("Nova", "Orion"):
    if link(f"Shop/Items/{name}") not in sec["items"]: sec["items"].append(link(f"Shop/Items/{name}"))
put("Shop/Sections/boosters", sec, "Plinth.Core.ShopSection")
write_catalog()
