"""Packs the game's painted icons (hicolor NxN/apps/NAME.png) into the containers other desktops want:
an .ico for the Windows executable and an .icns for the Mac app bundle. Both hold the PNGs as they are.

    python3 containers.py HICOLOR_DIR NAME OUT.ico OUT.icns
"""
import os
import struct
import sys


def png(hicolor, name, size):
    with open(os.path.join(hicolor, f"{size}x{size}", "apps", name + ".png"), "rb") as f:
        return f.read()


def write_ico(path, images):
    # ICONDIR, one ICONDIRENTRY per image (a width or height of 256 is written as 0), then the PNGs.
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = len(header) + 16 * len(images)
    entries, data = b"", b""
    for size, image in images:
        side = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(image), offset + len(data))
        data += image
    with open(path, "wb") as f:
        f.write(header + entries + data)


def write_icns(path, images):
    # "icns", the whole length, then one (type, length, PNG) block per size.
    types = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09"}
    blocks = b"".join(types[size] + struct.pack(">I", 8 + len(image)) + image for size, image in images if size in types)
    with open(path, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(blocks)) + blocks)


def main():
    hicolor, name, ico, icns = sys.argv[1:]
    write_ico(ico, [(size, png(hicolor, name, size)) for size in (16, 24, 32, 48, 64, 256)])
    write_icns(icns, [(size, png(hicolor, name, size)) for size in (16, 32, 64, 128, 256, 512)])


if __name__ == "__main__":
    main()
