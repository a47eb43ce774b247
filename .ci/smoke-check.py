#!/usr/bin/env python3
"""A smoke run's checks: SHOT is a PNG that is not blank, STDOUT ends with a summary of the
expected frames and no errors.  Usage: smoke-check.py SHOT STDOUT LABEL"""
import json, struct, sys, zlib
from collections import Counter

shot, stdout, label = sys.argv[1], sys.argv[2], sys.argv[3]
summary = json.loads(open(stdout).read().strip().splitlines()[-1])
if summary["frames"] != 300 or summary["errors"] != 0:
    sys.exit(f"{label}: unexpected summary {summary}")

data = open(shot, "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("smoke run: the screenshot is not a PNG")
pos, idat = 8, b""
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, color = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
bpp = {2: 3, 6: 4}[color]
raw, stride, rows, prev = zlib.decompress(idat), width * bpp, [], bytearray(width * bpp)
for y in range(height):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for x in range(stride):
        a = line[x - bpp] if x >= bpp else 0
        b = prev[x]
        c = prev[x - bpp] if x >= bpp else 0
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(line)
    prev = line
counts = Counter(bytes(row[x:x + 3]) for row in rows for x in range(0, stride, bpp))
top = counts.most_common(1)[0][1]
if len(counts) < 2 or top > 0.995 * width * height:
    sys.exit(f"{label}: the screenshot is blank ({len(counts)} colours, the commonest on {top} of {width * height} pixels)")
print(f"{label}: {summary['frames']} frames at {summary['fps']} fps, screenshot {width}x{height} with {len(counts)} colours")
