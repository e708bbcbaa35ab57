#!/usr/bin/env python3
"""Fails unless a PNG screenshot shows a real picture: many distinct colours, none covering nearly all of it.

Usage: screenshot-colours.py FILE [MIN_COLOURS]
A black, blank or one-colour frame (a window that drew nothing) fails; so does a file that is not a PNG.
Reads 8-bit RGB and RGBA PNGs, the kinds the game writes, with the standard library only.
"""
import struct
import sys
import zlib
from collections import Counter


def pixels(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
        pos += 12 + length
    if header is None:
        raise ValueError("no IHDR chunk")
    width, height, depth, colour, _, _, interlace = header
    channels = {2: 3, 6: 4}.get(colour)
    if depth != 8 or channels is None or interlace != 0:
        raise ValueError(f"unsupported PNG (bit depth {depth}, colour type {colour}, interlace {interlace})")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    previous = bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = previous[i]
            c = previous[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 0xFF
            elif kind == 2:
                line[i] = (line[i] + b) & 0xFF
            elif kind == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 0xFF
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 0xFF
        previous = line
        for x in range(0, stride, channels):
            yield bytes(line[x:x + 3])


def main():
    if len(sys.argv) < 2:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    path, minimum = sys.argv[1], int(sys.argv[2]) if len(sys.argv) > 2 else 256
    try:
        counts = Counter(pixels(path))
    except (OSError, ValueError, zlib.error) as e:
        print(f"{path}: cannot read the screenshot: {e}", file=sys.stderr)
        return 1
    total = sum(counts.values())
    top = counts.most_common(1)[0][1] if counts else 0
    print(f"{path}: {len(counts)} distinct colours; the commonest covers {100 * top / max(total, 1):.0f} % of the frame.")
    if len(counts) < minimum or top > 0.9 * total:
        print(f"{path}: that is not a drawn frame (needs at least {minimum} colours and no colour over 90 %).", file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
