# Sets the main world's zone unlock and prestige prices in knobs.json so that the pacing tool's greedy player meets
# them on a plan: in continuous play a new zone or prestige level every few minutes for the first eight hours, then in
# a run of sessions a prestige level of the last zone a day, each level at least RISE times the price of the one
# before. Prices are set one at a time in the plan's order, every
# later one held out of reach meanwhile, by runs of the tool on a content copy the zone script writes; each round tries
# three prices at once and keeps to the power law the last ones suggest (time grows about as the square root of the
# price). Run it from a Release build of bench/Brannock.Pacing:
#   python3 calibrate.py continuous [FIRST_ITEM [MINUTE_OF_THE_ONE_BEFORE]]
#   python3 calibrate.py sessions [FIRST_ITEM [DAY_OF_THE_ONE_BEFORE]]
# then make_zones.py with no arguments writes the shipped content.
import json, math, os, shutil, subprocess, sys, tempfile, datetime
from concurrent.futures import ThreadPoolExecutor

HERE = os.path.dirname(os.path.abspath(__file__))
KNOBS = os.path.join(HERE, 'knobs.json')
TOOL = os.path.join(HERE, '..', 'bin', 'Release', 'net10.0', 'Brannock.Pacing.dll')
BUILT = os.path.join(HERE, '..', 'bin', 'Release', 'net10.0', 'Content')
OUT_OF_REACH = 1e60
START = datetime.datetime(2026, 12, 28, 8, 0)

def continuous_plan(knobs):
    """(what, zone, level, target minute): a zone's unlock (level 0) or a prestige level; after the first, each is
    aimed at STEP minutes after the one before it came."""
    z = {zone['name']: i for i, zone in enumerate(knobs['zones'])}
    items = [("zone Glacia", z['Glacia'], 0)]
    for zone, levels in (("Glacia", 2), ("Verdant", 2), ("Dune", 4)):
        items += [(f"prestige {k} of {zone}", z[zone], k) for k in range(1, levels + 1)]
        following = {"Glacia": "Verdant", "Verdant": "Dune", "Dune": "Nimbus"}[zone]
        items.append((f"zone {following}", z[following], 0))
    items += [(f"prestige {k} of Nimbus", z['Nimbus'], k) for k in range(1, DENSE + 1)]
    return [(what, zi, level, FIRST if i == 0 else None) for i, (what, zi, level) in enumerate(items)]

DENSE, FIRST, STEP = 23, 13.0, 14.0

# A prestige level costs at least this much more than the one before it.
RISE = 1.25

def sessions_plan(knobs, from_day):
    z = {zone['name']: i for i, zone in enumerate(knobs['zones'])}
    levels = len(knobs['zones'][z['Nimbus']]['prestige'])
    return [(f"prestige {k} of Nimbus", z['Nimbus'], k, from_day if k == DENSE + 1 else None) for k in range(DENSE + 1, levels + 1)]

def get(knobs, zi, level):
    zone = knobs['zones'][zi]
    return zone['unlock'] if level == 0 else zone['prestige'][level - 1][0]

def put(knobs, zi, level, price):
    zone = knobs['zones'][zi]
    if level == 0:
        zone['unlock'] = price
    else:
        zone['prestige'][level - 1][0] = price

def run(knobs, what, limit, sessions):
    """When the plan's item came with these knobs: minutes of continuous play, or days (from 1) of sessions; None if not."""
    folder = tempfile.mkdtemp(prefix='calibrate-')
    try:
        content = os.path.join(folder, 'Content')
        shutil.copytree(BUILT, content)
        path = os.path.join(folder, 'knobs.json')
        json.dump(knobs, open(path, 'w'))
        subprocess.run([sys.executable, os.path.join(HERE, 'make_zones.py'), path, content], check=True, capture_output=True)
        news = os.path.join(folder, 'news.txt')
        mode = ['--days', str(int(math.ceil(limit)))] if sessions else ['--minutes', str(int(limit))]
        subprocess.run(['dotnet', TOOL, '--content', content, '--stop-after', what, '--news', news, '--csv', os.path.join(folder, 'c.csv')] + mode, check=True, capture_output=True)
        for line in open(news):
            second, at, thing = line.rstrip('\n').split('\t')
            if thing == what:
                if sessions:
                    return (datetime.datetime.fromisoformat(at) - START).total_seconds() / 86400 + 1
                return int(second) / 60
        return None
    finally:
        shutil.rmtree(folder, ignore_errors=True)

def calibrate(knobs, plan, sessions, tolerance, step, came=None):
    for index, (what, zi, level, target) in enumerate(plan):
        if target is None:
            target = came + step
        for later in plan[index + 1:]:
            put(knobs, later[1], later[2], OUT_OF_REACH)
        # The level before in the same ladder sets the lowest price this one may have.
        floor = get(knobs, zi, level - 1) * RISE if level > 1 else 0
        guess = get(knobs, zi, level)
        if guess >= OUT_OF_REACH:
            guess = max(floor * 1.5, get(knobs, plan[index - 1][1], plan[index - 1][2]) * 3 if index > 0 else 1e9)
        # Three prices a round: widening steps until the target is bracketed (a price met too early below it, one met
        # too late or not at all above it), then three points evenly inside the bracket, in the log of the price.
        seen, best = [], None
        for _ in range(10):
            early = [p for p, t in seen if t is not None and t < target]
            late = [p for p, t in seen if t is None or t > target]
            lo, hi = (max(early) if early else None), (min(late) if late else None)
            if lo and hi:
                prices = [lo * (hi / lo) ** (k / 4) for k in (1, 2, 3)]
            elif lo:
                prices = [lo * 4 ** k for k in (1, 2, 3)]
            elif hi:
                prices = [max(hi / 4 ** k, floor) for k in (1, 2, 3)]
            else:
                prices = [max(guess * f, floor) for f in (0.5, 1, 2)]
            def trial(p):
                k = json.loads(json.dumps(knobs)); put(k, zi, level, p)
                return run(k, what, target + 3 if sessions else target * 1.6 + 20, sessions)
            with ThreadPoolExecutor(3) as pool:
                times = list(pool.map(trial, prices))
            seen += list(zip(prices, times))
            print(what, "for", round(target, 2), [(f"{p:.3g}", t and round(t, 2)) for p, t in zip(prices, times)], flush=True)
            met = [(p, t) for p, t in seen if t is not None]
            best = min(met, key=lambda s: abs(s[1] - target)) if met else None
            # Done when on time, when the lowest price the ladder allows is already late, or when the bracket is too
            # narrow to matter.
            if best and (abs(best[1] - target) <= tolerance or (best[0] <= floor * 1.0001 and best[1] > target)):
                break
            if lo and hi and hi / lo < 1.05:
                break
        chosen = best[0] if best else guess
        put(knobs, zi, level, float(f"{chosen:.3g}") if float(f"{chosen:.3g}") >= floor else chosen)
        came = best[1] if best else target
        json.dump(knobs, open(KNOBS, 'w'), indent=1)
        print("set", what, f"{get(knobs, zi, level):.3g}", "at", round(came, 2), "for", round(target, 2), flush=True)

if __name__ == '__main__':
    knobs = json.load(open(KNOBS))
    mode = sys.argv[1]
    first = int(sys.argv[2]) if len(sys.argv) > 2 else 0
    # Starting further on: the measured time of the item before the first one calibrated is given after it.
    came = float(sys.argv[3]) if len(sys.argv) > 3 else None
    if mode == 'continuous':
        plan = continuous_plan(knobs)
        calibrate(knobs, plan[first:] if came is None else [(w, z, l, None) for w, z, l, _ in plan[first:]], False, 1.0, STEP, came)
    else:
        plan = sessions_plan(knobs, came + 1 if came else 4.5)
        calibrate(knobs, plan[first:] if came is None else [(w, z, l, None) for w, z, l, _ in plan[first:]], True, 0.3, 1.0, came)
