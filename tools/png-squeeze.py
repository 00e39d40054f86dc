#!/usr/bin/env python3
"""Re-encodes 8-bit RGB/RGBA PNG files in place with per-row filter choice and zlib level 9 (the window's own
screenshots are written quickly, not small). Standard library only; other PNG kinds are left as they are."""
import struct, sys, zlib

def chunks(data):
    i = 8
    while i < len(data):
        n, = struct.unpack('>I', data[i:i + 4]); kind = data[i + 4:i + 8]
        yield kind, data[i + 8:i + 8 + n]; i += 12 + n

def paeth(a, b, c):
    p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    return a if pa <= pb and pa <= pc else (b if pb <= pc else c)

def unfilter(raw, w, h, bpp):
    stride = w * bpp; out = bytearray(); prev = bytearray(stride); i = 0
    for _ in range(h):
        f = raw[i]; line = bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0; b = prev[x]; c = prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + ((a + b) >> 1)) & 255
            elif f == 4: line[x] = (line[x] + paeth(a, b, c)) & 255
        out += line; prev = line
    return out

def refilter(pix, w, h, bpp):
    stride = w * bpp; out = bytearray(); prev = bytes(stride)
    for y in range(h):
        line = pix[y * stride:(y + 1) * stride]; best = None
        for f in (0, 1, 2, 4):
            cand = bytearray(stride)
            for x in range(stride):
                a = line[x - bpp] if x >= bpp else 0; b = prev[x]; c = prev[x - bpp] if x >= bpp else 0
                pred = 0 if f == 0 else a if f == 1 else b if f == 2 else paeth(a, b, c)
                cand[x] = (line[x] - pred) & 255
            score = sum(v if v < 128 else 256 - v for v in cand)
            if best is None or score < best[0]: best = (score, f, cand)
        out.append(best[1]); out += best[2]; prev = line
    return bytes(out)

def chunk(kind, body):
    return struct.pack('>I', len(body)) + kind + body + struct.pack('>I', zlib.crc32(kind + body) & 0xffffffff)

for path in sys.argv[1:]:
    data = open(path, 'rb').read()
    parts = list(chunks(data)); ihdr = parts[0][1]
    w, h, depth, ctype, _, _, interlace = struct.unpack('>IIBBBBB', ihdr)
    if depth != 8 or ctype not in (2, 6) or interlace: continue
    bpp = 3 if ctype == 2 else 4
    raw = zlib.decompress(b''.join(b for k, b in parts if k == b'IDAT'))
    pix = unfilter(raw, w, h, bpp)
    body = zlib.compress(refilter(pix, w, h, bpp), 9)
    new = data[:8] + chunk(b'IHDR', ihdr) + chunk(b'IDAT', body) + chunk(b'IEND', b'')
    if len(new) < len(data): open(path, 'wb').write(new)
    print(f"{path}: {len(data) // 1024} KB -> {min(len(new), len(data)) // 1024} KB")
