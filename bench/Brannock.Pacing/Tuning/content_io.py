# What the content scripts share: writing a content file, the JSON shapes of links and amounts, and keeping the
# catalog in step: the written addresses are added (before the game config's entry) when the catalog lacks them, and
# retired ones are taken out with their files.
import json, os
HERE = os.path.dirname(os.path.abspath(__file__))
root = os.path.join(HERE, '..', '..', '..', 'src', 'Brannock', 'Content')
entries = []  # (address, type, group, labels)
retired = []

def set_root(path):
    global root
    root = path

def put(address, obj, type_name, group="default", labels=None):
    path = os.path.join(root, address + '.json')
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        json.dump(obj, f, indent=2); f.write('\n')
    entries.append((address, type_name, group, labels))

def retire(address):
    """Takes a content file that is no longer written out of the folder and the catalog."""
    path = os.path.join(root, address + '.json')
    if os.path.exists(path):
        os.remove(path)
        parent = os.path.dirname(path)
        while parent != root and os.path.isdir(parent) and not os.listdir(parent):
            os.rmdir(parent); parent = os.path.dirname(parent)
    retired.append(address)

def load(address): return json.load(open(os.path.join(root, address + '.json')))
def link(p): return {"Path": p}
def big(x): return {"stringValue": str(int(x))}

def write_catalog():
    cat = os.path.join(root, 'catalog.json')
    lines = open(cat).read().split('\n')
    gone = set(retired)
    lines = [l for l in lines if not ('"address": "' in l and l.split('"address": "')[1].split('"')[0] in gone)]
    have = {l.split('"address": "')[1].split('"')[0] for l in lines if '"address": "' in l}
    new = []
    for a, t, g, labels in entries:
        if a in have: continue
        have.add(a)
        lab = f', "labels": {json.dumps(labels)}' if labels else ''
        new.append(f'    {{ "address": "{a}", "type": "{t}"{lab}, "group": "{g}" }},')
    anchor = max(i for i, l in enumerate(lines) if '"Game/GameConfig"' in l)
    lines[anchor:anchor] = new
    open(cat, 'w').write('\n'.join(lines))
    print(len(new), "new entries,", len(gone), "retired")
