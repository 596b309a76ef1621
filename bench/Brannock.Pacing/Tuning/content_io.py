# What the content scripts share: writing a content file, the JSON shapes of links and amounts, and adding the
# written addresses to the catalog (before the game config's entry) when the catalog lacks them.
import json, os
HERE = os.path.dirname(os.path.abspath(__file__))
root = os.path.join(HERE, '..', '..', '..', 'src', 'Brannock', 'Content')
entries = []  # (address, type, group, labels)

def put(address, obj, type_name, group="default", labels=None):
    path = os.path.join(root, address + '.json')
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        json.dump(obj, f, indent=2); f.write('\n')
    entries.append((address, type_name, group, labels))

def load(address): return json.load(open(os.path.join(root, address + '.json')))
def link(p): return {"Path": p}
def big(x): return {"stringValue": str(x)}

def write_catalog():
    cat = os.path.join(root, 'catalog.json')
    lines = open(cat).read().split('\n')
    have = {l.split('"address": "')[1].split('"')[0] for l in lines if '"address": "' in l}
    new = []
    for a, t, g, labels in entries:
        if a in have: continue
        lab = f', "labels": {json.dumps(labels)}' if labels else ''
        new.append(f'    {{ "address": "{a}", "type": "{t}"{lab}, "group": "{g}" }},')
    anchor = max(i for i, l in enumerate(lines) if '"Game/GameConfig"' in l)
    lines[anchor:anchor] = new
    open(cat, 'w').write('\n'.join(lines))
    print(len(new), "new entries")
