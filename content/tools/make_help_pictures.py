#!/usr/bin/env python3
"""Draws the demo help pictures, Images/HelpInfo/<folder>/<n>.png (580 x 660, the help popup's page size).

Each feature's help popup pages through the numbered pictures of its folder. The pictures are plain diagrams drawn
here from shapes (no text: the description button holds the words), so the demo content has pages to turn.
Run from the repository root: python3 content/tools/make_help_pictures.py
"""
import math
import os
import struct
import zlib

W, H = 580, 660
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "Images", "HelpInfo")


class Picture:
    def __init__(self, top, bottom):
        self.px = bytearray(W * H * 3)
        for y in range(H):
            t = y / (H - 1)
            c = bytes(round(a + (b - a) * t) for a, b in zip(top, bottom))
            self.px[y * W * 3:(y + 1) * W * 3] = c * W

    def rect(self, x0, y0, x1, y1, c):
        x0, x1 = max(0, int(x0)), min(W, int(x1))
        row = bytes(c) * max(0, x1 - x0)
        for y in range(max(0, int(y0)), min(H, int(y1))):
            self.px[(y * W + x0) * 3:(y * W + x1) * 3] = row

    def span(self, y, x0, x1, c):
        if 0 <= y < H:
            x0, x1 = max(0, int(round(x0))), min(W, int(round(x1)))
            if x1 > x0:
                self.px[(y * W + x0) * 3:(y * W + x1) * 3] = bytes(c) * (x1 - x0)

    def ellipse(self, cx, cy, rx, ry, c):
        for y in range(int(cy - ry), int(cy + ry) + 1):
            d = 1 - ((y - cy) / ry) ** 2
            if d >= 0:
                h = rx * math.sqrt(d)
                self.span(y, cx - h, cx + h, c)

    def circle(self, cx, cy, r, c):
        self.ellipse(cx, cy, r, r, c)

    def polygon(self, pts, c):
        ys = [p[1] for p in pts]
        for y in range(int(min(ys)), int(max(ys)) + 1):
            xs = []
            for (ax, ay), (bx, by) in zip(pts, pts[1:] + pts[:1]):
                if (ay <= y < by) or (by <= y < ay):
                    xs.append(ax + (y - ay) * (bx - ax) / (by - ay))
            xs.sort()
            for a, b in zip(xs[::2], xs[1::2]):
                self.span(y, a, b, c)

    def rounded(self, x0, y0, x1, y1, r, c):
        self.rect(x0 + r, y0, x1 - r, y1, c)
        self.rect(x0, y0 + r, x1, y1 - r, c)
        for cx, cy in ((x0 + r, y0 + r), (x1 - r, y0 + r), (x0 + r, y1 - r), (x1 - r, y1 - r)):
            self.circle(cx, cy, r, c)

    def star(self, cx, cy, r, c):
        pts = []
        for i in range(10):
            a = -math.pi / 2 + i * math.pi / 5
            rr = r if i % 2 == 0 else r * 0.45
            pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
        self.polygon(pts, c)

    def badge(self, cx, cy, n, c):
        """A numbered step marker: a ring with n dots."""
        self.circle(cx, cy, 30, (255, 255, 255))
        self.circle(cx, cy, 24, c)
        for i in range(n):
            self.circle(cx - (n - 1) * 7 + i * 14, cy, 5, (255, 255, 255))

    def save(self, path):
        raw = b"".join(b"\x00" + bytes(self.px[y * W * 3:(y + 1) * W * 3]) for y in range(H))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "wb") as f:
            f.write(png)


WHITE, INK, GOLD = (255, 255, 255), (40, 44, 60), (240, 196, 64)


def frame(top, bottom, step):
    p = Picture(top, bottom)
    p.rounded(20, 20, W - 20, H - 20, 24, (255, 255, 255))
    p.rounded(28, 28, W - 28, H - 28, 18, tuple(min(255, v + 40) for v in top))
    p.badge(80, 80, step, INK)
    return p


def arena_match():
    p = frame((60, 80, 150), (30, 30, 70), 1)
    for cx, col in ((170, (70, 130, 230)), (410, (220, 80, 80))):
        p.polygon([(cx - 90, 220), (cx + 90, 220), (cx + 90, 340), (cx, 460), (cx - 90, 340)], WHITE)
        p.polygon([(cx - 78, 232), (cx + 78, 232), (cx + 78, 334), (cx, 444), (cx - 78, 334)], col)
        p.star(cx, 320, 44, GOLD)
    p.polygon([(300, 250), (262, 350), (292, 350), (270, 440), (330, 320), (298, 320), (322, 250)], GOLD)
    p.rounded(120, 520, 460, 580, 30, GOLD)
    p.polygon([(270, 532), (270, 568), (310, 550)], INK)
    return p


def arena_groups():
    p = frame((90, 60, 150), (40, 20, 80), 2)
    for i, col in enumerate(((205, 127, 50), (192, 192, 200), (240, 196, 64), (120, 220, 230))):
        x = 70 + i * 115
        top = 520 - (i + 1) * 80
        p.rounded(x, top, x + 95, 560, 12, col)
        p.star(x + 47, top - 40, 30, col)
        for s in range(i + 1):
            p.circle(x + 47, top + 30 + s * 26, 8, WHITE)
    p.polygon([(60, 600), (520, 600), (520, 590), (540, 605), (520, 620), (520, 610), (60, 610)], WHITE)
    return p


def arena_season():
    p = frame((50, 110, 120), (20, 50, 60), 3)
    p.polygon([(190, 200), (390, 200), (370, 330), (210, 330)], GOLD)
    p.ellipse(290, 200, 100, 22, (255, 220, 120))
    p.rect(270, 330, 310, 420, GOLD)
    p.rounded(210, 420, 370, 460, 10, GOLD)
    p.rounded(100, 500, 480, 600, 16, WHITE)
    for i in range(7):
        p.rounded(120 + i * 52, 520, 160 + i * 52, 580, 6, (90, 170, 180) if i < 6 else (220, 80, 80))
    return p


def tower_floors():
    p = frame((80, 120, 190), (40, 60, 100), 1)
    for i in range(6):
        w = 260 - i * 24
        y = 560 - i * 64
        p.rect(290 - w / 2, y - 56, 290 + w / 2, y, (150, 140, 130) if i % 2 else (170, 160, 150))
        p.rounded(280 - 12, y - 44, 280 + 12 + 20, y - 12, 8, (60, 60, 80))
    p.rect(288, 130, 294, 190, INK)
    p.polygon([(294, 130), (350, 145), (294, 160)], (220, 80, 80))
    p.polygon([(470, 500), (470, 260), (440, 290), (500, 290)], GOLD)
    p.rect(462, 290, 478, 500, GOLD)
    return p


def tower_rewards():
    p = frame((60, 140, 110), (30, 70, 50), 2)
    for i, col in enumerate(((200, 90, 90), (90, 140, 220), (240, 196, 64))):
        x = 90 + i * 150
        p.rounded(x, 300, x + 110, 420, 12, col)
        p.rect(x, 340, x + 110, 356, WHITE)
        p.rect(x + 47, 300, x + 63, 420, WHITE)
        p.star(x + 55, 240, 34, GOLD)
    p.rounded(90, 480, 490, 520, 20, WHITE)
    p.rounded(94, 484, 360, 516, 16, (90, 200, 120))
    return p


def auction_bid():
    p = frame((150, 110, 60), (80, 50, 20), 1)
    p.rounded(150, 380, 430, 440, 14, (120, 70, 40))
    p.polygon([(230, 200), (330, 300), (300, 330), (200, 230)], (150, 90, 50))
    p.polygon([(300, 270), (420, 390), (400, 410), (280, 290)], (110, 60, 30))
    for i in range(5):
        p.ellipse(170 + i * 60, 520, 26, 12, GOLD)
        p.ellipse(170 + i * 60, 505, 26, 12, (255, 220, 120))
    return p


def auction_outbid():
    p = frame((120, 90, 150), (60, 40, 80), 2)
    for i, h in enumerate((120, 200, 280, 360)):
        x = 100 + i * 100
        p.rounded(x, 560 - h, x + 70, 560, 10, GOLD if i == 3 else WHITE)
    p.polygon([(420, 150), (500, 150), (460, 110)], (90, 200, 120))
    p.rect(450, 150, 470, 190, (90, 200, 120))
    return p


def boss_fight():
    p = frame((110, 40, 60), (50, 10, 30), 1)
    p.circle(290, 300, 130, (70, 30, 60))
    p.polygon([(190, 220), (160, 110), (240, 190)], (230, 230, 230))
    p.polygon([(390, 220), (420, 110), (340, 190)], (230, 230, 230))
    p.circle(240, 290, 22, GOLD)
    p.circle(340, 290, 22, GOLD)
    p.polygon([(220, 360), (360, 360), (340, 390), (240, 390)], (230, 230, 230))
    for i in range(4):
        x = 130 + i * 110
        p.circle(x, 500, 22, (90, 150, 230))
        p.rounded(x - 24, 524, x + 24, 590, 12, (90, 150, 230))
    p.rounded(120, 150, 460, 172, 10, WHITE)
    p.rounded(124, 154, 300, 168, 8, (220, 60, 60))
    return p


def boss_ranking():
    p = frame((90, 50, 110), (40, 20, 60), 2)
    for i, w in enumerate((380, 300, 240, 180, 120)):
        y = 170 + i * 80
        p.circle(110, y + 25, 22, GOLD if i == 0 else WHITE)
        p.rounded(150, y, 150 + w, y + 50, 14, (220, 90, 90) if i == 0 else (200, 170, 210))
    return p


def airship_flight():
    p = frame((110, 180, 230), (200, 230, 250), 1)
    for cx, cy in ((130, 520), (260, 560), (430, 530)):
        p.ellipse(cx, cy, 90, 36, WHITE)
    p.ellipse(290, 270, 170, 80, (220, 90, 80))
    p.ellipse(290, 255, 150, 46, (240, 130, 110))
    p.polygon([(450, 270), (500, 220), (500, 320)], (180, 60, 60))
    p.rect(240, 348, 244, 390, INK)
    p.rect(336, 348, 340, 390, INK)
    p.rounded(220, 385, 360, 430, 12, (130, 90, 60))
    return p


def airship_race():
    p = frame((90, 160, 210), (170, 210, 240), 2)
    for i, (x, col) in enumerate(((330, (220, 90, 80)), (250, (90, 140, 220)), (180, (90, 190, 110)))):
        y = 200 + i * 130
        p.rect(60, y + 40, 520, y + 44, WHITE)
        p.ellipse(x, y, 70, 34, col)
        p.rounded(x - 24, y + 30, x + 24, y + 50, 6, (130, 90, 60))
    p.rect(470, 160, 476, 600, INK)
    for r in range(4):
        for c in range(2):
            p.rect(476 + c * 20, 160 + r * 20 + (c % 2) * 0, 496 + c * 20, 180 + r * 20, INK if (r + c) % 2 else WHITE)
    return p


def secretary_bond():
    p = frame((230, 150, 180), (150, 80, 120), 1)
    p.circle(220, 250, 70, (250, 220, 200))
    p.rounded(140, 330, 300, 560, 60, (120, 90, 170))
    p.circle(195, 245, 8, INK)
    p.circle(245, 245, 8, INK)
    p.circle(400, 300, 50, (230, 60, 90))
    p.circle(460, 300, 50, (230, 60, 90))
    p.polygon([(354, 320), (506, 320), (430, 420)], (230, 60, 90))
    return p


def secretary_gift():
    p = frame((200, 170, 230), (110, 90, 150), 2)
    p.rounded(170, 300, 410, 520, 14, (90, 170, 220))
    p.rect(170, 360, 410, 380, GOLD)
    p.rect(280, 300, 300, 520, GOLD)
    p.ellipse(250, 280, 40, 24, GOLD)
    p.ellipse(330, 280, 40, 24, GOLD)
    for x, y in ((130, 200), (450, 220), (470, 470), (110, 480)):
        p.star(x, y, 22, WHITE)
    return p


PICTURES = {
    "GlobalArena": [arena_match, arena_groups, arena_season],
    "CampaignTower": [tower_floors, tower_rewards],
    "Auction": [auction_bid, auction_outbid],
    "GuildEventBoss": [boss_fight, boss_ranking],
    "Airship": [airship_flight, airship_race],
    "Secretary": [secretary_bond, secretary_gift],
}


def main():
    for folder, pages in PICTURES.items():
        for n, draw in enumerate(pages, 1):
            draw().save(os.path.join(ROOT, folder, f"{n}.png"))


if __name__ == "__main__":
    main()
