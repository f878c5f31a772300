#!/usr/bin/env python3
"""Paints the level's characters into content/art/world/characters.art: one body drawn once, dressed per look by
the art file's legend (hair, skin, clothes, trim), with its own head-wear; two idle frames for everyone and, for
the village folk, a look-around and a wave."""
import os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "art", "world", "characters.art")

# h hair  H hair light  t clothes dark  T clothes  b belt/trim  p legs  o boots  k skin shadow  K skin  (eyes #)
HEAD = [
    "....hhhh....",
    "...hHHHHh...",
    "..hHhhhhHh..",
    "..hKKKKKKh..",
    "..hK#KK#Kh..",
    "..hKKKKKKh..",
    "...kKKKKk...",
]
BODY = [
    "....tTTt....",
    "..ttTTTTtt..",
    ".KtTTTTTTtK.",
    ".KtTTbbTTtK.",
    ".k.tTTTTt.k.",
    "...tTTTTt...",
    "...pppppp...",
    "...pp..pp...",
    "...pp..pp...",
    "..ooo..ooo..",
]
HATS = {
    "guide":    ["....tttt....", "...tTTTTt...", "..tTTTTTTt.."],           # a shawl over the head
    "merchant": ["...bbbbbb...", "..bTTTTTTb..", "..hHhhhhHh.."],           # a headscarf
    "miner":    [".....yy.....", "..4455554...", ".445555554.."],           # helmet with its lamp
    "smith":    ["....hhhh....", "...hHHHHh...", "..hHhhhhHh.."],
    "soldier":  ["....5555....", "..45555554..", ".4444444444."],           # a steel helm
    "alchemist":["....vvvv....", "..vvVVVVvv..", ".vvVvvvvVvv."],           # a hood
    "queen":    ["..y.y..y.y..", "..yyyyyyyy..", "..hYyyyyYh.."],           # a crown
    "villager1":["....hhhh....", "...hHHHHh...", "..hHhhhhHh.."],
    "villager2":["...tttttt...", "..tTTTTTTt..", "..hHhhhhHh.."],
    "villager3":["....hhhh....", "...hHHHHh...", "..hHhhhhHh.."],
}
LOOKS = {
    "guide":     dict(h="ash", H="mist", t="green_deep", T="green_dark", b="gold_dark", p="slate", o="outline", k="skin_dark", K="skin"),
    "merchant":  dict(h="gold_deep", H="gold_dark", t="red", T="orange", b="gold", p="slate", o="outline", k="skin_dark", K="skin_light"),
    "miner":     dict(h="gold_deep", H="gold_dark", t="blue_dark", T="blue", b="gold_dark", p="dusk", o="outline", k="skin_shadow", K="skin_dark"),
    "smith":     dict(h="night", H="slate", t="gold_deep", T="gold_dark", b="ash", p="slate", o="outline", k="skin_shadow", K="skin_dark"),
    "soldier":   dict(h="night", H="dusk", t="red_deep", T="red", b="ash", p="dusk", o="outline", k="skin_dark", K="skin"),
    "alchemist": dict(h="purple_dark", H="purple", t="purple_deep", T="purple_dark", b="green_light", p="night", o="outline", k="skin_dark", K="skin_light"),
    "queen":     dict(h="gold_dark", H="gold_light", t="purple_dark", T="purple", b="gold", p="purple_deep", o="outline", k="skin_dark", K="skin_light"),
    "villager1": dict(h="gold_deep", H="gold_dark", t="green_dark", T="green", b="gold_deep", p="gold_deep", o="outline", k="skin_shadow", K="skin_dark"),
    "villager2": dict(h="red_deep", H="red", t="blue_dark", T="blue_light", b="bone", p="slate", o="outline", k="skin_dark", K="skin"),
    "villager3": dict(h="ash", H="bone", t="gold_dark", T="gold", b="red", p="dusk", o="outline", k="skin_dark", K="skin_light"),
}
TALKERS = ["guide", "merchant", "miner", "smith", "soldier", "alchemist", "queen"]
FOLK = ["villager1", "villager2", "villager3"]


def figure(look, breathe=False, eyes=0, wave=False):
    head = HATS[look] + HEAD[3:]
    rows = [list(r) for r in head + BODY]
    if eyes:  # glance aside: both eyes one pixel over
        r = rows[4]
        rows[4] = list(r[:3] + ["K", "#"] if False else r)
        line = "".join(rows[4]).replace("#", "K")
        line = list(line)
        for x in (4 + eyes, 7 + eyes):
            line[x] = "#"
        rows[4] = line
    if wave:  # the front arm raised beside the head
        rows[9][10] = "t"; rows[10][10] = "."; rows[11][10] = "."
        rows[8][10] = "t"; rows[7][11] = "K"; rows[6][11] = "K"
    out = ["".join(r) for r in rows]
    if breathe:  # the head and shoulders sink one pixel
        out = ["." * 12] + out[:11] + out[12:]
    return out


def main():
    lines = ["// The level's characters: talkers (the guide, the merchant, the miner, the smith, the soldier, the alchemist",
             "// and the queen) and three village folk. Written by tools/LevelSketch/characters.py.",
             "pixelsPerUnit 12", "pivot 0.5 0", ""]
    for look in TALKERS + FOLK:
        for k, v in LOOKS[look].items():
            lines.append(f"legend {k} {v}")
        frames = {"idle_0": figure(look), "idle_1": figure(look, breathe=True)}
        if look in FOLK:
            frames.update({"look_0": figure(look, eyes=-1), "look_1": figure(look, eyes=1),
                           "wave_0": figure(look, wave=True), "wave_1": figure(look, wave=True, breathe=True)})
        for name, rows in frames.items():
            lines.append(f"frame {look}_{name}")
            lines.extend(rows)
            lines.append("")
    # The "talk" mark over a character ready to talk.
    lines += ["frame talk_mark 0.5 0", ".#####.", "#77777#", "#7#7#7#", "#77777#", ".##7##.", "...#...", ""]
    with open(OUT, "w") as f:
        f.write("\n".join(lines))


if __name__ == "__main__":
    main()
