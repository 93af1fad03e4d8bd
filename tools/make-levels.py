#!/usr/bin/env python3
"""Writes the built-in meta file: 100 levels whose paths grow longer and busier, and the speed rows.

Piece codes: 0-7 straight patches (see Content/World/PatchTemplates.cs), 101 a regular turn, 102 a special
turn with trapdoors. Run from the repository root: python3 tools/make-levels.py
"""
import random

OUT = "src/Quarterturn.Game/Content/Files/metaData.csv"
rng = random.Random(20261222)

# Straight patches by how much they ask of the player.
REST = [0]
EASY = [1, 3]          # bridges already in line
ONE_TAP = [2, 6]       # bridges that start across
BUSY = [4, 5, 7]       # both orientations in one patch

def pool(level):
    if level < 5:
        return EASY * 3 + ONE_TAP * 2 + REST
    if level < 15:
        return EASY * 2 + ONE_TAP * 2 + BUSY + REST
    if level < 40:
        return EASY + ONE_TAP * 2 + BUSY * 2 + REST
    return EASY + ONE_TAP * 2 + BUSY * 3

def level_row(level):
    length = 4 + (level * 26) // 99
    pieces = []
    # Every level teaches or asks for a tap: its first busy piece comes early.
    pieces.append(2 if level < 5 else rng.choice(ONE_TAP + BUSY))
    turn_chance = 0.0 if level < 3 else min(0.12 + level * 0.002, 0.3)
    special_chance = 0.0 if level < 12 else min(0.05 + (level - 12) * 0.003, 0.3)
    while len(pieces) < length:
        roll = rng.random()
        if roll < special_chance and pieces[-1] < 101:
            pieces.append(102)
        elif roll < special_chance + turn_chance and pieces[-1] < 101:
            pieces.append(101)
        else:
            pieces.append(rng.choice(pool(level)))
    return [level, 0, length] + pieces

SPEEDS = [
    (0, 9, 8.0, 9.0),
    (10, 19, 9.0, 10.5),
    (20, 29, 10.5, 11.8),
    (30, 39, 11.8, 13.0),
    (40, 49, 13.0, 14.0),
    (50, 59, 14.0, 15.0),
    (60, 69, 15.0, 16.0),
    (70, 79, 16.0, 17.0),
    (80, 89, 17.0, 18.0),
    (90, 99, 18.0, 19.0),
]

lines = ["[LEVEL DATA],,,,", "levelId,levelSpeed,levelLength,pathIds"]
for level in range(100):
    lines.append(",".join(str(x) for x in level_row(level)))
lines.append("[END]")
lines.append("[DIFFICULTY]")
lines.append("minLevel,maxLevel,minSpeed,maxSpeed,numberOfTries,minDecreasedSpeed")
for lo, hi, vmin, vmax in SPEEDS:
    lines.append(f"{lo},{hi},{vmin:g},{vmax:g},3,{max(7.0, vmin - 1.5):g}")
lines.append("[END]")
with open(OUT, "w", newline="\n") as f:
    f.write("\n".join(lines) + "\n")
