#!/usr/bin/env python3
"""Writes content/levels/ingame.tmj from the rooms drawn in rooms.py (see README.md), and each boss arena on its own
as content/levels/boss_<name>.tmj (the development scenes "BossOrvek" … and the boss tests)."""
import base64, json, os, random, struct, sys, zlib

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import rooms as R

LEVELS = os.path.join(HERE, "..", "..", "content", "levels")
OUT = os.path.join(LEVELS, "ingame.tmj")
# The boss arenas' own maps, by the boss's name in the rooms.
ARENA_MAPS = {"Orvek": "orvek", "Dynamite": "bomber", "Grimsel": "grimsel", "Tavro": "tavro", "Brulwick": "brulwick",
              "Halden": "halden", "Merrowin": "merrowin", "Pelko": "pelko", "Dorrin": "dorrin", "Fennick": "fennick"}
TILE = 12
GAP = 2
TILES_PER_SET = 23
# Local tile ids of every world's tileset (the same layout in all three).
TOP, TOP_L, TOP_R, MID, LEFT, RIGHT, BOT, BOT_L, BOT_R = range(9)
WALL, WALL_TOP, PLANK_L, PLANK, PLANK_R, STAIR, SPIKES = 9, 10, 11, 12, 13, 14, 15
TUFT, FLOWERS, ROCK, BRICKS, MOSSY, WINDOW, VINE = 16, 17, 18, 19, 20, 21, 22
DECOR = {",": TUFT, ";": FLOWERS, ":": ROCK, "|": VINE}

TEMPLATES = {
    "u": "EnemyUnarmed", "a": "EnemyMelee", "e": "EnemyEspada", "l": "EnemyLanza", "s": "EnemySlime",
    "k": "EnemyCreeper", "t": "EnemyThrower", "r": "EnemyArcher",
    "$": "Coin", "g": "Gem", "+": "XpOrb", "f": "FoodApple", "m": "FoodMeat", "h": "FoodHeart",
    "c": "Chest", "x": "BreakableChest", "v": "Vase", "V": "LootVase", "b": "Bomb",
    "w": "WeaponStand", "z": "ShieldStand", "y": "ArmorStand",
    "1": "ShopWeaponStand", "2": "ShopShieldStand", "3": "ShopArmorStand",
    "4": "CoinMachine", "5": "XpMachine", "n": "BackgroundNpc",
    "Q": "MissionsStation", "K": "SkinStation", "J": "PetStation",
    "L": "Lantern", "j": "Brazier", "*": "Crystal", "A": "WaveArena",
}
MARKERS = {"S": "BossSpawn", "C": "BossCamera", "O": "WaveSpawn"}
# Characters whose templates are not in the game yet are left out (and reported) rather than failing the map.
MISSING = set(os.environ.get("LEVELSKETCH_MISSING", "").split(",")) - {""}
STREAM = os.environ.get("LEVELSKETCH_STREAM", "1") == "1"


class Map:
    def __init__(self, width, height):
        self.w, self.h = width, height
        self.layers = {n: [0] * (width * height) for n in ("Backdrop", "Ground", "Streamed", "Decoration")}
        self.objects, self.rooms = [], []
        self.next_id = 1

    def set(self, layer, x, y, gid):
        self.layers[layer][y * self.w + x] = gid

    def obj(self, **o):
        o.setdefault("name", ""); o.setdefault("type", ""); o.setdefault("visible", True)
        o.setdefault("rotation", 0); o.setdefault("width", 0); o.setdefault("height", 0)
        if o.get("point", True) and o["width"] == 0: o["point"] = True
        o["id"] = self.next_id
        self.next_id += 1
        return o


def fit(line, width):
    """A drawn row at the room's width (its first row's): a longer row loses spaces from its right, a shorter one
    continues its last character (ground or wall)."""
    while len(line) > width:
        i = line.rstrip().rfind(" ")
        line = line[:i] + line[i + 1:] if i > 0 else line[:width]
    return line + line[-1] * (width - len(line))


def prop(name, kind, value):
    return {"name": name, "type": kind, "value": value}


def layout():
    """Rooms of a world side by side on one row; worlds one under another. Returns (map, placements)."""
    worlds = sorted({r["world"] for r in R.ROOMS})
    rows, y = {}, 0
    for w in worlds:
        rs = [r for r in R.ROOMS if r["world"] == w]
        rows[w] = y
        y += max(len(r["rows"]) for r in rs) + GAP
    width = 0
    x_of = {}
    for w in worlds:
        x = 0
        for r in (r for r in R.ROOMS if r["world"] == w):
            rw = len(r["rows"][0])
            x_of[r["name"]] = (x, rows[w] + (max(len(q["rows"]) for q in R.ROOMS if q["world"] == w) - len(r["rows"])))
            x += rw + GAP
        width = max(width, x)
    return Map(width, y), x_of


def build():
    m, place = layout()
    rnd = random.Random(12)
    by_name = {r["name"]: r for r in R.ROOMS}
    room_ids, entry_ids, pending_doors = {}, {}, []

    for r in R.ROOMS:
        ox, oy = place[r["name"]]
        rows = r["rows"]
        rw = len(rows[0])
        grid = [fit(line, rw) for line in rows]
        first = (r is R.ROOMS[0])
        base = (r["world"] - 1) * TILES_PER_SET + 1
        solid = lambda cx, cy: 0 <= cy < len(grid) and 0 <= cx < rw and grid[cy][cx] in "#W"
        ground_layer = "Streamed" if (r["streamed"] and STREAM) else "Ground"

        rect = m.obj(name=r["name"], x=ox * TILE, y=oy * TILE, width=rw * TILE, height=len(grid) * TILE, point=False,
                     properties=[prop("world", "int", r["world"]), prop("teaches", "string", r["teaches"])]
                     + ([] if first else [prop("active", "bool", False)]))
        rect.pop("point", None)
        m.rooms.append(rect)
        room_ids[r["name"]] = rect["id"]

        npc_i = door_i = 0
        gates, boss_at, spawn_id, camera_id = [], None, 0, 0
        for cy, line in enumerate(grid):
            for cx, ch in enumerate(line):
                X, Y = ox + cx, oy + cy
                px, py = (X + 0.5) * TILE, (Y + 1) * TILE
                if ch == "#":
                    # The ground runs on past the room's bottom edge: the last row is no underside.
                    up, down = solid(cx, cy - 1), solid(cx, cy + 1) or cy == len(grid) - 1
                    left, right = solid(cx - 1, cy) or cx == 0, solid(cx + 1, cy) or cx == rw - 1
                    if not up: t = TOP if (left and right) else (TOP_L if not left else TOP_R)
                    elif not down: t = BOT if (left and right) else (BOT_L if not left else BOT_R)
                    elif not left: t = LEFT
                    elif not right: t = RIGHT
                    else: t = MID
                    m.set(ground_layer, X, Y, base + t)
                    # Stones buried in the deepest earth.
                    if cy == len(grid) - 1 and rnd.random() < 0.14: m.set("Decoration", X, Y, base + ROCK)
                    continue
                if ch == "W":
                    m.set(ground_layer, X, Y, base + (WALL if solid(cx, cy - 1) or cy == 0 else WALL_TOP))
                    continue
                if r["indoor"]:
                    roll = rnd.random()
                    m.set("Backdrop", X, Y, base + (WINDOW if roll < 0.015 and 2 < cy < len(grid) - 4 else MOSSY if roll < 0.12 else BRICKS))
                if ch == "=":
                    l, rr = cx > 0 and line[cx - 1] == "=", cx + 1 < rw and line[cx + 1] == "="
                    m.set(ground_layer, X, Y, base + (PLANK if l and rr else PLANK_R if l else PLANK_L if rr else PLANK))
                elif ch == "H":
                    m.set(ground_layer, X, Y, base + STAIR)
                elif ch == "^":
                    m.set(ground_layer, X, Y, base + SPIKES)
                elif ch in DECOR:
                    m.set("Decoration", X, Y, base + DECOR[ch])
                elif ch == "P":
                    start = m.obj(type="PlayerStart", x=px, y=py, properties=[prop("Id", "string", "start" if first else r["name"])])
                    m.objects.append(start)
                    entry = m.obj(name="in_" + r["name"], x=px, y=py)
                    m.objects.append(entry)
                    entry_ids[r["name"]] = entry["id"]
                elif ch == "D":
                    marker = m.obj(name=f"{r['name']}_door{door_i}", x=px, y=py)
                    m.objects.append(marker)
                    entry_ids[marker["name"]] = marker["id"]
                    spec = r["doors"][door_i]
                    if isinstance(spec, tuple): spec = {"to": spec[0], "floor": spec[1]}
                    pending_doors.append((r, spec, px, py))
                    door_i += 1
                elif ch == "N":
                    look, dialogue = r["npcs"][npc_i]
                    npc_i += 1
                    if "TalkingNpc" not in MISSING:
                        m.objects.append(m.obj(type="TalkingNpc", name=look, x=px, y=py,
                                               properties=[prop("look", "string", look), prop("dialogue", "string", dialogue)]))
                elif ch == "T":
                    rock = m.obj(type="FallingRock", x=px, y=py - 5 * TILE, visible=False, name="TrapRock")
                    m.objects.append(rock)
                    m.objects.append(m.obj(type="PressurePlate", x=px, y=py, properties=[prop("objetoActivable", "object", rock["id"])]))
                elif ch == "G":
                    g = m.obj(type="ArenaGate", x=px, y=py, visible=False, name="ArenaGate")
                    gates.append(g); m.objects.append(g)
                elif ch == "B":
                    boss_at = (px, py)
                elif ch in MARKERS:
                    mk = m.obj(name=MARKERS[ch], x=px, y=py)
                    m.objects.append(mk)
                    if ch == "S": spawn_id = mk["id"]
                    if ch == "C": camera_id = mk["id"]
                elif ch in TEMPLATES:
                    t = TEMPLATES[ch]
                    if t in MISSING: continue
                    props = []
                    # Stands offer the game's items of tiers fitting the world: free ones a step behind the shops.
                    if ch in "wzy": props = [prop("minTier", "int", r["world"]), prop("maxTier", "int", r["world"] + 1)]
                    if ch in "123": props = [prop("minTier", "int", r["world"]), prop("maxTier", "int", min(5, r["world"] + 2))]
                    m.objects.append(m.obj(type=t, x=px, y=py, **({"properties": props} if props else {})))
                elif ch != " ":
                    raise SystemExit(f"{r['name']} row {cy} column {cx}: unknown character '{ch}'")
        if door_i != len(r["doors"]):
            raise SystemExit(f"{r['name']} draws {door_i} doors but lists {len(r['doors'])}")
        if r["boss"]:
            if boss_at is None or len(gates) != 2 or not spawn_id or not camera_id:
                raise SystemExit(f"{r['name']}: a boss arena needs B, two G, S and C")
            props = [prop("boss", "string", r["boss"]), prop("bossSpawn", "object", spawn_id),
                     prop("cameraPosition", "object", camera_id), prop("gate", "object", gates[0]["id"]),
                     prop("gate2", "object", gates[1]["id"]), prop("areaWidth", "float", 2.0), prop("areaHeight", "float", 4.0)]
            m.objects.append(m.obj(type="BossArena", name="BossArena_" + r["boss"], x=boss_at[0], y=boss_at[1] - 2 * TILE, properties=props))
        if r["streamed"] and STREAM:
            m.objects.append(m.obj(type="ChunkManager", name="Chunks", x=(ox + 0.5) * TILE, y=(oy + len(grid) - 1) * TILE,
                                   properties=[prop("mainLayerName", "string", "Streamed")]))

    for r, spec, px, py in pending_doors:
        if spec.get("final"):
            m.objects.append(m.obj(type="FinalDoor", name="FinalDoor", x=px, y=py, properties=[prop("nombrePiso", "string", spec["floor"])]))
            continue
        dest = by_name[spec["to"]]
        entry = spec.get("entry", spec["to"])
        entry_id = entry_ids[entry] if entry in entry_ids else entry_ids[spec["to"]]
        props = [prop("destino", "object", entry_id), prop("sala", "object", room_ids[spec["to"]]),
                 prop("nombreMundo", "string", R.WORLD_NAMES[dest["world"]]), prop("nombrePiso", "string", spec["floor"])]
        if dest["world"] != r["world"]: props.append(prop("toWorld", "int", dest["world"]))
        if spec.get("achievement"): props.append(prop("logroAConseguir", "string", spec["achievement"]))
        m.objects.append(m.obj(type="Door", name="Door_to_" + spec["to"], x=px, y=py, properties=props))
    return m


def write(m, out=OUT):
    def tile_layer(lid, name, props=None, visible=True):
        d = {"id": lid, "name": name, "type": "tilelayer", "x": 0, "y": 0, "width": m.w, "height": m.h,
             "opacity": 1, "visible": visible, "encoding": "base64", "compression": "zlib",
             # Packed as Tiled packs it (little-endian ids, zlib): the game reads it several times faster than a list.
             "data": base64.b64encode(zlib.compress(struct.pack(f"<{len(m.layers[name])}I", *m.layers[name]), 9)).decode("ascii")}
        if props: d["properties"] = props
        return d
    layers = [
        tile_layer(1, "Backdrop", [prop("collides", "bool", False)]),
        tile_layer(2, "Ground"),
        tile_layer(3, "Streamed", [prop("collides", "bool", False)], visible=False),
        tile_layer(4, "Decoration", [prop("collides", "bool", False)]),
        {"id": 5, "name": "Objects", "type": "objectgroup", "draworder": "topdown", "opacity": 1, "visible": True,
         "x": 0, "y": 0, "objects": m.objects},
        {"id": 6, "name": "Rooms", "type": "objectgroup", "draworder": "topdown", "opacity": 1, "visible": True,
         "x": 0, "y": 0, "objects": m.rooms},
    ]
    doc = {"compressionlevel": -1, "height": m.h, "width": m.w, "infinite": False, "orientation": "orthogonal",
           "renderorder": "right-down", "tiledversion": "1.10.2", "version": "1.10", "type": "map",
           "tileheight": TILE, "tilewidth": TILE, "backgroundcolor": "#211a2e",
           "nextlayerid": 7, "nextobjectid": m.next_id, "layers": layers,
           "tilesets": [{"firstgid": 1, "source": "world1.tsj"}, {"firstgid": 1 + TILES_PER_SET, "source": "world2.tsj"},
                        {"firstgid": 1 + 2 * TILES_PER_SET, "source": "world3.tsj"}]}
    with open(out, "w", encoding="utf-8") as f:
        json.dump(doc, f, ensure_ascii=False, separators=(",", ":"))
        f.write("\n")
    print(f"{os.path.relpath(out)}: {m.w} x {m.h} tiles, {len(m.rooms)} rooms, {len(m.objects)} objects")


def write_arenas():
    """Each boss arena alone on a map: the same room, its door left out (it leads nowhere there)."""
    level = R.ROOMS
    try:
        for r in level:
            if not r["boss"]: continue
            alone = dict(r, rows=[line.replace("D", " ") for line in r["rows"]], doors=[], streamed=False)
            R.ROOMS = [alone]
            write(build(), os.path.join(LEVELS, f"boss_{ARENA_MAPS[r['boss']]}.tmj"))
    finally:
        R.ROOMS = level


if __name__ == "__main__":
    write(build())
    write_arenas()
