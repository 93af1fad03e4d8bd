#!/usr/bin/env python3
"""Writes the built-in meta file: 100 levels made to a designed difficulty curve, and the speed rows.

The curve is the narrowest tap window of each level (the time in which the tap for its tightest bridge may
come). Every patch template keeps bridges of different starting orientation at least two planes apart, so
the tightest spot of a level is two planes between such bridges: on a straight (STRAIGHT_GAP units of
walking), or between the two trapdoors of a trapdoor turn (code 102), round its corner (CORNER_GAP). Every
level has a tight straight spot, and from level 10 on its first turn is a trapdoor turn, entered the same
way every time (right after a bridge across), so its narrowest window is that gap over the speed; the speed
rows are worked out from the windows wanted. Check the outcome with
`quarterturn --report-levels DIR` (docs/levels.md).

Piece codes: 0-7 straight patches (see Content/World/PatchTemplates.cs), 101 a regular turn (one of three
corner templates, drawn when the level is built), 102 a trapdoor turn with spike bridges.
Run from the repository root: python3 tools/make-levels.py
"""
import random

OUT = "src/Quarterturn.Game/Content/Files/metaData.csv"
rng = random.Random(20261223)

# Walking distance, in units, in which the tap between two bridges of different orientation two planes apart
# may come, by running speed, as the level report measured it: on a straight, and between the shut and the
# open trapdoor of a left trapdoor turn, round its corner (the slower the runner, the more of it it cuts).
STRAIGHT_GAP = [(6.0, 8.3), (20.0, 8.15)]
CORNER_GAP = [(6.0, 7.12), (8.5, 7.25), (10.0, 7.6), (12.0, 7.8), (13.0, 8.0), (20.0, 8.15)]


def along(table, speed):
    if speed <= table[0][0]:
        return table[0][1]
    for (s0, g0), (s1, g1) in zip(table, table[1:]):
        if speed <= s1:
            return g0 + (g1 - g0) * (speed - s0) / (s1 - s0)
    return table[-1][1]


# The narrowest window wanted: 1.2 s at level 1 down to 0.4 s at level 99, and a breather at the start of
# every band of ten levels (its window this much wider than the one before it).
FIRST_WINDOW, LAST_WINDOW = 1.2, 0.4
BREATHER = 0.07

# Straight patches by the bridges they hold, in path order (I in line, A across at the start).
PLAIN = 0       # two planes
IN_LINE = 1     # I
ACROSS = 2      # A
ROW_IN = 3      # I, I: bridges in a row
ACROSS_IN = 4   # A, then I two planes on: two taps, the tightest straight spot
IN_ACROSS = 5   # I, then A two planes on
ROW_ACROSS = 6  # A, A: bridges in a row
IN_ROW = 7      # I, then A, A
TURN = 101
SPIKE_TURN = 102


def window(level):
    return FIRST_WINDOW - (FIRST_WINDOW - LAST_WINDOW) * (level - 1) / 98


def gap(level, speed):
    straight = along(STRAIGHT_GAP, speed)
    return straight if level < 10 else min(straight, along(CORNER_GAP, speed))


def speed_for(level, wanted):
    """The speed at which the level's narrowest window is the one wanted."""
    speed = 8.0
    for _ in range(50):
        speed = gap(level, speed) / wanted
    return speed


def length(level):
    # Level 0 is five pieces; the rest grow steadily to 30.
    return 5 + (level * 25) // 99


# What each level leans on, so that no two neighbours feel alike.
THEMES = {
    "rows": [ROW_IN, ROW_ACROSS, IN_ROW, ROW_IN, ROW_ACROSS, PLAIN, IN_LINE],
    "alternating": [ACROSS_IN, IN_ACROSS, ACROSS, IN_LINE, ACROSS_IN, PLAIN],
    "turns": [TURN, TURN, ACROSS, IN_LINE, ROW_IN, IN_ACROSS, PLAIN],
    "double turns": [TURN, ACROSS, IN_LINE, ROW_ACROSS, ACROSS_IN],
    "spikes": [SPIKE_TURN, ACROSS, IN_LINE, IN_ACROSS, ROW_IN, PLAIN],
    "mixed": [ACROSS, IN_LINE, ROW_IN, ACROSS_IN, IN_ACROSS, ROW_ACROSS, IN_ROW, TURN, PLAIN],
}


def theme_of(level, last):
    # Levels 1-9 run straight on; turns and trapdoor turns come in together at level 10.
    names = [n for n in THEMES if n != last and (level >= 10 or n in ("rows", "alternating", "mixed"))]
    return rng.choice(names)


def level_pieces(level, theme):
    if level == 0:
        # The lesson: two plain pieces to read the hint on, a bridge across, room, and one in line to turn back.
        return [PLAIN, PLAIN, ACROSS, PLAIN, IN_LINE]
    n = length(level)
    pieces = [ACROSS_IN]
    if level >= 10:
        pieces.append(SPIKE_TURN)
    pool = [p for p in THEMES[theme] if level >= 10 or p < TURN]
    while len(pieces) < n:
        piece = rng.choice(pool)
        if len(pieces) >= 2 and pieces[-1] == pieces[-2] == piece:
            # Three of a kind in a row is one too many.
            continue
        if theme == "double turns" and piece == TURN and len(pieces) + 2 <= n:
            pieces += [TURN, rng.choice([TURN, SPIKE_TURN]) if level >= 10 else TURN]
            continue
        if theme == "spikes" and piece == SPIKE_TURN and len(pieces) + 2 <= n and rng.random() < 0.4:
            pieces += [SPIKE_TURN, SPIKE_TURN]
            continue
        pieces.append(piece)
    pieces = pieces[:n]
    # The tight pieces go somewhere along the way rather than always first; the level still opens on a plane.
    head = pieces[:2 if level >= 10 else 1]
    rest = pieces[len(head):]
    for piece in head:
        rest.insert(rng.randrange(len(rest) + 1), piece)
    if rest[0] in (TURN, SPIKE_TURN):
        straight = next(i for i, p in enumerate(rest) if p < TURN)
        rest[0], rest[straight] = rest[straight], rest[0]
    # The level's first turn is a trapdoor turn (a left one): the tap between its trapdoors is the tight spot
    # the speed rows are worked out for. A bridge across just before it makes the runner come into it the
    # same way in every level, which keeps that window the same from level to level.
    if level >= 10:
        first_turn = next(i for i, p in enumerate(rest) if p >= TURN)
        spike = rest.index(SPIKE_TURN)
        rest[first_turn], rest[spike] = rest[spike], rest[first_turn]
        if first_turn == 0 or rest[first_turn - 1] >= TURN:
            rest.insert(first_turn, ACROSS)
            rest.pop(max(i for i, p in enumerate(rest) if p < TURN and i != first_turn and p != ACROSS_IN))
            first_turn += 1
        elif rest[first_turn - 1] == ACROSS_IN:
            rest.insert(first_turn, ACROSS)
            rest.pop(max(i for i, p in enumerate(rest) if p < TURN and i != first_turn and i != first_turn - 1))
        else:
            rest[first_turn - 1] = ACROSS
        if ACROSS_IN not in rest:
            last = max(i for i, p in enumerate(rest) if p < TURN and i != first_turn - 1)
            rest[last] = ACROSS_IN
    return rest


def speed_rows():
    """(first level, last level, min speed, max speed): level 0 alone, then 1-9 and bands of ten, each band's
    first level a breather with a row of its own after the band's (the later row wins)."""
    rows = [(0, 0, 7.0, 7.0)]
    bands = [(1, 9)] + [(b, b + 9) for b in range(10, 100, 10)]
    for lo, hi in bands:
        count = hi - lo + 1
        top = speed_for(hi, window(hi))
        # The runner's speed at level l of a row is min + (max - min) * (l - lo + 1) / count; the first level
        # after the breather is pinned to the curve.
        pinned = lo if lo == 1 else lo + 1
        share = (pinned - lo + 1) / count
        vmin = (speed_for(pinned, window(pinned)) - share * top) / (1 - share)
        rows.append((lo, hi, vmin, top))
        if lo >= 10:
            breather = speed_for(lo, window(lo) + BREATHER)
            rows.append((lo, lo, breather, breather))
    return rows


lines = ["[LEVEL DATA],,,,", "levelId,levelSpeed,levelLength,pathIds"]
last_theme = None
for level in range(100):
    theme = theme_of(level, last_theme) if level > 0 else None
    last_theme = theme
    pieces = level_pieces(level, theme)
    if level == 1:
        # Right after the lesson taught the tap, the next level asks for one at once: its "across, then in
        # line" comes first (a swap, so the rest of the file and its seed stay as they are).
        first = pieces.index(ACROSS_IN)
        pieces[0], pieces[first] = pieces[first], pieces[0]
    lines.append(",".join(str(x) for x in [level, 0, len(pieces)] + pieces))
lines.append("[END]")
lines.append("[DIFFICULTY]")
lines.append("minLevel,maxLevel,minSpeed,maxSpeed,numberOfTries,minDecreasedSpeed")
for lo, hi, vmin, vmax in speed_rows():
    lines.append(f"{lo},{hi},{vmin:.2f},{vmax:.2f},3,{max(2.0, vmin - 1.5):.2f}")
lines.append("[END]")
with open(OUT, "w", newline="\n") as f:
    f.write("\n".join(lines) + "\n")
