#!/usr/bin/env python3
"""Draws the content pictures of Corvaine.

Reads the content JSON files under content/ and writes one 128x128 PNG per definition to the path
named by its `image` member (relative to content/), then the window's own pictures: a menu icon per panel
(images/menu/) and the winner and loser pictures of the result dialog (images/results/). Every picture is a coloured badge whose shape
and palette tell the kind, with a procedural glyph that tells the definition. Pure Python 3 standard
library (zlib + struct); the output is deterministic, so re-running it only changes pictures whose
definitions changed.

Usage: python3 scripts/generate-art.py [content-dir]
"""
import colorsys
import json
import math
import os
import struct
import sys
import zlib

SIZE = 128          # output edge in pixels
SS = 3              # supersampling factor per axis
W = SIZE * SS       # drawing edge in samples


def stable_hash(text):
    """The same name hash the game uses, as an unsigned 32-bit value for seeding variations."""
    h = 23
    for ch in text:
        h = (h * 31 + ord(ch)) & 0xFFFFFFFF
    return h


# ----------------------------------------------------------------------------- colours

def hexc(s, a=255):
    s = s.lstrip("#")
    return (int(s[0:2], 16), int(s[2:4], 16), int(s[4:6], 16), a)


def mix(c1, c2, t):
    return tuple(int(round(c1[i] + (c2[i] - c1[i]) * t)) for i in range(4))


def shade(c, f):
    """f < 0 darkens towards black, f > 0 lightens towards white."""
    target = (0, 0, 0, c[3]) if f < 0 else (255, 255, 255, c[3])
    return mix(c, target, abs(f))


def with_alpha(c, a):
    return (c[0], c[1], c[2], a)


# ----------------------------------------------------------------------------- canvas

class Canvas:
    """A supersampled RGBA raster with polygon scanline fills in 0..128 design units."""

    def __init__(self):
        n = W * W
        self.r = bytearray(n)
        self.g = bytearray(n)
        self.b = bytearray(n)
        self.a = bytearray(n)
        self.tf = (1.0, 0.0, 0.0)   # glyph transform: design point p -> p * scale + offset

    def transform(self, scale=1.0, cx=64.0, cy=64.0, dx=0.0, dy=0.0):
        """Scales following shapes about (cx, cy) and moves them by (dx, dy); no arguments resets."""
        self.tf = (scale, cx - cx * scale + dx, cy - cy * scale + dy)

    def fill(self, contours, colour, clip=None):
        """Fills the even-odd union of contours. colour is an RGBA tuple or a function of design y."""
        edges = []
        ymin, ymax = W, 0
        sc, tx, ty = self.tf
        if self.tf != (1.0, 0.0, 0.0):
            contours = [[(x * sc + tx, y * sc + ty) for (x, y) in pts] for pts in contours]
        for pts in contours:
            m = len(pts)
            for i in range(m):
                x0, y0 = pts[i][0] * SS, pts[i][1] * SS
                x1, y1 = pts[(i + 1) % m][0] * SS, pts[(i + 1) % m][1] * SS
                if y0 == y1:
                    continue
                if y0 > y1:
                    x0, y0, x1, y1 = x1, y1, x0, y0
                edges.append((y0, y1, x0, (x1 - x0) / (y1 - y0)))
                ymin = min(ymin, y0)
                ymax = max(ymax, y1)
        if not edges:
            return
        ya = max(0, int(math.floor(ymin)))
        yb = min(W - 1, int(math.ceil(ymax)))
        for y in range(ya, yb + 1):
            yc = y + 0.5
            xs = sorted(x0 + (yc - e0) * k for (e0, e1, x0, k) in edges if e0 <= yc < e1)
            if len(xs) < 2:
                continue
            col = colour(yc / SS) if callable(colour) else colour
            for j in range(0, len(xs) - 1, 2):
                xa = max(0, int(math.ceil(xs[j] - 0.5)))
                xb = min(W, int(math.ceil(xs[j + 1] - 0.5)))
                if clip is not None:
                    xa, xb = max(xa, clip[0] * SS), min(xb, clip[1] * SS)
                if xb > xa:
                    self._span(y * W + xa, xb - xa, col)

    def _span(self, start, n, col):
        r, g, b, a = col
        end = start + n
        if a >= 255:
            self.r[start:end] = bytes((r,)) * n
            self.g[start:end] = bytes((g,)) * n
            self.b[start:end] = bytes((b,)) * n
            self.a[start:end] = b"\xff" * n
            return
        if a <= 0:
            return
        t = a / 255.0
        for i in range(start, end):
            da = self.a[i] / 255.0
            oa = t + da * (1 - t)
            if oa <= 0:
                continue
            self.r[i] = int((r * t + self.r[i] * da * (1 - t)) / oa + 0.5)
            self.g[i] = int((g * t + self.g[i] * da * (1 - t)) / oa + 0.5)
            self.b[i] = int((b * t + self.b[i] * da * (1 - t)) / oa + 0.5)
            self.a[i] = int(oa * 255 + 0.5)

    # -- shapes (design units) ---------------------------------------------------------

    def poly(self, pts, colour):
        self.fill([pts], colour)

    def rect(self, x0, y0, x1, y1, colour):
        self.fill([[(x0, y0), (x1, y0), (x1, y1), (x0, y1)]], colour)

    def rrect(self, x0, y0, x1, y1, rad, colour):
        self.fill([rrect_pts(x0, y0, x1, y1, rad)], colour)

    def circle(self, cx, cy, rad, colour):
        self.fill([ellipse_pts(cx, cy, rad, rad)], colour)

    def ellipse(self, cx, cy, rx, ry, colour):
        self.fill([ellipse_pts(cx, cy, rx, ry)], colour)

    def ring(self, cx, cy, ro, ri, colour):
        self.fill([ellipse_pts(cx, cy, ro, ro), ellipse_pts(cx, cy, ri, ri)], colour)

    def line(self, x0, y0, x1, y1, w, colour):
        dx, dy = x1 - x0, y1 - y0
        ln = math.hypot(dx, dy) or 1.0
        nx, ny = -dy / ln * w / 2, dx / ln * w / 2
        self.poly([(x0 + nx, y0 + ny), (x1 + nx, y1 + ny), (x1 - nx, y1 - ny), (x0 - nx, y0 - ny)], colour)
        self.circle(x0, y0, w / 2, colour)
        self.circle(x1, y1, w / 2, colour)

    def arc(self, cx, cy, rad, a0, a1, w, colour, steps=24):
        outer, inner = [], []
        for i in range(steps + 1):
            t = math.radians(a0 + (a1 - a0) * i / steps)
            outer.append((cx + math.cos(t) * (rad + w / 2), cy + math.sin(t) * (rad + w / 2)))
            inner.append((cx + math.cos(t) * (rad - w / 2), cy + math.sin(t) * (rad - w / 2)))
        self.poly(outer + inner[::-1], colour)

    # -- output ------------------------------------------------------------------------

    def png(self):
        rows = []
        per_sample = 1.0 / (SS * SS)
        for oy in range(SIZE):
            acc_a = [0] * SIZE
            acc_r = [0] * SIZE
            acc_g = [0] * SIZE
            acc_b = [0] * SIZE
            for sy in range(SS):
                base = (oy * SS + sy) * W
                ra = self.a[base:base + W]
                rr = self.r[base:base + W]
                rg = self.g[base:base + W]
                rb = self.b[base:base + W]
                for ox in range(SIZE):
                    for sx in range(ox * SS, ox * SS + SS):
                        al = ra[sx]
                        if al:
                            acc_a[ox] += al
                            acc_r[ox] += rr[sx] * al
                            acc_g[ox] += rg[sx] * al
                            acc_b[ox] += rb[sx] * al
            row = bytearray([0])
            for ox in range(SIZE):
                al = acc_a[ox]
                if al:
                    row += bytes((acc_r[ox] // al, acc_g[ox] // al, acc_b[ox] // al, int(al * per_sample + 0.5)))
                else:
                    row += b"\x00\x00\x00\x00"
            rows.append(bytes(row))
        raw = b"".join(rows)

        def chunk(tag, data):
            c = struct.pack(">I", len(data)) + tag + data
            return c + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

        return (b"\x89PNG\r\n\x1a\n"
                + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9))
                + chunk(b"IEND", b""))


def ellipse_pts(cx, cy, rx, ry, n=None):
    n = n or max(24, int(max(rx, ry) * 2))
    return [(cx + math.cos(2 * math.pi * i / n) * rx, cy + math.sin(2 * math.pi * i / n) * ry) for i in range(n)]


def rrect_pts(x0, y0, x1, y1, rad):
    rad = max(0.0, min(rad, (x1 - x0) / 2, (y1 - y0) / 2))
    pts = []
    for (cx, cy, a0) in ((x1 - rad, y0 + rad, -90), (x1 - rad, y1 - rad, 0), (x0 + rad, y1 - rad, 90),
                         (x0 + rad, y0 + rad, 180)):
        for i in range(9):
            t = math.radians(a0 + 90 * i / 8)
            pts.append((cx + math.cos(t) * rad, cy + math.sin(t) * rad))
    return pts


def star_pts(cx, cy, ro, ri, n=5, rot=-90):
    pts = []
    for i in range(n * 2):
        r = ro if i % 2 == 0 else ri
        t = math.radians(rot + 180 * i / n)
        pts.append((cx + math.cos(t) * r, cy + math.sin(t) * r))
    return pts


def shield_pts(x0, y0, x1, y1):
    cx = (x0 + x1) / 2
    pts = [(x0, y0 + 6), (cx, y0), (x1, y0 + 6), (x1, y0 + (y1 - y0) * 0.5)]
    for i in range(1, 12):
        t = i / 12
        pts.append((x1 - (x1 - cx) * t, y0 + (y1 - y0) * (0.5 + 0.5 * math.sin(t * math.pi / 2))))
    pts.append((cx, y1))
    for i in range(11, 0, -1):
        t = i / 12
        pts.append((x0 + (cx - x0) * t, y0 + (y1 - y0) * (0.5 + 0.5 * math.sin(t * math.pi / 2))))
    pts.append((x0, y0 + (y1 - y0) * 0.5))
    return pts


# ----------------------------------------------------------------------------- badges

INK = hexc("1b1b22")
WHITE = hexc("f4f1ea")
GOLD = hexc("e8b83a")
SILVER = hexc("c9ced6")
BRONZE = hexc("c07a3e")
TIER_RING = [hexc("8a8f98"), BRONZE, SILVER, GOLD, hexc("9fe3f0"), hexc("d46ae8")]


def gradient(top, bottom, y0=8, y1=120):
    def f(y):
        t = min(1.0, max(0.0, (y - y0) / (y1 - y0)))
        return mix(top, bottom, t)
    return f


def badge(cv, shape, base, ring=None):
    """Draws the kind's badge: a dark outline, a rim and a vertically shaded face."""
    ring = ring or shade(base, -0.45)
    if shape == "circle":
        cv.circle(64, 64, 60, INK)
        cv.circle(64, 64, 56.5, ring)
        cv.fill([ellipse_pts(64, 64, 51, 51)], gradient(shade(base, 0.18), shade(base, -0.25)))
        cv.fill([ellipse_pts(64, 52, 44, 34)], with_alpha(WHITE, 22))
    elif shape == "shield":
        cv.poly(shield_pts(8, 4, 120, 124), INK)
        cv.poly(shield_pts(12, 8.5, 116, 119), ring)
        cv.fill([shield_pts(17, 13.5, 111, 113)], gradient(shade(base, 0.18), shade(base, -0.3)))
    elif shape == "hex":
        def hexp(r):
            return [(64 + math.cos(math.radians(30 + 60 * i)) * r, 64 + math.sin(math.radians(30 + 60 * i)) * r)
                    for i in range(6)]
        cv.poly(hexp(62), INK)
        cv.poly(hexp(58), ring)
        cv.fill([hexp(52)], gradient(shade(base, 0.2), shade(base, -0.25)))
    else:  # rounded square
        cv.rrect(4, 4, 124, 124, 26, INK)
        cv.rrect(8, 8, 120, 120, 22, ring)
        cv.fill([rrect_pts(13, 13, 115, 115, 18)], gradient(shade(base, 0.18), shade(base, -0.28)))
        cv.fill([rrect_pts(16, 15, 112, 60, 16)], with_alpha(WHITE, 20))


def pips(cv, n, col, y=108, r=3.2, gap=9):
    x = 64 - (n - 1) * gap / 2
    for i in range(n):
        cv.circle(x + i * gap, y, r + 1.2, INK)
        cv.circle(x + i * gap, y, r, col)


# ----------------------------------------------------------------------------- glyphs
# Every glyph draws inside roughly 24..104 around the centre, in the colours it is given.

def g_knife(cv, c, dark):
    cv.poly([(30, 98), (82, 46), (98, 30), (92, 50), (40, 102)], c)
    cv.poly([(82, 46), (98, 30), (92, 50)], shade(c, 0.35))
    cv.line(40, 84, 50, 94, 6, dark)
    cv.line(24, 104, 40, 88, 9, dark)


def g_gun(cv, c, dark, barrel=40, drum=False, stock=False, double=False, long_grip=False):
    x0 = 36
    cv.rrect(x0, 48, x0 + 28, 64, 3, c)                         # frame
    cv.rrect(x0 + 22, 50, x0 + 24 + barrel, 58, 2, c)           # barrel
    if double:
        cv.rrect(x0 + 22, 58, x0 + 24 + barrel, 64, 2, shade(c, -0.2))
    cv.rrect(x0 + 18 + barrel, 46, x0 + 22 + barrel, 50, 1, c)  # front sight
    cv.circle(x0 + 20, 58, 8, shade(c, -0.15))                  # cylinder
    cv.circle(x0 + 20, 58, 3, dark)
    cv.poly([(x0 + 2, 62), (x0 + 16, 62), (x0 + 10, 92 if long_grip else 86), (x0 - 6, 88 if long_grip else 82)],
            dark)
    cv.arc(x0 + 18, 66, 7, 0, 180, 3, c)                        # trigger guard
    if drum:
        cv.circle(x0 + 34, 72, 12, shade(c, -0.25))
        cv.ring(x0 + 34, 72, 12, 8, dark)
    if stock:
        cv.poly([(x0 + 2, 50), (x0 - 16, 54), (x0 - 20, 72), (x0 - 8, 72), (x0 + 2, 62)], dark)


def g_cap(cv, c, dark):
    dome = [(62 + math.cos(math.radians(180 + i * 7.5)) * 34, 72 + math.sin(math.radians(180 + i * 7.5)) * 26)
            for i in range(25)]
    cv.poly(dome, c)
    cv.poly([(28, 72), (96, 72), (104, 78), (90, 84), (30, 80)], shade(c, -0.3))
    cv.ellipse(62, 50, 6, 3, dark)


def g_hat(cv, c, dark, band):
    cv.ellipse(64, 82, 44, 12, shade(c, -0.25))
    cv.poly([(38, 80), (44, 42), (56, 36), (64, 42), (72, 36), (84, 42), (90, 80)], c)
    cv.rect(40, 66, 88, 76, band)


def g_helmet(cv, c, dark, goggles=False):
    pts = [(64 + math.cos(math.radians(180 + i * 7.5)) * 36, 76 + math.sin(math.radians(180 + i * 7.5)) * 38)
           for i in range(25)]
    cv.poly(pts, c)
    cv.rrect(22, 72, 106, 84, 5, shade(c, -0.3))
    cv.poly([(50, 44), (58, 40), (58, 72), (50, 72)], shade(c, 0.25))
    if goggles:
        cv.rrect(40, 56, 88, 72, 6, dark)
        cv.circle(52, 64, 9, hexc("66ff88"))
        cv.circle(76, 64, 9, hexc("66ff88"))
        cv.circle(52, 64, 4, dark)
        cv.circle(76, 64, 4, dark)


def g_jacket(cv, c, dark, sleeves=True, lapel=None):
    body = [(40, 32), (52, 28), (64, 40), (76, 28), (88, 32), (96, 46), (92, 104), (36, 104), (32, 46)]
    if sleeves:
        cv.poly([(40, 32), (24, 52), (20, 94), (32, 96), (36, 58)], shade(c, -0.2))
        cv.poly([(88, 32), (104, 52), (108, 94), (96, 96), (92, 58)], shade(c, -0.2))
    cv.poly(body, c)
    cv.poly([(52, 28), (64, 40), (76, 28), (70, 26), (64, 32), (58, 26)], dark)
    cv.poly([(52, 28), (64, 40), (60, 70), (50, 46)], lapel or shade(c, -0.3))
    cv.poly([(76, 28), (64, 40), (68, 70), (78, 46)], lapel or shade(c, -0.3))
    cv.line(64, 40, 64, 104, 2, dark)
    for y in (62, 76, 90):
        cv.circle(68, y, 2.2, dark)


def g_glove(cv, c, dark, knuckle=None):
    cv.rrect(38, 56, 84, 100, 12, c)
    for i, (x, top) in enumerate(((40, 30), (52, 24), (64, 26), (76, 34))):
        cv.rrect(x, top, x + 10, 66, 5, c if i % 2 == 0 else shade(c, -0.08))
    cv.poly([(84, 64), (100, 50), (106, 56), (90, 80)], shade(c, -0.1))
    cv.rect(38, 94, 84, 106, shade(c, -0.35))
    if knuckle:
        for x in (45, 57, 69, 81):
            cv.circle(x, 60, 4.5, knuckle)


def g_trousers(cv, c, dark, stripe=None):
    cv.poly([(38, 26), (90, 26), (96, 104), (72, 104), (64, 52), (56, 104), (32, 104)], c)
    cv.rect(38, 26, 90, 34, shade(c, -0.35))
    cv.rect(60, 27, 68, 33, GOLD)
    if stripe:
        for x in (44, 52, 76, 84):
            cv.line(x, 38, x + (x - 64) * 0.12, 100, 1.4, stripe)


def g_boot(cv, c, dark, high=True, sole=None):
    top = 24 if high else 52
    cv.poly([(40, top), (68, top), (68, 76), (100, 84), (104, 100), (34, 100), (36, 76)], c)
    cv.rect(32, 98, 106, 106, sole or dark)
    if high:
        cv.rect(40, top, 68, top + 8, shade(c, -0.3))
        for y in range(top + 16, 72, 10):
            cv.line(46, y, 62, y + 4, 2, shade(c, 0.35))
    else:
        cv.line(48, 62, 64, 74, 3, WHITE)
        cv.line(60, 60, 74, 76, 3, WHITE)


def g_bag(cv, c, dark, style):
    if style == 0:      # fanny pack
        cv.rect(18, 58, 110, 66, dark)
        cv.ellipse(64, 68, 30, 20, c)
        cv.line(42, 66, 86, 66, 2, shade(c, 0.4))
    elif style == 1:    # backpack
        cv.arc(64, 42, 14, 180, 360, 5, dark)
        cv.rrect(36, 38, 92, 104, 16, c)
        cv.rrect(44, 70, 84, 98, 8, shade(c, -0.2))
        cv.rect(44, 76, 84, 79, dark)
    elif style == 2:    # duffel
        cv.arc(64, 56, 20, 180, 360, 5, dark)
        cv.rrect(20, 52, 108, 96, 22, c)
        cv.rect(26, 72, 102, 76, shade(c, -0.35))
        cv.ellipse(22, 74, 5, 20, shade(c, -0.2))
        cv.ellipse(106, 74, 5, 20, shade(c, -0.2))
    else:               # suitcase
        cv.fill([rrect_pts(50, 30, 78, 46, 5), rrect_pts(55, 35, 73, 46, 3)], dark)
        cv.rrect(24, 42, 104, 100, 8, c)
        cv.rect(24, 66, 104, 70, shade(c, -0.35))
        cv.rect(40, 62, 48, 74, GOLD)
        cv.rect(80, 62, 88, 74, GOLD)


def g_can(cv, c, dark):
    cv.rrect(44, 30, 84, 102, 8, c)
    cv.ellipse(64, 32, 20, 5, shade(c, 0.4))
    cv.poly([(68, 44), (54, 68), (64, 68), (58, 90), (76, 60), (66, 60), (72, 44)], hexc("fff04a"))


def g_dice(cv, c, dark):
    for (x, y, rot, n) in ((30, 44, -10, 5), (62, 56, 12, 3)):
        cx, cy = x + 18, y + 18
        corners = []
        for ang in (225, 315, 45, 135):
            t = math.radians(ang + rot)
            corners.append((cx + math.cos(t) * 25, cy + math.sin(t) * 25))
        cv.poly(corners, dark)
        inner = [(cx + (px - cx) * 0.88, cy + (py - cy) * 0.88) for (px, py) in corners]
        cv.poly(inner, c)
        spots = {3: [(-1, -1), (0, 0), (1, 1)], 5: [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)]}[n]
        t = math.radians(rot)
        for (sx, sy) in spots:
            px = cx + (sx * math.cos(t) - sy * math.sin(t)) * 9
            py = cy + (sx * math.sin(t) + sy * math.cos(t)) * 9
            cv.circle(px, py, 3.2, hexc("c0392b"))


def g_phone(cv, c, dark):
    cv.rect(74, 22, 80, 40, dark)
    cv.rrect(44, 34, 84, 106, 8, dark)
    cv.rrect(48, 40, 80, 62, 3, hexc("7fd4a8"))
    for row in range(4):
        for col in range(3):
            cv.rrect(50 + col * 10, 68 + row * 9, 57 + col * 10, 74 + row * 9, 1.5, c)


def g_cigarettes(cv, c, dark):
    for i, x in enumerate((48, 58, 68)):
        cv.rect(x, 26 + i * 4, x + 8, 50, WHITE)
        cv.rect(x, 26 + i * 4, x + 8, 32 + i * 4, hexc("d98c3f"))
    cv.rrect(40, 44, 88, 104, 4, c)
    cv.rect(40, 44, 88, 56, WHITE)
    cv.rect(50, 70, 78, 84, shade(c, 0.5))


def g_bottle(cv, c, dark):
    cv.poly([(58, 22), (70, 22), (70, 46), (86, 60), (86, 104), (42, 104), (42, 60), (58, 46)], c)
    cv.rect(56, 20, 72, 28, dark)
    cv.rect(46, 66, 82, 90, hexc("f2e3b6"))
    cv.rect(50, 72, 78, 76, dark)
    cv.poly([(46, 62), (52, 58), (52, 100), (46, 100)], with_alpha(WHITE, 70))


def g_cigar(cv, c, dark):
    cv.line(28, 84, 96, 44, 14, c)
    cv.line(70, 59, 78, 54.5, 16, hexc("c0392b"))
    cv.circle(98, 43, 7, hexc("f06a2a"))
    for i in range(3):
        cv.circle(104 + i * 3, 34 - i * 6, 3 + i, with_alpha(WHITE, 110))


def g_watch(cv, c, dark):
    cv.rrect(52, 20, 76, 108, 6, dark)
    cv.circle(64, 64, 26, c)
    cv.circle(64, 64, 20, WHITE)
    cv.line(64, 64, 64, 50, 3, dark)
    cv.line(64, 64, 74, 68, 3, dark)
    cv.circle(64, 64, 3, hexc("c0392b"))
    cv.rect(90, 60, 96, 68, c)


def g_gem(cv, c, dark):
    cv.poly([(36, 52), (48, 36), (80, 36), (92, 52), (64, 98)], c)
    cv.poly([(36, 52), (92, 52), (64, 98)], shade(c, -0.2))
    cv.poly([(48, 36), (56, 52), (64, 36)], shade(c, 0.45))
    cv.poly([(64, 36), (72, 52), (80, 36)], shade(c, 0.25))
    cv.poly([(56, 52), (72, 52), (64, 98)], shade(c, 0.15))


def g_painting(cv, c, dark):
    cv.rect(26, 30, 102, 98, c)
    cv.rect(34, 38, 94, 90, hexc("8fc6e8"))
    cv.poly([(34, 90), (54, 62), (66, 76), (78, 58), (94, 80), (94, 90)], hexc("3f7d4c"))
    cv.circle(80, 50, 6, hexc("ffd35a"))


def g_wallet(cv, c, dark):
    cv.rrect(28, 44, 100, 96, 8, c)
    cv.rrect(70, 58, 104, 80, 6, shade(c, -0.3))
    cv.circle(84, 69, 4, GOLD)
    cv.rect(38, 36, 74, 48, hexc("5fa35a"))


def g_shopbag(cv, c, dark):
    cv.arc(64, 44, 12, 180, 360, 4, dark)
    cv.poly([(36, 44), (92, 44), (98, 104), (30, 104)], c)
    cv.rect(30, 52, 98, 56, shade(c, -0.3))


def g_car(cv, c, dark, taxi=False):
    cv.poly([(20, 80), (26, 64), (44, 62), (54, 46), (84, 46), (96, 62), (108, 66), (108, 80)], c)
    cv.poly([(50, 62), (58, 50), (68, 50), (68, 62)], hexc("a9d8ee"))
    cv.poly([(72, 62), (72, 50), (82, 50), (90, 62)], hexc("a9d8ee"))
    for x in (40, 90):
        cv.circle(x, 82, 10, dark)
        cv.circle(x, 82, 4, SILVER)
    if taxi:
        cv.rect(58, 38, 76, 46, dark)
        for i in range(4):
            cv.rect(28 + i * 18, 68, 37 + i * 18, 73, dark)


def g_camera(cv, c, dark):
    cv.rect(44, 38, 62, 48, dark)
    cv.rrect(26, 44, 102, 94, 8, c)
    cv.circle(64, 70, 20, dark)
    cv.circle(64, 70, 13, hexc("4a6fa5"))
    cv.circle(59, 65, 4, with_alpha(WHITE, 180))
    cv.rect(88, 50, 96, 56, WHITE)


def g_store(cv, c, dark, awning=None):
    awning = awning or hexc("c0392b")
    cv.rect(26, 50, 102, 104, shade(c, 0.15))
    for i in range(6):
        col = awning if i % 2 == 0 else WHITE
        x = 22 + i * 14
        cv.poly([(x, 36), (x + 14, 36), (x + 14, 52), (x + 7, 58), (x, 52)], col)
    cv.rect(34, 64, 62, 88, hexc("a9d8ee"))
    cv.rect(70, 64, 92, 104, dark)
    cv.circle(87, 84, 2, GOLD)


def g_wheel(cv, c, dark):
    cv.ring(64, 64, 36, 28, c)
    cv.circle(64, 64, 9, c)
    cv.line(64, 64, 64, 96, 8, c)
    cv.line(64, 64, 34, 58, 8, c)
    cv.line(64, 64, 94, 58, 8, c)
    cv.circle(64, 64, 4, dark)


def g_flame(cv, c, dark):
    pts = []
    for i in range(41):
        t = i / 40 * 2 * math.pi
        r = 30 + 8 * math.sin(t * 3) * (1 if math.sin(t) < 0 else 0.2)
        pts.append((64 + math.sin(t) * r * 0.75, 70 - math.cos(t) * r * (1.25 if math.cos(t) > 0 else 0.9)))
    cv.poly(pts, hexc("f06a2a"))
    cv.ellipse(64, 80, 14, 18, hexc("ffd35a"))


def g_crate(cv, c, dark):
    cv.rect(30, 36, 98, 100, c)
    cv.rect(30, 36, 98, 44, shade(c, -0.3))
    cv.rect(30, 92, 98, 100, shade(c, -0.3))
    cv.line(36, 46, 92, 90, 6, shade(c, -0.3))
    cv.rect(30, 36, 38, 100, shade(c, -0.3))
    cv.rect(90, 36, 98, 100, shade(c, -0.3))


def g_chip(cv, c, dark):
    cv.circle(64, 64, 36, c)
    for i in range(8):
        t = math.radians(i * 45)
        cv.poly([(64 + math.cos(t - 0.16) * 36, 64 + math.sin(t - 0.16) * 36),
                 (64 + math.cos(t + 0.16) * 36, 64 + math.sin(t + 0.16) * 36),
                 (64 + math.cos(t + 0.2) * 26, 64 + math.sin(t + 0.2) * 26),
                 (64 + math.cos(t - 0.2) * 26, 64 + math.sin(t - 0.2) * 26)], WHITE)
    cv.ring(64, 64, 24, 21, WHITE)
    cv.poly(star_pts(64, 64, 13, 5.5), WHITE)


def g_anchor(cv, c, dark):
    cv.ring(64, 32, 8, 4, c)
    cv.line(64, 40, 64, 96, 7, c)
    cv.line(46, 52, 82, 52, 6, c)
    cv.arc(64, 70, 28, 20, 160, 7, c)
    cv.poly([(88, 74), (100, 66), (96, 82)], c)
    cv.poly([(40, 74), (28, 66), (32, 82)], c)


def g_bank(cv, c, dark):
    cv.poly([(22, 48), (64, 24), (106, 48)], c)
    cv.rect(24, 48, 104, 54, shade(c, -0.2))
    for x in (30, 50, 70, 90):
        cv.rect(x, 56, x + 8, 92, c)
    cv.rect(20, 92, 108, 102, shade(c, -0.2))
    cv.circle(64, 40, 5, GOLD)


def g_truck(cv, c, dark):
    cv.rect(18, 42, 80, 86, c)
    cv.poly([(80, 54), (98, 54), (110, 70), (110, 86), (80, 86)], shade(c, -0.15))
    cv.poly([(86, 58), (97, 58), (105, 70), (86, 70)], hexc("a9d8ee"))
    cv.rect(36, 56, 62, 72, GOLD)
    cv.circle(49, 64, 5, shade(GOLD, -0.3))
    for x in (36, 94):
        cv.circle(x, 88, 10, dark)
        cv.circle(x, 88, 4, SILVER)


def g_door(cv, c, dark):
    cv.rect(36, 26, 92, 106, shade(c, -0.3))
    cv.poly([(40, 30), (80, 34), (80, 106), (40, 102)], c)
    cv.circle(72, 70, 3.5, GOLD)
    cv.poly([(84, 40), (104, 28), (96, 46), (110, 48), (92, 58)], hexc("ffd35a"))


def g_vault(cv, c, dark):
    cv.rrect(24, 24, 104, 104, 8, shade(c, -0.25))
    cv.circle(64, 64, 30, c)
    cv.ring(64, 64, 22, 18, dark)
    for i in range(6):
        t = math.radians(i * 60)
        cv.line(64, 64, 64 + math.cos(t) * 18, 64 + math.sin(t) * 18, 4, dark)
    cv.circle(64, 64, 6, GOLD)
    cv.rect(28, 40, 34, 52, dark)
    cv.rect(28, 76, 34, 88, dark)


def g_newspaper(cv, c, dark):
    cv.poly([(30, 32), (98, 28), (100, 98), (28, 102)], WHITE)
    cv.rect(36, 38, 92, 50, dark)
    for i in range(5):
        cv.rect(36, 56 + i * 8, 60, 60 + i * 8, shade(WHITE, -0.45))
    cv.rect(66, 56, 92, 90, shade(c, 0.2))


def g_pawn(cv, c, dark):
    cv.line(64, 24, 64, 44, 4, dark)
    cv.line(36, 44, 92, 44, 4, dark)
    for (x, y) in ((42, 62), (86, 62), (64, 92)):
        cv.line(x, 44 if y == 62 else 44, x, y - 10, 3, dark)
        cv.circle(x, y, 12, GOLD)
        cv.circle(x - 4, y - 4, 4, shade(GOLD, 0.5))


def g_washer(cv, c, dark):
    cv.rrect(32, 24, 96, 104, 8, WHITE)
    cv.rect(32, 24, 96, 38, shade(WHITE, -0.2))
    cv.circle(44, 31, 3, c)
    cv.circle(54, 31, 3, c)
    cv.circle(64, 70, 24, dark)
    cv.circle(64, 70, 19, c)
    cv.ellipse(58, 64, 7, 4, with_alpha(WHITE, 140))
    cv.rect(74, 28, 90, 34, hexc("5fa35a"))


def g_glass(cv, c, dark):
    cv.poly([(34, 30), (94, 30), (66, 66), (62, 66)], with_alpha(WHITE, 200))
    cv.poly([(42, 40), (86, 40), (66, 64), (62, 64)], c)
    cv.line(64, 66, 64, 96, 4, WHITE)
    cv.ellipse(64, 98, 18, 5, WHITE)
    cv.circle(78, 36, 6, hexc("5fa35a"))
    cv.line(70, 24, 56, 60, 2, dark)


def g_note(cv, c, dark):
    cv.ellipse(44, 88, 13, 10, c)
    cv.ellipse(88, 80, 13, 10, c)
    cv.rect(52, 36, 58, 88, c)
    cv.rect(96, 28, 102, 80, c)
    cv.poly([(52, 36), (102, 28), (102, 42), (52, 50)], c)


def g_ship(cv, c, dark):
    cv.poly([(16, 72), (112, 72), (98, 96), (28, 96)], c)
    colours = [hexc("c0392b"), hexc("2e86c1"), hexc("f0b429"), hexc("5fa35a")]
    for i in range(4):
        cv.rect(30 + i * 18, 56, 46 + i * 18, 72, colours[i])
    cv.rect(88, 40, 100, 72, WHITE)
    cv.rect(90, 44, 98, 50, hexc("a9d8ee"))
    cv.fill([[(0, 100), (128, 100), (128, 106), (0, 106)]], with_alpha(hexc("7fb8e0"), 200), clip=(20, 108))


def g_bolt(cv, c, dark):
    cv.poly([(70, 18), (36, 70), (60, 70), (52, 110), (92, 52), (68, 52), (80, 18)], c)


def g_clover(cv, c, dark):
    for ang in (0, 90, 180, 270):
        t = math.radians(ang - 45)
        cv.circle(64 + math.cos(t) * 16, 58 + math.sin(t) * 16, 15, c)
    cv.circle(64, 58, 8, shade(c, -0.2))
    cv.line(64, 64, 76, 104, 5, shade(c, -0.2))


def g_shades(cv, c, dark):
    cv.poly([(26, 56), (102, 56), (102, 62), (26, 62)], dark)
    cv.rrect(28, 56, 60, 80, 10, dark)
    cv.rrect(68, 56, 100, 80, 10, dark)
    cv.poly([(34, 62), (44, 62), (38, 72)], with_alpha(WHITE, 120))
    cv.poly([(74, 62), (84, 62), (78, 72)], with_alpha(WHITE, 120))
    cv.ellipse(64, 44, 40, 8, shade(c, -0.3))
    cv.poly([(42, 44), (48, 22), (80, 22), (86, 44)], c)


def g_crown(cv, c, dark, gems):
    cv.poly([(26, 90), (22, 42), (44, 62), (64, 30), (84, 62), (106, 42), (102, 90)], c)
    cv.rect(26, 88, 102, 100, shade(c, -0.25))
    for (x, y) in ((22, 42), (64, 30), (106, 42)):
        cv.circle(x, y, 5, c)
    for i in range(gems):
        x = 64 - (gems - 1) * 10 + i * 20
        cv.circle(x, 76, 6, hexc("c0392b") if i % 2 == 0 else hexc("2e86c1"))


def g_building(cv, c, dark, idx):
    """Eight property silhouettes that grow with the property's rank."""
    win = hexc("ffe08a")
    off = shade(c, -0.35)
    if idx <= 1:      # flat / row house with a gable
        w = 44 + idx * 16
        x0, x1 = 64 - w / 2, 64 + w / 2
        cv.poly([(x0 - 4, 58), (64, 30), (x1 + 4, 58)], shade(c, -0.3))
        cv.rect(x0, 56, x1, 104, c)
        for i in range(1 + idx):
            for j in range(2):
                cv.rect(x0 + 6 + i * 18, 62 + j * 16, x0 + 16 + i * 18, 72 + j * 16, win if (i + j) % 2 == 0 else off)
        cv.rect(x1 - 16, 86, x1 - 6, 104, dark)
    elif idx == 2:    # garage
        cv.rect(24, 50, 104, 104, c)
        cv.rect(20, 44, 108, 52, shade(c, -0.3))
        cv.rect(34, 62, 94, 104, SILVER)
        for y in range(66, 104, 8):
            cv.rect(34, y, 94, y + 2, shade(SILVER, -0.3))
    elif idx == 3:    # warehouse
        cv.poly([(18, 60), (40, 40), (64, 56), (88, 40), (110, 60), (110, 104), (18, 104)], c)
        cv.rect(50, 74, 78, 104, off)
        for x in (26, 88):
            cv.rect(x, 70, x + 14, 80, win)
    elif idx == 4:    # townhouse
        cv.rect(36, 34, 92, 104, c)
        cv.rect(32, 28, 96, 36, shade(c, -0.3))
        for i in range(3):
            for j in range(3):
                cv.rect(42 + i * 16, 42 + j * 16, 52 + i * 16, 54 + j * 16, win if (i * 3 + j) % 3 else off)
        cv.rect(58, 90, 70, 104, dark)
    elif idx == 5:    # loft: wide brick block with chimney
        cv.rect(22, 46, 106, 104, c)
        cv.rect(84, 24, 96, 46, shade(c, -0.2))
        for i in range(4):
            for j in range(3):
                cv.rect(28 + i * 20, 52 + j * 17, 42 + i * 20, 64 + j * 17, win if (i + 2 * j) % 3 else off)
    elif idx == 6:    # villa
        cv.poly([(16, 66), (46, 44), (76, 66)], shade(c, -0.3))
        cv.rect(22, 64, 72, 100, c)
        cv.poly([(60, 56), (86, 38), (112, 56)], shade(c, -0.3))
        cv.rect(66, 54, 106, 100, shade(c, 0.1))
        for x in (30, 48, 74, 92):
            cv.rect(x, 72, x + 10, 84, win)
        cv.rect(10, 98, 118, 106, hexc("5fa35a"))
        cv.ellipse(96, 104, 14, 3, hexc("7fd4f0"))
    else:             # penthouse tower
        cv.rect(44, 24, 84, 106, c)
        cv.poly([(44, 24), (64, 10), (84, 24)], GOLD)
        for j in range(7):
            for i in range(3):
                cv.rect(49 + i * 12, 30 + j * 10, 56 + i * 12, 36 + j * 10, win if j == 0 or (i + j) % 3 else off)
        cv.rect(30, 60, 44, 106, shade(c, -0.2))
        cv.rect(84, 50, 98, 106, shade(c, -0.2))


def g_number(cv, n, c, cx=64, cy=62, h=46):
    """A seven-segment numeral, used for the story chapters."""
    segs = {0: "abcdef", 1: "bc", 2: "abged", 3: "abgcd", 4: "fgbc", 5: "afgcd", 6: "afgedc", 7: "abc",
            8: "abcdefg", 9: "abcdfg"}
    digits = [int(d) for d in str(n)]
    w = h * 0.55
    t = h * 0.14
    gap = w * 0.35
    total = len(digits) * w + (len(digits) - 1) * gap
    x = cx - total / 2
    for d in digits:
        y0 = cy - h / 2
        half = h / 2
        box = {
            "a": (x, y0, x + w, y0 + t), "g": (x, y0 + half - t / 2, x + w, y0 + half + t / 2),
            "d": (x, y0 + h - t, x + w, y0 + h), "f": (x, y0, x + t, y0 + half), "b": (x + w - t, y0, x + w, y0 + half),
            "e": (x, y0 + half, x + t, y0 + h), "c": (x + w - t, y0 + half, x + w, y0 + h),
        }
        for s in segs[d]:
            bx0, by0, bx1, by1 = box[s]
            cv.rrect(bx0 - 1.5, by0 - 1.5, bx1 + 1.5, by1 + 1.5, 2.5, INK)
        for s in segs[d]:
            bx0, by0, bx1, by1 = box[s]
            cv.rrect(bx0, by0, bx1, by1, 1.5, c)
        x += w + gap


# ----------------------------------------------------------------------------- window glyphs (menu and results)

def g_bars(cv, c, dark):
    cv.rrect(26, 26, 102, 104, 6, dark)
    cv.rect(30, 30, 98, 100, shade(c, -0.55))
    for x in (38, 52, 66, 80, 94):
        cv.line(x - 4, 30, x - 4, 100, 6, c)
    cv.rect(30, 58, 98, 64, c)


def g_person(cv, c, dark):
    cv.circle(64, 44, 18, c)
    cv.poly([(30, 104), (34, 80), (48, 68), (80, 68), (94, 80), (98, 104)], c)
    cv.poly([(58, 68), (70, 68), (64, 90)], dark)


def g_bubble(cv, c, dark):
    cv.rrect(22, 28, 106, 84, 18, c)
    cv.poly([(40, 80), (36, 104), (62, 82)], c)
    for x in (46, 64, 82):
        cv.circle(x, 56, 6, dark)


def g_envelope(cv, c, dark):
    cv.rrect(20, 36, 108, 96, 6, c)
    cv.poly([(22, 40), (64, 72), (106, 40), (106, 46), (64, 78), (22, 46)], shade(c, -0.35))
    cv.line(22, 94, 54, 66, 3, shade(c, -0.25))
    cv.line(106, 94, 74, 66, 3, shade(c, -0.25))


def g_trophy(cv, c, dark):
    cv.arc(40, 50, 14, 90, 270, 6, c)
    cv.arc(88, 50, 14, -90, 90, 6, c)
    cv.poly([(38, 30), (90, 30), (86, 60), (74, 74), (54, 74), (42, 60)], c)
    cv.rect(58, 72, 70, 90, shade(c, -0.2))
    cv.rrect(42, 88, 86, 102, 4, shade(c, -0.35))
    cv.poly(star_pts(64, 50, 11, 5), shade(c, 0.45))


def g_gear(cv, c, dark):
    teeth = []
    for i in range(16):
        r = 44 if i % 2 == 0 else 34
        for j in (-1, 1):
            t = math.radians(i * 22.5 + j * 6)
            teeth.append((64 + math.cos(t) * r, 64 + math.sin(t) * r))
    cv.poly(teeth, c)
    cv.circle(64, 64, 14, dark)


def g_house(cv, c, dark):
    cv.poly([(20, 64), (64, 24), (108, 64), (98, 64), (98, 104), (30, 104), (30, 64)], c)
    cv.poly([(20, 64), (64, 24), (108, 64), (100, 70), (64, 36), (28, 70)], shade(c, -0.35))
    cv.rrect(56, 74, 72, 104, 3, dark)
    cv.rect(38, 72, 50, 84, hexc("ffe08a"))
    cv.rect(78, 72, 90, 84, hexc("ffe08a"))


def g_target(cv, c, dark):
    cv.circle(64, 64, 42, c)
    cv.circle(64, 64, 32, WHITE)
    cv.circle(64, 64, 22, c)
    cv.circle(64, 64, 11, WHITE)
    cv.circle(64, 64, 5, c)
    cv.line(64, 64, 104, 24, 4, dark)
    cv.poly([(100, 18), (110, 18), (110, 28)], dark)


def g_megaphone(cv, c, dark):
    cv.poly([(34, 52), (88, 26), (88, 102), (34, 76)], c)
    cv.rrect(22, 50, 38, 78, 4, shade(c, -0.3))
    cv.rect(40, 76, 50, 100, shade(c, -0.3))
    for r in (12, 22):
        cv.arc(92, 64, r, -40, 40, 3, shade(c, 0.4))


def g_check(cv, c, dark):
    cv.line(30, 66, 54, 90, 12, dark)
    cv.line(54, 90, 100, 38, 12, dark)
    cv.line(32, 66, 54, 88, 7, c)
    cv.line(54, 88, 98, 40, 7, c)


def g_cross(cv, c, dark):
    cv.line(34, 34, 94, 94, 13, dark)
    cv.line(94, 34, 34, 94, 13, dark)
    cv.line(36, 36, 92, 92, 8, c)
    cv.line(92, 36, 36, 92, 8, c)


# ----------------------------------------------------------------------------- per kind

CATEGORY_COLOURS = {
    "Weapon": hexc("b23a3a"), "Head": hexc("3a6fb2"), "Chest": hexc("3a8f5c"), "Hands": hexc("b27a3a"),
    "Legs": hexc("5a4ab2"), "Feet": hexc("7a5230"), "Bag": hexc("2f8c8c"),
}
GEAR_SHADES = [hexc("6b5b4b"), hexc("444a52"), hexc("2d2d33"), hexc("4f5a3c"), GOLD]


def draw_item(cv, it, tier):
    kind = it.get("kind")
    name = it["name"]
    if kind == "SmugglingItem":
        badge(cv, "hex", hexc("4b3f2a"), ring=hexc("b08a3e"))
        glyph = {"Cigarettes": (g_cigarettes, hexc("c0392b")), "Whiskey": (g_bottle, hexc("a8641e")),
                 "CubanCigars": (g_cigar, hexc("7a4a22")), "FakeWatches": (g_watch, GOLD),
                 "StolenJewels": (g_gem, hexc("2ec4d6")), "ForgedPaintings": (g_painting, GOLD)}.get(name)
        if glyph is None:
            glyph = (g_crate, hexc("a8641e"))
        glyph[0](cv, glyph[1], INK)
        return
    if kind == "UsableItem" or kind == "ScriptableItem" or kind is None:
        badge(cv, "circle", hexc("2f6b3a"), ring=hexc("9fe37a"))
        glyph = {"EnergyDrink": (g_can, hexc("2e86c1")), "LuckyDice": (g_dice, WHITE),
                 "BurnerPhone": (g_phone, SILVER)}.get(name, (g_can, hexc("c0392b")))
        glyph[0](cv, glyph[1], INK)
        return
    cat = it.get("category", "Weapon")
    base = CATEGORY_COLOURS.get(cat, hexc("555555"))
    badge(cv, "square", base, ring=TIER_RING[min(tier, len(TIER_RING) - 1)])
    t = max(0, tier - 1)
    gc = GEAR_SHADES[min(t, 4)]
    dark = INK
    if cat == "Weapon":
        metal = [SILVER, hexc("9a7b5a"), hexc("7f8790"), hexc("5a6068"), GOLD][min(t, 4)]
        # revolvers are short and drawn large; long guns are drawn at their size, centred
        if t == 1:
            cv.transform(1.3, 60, 68, dx=4, dy=-6)
        elif t in (2, 3):
            cv.transform(1.05, 60, 62, dx=4, dy=0)
        elif t == 4:
            cv.transform(1.2, 65, 68, dx=-1, dy=-6)
        if t == 0:
            g_knife(cv, metal, hexc("5a3a22"))
        elif t == 1:
            g_gun(cv, metal, hexc("5a3a22"), barrel=30)
        elif t == 2:
            g_gun(cv, metal, hexc("6b4226"), barrel=44, stock=True, double=True)
        elif t == 3:
            g_gun(cv, metal, hexc("6b4226"), barrel=44, drum=True, stock=True)
        else:
            g_gun(cv, metal, hexc("2d2d33"), barrel=40, long_grip=True)
        cv.transform()
    elif cat == "Head":
        if t == 0:
            g_cap(cv, hexc("7a6a55"), dark)
        elif t <= 2:
            g_hat(cv, [hexc("4a4a52"), hexc("2d2d33")][t - 1], dark, [hexc("8b1e1e"), SILVER][t - 1])
        else:
            g_helmet(cv, [hexc("4f5a3c"), hexc("2d2d33")][t - 3], dark, goggles=(t == 4))
    elif cat == "Chest":
        cols = [hexc("5a3a22"), hexc("6b6f78"), hexc("a08c64"), hexc("3f4a36"), hexc("22242a")]
        g_jacket(cv, cols[min(t, 4)], dark, sleeves=(t != 3), lapel=(GOLD if t == 4 else None))
    elif cat == "Hands":
        cols = [hexc("3a3a40"), hexc("5a3a22"), hexc("2d2d33"), hexc("4f5a3c"), SILVER]
        g_glove(cv, cols[min(t, 4)], dark, knuckle=(SILVER if t in (2, 3) else (GOLD if t == 4 else None)))
    elif cat == "Legs":
        cols = [hexc("3a5f8c"), hexc("6b6a4a"), hexc("2d2d40"), hexc("3f4a36"), hexc("5a6068")]
        g_trousers(cv, cols[min(t, 4)], dark, stripe=(WHITE if t == 2 else None))
    elif cat == "Feet":
        cols = [WHITE, hexc("8a5a2e"), hexc("5a3a22"), hexc("3f4a36"), hexc("2d2d33")]
        g_boot(cv, cols[min(t, 4)], dark, high=(t != 0), sole=(hexc("c0392b") if t == 0 else (GOLD if t == 4 else None)))
    elif cat == "Bag":
        cols = [hexc("c0392b"), hexc("3a6fb2"), hexc("2d2d33"), hexc("6b4226")]
        g_bag(cv, cols[min(t, 3)], dark, min(t, 3))
    pips(cv, max(1, tier), TIER_RING[min(tier, len(TIER_RING) - 1)], y=112)


ENEMY_GLYPHS = {
    "Pickpocketing": (g_wallet, hexc("8a5a2e")), "Shoplifting": (g_shopbag, hexc("e0a030")),
    "CarBreakIn": (g_car, hexc("3a6fb2")), "MuggingTourist": (g_camera, hexc("5a6068")),
    "CornerStoreHoldup": (g_store, hexc("e8dcc0")), "Carjacking": (g_wheel, hexc("2d2d33")),
    "ProtectionRacket": (g_flame, None), "WarehouseHeist": (g_crate, hexc("a8641e")),
    "JewelryStoreRobbery": (g_gem, hexc("2ec4d6")), "CasinoSkim": (g_chip, hexc("c0392b")),
    "DockSmuggling": (g_anchor, hexc("2d2d33")), "BankTellerHeist": (g_bank, hexc("e8dcc0")),
    "ArmoredTruckHeist": (g_truck, hexc("4f5a3c")), "RivalSafehouseRaid": (g_door, hexc("6b4226")),
    "ArtMuseumHeist": (g_painting, GOLD), "FederalReserveJob": (g_vault, SILVER),
}
FALLBACK_GLYPHS = [g_wallet, g_car, g_crate, g_gem, g_chip, g_bank, g_truck, g_vault]


def hue(h, s=0.55, v=0.6):
    r, g, b = colorsys.hsv_to_rgb(h % 1.0, s, v)
    return (int(r * 255), int(g * 255), int(b * 255), 255)


def draw_enemy(cv, e, order):
    rank = e.get("rank", -1)
    # the badge darkens and reddens as the crime climbs the story ranks
    base = mix(hexc("8c6a3a"), hexc("7a1f2b"), min(1.0, (rank + 1) / 9))
    badge(cv, "circle", base, ring=mix(SILVER, GOLD, min(1.0, (rank + 1) / 9)))
    fn, col = ENEMY_GLYPHS.get(e["name"], (FALLBACK_GLYPHS[stable_hash(e["name"]) % len(FALLBACK_GLYPHS)], SILVER))
    fn(cv, col or hexc("f06a2a"), INK)
    pips(cv, min(5, rank // 2 + 1) if rank >= 0 else 1, WHITE if rank >= 0 else SILVER, y=114, r=2.6, gap=8)


def draw_story(cv, s, order):
    no = s.get("storyNo", order)
    badge(cv, "shield", hue(0.72 - no * 0.07, 0.5, 0.45), ring=GOLD if no >= 9 else SILVER)
    g_number(cv, no + 1, WHITE, cy=58, h=44)
    cv.poly(star_pts(64, 96, 9, 4), GOLD)


def draw_holding(cv, d, order, business):
    if business:
        badge(cv, "square", hue(0.08 + order * 0.11, 0.45, 0.55), ring=hexc("e8b83a"))
        glyphs = [g_newspaper, g_pawn, g_washer, g_glass, g_car, g_note, g_chip, g_ship]
        cols = [hexc("c0392b"), GOLD, hexc("2e86c1"), hexc("c0392b"), hexc("f0c419"), WHITE, hexc("2d2d33"),
                hexc("2d2d33")]
        i = order % len(glyphs)
        if glyphs[i] is g_car:
            g_car(cv, cols[i], INK, taxi=True)
        else:
            glyphs[i](cv, cols[i], INK)
    else:
        badge(cv, "square", mix(hexc("3a6f8f"), hexc("24324a"), order / 7), ring=mix(SILVER, GOLD, order / 7))
        cols = [hexc("b0735a"), hexc("9a4a3a"), hexc("8a8f98"), hexc("6b6f78"), hexc("c9b48a"), hexc("8c4a32"),
                hexc("efe6d2"), hexc("3f5f7f")]
        g_building(cv, cols[order % 8], INK, order % 8)


def draw_buff(cv, b, order):
    cols = [hexc("c0392b"), hexc("2f8c4a"), hexc("3a3a48")]
    badge(cv, "hex", cols[order % 3], ring=hexc("f4f1ea"))
    [lambda: g_bolt(cv, hexc("ffd35a"), INK), lambda: g_clover(cv, hexc("7fe07a"), INK),
     lambda: g_shades(cv, hexc("6b6f78"), INK)][order % 3]()


def draw_vip(cv, v, order):
    lvl = v.get("vipLvl", order + 1)
    metal = [BRONZE, SILVER, GOLD][min(max(lvl, 1), 3) - 1]
    badge(cv, "circle", mix(hexc("2a1f3a"), hexc("121018"), lvl / 3), ring=metal)
    cv.transform(0.85, 64, 64, dy=-8)
    g_crown(cv, metal, INK, min(lvl, 3))
    cv.transform()
    for i in range(lvl):
        x = 64 - (lvl - 1) * 10 + i * 20
        cv.poly(star_pts(x, 98, 8, 3.6), INK)
        cv.poly(star_pts(x, 98, 6, 2.6), metal)


# The window's own pictures: one icon per menu entry, named by its panel (images/menu/<panel>.png), and the
# result pictures the result dialog looks up (images/results/win*.png for the winner, lose*.png for the loser).
MENU_ICONS = {
    "MainMenuPanel": (lambda cv: g_house(cv, hexc("c9b48a"), INK), hexc("3a6f8f")),
    "CrimeMenuPanel": (lambda cv: g_knife(cv, SILVER, INK), hexc("7a1f2b")),
    "StoryPanel": (lambda cv: cv.poly(star_pts(64, 64, 40, 17), GOLD), hexc("4a3a7a")),
    "ArenaMenuPanel": (lambda cv: g_glove(cv, hexc("c0392b"), INK, knuckle=SILVER), hexc("5a2e2e")),
    "StealMenuPanel": (lambda cv: g_wallet(cv, hexc("8a5a2e"), INK), hexc("2d3a4a")),
    "PrisonPanel": (lambda cv: g_bars(cv, SILVER, INK), hexc("3a3a48")),
    "RealEstateMenuPanel": (lambda cv: g_building(cv, hexc("b0735a"), INK, 2), hexc("24324a")),
    "ManagementMenuPanel": (lambda cv: g_store(cv, hexc("e8dcc0"), INK), hexc("6b4a26")),
    "SmugglingMenuPanel": (lambda cv: g_crate(cv, hexc("a8641e"), INK), hexc("2f4a3a")),
    "BankPanel": (lambda cv: g_bank(cv, hexc("e8dcc0"), INK), hexc("2f5a3a")),
    "ShootingRangePanel": (lambda cv: g_target(cv, hexc("c0392b"), INK), hexc("4f5a3c")),
    "InventoryMenuPanel": (lambda cv: g_bag(cv, hexc("6b5b4b"), INK, 1), hexc("3a4a5a")),
    "ShopMenuPanel": (lambda cv: g_shopbag(cv, hexc("e0a030"), INK), hexc("5a3a2a")),
    "ProfileMenuPanel": (lambda cv: g_person(cv, hexc("e8dcc0"), INK), hexc("3a5a6f")),
    "VIPMenuPanel": (lambda cv: g_crown(cv, GOLD, INK, 3), hexc("2a1f3a")),
    "GuildMenuPanel": (lambda cv: cv.poly(shield_pts(34, 26, 94, 104), hexc("c0392b")), hexc("2a2a3a")),
    "ChatMenuPanel": (lambda cv: g_bubble(cv, WHITE, INK), hexc("2e5a86")),
    "MailMenuPanel": (lambda cv: g_envelope(cv, hexc("efe6d2"), INK), hexc("6f4a2e")),
    "RankingsMenuPanel": (lambda cv: g_trophy(cv, GOLD, INK), hexc("3a3a48")),
    "AnnouncementsPanel": (lambda cv: g_megaphone(cv, hexc("e0a030"), INK), hexc("4a2e5a")),
    "SettingsMenuPanel": (lambda cv: g_gear(cv, SILVER, INK), hexc("33363d")),
}

RESULT_GLYPHS = {
    "crime": lambda cv, c: g_knife(cv, c, INK),
    "story": lambda cv, c: cv.poly(star_pts(64, 60, 34, 14), c),
    "arena": lambda cv, c: g_glove(cv, c, INK, knuckle=SILVER),
    "theft": lambda cv, c: g_wallet(cv, c, INK),
}


def draw_menu_icon(cv, panel):
    glyph, base = MENU_ICONS[panel]
    badge(cv, "square", base, ring=SILVER)
    glyph(cv)


def draw_result(cv, won, activity):
    """A winner badge (green, gold rim, a check) or a loser badge (red, iron rim, a cross) over the activity's glyph, if any."""
    if won:
        badge(cv, "circle", hexc("2f7a45"), ring=GOLD)
    else:
        badge(cv, "circle", hexc("7a1f2b"), ring=hexc("6b6f78"))
    if activity is not None:
        cv.transform(0.8, 64, 64, dy=-6)
        RESULT_GLYPHS[activity](cv, GOLD if won else hexc("8a8f98"))
        cv.transform(0.45, 64, 64, dx=26, dy=28)
    if won:
        g_check(cv, WHITE, INK)
    else:
        g_cross(cv, hexc("ff6a5a"), INK)
    cv.transform()


def window_jobs():
    """The window's pictures as (content path, drawing) pairs, in a fixed order."""
    jobs = [("images/menu/" + panel + ".png", lambda cv, p=panel: draw_menu_icon(cv, p)) for panel in MENU_ICONS]
    for won, prefix in ((True, "win"), (False, "lose")):
        for activity in RESULT_GLYPHS:
            jobs.append(("images/results/" + prefix + "-" + activity + ".png",
                         lambda cv, w=won, a=activity: draw_result(cv, w, a)))
        # The dialog draws among all but the last picture in name order; the plain badge sorts last ("-" < "."),
        # so that every activity's picture can be drawn.
        jobs.append(("images/results/" + prefix + ".png", lambda cv, w=won: draw_result(cv, w, None)))
    return jobs


# ----------------------------------------------------------------------------- driver

def load(content, name):
    path = os.path.join(content, name)
    if not os.path.exists(path):
        return []
    with open(path, encoding="utf-8") as fh:
        return json.load(fh)


def main():
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "content")
    jobs = []

    items = load(content, "items.json")
    tiers = {}
    for sl in load(content, "shoplists.json"):
        for i, n in enumerate(sl.get("items", [])):
            tiers[n] = i + 1
    for it in items:
        jobs.append((it, lambda cv, d, i: draw_item(cv, d, tiers.get(d["name"], 1))))
    for f, fn in (("enemies.json", draw_enemy), ("stories.json", draw_story), ("buffs.json", draw_buff),
                  ("vips.json", draw_vip)):
        for d in load(content, f):
            jobs.append((d, fn))
    for f, business in (("realestates.json", False), ("managements.json", True)):
        for d in load(content, f):
            jobs.append((d, lambda cv, d, i, b=business: draw_holding(cv, d, i, b)))

    counters = {}
    written = 0
    for d, fn in jobs:
        image = d.get("image")
        if not image:
            continue
        folder = os.path.dirname(image)
        order = counters.get(folder, 0)
        counters[folder] = order + 1
        cv = Canvas()
        fn(cv, d, order)
        out = os.path.normpath(os.path.join(content, image))
        if not out.startswith(os.path.normpath(content) + os.sep):
            raise SystemExit(f"image path leaves the content folder: {image}")
        os.makedirs(os.path.dirname(out), exist_ok=True)
        with open(out, "wb") as fh:
            fh.write(cv.png())
        written += 1
    for image, draw in window_jobs():
        cv = Canvas()
        draw(cv)
        out = os.path.join(content, image)
        os.makedirs(os.path.dirname(out), exist_ok=True)
        with open(out, "wb") as fh:
            fh.write(cv.png())
        written += 1
    print(f"{written} pictures written under {content}")


if __name__ == "__main__":
    main()
