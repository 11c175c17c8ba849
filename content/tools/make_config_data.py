#!/usr/bin/env python3
"""Writes the demo settings tables to content/ConfigData/ (one JSON array per table).

The demo world is small and our own: forty heroes over the four camps, a first area of three normal chapters, eleven
more chapters and one hard chapter, the items, rewards, gear and souls the first features need, and a few rows in every
other table.
Ids agree with the local game server's demo world (devserver/world). These tables are the generator's output: change
a table here and run it, never the JSON by hand. Run it from anywhere:
    python3 content/tools/make_config_data.py [OUT_DIR]
OUT_DIR (default content/ConfigData) gets every table; the JSON files already there are replaced.
"""
import calendar
import json
import os
import sys

OUT = os.path.join(os.path.dirname(os.path.dirname(os.path.abspath(__file__))), "ConfigData")
T0 = "2025-01-01T00:00:00Z"
T_END = "2099-12-31T23:59:59Z"

# Numbers of the enums as the files carry them.
GEM, GOLD, USER_EXP, USER_ENERGY, HERO, HERO_SHARD, SPIRIT, ITEM, SOUL = 0, 1, 2, 3, 6, 7, 8, 10, 12
DAILY_AP, WEEKLY_AP, VIP_EXP, PVP_COIN, GUILD_COIN, PROFILE_ICON, PROFILE_ICON_BORDER, BP, FD_POINT, SKIN = 14, 15, 17, 18, 19, 20, 21, 24, 25, 26
HP, ATK, PHY_DEF, MAG_DEF, PHY_MAG_DEF, CRIT_RATE, HIT_RATE, EVA_RATE = 1, 4, 25, 27, 28, 35, 47, 49
R_, SR, SSR, UR = 0, 1, 2, 3
TANK, WARRIOR, RANGER, SUPPORT, BREAKER = 0, 1, 2, 3, 4
OLYMPUS, THEBES, OCEAN, UNDERWORLD, ALL_CAMPS = 0, 1, 2, 3, 999
GREEN, BLUE, PURPLE, GOLDR, DIAMOND = 1, 2, 3, 4, 5
GEAR_TYPES = ["HELMET", "ARMOR", "GLOVES", "BOOTS"]
POSITIONS = ["p1", "p2", "p3", "p4"]

tables = {}


def table(name, rows):
    assert name not in tables, name
    tables[name] = rows


def reward(asset_type, asset_id, amount):
    return {"assetType": asset_type, "assetId": asset_id, "amount": amount}


def cost(asset_type_name, asset_id, amount):
    return {"assetType": asset_type_name, "assetId": asset_id, "amount": amount}


def rs(asset_type, asset_id, amount, amount_type=0, lo=0, hi=0):
    return {"assetType": asset_type, "assetId": asset_id, "amountType": amount_type, "amount": amount, "minAmount": lo, "maxAmount": hi}


def stat(stat_type, value, multiplier=0.0, extra=0.0):
    return {"statType": stat_type, "multiplier": multiplier, "value": value, "extraValue": extra}


def enemy_stat(level, star):
    # Low on health against the heroes' attack, so that a battle lasts a few rounds, not the round limit.
    k = level * (1 + star * 0.1)
    return {"hp": round(400 + 60 * k), "atk": round(60 + 11 * k), "def": round(30 + 5 * k), "mDef": round(28 + 5 * k),
            "acc": 100, "dodge": 5, "critRate": 5, "critDmg": 150, "dmgReduction": 0, "dmgIncrease": 0}


def gold(n):
    return reward(GOLD, "0", n)


def gems(n):
    return reward(GEM, "0", n)


def item(item_id, n):
    return reward(ITEM, item_id, n)


# ---------------------------------------------------------------------------------------------- heroes
HEROES = [
    # heroId, name, gender, camp, type, rarity (an id beginning with "2" is a monster god's, never a hero's)
    ("1001", "艾莉婭", 1, OLYMPUS, WARRIOR, SSR),
    ("1002", "雷諾", 0, OLYMPUS, TANK, SR),
    ("1003", "米洛", 0, OLYMPUS, SUPPORT, R_),
    ("1101", "賽琳", 1, THEBES, RANGER, SR),
    ("1102", "卡修斯", 0, THEBES, BREAKER, SSR),
    ("1201", "璐西", 1, OCEAN, RANGER, SR),
    ("1203", "娜迪雅", 1, OCEAN, SUPPORT, R_),
    ("1301", "伊格尼", 0, UNDERWORLD, WARRIOR, SSR),
    ("1302", "塔莉", 1, UNDERWORLD, TANK, R_),
    ("1202", "賽菈菲", 1, OCEAN, SUPPORT, UR),
    # The rest of the roster, ten heroes a camp.
    ("1004", "菲奧娜", 1, OLYMPUS, RANGER, R_),
    ("1005", "奧倫", 0, OLYMPUS, BREAKER, SR),
    ("1006", "希爾薇", 1, OLYMPUS, SUPPORT, SSR),
    ("1007", "達里安", 0, OLYMPUS, WARRIOR, R_),
    ("1008", "諾拉", 1, OLYMPUS, TANK, SR),
    ("1009", "凱爾", 0, OLYMPUS, RANGER, SSR),
    ("1010", "莉亞", 1, OLYMPUS, WARRIOR, UR),
    ("1103", "葛雷森", 0, THEBES, TANK, R_),
    ("1104", "米菈", 1, THEBES, SUPPORT, SR),
    ("1105", "洛肯", 0, THEBES, WARRIOR, SR),
    ("1106", "艾薇", 1, THEBES, BREAKER, SSR),
    ("1107", "托爾文", 0, THEBES, RANGER, R_),
    ("1108", "瑟琳娜", 1, THEBES, WARRIOR, SSR),
    ("1109", "巴恩", 0, THEBES, TANK, SR),
    ("1110", "妮可", 1, THEBES, SUPPORT, R_),
    ("1204", "馬林", 0, OCEAN, TANK, SR),
    ("1205", "珊卓", 1, OCEAN, WARRIOR, R_),
    ("1206", "泰德", 0, OCEAN, BREAKER, SR),
    ("1207", "艾琳", 1, OCEAN, RANGER, SSR),
    ("1208", "柯斯", 0, OCEAN, SUPPORT, R_),
    ("1209", "薇拉", 1, OCEAN, TANK, SSR),
    ("1210", "海頓", 0, OCEAN, WARRIOR, UR),
    ("1303", "莫蘭", 0, UNDERWORLD, RANGER, SR),
    ("1304", "黛兒", 1, UNDERWORLD, SUPPORT, SSR),
    ("1305", "格里姆", 0, UNDERWORLD, BREAKER, R_),
    ("1306", "夜鈴", 1, UNDERWORLD, WARRIOR, SR),
    ("1307", "雷克斯", 0, UNDERWORLD, TANK, SSR),
    ("1308", "露娜", 1, UNDERWORLD, RANGER, R_),
    ("1309", "薩繆", 0, UNDERWORLD, SUPPORT, SR),
    ("1310", "凡妮莎", 1, UNDERWORLD, BREAKER, UR),
]
# Not yet released: kept in the table, listed nowhere.
INACTIVE_HEROES = {"1110"}
HERO_IDS = [h[0] for h in HEROES]
BASE = {TANK: (1500, 90, 80, 70), WARRIOR: (1200, 130, 60, 50), RANGER: (1000, 150, 45, 45),
        SUPPORT: (1050, 100, 50, 75), BREAKER: (1100, 160, 50, 40)}
table("HeroSettings", [
    {"id": str(i + 1), "heroId": h, "gender": g, "campsite": c, "heroType": t, "rarity": r,
     "hp": BASE[t][0] * (1 + 0.1 * r), "attack": BASE[t][1] * (1 + 0.1 * r), "phyDef": BASE[t][2] * (1 + 0.1 * r),
     "magicdef": BASE[t][3] * (1 + 0.1 * r), "name": n, "itemValue": [10, 30, 50, 80][r], "active": h not in INACTIVE_HEROES, "releaseDate": T0}
    for i, (h, n, g, c, t, r) in enumerate(HEROES)])
table("HeroTalentSettings", [
    {"heroId": h, "heroTalent": talent, "statModify": stat(ATK if t in (WARRIOR, RANGER, BREAKER) else HP, 2.0 * talent if t != TANK else 20.0 * talent)}
    for (h, _, _, _, t, _) in HEROES for talent in range(0, 6)])
table("HeroTalentUpgradeSettings", [
    # The first talent is open from the start: the tutorial's upgrade lesson presses it with a hero at the new player's
    # level (a hero rises no higher than its player).
    {"heroTalent": talent, "requireLevel": 1 if talent == 1 else 10 * talent, "costs": [cost("GOLD", "0", 5000 * talent), cost("ITEM", "1005001", 2 * talent)]}
    for talent in range(1, 6)])
star_rows = []
for ori in (R_, SR, SSR, UR):
    for star in range(1, 6):
        for grade in range(0, 7):
            star_rows.append({"rarity": ori, "oriRarity": ori, "grade": grade, "star": star,
                              "hp": 40 * star + 6 * grade, "atk": 4 * star + grade, "phyDef": 2 * star, "magicDef": 2 * star,
                              "upgradeChip": 5 * star + grade})
# A hero raised above its starting rarity (R to SR at five stars, then SR to SSR) keeps its stars on the raised rows.
for ori, rarity in ((R_, SR), (R_, SSR), (SR, SSR)):
    for star in range(1, 6):
        for grade in range(0, 7):
            star_rows.append({"rarity": rarity, "oriRarity": ori, "grade": grade, "star": star,
                              "hp": 44 * star + 7 * grade, "atk": 5 * star + grade, "phyDef": 2 * star + 1, "magicDef": 2 * star + 1,
                              "upgradeChip": 10 * rarity + 5 * star + grade})
table("HeroStarSettings", star_rows)
table("HeroAwakeningSetting", [
    {"heroType": t, "awakening": a, "hp": 5 * a, "atk": 4 * a, "phyDef": 3 * a, "magicDef": 3 * a}
    for t in (TANK, WARRIOR, RANGER, SUPPORT, BREAKER) for a in range(1, 6)])
table("HeroPotentialSettings", [
    {"heroPotentialId": f"{t}{talent}{idx}", "heroType": t, "heroTalent": talent, "icon": f"potential_{t}_{idx}", "potentialIndex": idx}
    for t in (TANK, WARRIOR, RANGER, SUPPORT, BREAKER) for talent in range(1, 4) for idx in (1, 2)])
table("HeroTalentStatSettings", [
    {"heroTalent": talent, "hp": 3 * talent, "atk": 3 * talent, "phyDef": 2 * talent, "magicDef": 2 * talent} for talent in range(0, 6)])
# A rarity row's four stats are what each hero level adds: a twelfth of the class's base a level (more for a rarer hero),
# so that ten levels nearly double a hero and a level is worth its potions.
def growth(t, r):
    return {"hp": round(BASE[t][0] / 12 * (1 + 0.15 * r), 1), "attack": round(BASE[t][1] / 5 * (1 + 0.15 * r), 1),
            "phyDef": round(BASE[t][2] / 12 * (1 + 0.1 * r), 1), "magicDef": round(BASE[t][3] / 12 * (1 + 0.1 * r), 1)}
table("HeroRaritySettings", [
    {"rarity": r, "oriRarity": r, "heroType": t, **growth(t, r), "statModify": [stat(HP, 50.0 * r)]}
    for r in (R_, SR, SSR, UR) for t in (TANK, WARRIOR, RANGER, SUPPORT, BREAKER)])
tables["HeroRaritySettings"] += [
    {"rarity": r, "oriRarity": ori, "heroType": t, **growth(t, r), "statModify": [stat(HP, 50.0 * r)]}
    for ori, r in ((R_, SR), (R_, SSR), (SR, SSR)) for t in (TANK, WARRIOR, RANGER, SUPPORT, BREAKER)]
# A hero level costs what a chapter's first clears and rewards bring a team of four to keep near its player's level.
table("HeroLevelSetting", [{"heroLevel": lv, "exp": 30 * lv + 3 * lv * lv, "statGrowth": 1 + 0.05 * lv} for lv in range(1, 61)])
table("HeroLevelExpCostSettings", [
    {"expCost": cost("ITEM", "1001001", 1), "costExp": 100},
    {"expCost": cost("ITEM", "1001002", 1), "costExp": 500},
    {"expCost": cost("ITEM", "1001003", 1), "costExp": 2000}])
table("HeroAwakeningCostSetting", [
    {"rarity": r, "awakening": a, "fragment": 20 * a + 10 * r, "costs": [cost("GOLD", "0", 20000 * a * (1 + r))]}
    for r in (R_, SR, SSR, UR) for a in range(1, 6)])
table("HeroRelationSettings", [
    {"heroId": "1001", "id": "K1", "name": "並肩作戰", "relationHeroId": "1002", "statModify": stat(ATK, 5.0)},
    {"heroId": "1002", "id": "K2", "name": "並肩作戰", "relationHeroId": "1001", "statModify": stat(HP, 50.0)},
    {"heroId": "1101", "id": "K3", "name": "林間默契", "relationHeroId": "1201", "statModify": stat(ATK, 4.0)},
    {"heroId": "1301", "id": "K4", "name": "冥火誓約", "relationHeroId": "1302", "statModify": stat(PHY_DEF, 6.0)},
    {"heroId": "1001", "id": "K5", "name": "晨曦之誓", "relationHeroId": "1006", "statModify": stat(HP, 60.0)},
    {"heroId": "1105", "id": "K6", "name": "荒原兄弟", "relationHeroId": "1109", "statModify": stat(ATK, 5.0)},
    {"heroId": "1207", "id": "K7", "name": "潮聲同行", "relationHeroId": "1201", "statModify": stat(ATK, 6.0)},
    {"heroId": "1207", "id": "K8", "name": "浪尖守望", "relationHeroId": "1209", "statModify": stat(PHY_DEF, 5.0)},
    {"heroId": "1304", "id": "K9", "name": "幽夜低語", "relationHeroId": "1306", "statModify": stat(MAG_DEF, 6.0)}])
table("HeroSpecialRelationSettings", [
    {"heroId": "1001", "heroRelationType": 2, "heroSpecialRelationId": "SK1", "relationValue": "3", "statModify": [stat(ATK, 8.0)]},
    {"heroId": "1203", "heroRelationType": 0, "heroSpecialRelationId": "SK2", "relationValue": "1201", "statModify": [stat(HP, 80.0)]},
    {"heroId": "1202", "heroRelationType": 1, "heroSpecialRelationId": "SK3", "relationValue": "4", "statModify": [stat(MAG_DEF, 10.0), stat(ATK, 6.0)]},
    {"heroId": "1006", "heroRelationType": 1, "heroSpecialRelationId": "SK8", "relationValue": "3", "statModify": [stat(MAG_DEF, 8.0)]},
    {"heroId": "1105", "heroRelationType": 8, "heroSpecialRelationId": "SK4", "relationValue": "2", "statModify": [stat(ATK, 7.0)]},
    {"heroId": "1207", "heroRelationType": 3, "heroSpecialRelationId": "SK5", "relationValue": "2", "statModify": [stat(CRIT_RATE, 5.0)]},
    {"heroId": "1304", "heroRelationType": 11, "heroSpecialRelationId": "SK6", "relationValue": "2", "statModify": [stat(HP, 90.0)]},
    {"heroId": "1008", "heroRelationType": 12, "heroSpecialRelationId": "SK7", "relationValue": "3", "statModify": [stat(PHY_DEF, 8.0)]}])

# ---------------------------------------------------------------------------------------------- gear
table("gearLevelSetting", [
    {"gearType": g, "levelId": f"L{g}{rank}", "rank": rank, "requiredUserLevel": rank, "rankUpCosts": [cost("GOLD", "0", 500 * rank)]}
    for g in range(4) for rank in range(1, 21)])
gear_main = {0: HP, 1: PHY_DEF, 2: ATK, 3: MAG_DEF}
table("gearRaritySetting", [
    {"_id": f"GR{g}{rank}", "rarityId": f"R{g}{rank}", "gearType": g, "rank": rank, "requiredUserLevel": 5 * (rank - 1),
     "rankUpCosts": [cost("GOLD", "0", 3000 * rank), cost("ITEM", "1002001", 2 * rank)], "growthStats": [stat(gear_main[g], 10.0 * rank, 1.0 * rank)]}
    for g in range(4) for rank in range(1, 8)])
total = 0
value_rows = []
for g in range(4):
    total = 0
    # Rank 0 is the gear as forged: refining reads the row of the current rank, and its stat (none gained yet) names the track.
    value_rows.append({"_id": f"GV{g}0", "valueId": f"V{g}0", "gearType": g, "rank": 0, "requiredUserLevel": 0,
                       "requiredExp": 0, "requiredTotalExp": 0, "requiredRarity": 0, "growthStats": [stat(gear_main[g], 0.0)]})
    for rank in range(1, 11):
        total += 100 * rank
        value_rows.append({"_id": f"GV{g}{rank}", "valueId": f"V{g}{rank}", "gearType": g, "rank": rank, "requiredUserLevel": 3 * rank,
                           "requiredExp": 100 * rank, "requiredTotalExp": total, "requiredRarity": (rank + 1) // 2,
                           "growthStats": [stat(gear_main[g], 5.0 * rank)]})
table("gearValueSetting", value_rows)
# The refining stone of each value rank below the last: a better stone every few ranks.
table("gearValueUpgradeItemSetting", [
    {"_id": f"GI{g}{rank}", "itemId": ["1002018", "1002019", "1002020"][min(rank // 3, 2)], "gearType": g, "exp": [50, 200, 800][min(rank // 3, 2)],
     "amount": 1, "rank": rank}
    for g in range(4) for rank in range(0, 10)])
table("gearUpgradeSetting", [
    {"_id": f"GU{g}{rank}", "upgradeId": f"U{g}{rank}", "gearType": g, "rank": rank, "requiredUserLevel": 2 * rank, "requiredRarity": min(7, 1 + rank // 3),
     "rankUpCosts": [cost("GOLD", "0", 2000 * rank), cost("ITEM", "1002001", rank)], "growthStats": [stat(gear_main[g], 3.0 * rank)]}
    for g in range(4) for rank in range(1, 16)])
table("gearValueTalentSetting", [
    {"_id": f"VT{g}{i}", "valueTalentId": f"VT{g}{i}", "gearType": g, "requiredValue": req, "growthStats": [stat(CRIT_RATE, 1.0 * i)]}
    for g in range(4) for i, req in enumerate((3, 6, 9), 1)])
table("GearUpgradeTalentSetting", [
    {"_id": f"UT{g}{i}", "upgradeTalentId": f"UT{g}{i}", "gearType": g, "requiredUpgradeRank": req, "growthStats": [stat(HIT_RATE, 1.0 * i)]}
    for g in range(4) for i, req in enumerate((5, 10, 15), 1)])
table("GearValueRankUpCritWeightSetting", [{"multiplier": 1, "weight": 80}, {"multiplier": 2, "weight": 15}, {"multiplier": 3, "weight": 5}])
for name, req in (("gearMasterLevelUpSetting", "requiredLevel"), ("gearMasterRaritySetting", "requiredRarity"),
                  ("gearMasterValueSetting", "requiredValue"), ("gearMasterUpgradeSetting", "requiredUpgrade")):
    steps = (5, 10, 15, 20) if req in ("requiredLevel", "requiredUpgrade") else (2, 4, 6, 7) if req == "requiredRarity" else (3, 6, 9, 10)
    table(name, [{"_id": f"{name[10:13]}{i}", "masterId": f"{name[10:13].upper()}{i}", "rank": i, req: r,
                  "growthStats": [stat(HP, 40.0 * i), stat(ATK, 4.0 * i), stat(PHY_DEF, 2.0 * i), stat(MAG_DEF, 2.0 * i)]}
                 for i, r in enumerate(steps, 1)])

# ---------------------------------------------------------------------------------------------- chapters and battles
# The first area's three chapters of six stages, chapters 4 to 14 of twelve (the home page's chat and quests open at 8-10 and 5-10,
# the map's auto battle past 12-10, with two chapters to play it in), one hard chapter.
CHAPTERS = [("1", 1, 0, 6), ("2", 2, 0, 6), ("3", 3, 0, 6)] + [(str(n), n, 0, 12) for n in range(4, 15)] + [("H1", 1, 1, 3)]
# The map has seven path layouts; the chapters take them in turn.
PATH_DESIGNS = 7
# Chapter "D" (index 0, off the chapter map) holds the demo battles below.
table("ChapterSetting", [
    {"chapterId": cid, "background": f"bg_chapter_{cid}", "index": idx, "difficulty": diff, "bgm": f"chapter_{idx:02d}",
     "pathDesign": (idx - 1) % PATH_DESIGNS + 1, "completeReward": [gems(100 * idx), item("1001002", 5)]}
    for cid, idx, diff, _ in CHAPTERS] + [
    {"chapterId": "D", "background": "bg_chapter_1", "index": 0, "difficulty": 0, "bgm": "chapter_01", "pathDesign": 1, "completeReward": []}])
battles, enemies = [], []
enemy_pool = ["1003", "1302", "1203", "1002", "1101", "1201", "1102", "1301", "1001"]
for cid, idx, diff, count in CHAPTERS:
    for b in range(1, count + 1):
        bid = f"{cid}-{b}"
        boss = enemy_pool[(idx * 3 + b + diff * 4) % len(enemy_pool)]
        battles.append({"battleId": bid, "chapterId": cid, "background": f"bg_battle_{cid}", "index": b, "bossId": boss,
                        "bossIconPath": "", "bgm": "battle_01" if b < count else "boss_01",
                        "preStory": "avg_1_1_pre" if bid == "1-1" else "", "afterStory": "avg_1_3_after" if bid == "1-3" else ""})
        # Gentle enough that the demo teams win their current stages; the first chapter's (the tutorial's) are weaker still,
        # and the next two ramp up to full strength, so that a new player's first team of low heroes gets through them.
        level = idx + b // 2 + diff * 10
        star = 1 + (b + diff) // 3
        enemy = enemy_stat(level, star)
        if idx <= 3 and diff == 0:
            hp_div, atk_num, atk_div = {1: (10, 1, 3), 2: (3, 1, 2), 3: (2, 2, 3)}[idx]
            enemy = {**enemy, "hp": enemy["hp"] // hp_div, "atk": enemy["atk"] * atk_num // atk_div}
        for p in range(3):
            hero = boss if p == 1 else enemy_pool[(idx + b + p) % len(enemy_pool)]
            enemies.append({"enemyId": f"E{bid}-{p + 1}", "heroId": hero, "level": level, "star": star,
                            "position": [1, 0, 2][p], "battleId": bid, "stat": enemy})
# Demo battles: "D-1" (showcase) holds every kind of battle action the replay shows (skills, god skills of
# both sides, buffs, removals, an immunity, damage over time, heals, shared damage, evades, crits, deaths);
# "D-2" (long) lasts to the round limit. The local game server gives D-1's enemies a monster god.
DEMO_BATTLES = [
    ("D-1", "bg_battle_2", "1302", [
        # heroId, position, level, star, hp, atk, def, mDef, dodge, critRate
        ("1302", 0, 12, 3, 2000, 80, 60, 50, 25, 10),
        ("1301", 1, 12, 3, 1200, 110, 45, 40, 10, 25),
        ("1102", 2, 12, 3, 1100, 105, 40, 40, 10, 25),
        ("1201", 3, 12, 3, 950, 90, 35, 35, 30, 20),
        ("1003", 4, 12, 3, 950, 70, 35, 45, 10, 10)]),
    ("D-2", "bg_battle_3", "1302", [
        ("1302", 0, 20, 5, 200000, 20, 400, 400, 5, 0),
        ("1302", 1, 20, 5, 200000, 20, 400, 400, 5, 0),
        ("1302", 2, 20, 5, 200000, 20, 400, 400, 5, 0)])]
for bid, background, boss, rows in DEMO_BATTLES:
    battles.append({"battleId": bid, "chapterId": "D", "background": background, "index": int(bid[2:]), "bossId": boss,
                    "bossIconPath": "", "bgm": "boss_01", "preStory": "", "afterStory": ""})
    for n, (hero, position, level, star, hp, atk, dfn, mdef, dodge, crit) in enumerate(rows, 1):
        enemies.append({"enemyId": f"E{bid}-{n}", "heroId": hero, "level": level, "star": star, "position": position, "battleId": bid,
                        "stat": {"hp": hp, "atk": atk, "def": dfn, "mDef": mdef, "acc": 100, "dodge": dodge, "critRate": crit,
                                 "critDmg": 150, "dmgReduction": 0, "dmgIncrease": 0}})
table("BattleSetting", battles)
table("EnemySetting", enemies)
table("ChapterProgressReward", [
    {"chapterId": cid, "count": n, "rewards": [gems(20 * n), item("1001001", n)]} for cid, _, _, count in CHAPTERS for n in (2, 4, count)])
# One reward a row: the chapter reward popup shows each row's first reward, so a second one would be paid unseen.
table("ChapterBonusRewardSetting", [
    {"settingId": f"CB{diff}{idx}", "sorting": idx, "mode": diff, "requiredChapter": idx, "rewards": [gems(150 * idx)]}
    for cid, idx, diff, _ in CHAPTERS])
assert all(len(r["rewards"]) == 1 for r in tables["ChapterBonusRewardSetting"])
# The normal chapters' gates are player levels that the experience of clearing every stage before them once reaches
# (checked against the server's stage grants at the end of this file); a hero talent gate would ask for hero levels
# a player of those chapters cannot have yet.
LEVEL_GATES = {"2-1": 4, "3-1": 6}
table("ChapterUnlockRequirement", [
    {"chapterId": gate, "heroQuality": 0, "qualityCount": 0, "userLevel": lv, "eqLevel": 0, "eqLevelCount": 0, "eqQuality": 0, "eqQualityCount": 0, "eqValue": 0, "eqValueCount": 0}
    for gate, lv in LEVEL_GATES.items()] + [
    {"chapterId": "H1-1", "heroQuality": 0, "qualityCount": 0, "userLevel": 0, "eqLevel": 5, "eqLevelCount": 4, "eqQuality": 0, "eqQualityCount": 0, "eqValue": 0, "eqValueCount": 0}])
skills = []
for h, n, *_ in HEROES:
    for k in (1, 2):
        skills.append({"id": f"S{h}{k}", "skillId": f"{h}{k}", "clipId": "skill0" if k == 1 else f"skill{k - 1}",
                       "name": f"{n}之{'擊' if k == 1 else '技'}", "iconPath": f"skill_{h}_{k}", "visual": "" if k == 1 else f"fx_{h}_{k}"})
# Passives (no clip of their own) and the monster gods' skills.
for h, n, *_ in HEROES:
    skills.append({"id": f"S{h}3", "skillId": f"{h}3", "clipId": "skill0", "name": f"{n}之心", "iconPath": f"skill_{h}_3", "visual": ""})
for g, n in (("2001", "焰翼衝擊"), ("2002", "潮汐吐息")):
    skills.append({"id": f"S{g}1", "skillId": f"{g}1", "clipId": "skill", "name": n, "iconPath": f"skill_{g}_1", "visual": f"fx_god_{g}"})
table("SkillDisplaySetting", skills)
table("BuffDisplaySetting", [
    {"buffId": "B001", "name": "攻擊提升", "iconPath": "buff_atk_up", "buffType": 0, "visual": "fx_buff_atk"},
    {"buffId": "B002", "name": "防禦提升", "iconPath": "buff_def_up", "buffType": 0, "visual": ""},
    {"buffId": "B101", "name": "灼燒", "iconPath": "debuff_burn", "buffType": 1, "visual": "fx_burn"},
    {"buffId": "B102", "name": "暈眩", "iconPath": "debuff_stun", "buffType": 1, "visual": "fx_stun"},
    {"buffId": "B003", "name": "守護", "iconPath": "buff_guard", "buffType": 0, "visual": "fx_guard"},
    {"buffId": "B004", "name": "再生", "iconPath": "buff_regen", "buffType": 0, "visual": "fx_regen"},
    {"buffId": "B103", "name": "中毒", "iconPath": "debuff_poison", "buffType": 1, "visual": "fx_poison"}])

# ---------------------------------------------------------------------------------------------- items
ITEMS = [
    # itemId, name, type, rarity, ui, usableLevel
    ("1001001", "初級經驗藥水", 2, GREEN, 0, 0),
    ("1001002", "中級經驗藥水", 2, BLUE, 0, 0),
    ("1001003", "高級經驗藥水", 2, PURPLE, 0, 0),
    ("1002001", "裝備強化石", 2, GREEN, 0, 0),
    ("1002018", "初級精煉石", 2, GREEN, 0, 0),
    ("1002019", "中級精煉石", 2, BLUE, 0, 0),
    ("1002020", "高級精煉石", 2, PURPLE, 0, 0),
    ("1003001", "魂之塵", 2, BLUE, 0, 0),
    ("1003002", "塔之結晶", 4, PURPLE, 0, 0),
    ("1004001", "體力藥水", 0, BLUE, 4, 1),
    ("1004002", "討伐能量", 0, PURPLE, 0, 1),
    ("1005001", "天賦石", 2, PURPLE, 0, 0),
    ("1005002", "星辰碎片", 2, PURPLE, 0, 0),
    ("1005004", "公會幣", 0, GOLDR, 0, 0),
    ("1005006", "競技挑戰券", 0, BLUE, 0, 0),
    ("1006001", "冒險者寶箱", 1, BLUE, 1, 5),
    ("1006002", "英雄碎片自選箱", 1, GOLDR, 2, 10),
    ("1006003", "新手補給包", 1, GREEN, 3, 1),
    ("1006004", "魂石寶箱", 6, PURPLE, 2, 10),
    ("1007007", "約會券", 0, GOLDR, 0, 0),
    ("1007010", "心動糖果", 0, BLUE, 0, 0),
    ("1008001", "召喚券", 0, GOLDR, 0, 0),
    ("1008002", "星願券", 0, GOLDR, 0, 0),
    ("1009001", "晨露精靈", 3, BLUE, 0, 0),
    ("1009002", "夜影精靈", 3, PURPLE, 0, 0),
    ("1009003", "星輝精靈", 3, GOLDR, 0, 0),
    ("1010001", "舊日相片", 4, GREEN, 0, 0),
    ("1011001", "碧藍魂石", 5, BLUE, 0, 0),
]
# The multi-boss energy is used one at a time, at most ten of them automatically (0 would turn auto-use off).
MAX_USAGE = {"1004002": 10}
table("ItemSetting", [
    {"itemId": i, "name": n, "description": f"{n}。", "usableLevel": lv, "itemType": t, "rarity": r, "iconPath": f"Item_{i}",
     "quality": r, "hidden": False, "ui": ui, "maxUsage": MAX_USAGE.get(i, 99 if ui else 0), "consumeAmount": 1 if ui or i in MAX_USAGE else 0}
    for i, n, t, r, ui, lv in ITEMS])
table("ItemUsageSetting", [
    {"id": "U1", "itemId": "1004001", "rewardType": 0, "maxUsage": 99, "consumeAmount": 1, "reward": rs(USER_ENERGY, "0", 30), "usageType": 2, "releaseDate": 0, "tag": ""},
    # The multi-boss energy: one point of multi-boss stamina (the BP asset), never above its maximum.
    {"id": "U1b", "itemId": "1004002", "rewardType": 0, "maxUsage": 10, "consumeAmount": 1, "reward": rs(BP, "0", 1), "usageType": 2, "releaseDate": 0, "tag": ""},
    {"id": "U2", "itemId": "1006001", "rewardType": 1, "maxUsage": 10, "consumeAmount": 1, "reward": rs(GOLD, "0", 0, 1, 1000, 5000), "usageType": 0, "releaseDate": 0, "tag": ""},
    {"id": "U3", "itemId": "1006001", "rewardType": 1, "maxUsage": 10, "consumeAmount": 1, "reward": rs(ITEM, "1001001", 0, 1, 1, 3), "usageType": 0, "releaseDate": 0, "tag": ""},
    {"id": "U4", "itemId": "1006002", "rewardType": 2, "maxUsage": 1, "consumeAmount": 1, "reward": rs(HERO_SHARD, "1001", 10), "usageType": 1, "releaseDate": 0, "tag": "Tag_HeroShard"},
    {"id": "U5", "itemId": "1006002", "rewardType": 2, "maxUsage": 1, "consumeAmount": 1, "reward": rs(HERO_SHARD, "1102", 10), "usageType": 1, "releaseDate": 0, "tag": "Tag_HeroShard"},
    {"id": "U6", "itemId": "1006003", "rewardType": 3, "maxUsage": 1, "consumeAmount": 1, "reward": rs(ITEM, "1001002", 5), "usageType": 2, "releaseDate": 0, "tag": ""},
    {"id": "U5b", "itemId": "1006002", "rewardType": 2, "maxUsage": 1, "consumeAmount": 1, "reward": rs(ITEM, "1005001", 5), "usageType": 1, "releaseDate": 0, "tag": "Tag_Material"},
    # A soul box: its one row names the rank of the souls it offers (one per position and soul type).
    {"id": "U7", "itemId": "1006004", "rewardType": 2, "maxUsage": 5, "consumeAmount": 1, "reward": rs(SOUL, "3", 1), "usageType": 1, "releaseDate": 0, "tag": ""}])

# ---------------------------------------------------------------------------------------------- souls
table("SoulExpSetting", [
    {"expId": "X1", "costs": [cost("ITEM", "1003001", 1)], "exp": 50},
    {"expId": "X2", "costs": [cost("ITEM", "1011001", 1)], "exp": 300},
    {"expId": "X3", "costs": [cost("GOLD", "0", 100), cost("SOUL", "1", 1)], "exp": 20},
    {"expId": "X4", "costs": [cost("GOLD", "0", 300), cost("SOUL", "2", 1)], "exp": 60},
    {"expId": "X5", "costs": [cost("GOLD", "0", 900), cost("SOUL", "3", 1)], "exp": 180}])
table("SoulLevelSetting", [
    {"soulLevelId": f"{p}-{lv}", "level": lv, "requiredExp": 0 if lv == 1 else 20 * lv, "soulPosition": i + 1,
     "awakenCosts": [cost("GOLD", "0", 1000 * lv)] if lv % 5 == 0 else []}
    for i, p in enumerate(POSITIONS) for lv in range(1, 21)])
table("SoulRandomEffectSetting", [
    {"effectId": f"RE{i + 1}{rank}", "soulPosition": i + 1, "rank": rank, "allowAmount": 1 + rank // 3, "allowExtra": 1 if rank >= 4 else 0,
     "growthStats": [stat([HP, ATK, PHY_DEF, MAG_DEF][i], 5.0 * rank)], "growthStatsExtra": [stat(CRIT_RATE, 1.0)] if rank >= 4 else []}
    for i in range(4) for rank in (3, 4, 5)])
table("SoulSetEffectSetting", [
    {"effectId": "SE2", "requiredNumberOfSoul": 2, "growthStats": [stat(ATK, 3.0)]},
    {"effectId": "SE4", "requiredNumberOfSoul": 4, "growthStats": [stat(ATK, 6.0), stat(HP, 60.0)]}])
table("SoulSetting", [
    {"soulId": f"{p}-{rank}", "soulPosition": i + 1, "rank": rank, "levelUpLimit": 4 * rank - 1, "isRankUpReset": rank >= 3,
     "growthStats": [stat([HP, ATK, PHY_DEF, MAG_DEF][i], 20.0 * rank, 2.0 * rank)]}
    for i, p in enumerate(POSITIONS) for rank in range(1, 6)])
# Soul type ids are "01" to "08", as the soul records carry them.
SOUL_TYPE_STATS = [ATK, HP, PHY_DEF, CRIT_RATE, MAG_DEF, HIT_RATE, EVA_RATE, PHY_MAG_DEF]
table("SoulSkillSetting", [
    {"skillId": f"SS{t}{rank}", "rank": rank, "typeId": f"{t:02d}", "growthStats": [stat(SOUL_TYPE_STATS[t - 1], 2.0 * rank)]}
    for t in range(1, 9) for rank in range(1, 6)])
table("SoulMergeSetting", [{"rank": rank, "costs": [cost("GOLD", "0", 5000 * rank)]} for rank in range(1, 6)])

# ---------------------------------------------------------------------------------------------- guild
table("GuildSetting", [{"settingId": "G1", "id": "1", "createGuildCost": cost("GEM", "0", 300), "changeNameCost": cost("GEM", "0", 100),
                        "dailyResetTime": 75600, "weeklyResetTime": 75600, "recordLimit": 50, "redPocketLimit": 20, "unlockShopLevel": 2}])
table("GuildBuildingSettings", [
    {"id": f"{b}{lv}", "buildingType": b, "level": lv, "fund": 1000 * lv * (b + 1)} for b in range(4) for lv in (1, 2, 3)])
table("GuildMainTowerLevelSetting", [
    {"level": lv, "fundCost": 2000 * lv, "memberLimit": 20 + 5 * lv, "viceLimit": 1 + lv // 2, "elitLimit": 2 + lv, "rewards": [rs(GUILD_COIN, "1005004", 50 * lv)]}
    for lv in range(1, 6)])
table("GuildActiveRewardSetting", [
    {"id": str(i), "requireActivePoint": p, "rewards": [rs(ITEM, "1005004", 20 * i), rs(GOLD, "0", 5000 * i)]} for i, p in enumerate((30, 60, 100), 1)])
table("GuildWorshipLevelSetting", [
    {"level": lv, "requireGuildLevel": lv, "fundCost": 1500 * lv, "dailyFree": 1, "gemCost": 20, "pointGain": 10, "fundGain": 100 * lv,
     "activePoint": 10, "maxActivePoint": 100, "dailyWorshipRewardSetting": f"WR{lv}"}
    for lv in (1, 2, 3)])
table("GuildWorshipRewardSetting", [
    {"id": f"WR{lv}-{i}", "settingId": f"WR{lv}", "index": i, "requireWorship": 5 * i, "rewards": [rs(ITEM, "1005004", 10 * i * lv)]}
    for lv in (1, 2, 3) for i in (1, 2, 3)])
table("GuildRedPocketSettings", [
    {"redPocketId": "RP1", "guildRedPocketType": 0, "gameSystem": "Profile", "subGameSystem": "LevelUp", "paramCount": 1, "param1": "20",
     "param2": "", "param3": "", "param4": "", "count": 1, "resetType": 0, "getReward": rs(GEM, "0", 200), "numOfReleases": 10},
    {"redPocketId": "RP2", "guildRedPocketType": 1, "gameSystem": "Shop", "subGameSystem": "", "paramCount": 0, "param1": "",
     "param2": "", "param3": "", "param4": "", "count": 1, "resetType": 1, "getReward": rs(GEM, "0", 100), "numOfReleases": 5},
    {"redPocketId": "RP3", "guildRedPocketType": 0, "gameSystem": "VIP", "subGameSystem": "", "paramCount": 1, "param1": "3",
     "param2": "", "param3": "", "param4": "", "count": 1, "resetType": 0, "getReward": rs(GEM, "0", 300), "numOfReleases": 10}])
table("GuildShopLevelSetting", [
    {"level": lv, "requireGuildLevel": lv + 1, "fundCost": 3000 * lv, "shopPool": f"POOL{lv}", "shopItemLimit": {1: 2, 2: 3, 3: 6}[lv]} for lv in (1, 2, 3)])
table("GuildShopPoolSetting", [
    {"id": f"{pool}{n}", "poolId": f"POOL{pool}", "uniqueId": f"GS{pool}-{n}", "item": item(it, amt), "portion": 10, "cost": price, "discount": disc}
    for pool in (1, 2, 3) for n, (it, amt, price, disc) in enumerate((("1001002", 5, 100, 0), ("1002018", 10, 150, 20), ("1005001", 2, 300, 0)), 1)])
table("GuildActivitySourceSetting", [
    {"id": "1", "sorting": 1, "openDates": [1, 3, 5], "systemId": 0, "times": 1, "pointGain": 20},
    {"id": "2", "sorting": 2, "openDates": [0, 1, 2, 3, 4, 5, 6], "systemId": 1, "times": 1, "pointGain": 10},
    {"id": "3", "sorting": 3, "openDates": [2, 4, 6], "systemId": 2, "times": 2, "pointGain": 30}])
table("GuildWeeklyRankingRewardSetting", [
    {"rank": lo, "rankTo": hi, "requireActivePoint": ap, "rewards": [rs(GEM, "0", gem), rs(ITEM, "1005004", coin)]}
    for lo, hi, ap, gem, coin in ((1, 1, 300, 500, 300), (2, 5, 200, 300, 200), (6, 20, 100, 150, 100))])

# ---------------------------------------------------------------------------------------------- airship race, auction, guild events
table("AirshipRacingSetting", [{
    "raceId": "1", "boardingTimeSetting": {"startTime": 72000, "endTime": 73800}, "racePrepTimeSetting": {"startTime": 73800, "endTime": 74100},
    "raceTimeSetting": {"startTime": 74100, "endTime": 75000}, "requiredUserLevel": 20, "requiredGuildLevel": 2, "boatDefaultSpeed": 100,
    "onBoardSpeedBoost": 5, "cheerSpeedBoost": 2, "speedThreshold": 1.5, "defaultBoatHp": 1000, "defaultUserHp": 100, "distance": 10000}])
table("AirshipRacingItemSetting", [
    {"itemSettingId": f"AI{i}", "effectType": e, "effectDelay": d, "effectDuration": dur}
    for i, (e, d, dur) in enumerate((("DAMAGE", 0, 0), ("SPEED_BOOST", 1, 10), ("SPEED_REDUCE", 1, 8), ("SHIELD", 0, 15)), 1)])
table("AirshipRacingCheerSetting", [{"cheerSettingId": "1", "userPerDayLimit": 1, "guildPerDayLimit": 50, "costs": [cost("GOLD", "0", 10000)],
                                     "rewards": [cost("ITEM", "1005004", 10)]}])
table("AirshipRacingGuildRankRewardSetting", [
    {"fromRank": lo, "toRank": hi, "guildFund": fund, "activePoint": ap} for lo, hi, fund, ap in ((1, 1, 5000, 100), (2, 3, 3000, 80), (4, 10, 1500, 50), (11, 999, 500, 20))])
table("AirshipRacingMailRewardSetting", [
    {"fromRank": lo, "toRank": hi, "rewards": [gems(g), item("1005004", c)]} for lo, hi, g, c in ((1, 1, 300, 200), (2, 3, 200, 150), (4, 10, 100, 100), (11, 999, 50, 50))])
table("AuctionSetting", [{"id": "1", "eachSourceGemBaseAmounts": [{"sourceType": s, "amount": a} for s, a in ((0, 50), (1, 80), (2, 100), (3, 100), (4, 30))]}])
table("GuildBossEventSetting", [{
    "eventId": "GBE1", "damageBonusSection": [{"from": 0, "to": 3600, "multiplier": 2}, {"from": 3600, "to": 86400, "multiplier": 1}],
    "bossChallengeCooldown": 300, "userChallengeCooldown": 60, "userProtectionCooldown": 120, "duration": 172800, "requiredGuildLevel": 2, "requiredUserLevel": 20}])
table("GuildBossEventGuildRankGuildRewardSetting", [
    {"eventIndex": ev, "fromRank": lo, "toRank": hi, "guildFund": fund, "activePoint": ap}
    for ev in (1, 2) for lo, hi, fund, ap in ((1, 3, 5000, 100), (4, 10, 3000, 60), (11, -1, 1000, 30))])
table("GuildBossEventBossSetting", [
    {"eventIndex": 1, "bossId": "1301", "enemyIconPath": "1301"}, {"eventIndex": 2, "bossId": "1102", "enemyIconPath": "1102"}])
occupied = {
    "id": "", "everydayStartTime": 72000, "readyDuration": 600, "attackDuration": 1800, "doorDamagePerAttack": 5.0, "pillarDamagePerAttack": 2.5,
    "pillarHealthIncrementPerRepair": 3.0, "pillarFullHealth": 100.0, "doorFullHealth": 100.0, "consecutiveWinAnnounceStep": 3, "maxTroopPoints": 10,
    "challengeWinnerPointGain": 3, "challengeLoserPointGain": 1, "attackDoorPointGain": 2, "attackPillarPointGain": 4, "finalOccupiedPoints": 50,
    "moveCooldownDuration": 10, "moveAnimationDuration": 2, "constructionActionCooldownDuration": 20, "challengeCooldownDuration": 30,
    "refillEnergyDuration": 60, "initialPillarDefendRequiredDuration": 300, "pillarOccupiedDefendRequiredDuration": 180,
    "challengeWinnerTroopPointReduction": 1, "challengeLoserTroopPointReduction": 2}
table("GuildOccupiedEventSetting", [dict(occupied, id="1", isTesting=False), dict(occupied, id="2", readyDuration=60, attackDuration=300, isTesting=True)])
table("GuildOccupiedEventCitySetting", [
    {"cityName": n, "mapId": "2" if n == "Ultimate Camp" else "1", "level": 1 if n.startswith("Small") else 2 if n.startswith("Middle") else 3}
    for n in ("Small Camp 1", "Small Camp 2", "Small Camp 3", "Small Camp 4", "Small Camp 5", "Small Camp 6",
              "Middle Camp 1", "Middle Camp 2", "Middle Camp 3", "Ultimate Camp")])
# The regions of the city maps, as the map file (also read by the local server) lays them out.
REGION_TYPES = {"NORMAL": 0, "ATTACK_SPAWN_POINT": 1, "DOOR": 2, "PILLAR": 3, "DEFENSE_SPAWN_POINT": 4}
with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "Data", "GuildEventMaps.json"), encoding="utf-8") as f:
    CITY_MAPS = json.load(f)["occupied"]
table("GuildOccupiedEventRegionSetting", [
    {"mapId": m, "region": r, "type": REGION_TYPES[node["type"]]} for m in ("1", "2") for r, node in CITY_MAPS[m]["regions"].items()])
contest = {
    "id": "", "readyDuration": 600, "attackDuration": 1800, "moveCooldownDuration": 10, "moveAnimationDuration": 2,
    "challengePlayerCooldownDuration": 30, "challengeBossCooldownDuration": 60, "refillEnergyDuration": 60, "everydayStartTime": 72000,
    "challengeWinnerTroopPointReduction": 1, "challengeLoserTroopPointReduction": 2, "challengeWinnerPointGain": 3, "challengeLoserPointGain": 1,
    "maxTroopPoints": 10, "attackDoorPointGain": 2, "attackPillarPointGain": 4, "consecutiveWinAnnounceStep": 3}
table("GuildContestEventSetting", [dict(contest, id="1", isTesting=False), dict(contest, id="2", readyDuration=60, attackDuration=300, isTesting=True)])
# Stage names hold no "_": the chat link of a stage region splits at it.
table("GuildContestEventStageSetting", [{"stageName": f"boss{i}", "difficulty": 1 if i > 3 else 0} for i in range(1, 7)])

# ---------------------------------------------------------------------------------------------- stories
avg_ids = ["avg_1_1_pre", "avg_1_3_after", "avg_side_1", "avg_apostle_1_intro", "avg_apostle_1_ch1", "avg_skin_1"] + [
    f"avg_apostle_ch{ch}_{part}" for ch in (1, 2, 3) for part in ("begin", "end")] + ["avg_apostle_2_intro"] + [
    f"avg_apostle_2_ch{ch}_{part}" for ch in (1, 2, 3) for part in ("begin", "end")]
avgs, convs = [], []
# The newbie tutorial's stories "1" to "14", one per story step, in the order the tutorial plays them. Every line
# is a Basic line (a Beginning would drop its speaker, leave the backlog and take the background away); a narrator's
# line hides the portraits. Each story plays on the backdrop of its place: the temple, the forest, the town.
NARRATOR = ("", "", "")
ARIA = ("1001", "艾莉婭", "spine_1001")
RENO = ("1002", "雷諾", "spine_1001")
SELINE = ("1101", "賽琳", "spine_1101")
NADIA = ("1203", "娜迪雅", "spine_1001")
# The second companion is no hero: her stories' character id is her own, and her figure is drawn from it.
FREYA = ("5002", "芙蕾", "spine_1001")
tutorial_stories = [
    ("甦醒", [(NARRATOR, "……冰冷的石板，微弱的燭光。"), (NARRATOR, "你在崩塌的神殿深處睜開了雙眼。"), (NARRATOR, "遠方傳來一個呼喚你的聲音。")]),
    ("呼喚", [(ARIA, "找到你了！召喚師，你終於醒了。"), (ARIA, "我是艾莉婭，神殿的守護者。"), (ARIA, "沒時間解釋了，快跟我來。")]),
    ("異變", [(NARRATOR, "地面震動，石柱一根根倒下。"), (ARIA, "是暗影魔物……它們察覺到你的力量了。"), (ARIA, "別怕，有我在。")]),
    ("援軍", [(RENO, "艾莉婭！我聽見動靜就趕過來了。"), (ARIA, "雷諾，來得正好！"), (RENO, "召喚師，站到我的盾後面。")]),
    ("迎戰", [(ARIA, "魔物包圍了出口。"), (RENO, "那就從正面殺出去！"), (ARIA, "召喚師，看好我們怎麼戰鬥。")]),
    ("初勝", [(RENO, "呼……總算擊退牠們了。"), (ARIA, "你的召喚之力讓我們變得更強。"), (ARIA, "果然，預言說的就是你。")]),
    ("名字", [(ARIA, "對了，我還不知道你的名字。"), (ARIA, "身為召喚師，你的名字將刻在誓約之石上。"), (ARIA, "告訴我吧。")]),
    ("啟程", [(ARIA, "很好聽的名字。"), (RENO, "神殿待不下去了，往森林外的村莊走吧。"), (ARIA, "路上恐怕還有魔物，大家小心。")]),
    ("林間", [(SELINE, "站住！你們是什麼人？"), (ARIA, "賽琳，是我們！"), (SELINE, "原來是艾莉婭……抱歉，森林最近不太平靜。")]),
    ("追蹤", [(SELINE, "魔物的足跡一路往村莊延伸。"), (RENO, "得趕在牠們之前抵達。"), (SELINE, "我來帶路，跟緊我。")]),
    ("抵達", [(NARRATOR, "穿過森林，一座被城牆守護的小鎮出現在眼前。"), (ARIA, "這裡就是我們的據點。"), (ARIA, "召喚師，從今天起這裡就是你的家。")]),
    ("召喚", [(ARIA, "剛才的光芒……你召喚出新的夥伴了！"), (ARIA, "召喚之力會回應你的心意。"), (ARIA, "和夥伴們一起，一定能對抗黑暗。")]),
    # Played once the team is set, before the hero lesson: it leads on to strengthening the heroes.
    ("編隊", [(RENO, "隊伍排好了，可人多不一定就強。"), (RENO, "前排要擋得住，後排要打得準，每個夥伴都得夠強。"), (RENO, "來，我教你怎麼讓夥伴變得更強。")]),
    ("秘書", [(NADIA, "初次見面，召喚師大人，我是娜迪雅。"), (NADIA, "今後由我來協助您處理據點的大小事務。"), (NADIA, "有空的話，也請多陪我聊聊天喔。")]),
]
# The demo stories outside the tutorial, each its own lines: the first chapter's way in and out, 賽琳's side story,
# the first companion's introduction and her three date chapters (初次約會, 午後的觸碰, 星空下的約定), the summer skin's story,
# the second companion's introduction and her three (市集散步, 雨天的屋簷, 湖畔的秘密). Each companion's stories are
# spoken by her alone: the companion screens draw her as the character her introduction speaks as.
DEMO_STORIES = {
    "avg_1_1_pre": [(ARIA, "這裡就是啟程之地，一切從這裡開始。"), (RENO, "魔物就埋伏在前面，準備好了嗎？"), (ARIA, "跟緊我們，召喚師。")],
    "avg_1_3_after": [(ARIA, "總算突破了第一道防線。"), (RENO, "再往前走，就是被迷霧籠罩的森林。"), (ARIA, "先喘口氣，我們再出發。")],
    "avg_side_1": [(SELINE, "小時候，我常在這片森林裡迷路。"), (SELINE, "每一次，都是樹木的低語領我回家。"), (SELINE, "所以我發誓，要守護這座森林。")],
    "avg_apostle_1_intro": [(NADIA, "召喚師大人，今天也辛苦了。"), (NADIA, "據點的事都可以交給我。"), (NADIA, "不過，偶爾也要好好休息喔。")],
    "avg_apostle_1_ch1": [(NADIA, "您在找我嗎？"), (NADIA, "能被您記掛著，我很開心。"), (NADIA, "那麼，今天想聊些什麼呢？")],
    "avg_skin_1": [(ARIA, "難得放假，就換上這套衣服吧。"), (ARIA, "海風吹起來好舒服……"), (ARIA, "下次也一起來海邊吧！")],
    "avg_apostle_ch1_begin": [(NADIA, "今天……是我們第一次約會呢。"), (NADIA, "我有點緊張，可以牽著您的手嗎？"), (NADIA, "那我們出發吧！")],
    "avg_apostle_ch1_end": [(NADIA, "今天真的好開心。"), (NADIA, "謝謝您陪我走了這麼久。"), (NADIA, "下次……也要再約我喔。")],
    "avg_apostle_ch2_begin": [(NADIA, "午後的陽光真溫暖。"), (NADIA, "在樹蔭下坐一會兒吧。"), (NADIA, "再靠近一點也沒關係喔。")],
    "avg_apostle_ch2_end": [(NADIA, "剛才……您的手好溫暖。"), (NADIA, "我的心跳到現在都停不下來。"), (NADIA, "這份心情，我會好好珍藏。")],
    "avg_apostle_ch3_begin": [(NADIA, "今晚的星星特別明亮。"), (NADIA, "我一直有話想對您說。"), (NADIA, "請您……聽我說完好嗎？")],
    "avg_apostle_ch3_end": [(NADIA, "無論發生什麼，我都會在您身邊。"), (NADIA, "這是我們在星空下的約定。"), (NADIA, "您可千萬不能忘記喔。")],
    "avg_apostle_2_intro": [(FREYA, "你就是新來的召喚師？我是芙蕾。"), (FREYA, "據點的市集，沒有人比我更熟。"), (FREYA, "想買什麼，儘管來問我吧！")],
    "avg_apostle_2_ch1_begin": [(FREYA, "今天市集好熱鬧啊！"), (FREYA, "跟緊我，別被人潮擠散了。"), (FREYA, "先去看看那邊的小攤吧。")],
    "avg_apostle_2_ch1_end": [(FREYA, "逛了一整天，腳都痠了。"), (FREYA, "不過……和你一起真的很開心。"), (FREYA, "這個小玩意兒，就送給你吧。")],
    "avg_apostle_2_ch2_begin": [(FREYA, "糟糕，下雨了！"), (FREYA, "快，到屋簷下躲一躲。"), (FREYA, "看來要等雨停才能回去了。")],
    "avg_apostle_2_ch2_end": [(FREYA, "雨聲聽起來好安靜。"), (FREYA, "這樣並肩站著，好像也不錯。"), (FREYA, "……雨再下久一點也沒關係。")],
    "avg_apostle_2_ch3_begin": [(FREYA, "這座湖是我小時候的秘密基地。"), (FREYA, "我從來沒帶別人來過。"), (FREYA, "你是第一個喔。")],
    "avg_apostle_2_ch3_end": [(FREYA, "湖面上的月亮好美。"), (FREYA, "這裡的秘密，現在是我們兩個的了。"), (FREYA, "答應我，要一直替我保守喔。")],
}
assert set(DEMO_STORIES) == set(avg_ids)
for a in avg_ids:
    ids = [f"{a}_c{i}" for i in range(1, len(DEMO_STORIES[a]) + 1)]
    avgs.append({"id": a, "name": f"{a}_name", "background": "bg_story_01", "bgm": "story_01", "skipable": True, "canAuto": True,
                 "conversationIds": ids, "startId": ids[0]})
    for i, ((character, shown, spine), msg) in enumerate(DEMO_STORIES[a]):
        convs.append({"id": ids[i], "avgMode": 0, "avgModeType": 0, "avgSpine": spine, "characterId": character,
                      "characterPosition": 1, "characterScale": 1.0, "flipCharacter": False, "displayName": shown, "image": "",
                      "messages": [{"msg": msg, "vocal": "", "effect": ""}], "changeBG": "", "hideSpine": False, "loop": False,
                      "nextConversationId": ids[i + 1] if i + 1 < len(ids) else "", "optionIds": [], "aniName": "idle", "loopAni": ["idle"]})
TUTORIAL_BACKGROUNDS = {**{n: "2" for n in range(2, 8)}, **{n: "4" for n in range(8, 11)}, **{n: "5" for n in range(11, 15)}}
for n, (name, lines) in enumerate(tutorial_stories, 1):
    if n == 1:
        continue
    ids = [f"tut_{n}_c{i}" for i in range(1, len(lines) + 1)]
    avgs.append({"id": str(n), "name": f"avg_tut_{n}_name", "background": TUTORIAL_BACKGROUNDS[n], "bgm": "story_01", "skipable": True, "canAuto": True,
                 "conversationIds": ids, "startId": ids[0]})
    for i, ((character, shown, spine), msg) in enumerate(lines):
        convs.append({"id": ids[i], "avgMode": 0, "avgModeType": 0, "avgSpine": spine, "characterId": character,
                      "characterPosition": 1, "characterScale": 1.0, "flipCharacter": False, "displayName": shown, "image": "",
                      "messages": [{"msg": msg, "vocal": "", "effect": ""}], "changeBG": "", "hideSpine": not character, "loop": False,
                      "nextConversationId": ids[i + 1] if i + 1 < len(ids) else "", "optionIds": [], "aniName": "idle", "loopAni": ["idle"]})
# Story "1" (the tutorial's first) shows every mode and effect of the story player: a Beginning, a three-line
# Transition, Basic lines with two characters and effects (20 fade-in, 7 shake, 29 black flash with a background swap,
# 47 zoom, 48 zoom back), a choice whose branches meet again, a CG that moves on when its animation ends, a "$name" line.
# It is the player's dream before waking: the voices are not named yet (story "2" is where they meet).
def story_line(cid, mode, msgs, nxt, character="", shown="", pos=1, change_bg="", options=(), spine="", mode_type=0, flip=False, ani="idle"):
    return {"id": cid, "avgMode": mode, "avgModeType": mode_type, "avgSpine": spine, "characterId": character,
            "characterPosition": pos, "characterScale": 1.0, "flipCharacter": flip, "displayName": shown, "image": "",
            "messages": [{"msg": m, "vocal": "", "effect": json.dumps(e, ensure_ascii=False) if e else ""} for m, e in msgs],
            "changeBG": change_bg, "hideSpine": False, "loop": ani == "idle", "nextConversationId": nxt, "optionIds": list(options),
            "aniName": ani, "loopAni": []}
VOICE = "？？？"
s1 = [
    story_line("tut_1_c1", 2, [("……冰冷的石板，微弱的燭光。", None), ("你在崩塌的神殿深處，沉沉地睡著。", None)], "tut_1_c2"),
    story_line("tut_1_c2", 1, [("很久以前，眾神與暗影在這片大地上交戰，", None), ("最後一位召喚師以自己的力量封印了黑暗。", None), ("而今，封印正在崩壞。", None)], "tut_1_c3"),
    story_line("tut_1_c3", 0, [("……聽得見嗎？沉睡的召喚師。", [{"id": 20, "effectParams": {"duration": "0.8"}}]),
                               ("封印撐不了多久了，你必須醒過來。", [{"id": 7, "effectParams": {"atStart": "1", "duration": "0.4"}}])],
               "tut_1_c4", "1001", VOICE, 0, change_bg="2"),
    story_line("tut_1_c4", 0, [("別白費力氣了，他可能根本聽不見。", [{"id": 20}]),
                               ("黑暗已經開始蠢動……沒時間了！", [{"id": 29, "effectParams": {"duration": "1", "delay": "0.2", "param1": "/CommonBg/003.png"}}])],
               "tut_1_c5", "1002", VOICE, 2, flip=True),
    story_line("tut_1_c5", 0, [("你聽見的，是命運的呼喚。", [{"id": 47, "effectParams": {"param1": "1.3", "y": "-80"}}]),
                               ("$name，你願意回應我們嗎？", [{"id": 48, "effectParams": {"atStart": "1"}}])],
               "", "1001", VOICE, 0, options=("tut_1_o1", "tut_1_o2")),
    # Each branch is the voices' answer to the player's choice (the choice itself was the player's line).
    # Each option's first line is what its button reads, the player's own words; the voices answer it.
    story_line("tut_1_o1", 0, [("我相信你們。", None)], "tut_1_r1", "", "$name"),
    story_line("tut_1_r1", 0, [("謝謝你，召喚師。跟著光走吧。", None)], "tut_1_c6", "1001", VOICE, 0),
    story_line("tut_1_o2", 0, [("……你們是誰？", None)], "tut_1_r2", "", "$name"),
    story_line("tut_1_r2", 0, [("我們是守護封印的人……醒來就會明白。", None)], "tut_1_c6", "1002", VOICE, 2, flip=True),
    story_line("tut_1_c6", 3, [("光芒自神殿深處升起。", None)], "tut_1_c7", spine="cg_temple_light", mode_type=3, ani="Play"),
    story_line("tut_1_c7", 0, [("$name，醒來吧……我們就在神殿裡等你。", [{"id": 8}])], "", "1001", VOICE, 0),
]
avgs.insert(len(avg_ids), {"id": "1", "name": "avg_tut_1_name", "background": "1", "bgm": "story_01", "skipable": True, "canAuto": True,
                           "conversationIds": [c["id"] for c in s1], "startId": "tut_1_c1"})
convs.extend(s1)
table("AVGSetting", avgs)
table("AVGConversationSetting", convs)
table("AVGSpineSetting", [{"id": "spine_1001", "scale": 1.0}, {"id": "spine_1101", "scale": 0.9}])
# The album's first memory is the tutorial's opening story, which every new player reads before 1-1: stage 1-1 is the
# tutorial's scripted battle, so its own pre-story is never played and could never unlock a card.
table("AVGAlbumSetting", [{"avgId": a, "icon": f"album_{i + 1}", "index": i + 1} for i, a in enumerate(["1"] + avg_ids[1:3])])

# ---------------------------------------------------------------------------------------------- mini-games
# Game 1 (timing shot): five shots on a bar of Fail, Nice and Perfect portions, bottom to top; the arrow runs
# faster from 200 points and over the last two shots. Game 2 (rhythm): 30 s, four lanes, the notes quicken every
# two Greats, and about ten Greats start the fever.
table("MiniGameSetting", [
    {"id": "1", "gameType": 1, "playCountTime": [30, 60], "basicResetCount": 3,
     "idleConversation": [{"message": "準備好了嗎？", "voicePath": ""}], "endConversation": [{"message": "做得好！", "voicePath": ""}],
     "feverTrigger": 0, "maxScore": 500, "sec": 0, "timePerGame": 5,
     "portion": [{"portion": 40, "optionId": 1}, {"portion": 30, "optionId": 2}, {"portion": 15, "optionId": 3}, {"portion": 15, "optionId": 1}],
     "speed": [{"type": 1, "param": 200, "value": 1.0}, {"type": 0, "param": 2, "value": 1.5}], "notePosition": []},
    {"id": "2", "gameType": 2, "playCountTime": [30, 60], "basicResetCount": 3,
     "idleConversation": [{"message": "跟著節奏！", "voicePath": ""}], "endConversation": [{"message": "好棒的節奏！", "voicePath": ""}],
     "feverTrigger": 100, "maxScore": 1000, "sec": 2.0, "timePerGame": 30, "portion": [],
     "speed": [{"type": 2, "param": 2, "value": 0.9}],
     "notePosition": [{"xPos": -210.0, "yPos": 160.0}, {"xPos": 210.0, "yPos": 160.0}, {"xPos": -210.0, "yPos": -200.0}, {"xPos": 210.0, "yPos": -200.0}]}])
table("MiniGameOptionSetting", [
    {"id": f"1-{o}", "gameType": 1, "optionId": o, "scoreKey": key, "score": score, "conversation": [{"message": line, "voicePath": ""}]}
    for o, key, score, line in ((1, "FAIL", 0, "哎呀，偏了！"), (2, "NICE", 50, "不錯喔！"), (3, "PERFECT", 100, "正中紅心！"))] + [
    {"id": f"2-{o}", "gameType": 2, "optionId": o, "scoreKey": key, "score": score, "conversation": []}
    for o, key, score in ((1, "GREAT", 10), (2, "NICE", 5), (3, "POOR", 1), (4, "FEVER", 2))])
table("MiniGameRewardSetting", [
    {"id": f"{gt}-{s}", "gameType": gt, "score": s, "rewards": [rs(GOLD, "0", s * 10)]} for gt in (1, 2) for s in (200, 500, 1000)])

# ---------------------------------------------------------------------------------------------- clan tower
table("ClanTowerSetting", [{
    "id": "1", "settingId": "CT1", "requiredUserLevel": 15, "dailyBattleCount": 5, "accAfterServerDay": 3, "accumulateLimit": 10,
    "dailyTrailLimit": 3, "trailRefreshLimit": 3, "paidTrailRefreshLimit": 5, "paidTrailRefreshCosts": [cost("GEM", "0", 20)],
    "trailRewardPoolId": "TP1", "trailFixedRewards": [rs(GOLD, "0", 5000)], "quickPassRequiredBattle": 3,
    "campsiteOpenServerDay": [{"campsite": OLYMPUS, "dayIndex": 0}, {"campsite": THEBES, "dayIndex": 1}, {"campsite": OCEAN, "dayIndex": 2},
                              {"campsite": UNDERWORLD, "dayIndex": 4}]}])
table("ClanTowerChapterSetting", [
    {"id": f"{camp}-{ch}", "settingId": f"CTC{camp}{ch}", "campsite": camp, "chapterIndex": ch, "chapterType": "normal",
     "fixedRewards": [rs(GOLD, "0", 3000 * ch)], "treasureRewards": [rs(ITEM, "1005001", ch)]}
    for camp in (OLYMPUS, THEBES, OCEAN, UNDERWORLD) for ch in (1, 2, 3, 4, 5)])
table("ClanTowerRewardSetting", [
    {"id": str(i), "settingId": f"CTR{i}", "rewardPoolId": "TP1", "spiritId": sp, "weight": w, "appearAfterServerDay": 0, "disappearAfterServerDay": 0}
    for i, (sp, w) in enumerate((("1009001", 70), ("1009002", 30)), 1)])
clan_enemies = []
camp_heroes = {c: [h[0] for h in HEROES if h[3] == c] for c in (OLYMPUS, THEBES, OCEAN, UNDERWORLD)}
for camp in (OLYMPUS, THEBES, OCEAN, UNDERWORLD):
    for ch in (1, 2, 3, 4, 5):
        for b in (1, 2):
            for p, hero in enumerate(camp_heroes[camp][:2]):
                level = 15 + ch * 5 + b
                clan_enemies.append({"id": f"CE{camp}-{ch}-{b}-{p}", "settingId": "CT1", "campsite": camp, "chapterIndex": ch, "battleIndex": b,
                                     "heroId": hero, "level": level, "star": 2, "position": p, "stat": enemy_stat(level, 2)})
table("ClanTowerEnemySetting", clan_enemies)

# ---------------------------------------------------------------------------------------------- welfare, side stories, gallery
table("WelfareDailyAPBonusSetting", [{
    "id": "1", "settingId": "W1", "eventDays": ["1", "2", "3", "4", "5", "6", "7"], "rewards": [rs(USER_ENERGY, "0", 60)],
    "recoveryCost": [cost("GEM", "0", 50)], "deliverSections": [{"from": 43200, "to": 50400}, {"from": 64800, "to": 72000}],
    "resetTime": 75600, "priority": 1, "eventEndTime": T_END}])
table("SideStorySetting", [
    {"id": "SS1", "name": "森林的低語", "description": "賽琳的往事。", "icon": "side_1", "avgId": "avg_side_1",
     "rewards": [rs(GEM, "0", 50)], "unlockChapter": 1, "unlockStage": 6, "unlockHChapter": 0, "unlockHStage": 0},
    {"id": "SS2", "name": "深海來信", "description": "璐西收到的信。", "icon": "side_2", "avgId": "avg_side_1",
     "rewards": [rs(ITEM, "1001002", 3)], "unlockChapter": 2, "unlockStage": 6, "unlockHChapter": 0, "unlockHStage": 0}])
table("SideStoryBattleSetting", [
    {"id": f"SB{s}-{p}", "sideStoryId": f"SS{s}", "heroId": hero, "level": 10 * s, "star": 2, "position": p,
     "stat": {"statDic": {"HP": 1500.0 * s, "ATK": 120.0 * s, "PHY_DEF": 60.0 * s, "MAG_DEF": 55.0 * s}}}
    for s in (1, 2) for p, hero in enumerate(("1003", "1302"))])
# Each original rarity's ladder: one level per (rarity reached, star), in that order, every star of every rarity (a hero's
# progress names its row exactly); a row's stats are the level's totals.
gallery_rows = []
for ori in (R_, SR, SSR, UR):
    steps = [(cur, star) for cur in (R_, SR, SSR, UR) if cur >= ori for star in (1, 2, 3, 4, 5)]
    for level, (cur, star) in enumerate(steps, 1):
        gallery_rows.append({"oriRarity": ori, "rarity": cur, "level": level, "star": star,
                             "hp": 10.0 * level, "atk": 1.0 * level, "def": 0.5 * level, "magicDef": 0.5 * level})
table("GallerySetting", gallery_rows)

# ---------------------------------------------------------------------------------------------- campaign tower
table("TowerSystemSetting", [{"id": "1", "offlineTickTime": 60, "accumulateOfflineTimeCap": 43200, "maxLevel": 30, "qucikFinishTime": 7200,
                              "quickFinishCost": [0, 50, 100], "quickFinishDailyLimit": 5, "quickFinishDailyResetTime": 75600}])
table("TowerLevelSetting", [
    {"towerLevel": lv, "goldDrop": 10 + 2 * lv, "background": f"bg_tower_{(lv - 1) // 10 + 1}", "offline_reward_1005001": lv // 10,
     "offline_reward_1002018": 1 + lv // 5, "completeRewardList": [gems(20), gold(1000 * lv)]}
    for lv in range(1, 31)])
table("TowerLevelConditionSetting", [
    {"winCondition": [0, 1, 2, 3, 4][lv % 5] if lv % 3 == 0 else 0, "winConParam": [0, 50, 10, 2, 0][lv % 5] if lv % 3 == 0 else 0,
     "teamCondition": 1 if lv % 4 == 0 else 0, "teamConParam": 4 if lv % 4 == 0 else 0, "towerLevel": lv}
    for lv in range(1, 31)])
tower_enemies = []
for lv in range(1, 31):
    for p in range(3):
        hero = enemy_pool[(lv + p) % len(enemy_pool)]
        tower_enemies.append({"id": f"T{lv}-{p + 1}", "towerLevel": lv, "heroId": hero, "level": 5 + 2 * lv, "star": 1 + lv // 10,
                              "position": [1, 0, 2][p], "stat": enemy_stat(5 + 2 * lv, 1 + lv // 10)})
table("TowerLevelEnemySetting", tower_enemies)
table("DispatchTaskSetting", [
    {"taskId": f"DT{i}", "rarity": r, "star": s, "appearLevel": 1, "disappearLevel": 30, "taskDuration": dur,
     "rewardList": [gold(5000 * r)], "extraRewardList": [item("1005001", r)]}
    for i, (r, s, dur) in enumerate(((GREEN, 1, 3600), (BLUE, 2, 7200), (PURPLE, 3, 14400), (GOLDR, 4, 28800)), 1)])
table("DispatchTaskConditionSetting", [
    {"id": f"DC{i}-{j}", "taskId": f"DT{i}", "campsite": camp, "heroRarity": rar, "star": st}
    for i, conds in enumerate(([(ALL_CAMPS, R_, 1)], [(OLYMPUS, SR, 1), (ALL_CAMPS, R_, 2)], [(THEBES, SR, 2), (ALL_CAMPS, SSR, 1)],
                               [(ALL_CAMPS, SSR, 3), (OCEAN, SR, 3)]), 1)
    for j, (camp, rar, st) in enumerate(conds, 1)])

# ---------------------------------------------------------------------------------------------- visits, bots, maze, blitz
table("VisitSetting", [
    {"heroId": h, "avgId": "avg_side_1", "afterServerDay": d, "unlockChapter": ch, "unlockStage": 6, "unlockHChapter": 0, "unlockHStage": 0,
     "shardAmount": 5, "rewards": [reward(HERO_SHARD, h, 5)]}
    for h, d, ch in (("1101", 0, 1), ("1201", 2, 2))])
table("BotSetting", [
    {"botId": f"BOT{i}", "level": lv, "power": pw, "name": n, "titleGrade": tg, "leader": lead, "icon": icon}
    for i, (lv, pw, n, tg, lead, icon) in enumerate(((10, 8000, "流浪劍客", 1, "1002", 1), (15, 12000, "北境守衛", 2, "1302", 2),
                                                     (20, 18000, "深海獵人", 3, "1201", 1)), 1)])
bot_team = []
for i, heroes in enumerate((("1002", "1003", "1203"), ("1302", "1101", "1003"), ("1201", "1102", "1203")), 1):
    for p, hero in enumerate(heroes):
        lv = 5 + 5 * i
        bot_team.append({"botId": f"BOT{i}", "heroId": hero, "id": f"BT{i}-{p + 1}", "level": lv, "position": [1, 0, 2][p], "star": i,
                         "stat": {"acc": 100, "atk": 60 + 10 * lv, "critDmg": 150, "critRate": 5, "def": 30 + 4 * lv, "dmgIncrease": 0,
                                  "dmgReduction": 0, "dodge": 5, "hp": 800 + 110 * lv, "mDef": 28 + 4 * lv}})
table("BotTeamDetail", bot_team)
table("MazeStarRewardSetting", [
    {"id": str(s), "settingId": f"MS{s}", "star": s, "rewards": [gems(20 * s), item("1005001", s)]} for s in (3, 6, 9)])
table("MazeStatBonusSetting", [
    {"id": str(i), "bonusId": f"MB{i}", "statBonus": stat(st, v, 1.0), "iconId": i}
    for i, (st, v) in enumerate(((ATK, 10.0), (HP, 8.0), (PHY_DEF, 8.0), (CRIT_RATE, 5.0)), 1)])
table("MazeSetting", [{"settingId": "M1", "availableLevel": 10, "statBonusLevels": [2, 5, 8], "treasureRewardLevel": [3, 6, 9],
                       "statBonusRandomAmount": 3, "requiredUserLevel": 18,
                       "opponentAssignmentRules": [{"star": s, "minPowerPercentage": 70 + 10 * s, "maxPowerPercentage": 90 + 10 * s} for s in (1, 2, 3)]}])
table("MazeShopSetting", [
    {"id": str(i), "shopItemId": f"MSH{i}", "slot": i, "weight": 10, "displayOriginalPrice": orig, "displayDiscount": disc,
     "costs": [cost("GOLD", "0", price)], "rewards": [item(it, amt)], "createTime": T0}
    for i, (it, amt, orig, disc, price) in enumerate((("1001002", 5, 20000, 50, 10000), ("1002018", 10, 15000, 20, 12000), ("1005001", 2, 30000, 0, 30000)), 1)])
table("BlitzSetting", [
    {"id": f"BZ{i}", "itemId": it, "name": n, "unlockDifficulty": diff, "stage": st, "chapter": ch, "stamina": 6, "gold": 600 * ch,
     "fixedRewards": [rs(ITEM, it, 2), rs(GOLD, "0", 600 * ch)]}
    for i, (it, n, diff, ch, st) in enumerate((("1001001", "經驗礦坑", 0, 1, 4), ("1001002", "經驗礦坑深處", 0, 2, 4),
                                               ("1005001", "天賦試煉", 0, 2, 6), ("1005001", "天賦試煉・困難", 1, 1, 3)), 1)])

# ---------------------------------------------------------------------------------------------- titles and tactic skills
table("TitleUpgradeSetting", [
    {"name": f"TitleRankName_{r}", "titleRank": r, "obtainedTitleAbilityPoint": 1 + r // 4, "requiredPower": 3000 * r * r, "requiredLevel": 5 * r,
     "requiredItems": [] if r == 1 else [{"item": "1005001", "count": 2 * r}], "atkBonus": 5 * (r - 1), "hpBonus": 50 * (r - 1),
     "defBonus": 3 * (r - 1), "mDefBonus": 3 * (r - 1)}
    for r in range(1, 13)])
table("TitleAbilityGroupSetting", [
    {"id": "1", "groupId": "G1", "groupName": "攻勢", "requiredPointInGroup": None},
    {"id": "2", "groupId": "G2", "groupName": "守勢", "requiredPointInGroup": {"groupId": "", "point": 0}},
    {"id": "3", "groupId": "G3", "groupName": "統御", "requiredPointInGroup": {"groupId": "G1", "point": 5}}])
# A group's tree: the tier-one skill (a name without "-") and paths of skills named "<root>-<path>[-...]".
def tactic(i, name, icon, group, max_level, requires, target, stat_type, value=None, percent=None, price=1):
    return {"id": str(i), "titleAbilityName": name, "iconUrl": icon, "groupId": group, "maxLevel": max_level,
            "requiredCertainTitleAbilityLevel": None if requires is None else {"groupId": group, "titleAbilityName": requires[0], "level": requires[1]},
            "attributeBonuses": [{"target": target, "statType": stat_type, "percentageIncrease": percent, "valueIncrease": value, "multiplier": None, "value": None}],
            "requiredTitleAbilityPointEachLevel": [{"level": lv, "pointsRequired": price * lv} for lv in range(1, max_level + 1)]}


table("TitleAbilitySetting", [
    tactic(1, "Sharpen", "tactic_1", "G1", 5, None, 1, ATK, percent=5.0),
    tactic(2, "Sharpen-1", "tactic_2", "G1", 3, ("Sharpen", 3), 2, HP, value=100.0, price=2),
    tactic(3, "Sharpen-1-1", "tactic_3", "G1", 3, ("Sharpen-1", 2), 2, HP, value=200.0, price=2),
    tactic(4, "Sharpen-2", "tactic_4", "G1", 3, ("Sharpen", 1), 4, ATK, value=40.0),
    tactic(5, "Sharpen-2-2", "tactic_5", "G1", 3, ("Sharpen-2", 3), 4, ATK, percent=3.0, price=2),
    tactic(6, "Sharpen-2-2-2", "tactic_6", "G1", 2, ("Sharpen-2-2", 2), 4, ATK, value=80.0, price=3),
    tactic(7, "Sharpen-3", "tactic_7", "G1", 3, ("Sharpen", 2), 8, MAG_DEF, value=60.0),
    tactic(8, "Bulwark", "tactic_8", "G2", 5, None, 4, PHY_DEF, percent=5.0),
    tactic(9, "Bulwark-1", "tactic_9", "G2", 3, ("Bulwark", 2), 4, PHY_DEF, value=50.0),
    tactic(10, "Bulwark-2", "tactic_10", "G2", 3, ("Bulwark", 2), 5, MAG_DEF, value=50.0),
    tactic(11, "Command", "tactic_11", "G3", 3, None, 8, ATK, percent=5.0, price=3),
    tactic(12, "Command-1", "tactic_12", "G3", 3, ("Command", 1), 1, HP, percent=3.0, price=2)])

# ---------------------------------------------------------------------------------------------- arenas
table("LocalArenaSystemSetting", [{"id": "1", "settingId": 1, "rankDisplayLimit": 100, "battleCountLimit": 5, "dailyRefreshOpponentLimit": 10}])
table("LocalArenaRankingRewardSetting", [
    {"rewardId": i, "requireRank": rank, "rewardList": [gems(g)]} for i, (rank, g) in enumerate(((1000, 50), (500, 100), (100, 200), (10, 500)), 1)])
table("LocalArenaDailyRankingRewardSetting", [
    {"from": lo, "to": hi, "rewardId": i, "rewardList": [gems(g), reward(PVP_COIN, "0", c)]}
    for i, (lo, hi, g, c) in enumerate(((1, 1, 200, 100), (2, 10, 150, 80), (11, 50, 100, 60), (51, 9999, 50, 30)), 1)])
# One reward a row: a batch of quick challenges answers one reward entry per battle, and the client counts the entries.
table("LocalArenaBattleWinRewardSetting", [{"rewardId": 1, "rewardList": [reward(PVP_COIN, "0", 10)], "score": 20},
                                           {"rewardId": 2, "rewardList": [reward(PVP_COIN, "0", 3)], "score": 5}])
assert all(len(r["rewardList"]) == 1 for r in tables["LocalArenaBattleWinRewardSetting"])
table("LocalArenaBattleCountPurchaseSetting", [
    {"costList": [cost("GEM", "0", g)], "purchaseCount": n, "settingId": i} for i, (n, g) in enumerate(((0, 20), (3, 40), (6, 80)), 1)])
table("ThreeDayArenaSetting", [{"duration": 3, "endTime": 75600}])
table("ThreeDayArenaRewardSetting", [
    {"fromRank": lo, "toRank": hi, "rewardList": [gems(g)]} for lo, hi, g in ((1, 1, 1000), (2, 3, 600), (4, 10, 300), (11, 100, 100))])
table("ThreeDayArenaPersonRewardSetting", [{"rewardId": i, "requiredRank": r, "rewardList": [gold(g)]} for i, (r, g) in enumerate(((500, 10000), (10, 30000)), 1)])
table("GlobalArenaSystemSetting", [{"settingId": 1, "levelLimit": 30}])
# Rank group 1 is the top group; the group rewards are claimed from the bottom group up.
table("GlobalArenaRankGroupSetting", [
    {"rankGroupId": i, "minElo": lo, "maxElo": hi, "groupLimit": lim, "iconId": i}
    for i, (lo, hi, lim) in enumerate(((2000, 99999, 100), (1500, 1999, 0), (1000, 1499, 0), (0, 999, 0)), 1)])
table("GlobalArenaRankGroupQuestRewardSetting", [
    {"rewardId": i, "requireRankGroup": 5 - i, "rewardList": [cost("GEM", "0", 100 * i)]} for i in (1, 2, 3, 4)])
table("GlobalArenaDailyQuestRewardSetting", [
    {"rewardId": i, "type": t, "count": c, "rewardList": [cost("PVP_COIN", "0", 10 * c)]} for i, (t, c) in enumerate(((0, 1), (0, 3), (1, 2)), 1)])
table("GlobalArenaSeasonRewardSetting", [
    {"rewardId": i, "from": lo, "to": hi, "rewardList": [cost("GEM", "0", g)]} for i, (lo, hi, g) in enumerate(((1, 1, 3000), (2, 10, 1500), (11, 100, 500)), 1)])

# ---------------------------------------------------------------------------------------------- gacha
table("GachaSetting", [
    {"id": "1", "sorting": 1, "gachaType": 0, "trackId": "TR1", "gachaId": "1001", "name": "英雄召喚", "normalRewardGroup": "NORMAL1",
     "jackpotGroup": "JACKPOT1", "jackpotChance": 0.02, "maxJackpotCount": 50, "gachaItemType": ITEM, "gachaItemId": "1008001", "gachaItemAmount": 1,
     "descriptionKey": "gacha_desc_1001", "descriptionImg": "gacha_banner_1001", "stepUpConfig": [], "wishGroup": "1001", "wishChance": 50,
     "wishItemCount": 3, "extraRewards": [reward(FD_POINT, "0", 10)],
     "previewItems": [{"itemId": "1001", "percent": 1.0}, {"itemId": "1102", "percent": 1.0}, {"itemId": "1301", "percent": 1.0}]},
    {"id": "2", "sorting": 2, "gachaType": 2, "trackId": "", "gachaId": "1002", "name": "友情召喚", "normalRewardGroup": "NORMAL2",
     "jackpotGroup": "", "jackpotChance": 0.0, "maxJackpotCount": 0, "gachaItemType": FD_POINT, "gachaItemId": "0", "gachaItemAmount": 10,
     "descriptionKey": "gacha_desc_1002", "descriptionImg": "gacha_banner_1002", "stepUpConfig": [{"step": 1, "chancePerStep": 0.01}],
     "wishGroup": "", "wishChance": 0, "wishItemCount": 0, "extraRewards": [], "previewItems": [{"itemId": "1002", "percent": 5.0}]},
    # The astrology gacha: a jackpot at 90 % is always the wish hero (its main prize); the other 10 % are its two
    # side prizes in the shares the page shows, 2.5 % and 7.5 %.
    {"id": "3", "sorting": 3, "gachaType": 1, "trackId": "", "gachaId": "1003", "name": "星象召喚", "normalRewardGroup": "NORMAL3",
     "jackpotGroup": "JACKPOT3", "jackpotChance": 0.9, "maxJackpotCount": 80, "gachaItemType": ITEM, "gachaItemId": "1008002", "gachaItemAmount": 1,
     "descriptionKey": "gacha_desc_1003", "descriptionImg": "gacha_banner_1003", "stepUpConfig": [], "wishGroup": "1003", "wishChance": 100,
     "wishItemCount": 1, "extraRewards": [], "previewItems": [{"itemId": "1005002", "percent": 2.5}, {"itemId": "1001003", "percent": 7.5}]}])
ASTROLOGY_WISHES = ["1006", "1106", "1207", "1304"]
gacha_rewards = []
for group, heroes_in in (("NORMAL1", ["1002", "1003", "1101", "1201", "1203", "1302"]), ("JACKPOT1", ["1001", "1102", "1301"]),
                         ("NORMAL2", ["1003", "1203", "1302"]), ("JACKPOT3", ASTROLOGY_WISHES)):
    for hero in heroes_in:
        gacha_rewards.append({"id": f"{group}-{hero}", "groupId": group, "assetType": HERO, "assetId": hero, "amount": 1, "portion": 10})
for item_id, portion in (("1005002", 25), ("1001003", 75)):
    gacha_rewards.append({"id": f"NORMAL3-{item_id}", "groupId": "NORMAL3", "assetType": ITEM, "assetId": item_id, "amount": 1, "portion": portion})
# The hero gacha gives heroes only: its result page shows heroes, never items.
table("GachaRewardGroup", gacha_rewards)
table("GachaTrackRewardSetting", [
    {"id": f"TR1-{s}", "trackId": "TR1", "step": s, "point": 10 * s, "rewards": [rs(ITEM, "1008001", s)]} for s in (1, 2, 3, 4, 5)])
# A wish group's id is its gacha's id: the pages find a gacha's wish rows by it.
table("GachaWishGroup", [
    {"id": f"{g}-{h}", "groupId": g, "assetType": HERO, "assetId": h, "amount": 1}
    for g, heroes_in in (("1001", ("1001", "1102", "1301")), ("1003", ASTROLOGY_WISHES)) for h in heroes_in])

# ---------------------------------------------------------------------------------------------- spirits and campsite
# One row per entry and star; star 0 activates the entry. Each star takes one of each required spirit.
SPIRIT_ENTRIES = [
    # chapter, entry, spirits, top star, stats of star s
    (1, "E1", ["1009001"], 3, lambda s: [stat(ATK, 5.0 * (s + 1))]),
    (1, "E2", ["1009002", "1009003"], 2, lambda s: [stat(HP, 50.0 * (s + 1))]),
    (1, "E3", ["1009001", "1009002"], 2, lambda s: [stat(PHY_MAG_DEF, 8.0 * (s + 1))]),
    (2, "E4", ["1009003"], 2, lambda s: [stat(ATK, 12.0 * (s + 1)), stat(CRIT_RATE, 1.0 * (s + 1))]),
]
table("SpiritEntrySetting", [
    {"id": f"SP{e}-{s}", "settingId": f"SP{e}", "chapter": ch, "entryId": e, "star": s, "requiredSpiritIds": spirits,
     "spiritListScore": 10 * (s + 1), "stats": stats(s)}
    for ch, e, spirits, top, stats in SPIRIT_ENTRIES for s in range(0, top + 1)])
# Skill ids: "<chapter>00<spirit skill><star>"; each star's row holds the skill's stats at that star.
table("SpiritSkillSetting", [
    {"id": str(i), "skillId": f"{ch}00{k}{s}", "chapter": ch, "star": s, "requiredScore": 20 * s, "costs": [cost("ITEM", "1005001", s)],
     "stats": stats(s)}
    for i, (ch, k, s, stats) in enumerate((
        (1, "01", 1, lambda s: [stat(ATK, 10.0 * s), stat(HP, 100.0 * s)]), (1, "01", 2, lambda s: [stat(ATK, 10.0 * s), stat(HP, 100.0 * s)]),
        (1, "01", 3, lambda s: [stat(ATK, 10.0 * s), stat(HP, 100.0 * s)]),
        (1, "02", 1, lambda s: [stat(PHY_DEF, 5.0 * s), stat(MAG_DEF, 5.0 * s)]), (1, "02", 2, lambda s: [stat(PHY_DEF, 5.0 * s), stat(MAG_DEF, 5.0 * s)]),
        (2, "03", 1, lambda s: [stat(CRIT_RATE, 1.0 * s), stat(HIT_RATE, 1.0 * s)])), 1)])
table("CampsiteSetting", [{"settingId": "1", "matchTypeMultiplier": 2, "initialSlotCount": 2, "maxSlotCount": 5,
                           "slotUnlockCosts": [cost("GOLD", "0", 50000), cost("GEM", "0", 200), cost("GEM", "0", 500)],
                           "postSlotUnlockExtraBonus": 0.05, "campsiteRequiredChapterIndex": 7, "campsiteRequiredBattleIndex": 6,
                           "heroTypeRequiredUserLevel": 25}])
table("CampsiteStatBonusSetting", [
    {"rarity": r, "star": s, "bonusValue": round(0.5 * (r + 1) + 0.2 * s, 2)} for r in (R_, SR, SSR, UR) for s in range(1, 6)])

# ---------------------------------------------------------------------------------------------- monster gods (rarity R 0, SR 1, SSR 2 ...)
mg_rows = []
for mg, name, rarities in (("2001", "焰翼獸", (1, 2)), ("2002", "潮汐龍", (2, 3)), ("2003", "雷霆鷲", (1, 2)), ("2004", "大地熊", (2, 3))):
    for rar in rarities:
        for star in range(0, 6):
            mg_rows.append({"monsterGodId": mg, "name": name, "rarity": rar, "star": star,
                            "stats": {"hp": 200.0 * (rar + 1) + 40 * star, "atk": 20.0 * (rar + 1) + 4 * star, "def": 10.0 * (rar + 1) + 2 * star}})
table("MonsterGodSetting", mg_rows)
enh = []
for ori, rarities in ((1, (1, 2)), (2, (2, 3))):
    for rar in rarities:
        for star in range(1, 6):
            enh.append({"settingId": f"EN{ori}{rar}{star}", "costAmount": 5 * star, "originalRarity": ori, "targetRarity": rar, "requiredStar": star - 1, "star": star})
    enh.append({"settingId": f"EN{ori}{rarities[1]}0", "costAmount": 30, "originalRarity": ori, "targetRarity": rarities[1], "requiredStar": 5, "star": 5})
table("MonsterGodEnhancementSetting", enh)
table("MonsterGodResonanceSetting", [
    {"settingId": "MR1", "monsterGods": [{"monsterGodId": "2001", "star": 1}], "statsBonus": [stat(ATK, 10.0)]},
    {"settingId": "MR2", "monsterGods": [{"monsterGodId": "2001", "star": 3}], "statsBonus": [stat(ATK, 20.0)]},
    {"settingId": "MR3", "monsterGods": [{"monsterGodId": "2001", "star": 2}, {"monsterGodId": "2002", "star": 2}], "statsBonus": [stat(HP, 300.0)]}])
table("MonsterGodSystemSetting", [{"settingId": "1", "rarityUpRequiredStar": 5, "requiredUserLevel": 10, "starMaxLevel": 5, "talentMaxLevel": 10}])
table("MonsterGodTalentLevelSetting", [
    {"level": g, "stats": [stat(MAG_DEF if t == 1 else ATK, 1.0 + t)], "type": t} for t in (0, 1, 2) for g in range(0, 4)])
table("MonsterGodTalentLevelupCostSetting", [
    {"costs": [cost("ITEM", "1005001", t + 1), cost("GOLD", "0", 5000 * (t + 1))], "talentType": t} for t in (0, 1, 2)])
table("MonsterGodTalentSetting", [
    {"grade": g, "statsBonus": [stat(ATK, 5.0 * g)], "upperBounds": [{"level": 3 + 2 * g, "type": t} for t in (0, 1, 2)]} for g in range(0, 4)])

# ---------------------------------------------------------------------------------------------- horoscope
table("HoroscopeSetting", [{"id": "1", "settingId": "H1", "maxlevel": 10}])
table("HoroscopeLevelSetting", [
    {"id": str(lv), "settingId": "H1", "level": lv, "costs": [cost("GOLD", "0", 2000 * lv), cost("ITEM", "1005002", lv)],
     "bonusStats": {"hp": 100 * lv, "atk": 10 * lv, "pDef": 5 * lv, "mDef": 5 * lv, "monsterGodAtk": 2 * lv, "monsterGodCritRate": lv,
                    "monsterGodCritDmg": 2 * lv, "monsterGodDmgRes": lv, "monsterGodDmgIncr": lv, "monsterGodAtkPercentage": lv}}
    for lv in range(1, 11)])

# ---------------------------------------------------------------------------------------------- companions
table("ApostleSetting", [
    {"id": "1", "apostleId": "A1", "introAVG": "avg_apostle_1_intro", "baseAtk": 100, "baseHP": 1000, "baseDef": 50, "baseMDef": 50,
     "lvAtk": 10, "lvHP": 100, "lvDef": 5, "lvMDef": 5, "relationStatMultiplier": [1.0, 1.2, 1.5, 2.0]},
    {"id": "2", "apostleId": "A2", "introAVG": "avg_apostle_2_intro", "baseAtk": 120, "baseHP": 900, "baseDef": 40, "baseMDef": 60,
     "lvAtk": 12, "lvHP": 90, "lvDef": 4, "lvMDef": 6, "relationStatMultiplier": [1.0, 1.25, 1.6]}])
table("ApostleSystemSetting", [{"id": "1", "maxConversationEnergy": 10, "conversationEnergyCost": 1, "regenPeriod": 1800, "regenAmount": 1,
                                "maxEnPurchase": 3, "purchaseCost": [20, 40, 80]}])
# Talk lines of every category; a category opens at its level and each level range offers several.
TALKS = [
    (0, 1, 3, "今天天氣真好。"), (1, 1, 5, "你喜歡吃甜點嗎？"), (2, 1, 10, "最近迷上了園藝。"), (3, 2, 10, "據點的大家都很照顧我。"),
    (4, 1, 10, "我最喜歡安靜的午後。"), (5, 3, 10, "我想成為能守護大家的人。"), (6, 4, 10, "和你在一起很開心。"),
    (0, 2, 10, "聽說北方又有魔物出沒。"), (1, 1, 10, "早餐吃了什麼呢？")]
table("ApostleTalkConversation", [
    {"id": f"AT{a}-{i}", "apostleId": a, "conversationId": f"C{i}", "minLevel": lo, "maxLevel": hi, "messageCat": cat, "message": msg, "voice": "", "expProvide": 5}
    for a in ("A1", "A2") for i, (cat, lo, hi, msg) in enumerate(TALKS, 1)])
# Each companion's date chapters play her own stories.
APOSTLE_AVG = {"A1": "avg_apostle_ch{ch}_{part}", "A2": "avg_apostle_2_ch{ch}_{part}"}
table("ApostleChapterSetting", [
    {"id": f"AC{a}-{ch}", "apostleId": a, "chapterId": ch, "requireRelationshipLevel": ch, "requireObeyLevel": 2 * ch - 1,
     "unlockCost": cost("ITEM", "1007007", ch), "beginAVG": APOSTLE_AVG[a].format(ch=ch, part="begin"), "endingAVG": APOSTLE_AVG[a].format(ch=ch, part="end"),
     "unlockRelationshipLevel": ch + 1, "gameMode": 1 if ch == 1 else 0, "gameCost": cost("ITEM", "1007010", 1),
     "gameTargetScore": 500 if ch == 1 else 0, "gameScoreEarn": 10, "phase2Score": 250 if ch == 1 else 0, "completeReward": [gems(50 * ch)]}
    for a in ("A1", "A2") for ch in (1, 2, 3)])
table("ApostleGreetingConversation", [
    {"id": f"AG{a}-{lv}-{i}", "apostleId": a, "relationLevel": lv, "message": m, "voice": ""}
    for a in ("A1", "A2") for lv in (1, 2) for i, m in enumerate(("你來啦。", "等你好久了。"), 1)])
table("ApostleObeyLevelSetting", [{"level": lv, "expRequired": 100 * lv} for lv in range(1, 11)])
table("ApostleGiftSetting", [
    {"itemId": "1010001", "minLevel": 1, "maxLevel": 5, "expProvide": 20},
    {"itemId": "1001003", "minLevel": 3, "maxLevel": 10, "expProvide": 50}])
table("ApostleGiftConversation", [
    {"id": f"AGC{a}-{r}", "apostleId": a, "giftRarity": r, "message": m, "voice": ""}
    for a in ("A1", "A2") for r, m in ((GREEN, "謝謝你的禮物。"), (BLUE, "哇，好漂亮！"), (PURPLE, "這太貴重了……"))])
# Pose lines of the tap chapter (the first, the one the tutorial plays), keyed by the touch areas of its two poses.
table("ApostleChapterPoseConversation", [
    {"id": f"AP{a}-1-{p}-{area}", "apostleId": a, "chapterId": 1, "pose": p, "messageId": area, "message": m, "voice": ""}
    for a in ("A1", "A2") for p in (1, 2)
    for area, m in (("head_happy", "嘿嘿，再摸一下嘛。" if p == 1 else "頭髮都亂了啦。"), ("hand_flirty", "手、手被牽住了……" if p == 1 else "不要放開喔。"),
                    ("shoulder_unhappy", "那裡不可以！" if p == 1 else "討厭，別鬧了。"))])

# ---------------------------------------------------------------------------------------------- rewards, quests, achievements
# Every day of every month has its row (February's 29th too): a day without one shows an empty cell.
table("LoginRewardItemSetting", [
    {"id": f"{m}-{d}", "month": m, "day": d, "rewards": [gems(20) if d % 7 == 0 else gold(2000 * d), ] + ([item("1008001", 1)] if d % 7 == 0 else [])}
    for m in range(1, 13) for d in range(1, calendar.monthrange(2024, m)[1] + 1)])
# Day 0 is the daily period of the account's creation; a missed day costs more the later it is.
table("CheckinRewardSetting", [
    {"day": d, "lateGetRequiredGem": 10 * (d + 1), "rewards": [gems(50) if d == 6 else gold(3000), item("1001001", d + 1)]} for d in range(0, 7)])
table("DailyQuestSettings", [
    {"questId": f"DQ{i}", "questName": f"DailyQuest_Name_{i}", "questDesc": f"DailyQuest_Desc_{i}", "gameSystem": gs, "subGameSystem": sub,
     "count": c, "rewardList": [rs(DAILY_AP, "0", 20), rs(GOLD, "0", 2000, 2)],
     "unlockParam": {"BattleId": "", "UserLv": lv, "CreateUserDay": 0, "IsJoinGuild": gs == "Guild", "TowerFloor": 0}, "orderId": i}
    for i, (gs, sub, c, lv) in enumerate((("Profile", "Login", 1, 0), ("Battle", "BattleWin", 3, 0), ("Hero", "GradeUpHero", 1, 5),
                                          ("Guild", "", 1, 26)), 1)])
table("WeeklyQuestSettings", [
    {"questId": f"WQ{i}", "questName": f"WeeklyQuest_Name_{i}", "questDesc": f"WeeklyQuest_Desc_{i}", "gameSystem": gs, "subGameSystem": sub,
     "count": c, "rewardList": [rs(WEEKLY_AP, "0", 20), rs(GEM, "0", 30)],
     "unlockParam": {"BattleId": "1-3", "UserLv": 0, "CreateUserDay": 0, "IsJoinGuild": False, "TowerFloor": 0}, "orderId": i}
    for i, (gs, sub, c) in enumerate((("Battle", "BattleWin", 20), ("Shop", "", 5), ("Tower", "BattleWin", 10)), 1)])
table("AchievementSettings", [
    {"active": True, "achievementId": f"AC{cat}-{o}", "achievementName": f"Achievement_Name_{cat}_{o}", "achievementDesc": f"Achievement_Desc_{cat}_{o}",
     "type": "progress", "gameSystem": gs, "subGameSystem": sub, "conditionType": "count", "paramCount": 0, "param1": "", "param2": "",
     "param3": "", "param4": "", "count": c, "reward": [gems(20 * o)], "catId": cat, "orderId": o}
    for cat, gs, sub in ((1, "Profile", "LevelUp"), (2, "Battle", "BattleWin")) for o, c in ((1, 5), (2, 10), (3, 20))])
table("DailyActivityRewardSettings", [
    {"id": str(i), "activityPoint": p, "rewardList": [gold(5000 * i), item("1001002", i)]} for i, p in enumerate((20, 40, 60, 80, 100), 1)])

# ---------------------------------------------------------------------------------------------- multi-player boss
table("MultiBossSetting", [{"id": "1", "settingId": "MBS1", "maxStamina": 10, "maxAutoRegen": 10, "regenPeriod": 30, "regenAmount": 1, "consumeForBattle": 1}])
# Stages are numbered 1, 2, ... in file order, each stage id the number itself (the boss page looks them up so).
# Each stage is opened by three solo unlock battles (stage 2's are harder); the team battle of stage n is fought
# against the enemy rows of battle "MB" + n.
table("MultiBossStageSetting", [
    {"stageId": str(i), "index": i, "bossId": boss, "difficulty": diff, "unlockChapter": ch, "unlockBattle": b, "unlockHChapter": 0, "unlockHBattle": 0,
     "normalRewards": [gold(5000 * i)], "unlockRewards": [gems(50)], "firstKillRewards": [gems(100 * i)]}
    for i, (boss, diff, ch, b) in enumerate((("1301", "normal", 1, 5), ("1301", "hard", 2, 6)), 1)])
table("MultiBossUnlockStageSetting", [
    {"stageId": str(stage), "index": i, "heroLimit": 2 + i, "battleId": f"MBB{3 * (stage - 1) + i}", "displayHero": "1301"}
    for stage in (1, 2) for i in (1, 2, 3)])
table("MultiBossSkillDetail", [
    {"id": f"MSK{i}", "bossId": "1301", "skillIcon": f"boss_skill_{i}", "skillIndex": i, "skillId": f"1301{i}"} for i in (1, 2)])
# Unlock battles a new player's five heroes can win split over three teams; the bosses are one strong unit.
table("MultiBossBattleSetting", [
    {"id": f"MBB{b}-{p}", "battleId": f"MBB{b}", "heroId": hero, "level": lv, "star": 1, "position": p, "stat": enemy_stat(lv, 1)}
    for b, lv, heroes in ((1, 3, ("1302",)), (2, 5, ("1301",)), (3, 3, ("1302", "1203")), (4, 8, ("1302",)), (5, 10, ("1301",)),
                          (6, 8, ("1302", "1203"))) for p, hero in enumerate(heroes)] + [
    {"id": f"MB{n}-1", "battleId": f"MB{n}", "heroId": "1301", "level": lv, "star": star, "position": 1,
     "stat": dict(enemy_stat(lv, star), hp=enemy_stat(lv, star)["hp"] * hp)}
    for n, lv, star, hp in ((1, 15, 3, 4), (2, 25, 4, 2))])

# ---------------------------------------------------------------------------------------------- stores, packages, payments
always = {"timeSlotType": 0, "startTime": T0, "endTime": T_END, "duration": 0}
daily = {"resetType": 1, "resetPeriod": 1, "resetMaxLimit": 0}
table("StoreSetting", [
    {"id": str(sid), "storeId": sid, "storeName": name, "gameSystem": gs, "level": lv, "resetDetail": daily, "allowManualReset": manual,
     "maxManualResetCount": 3 if manual else 0, "manualResetCost": [cost("GEM", "0", 20)] if manual else [],
     "currencyAssetList": [cost(cur, cur_id, 0)], "timeSlotDetail": slot, "maxItemCount": 8, "bannerPath": f"store_banner_{sid}",
     "active": True, "activeTime": 0, "sorting": sid}
    for sid, name, gs, lv, manual, cur, cur_id, slot in (
        (1, "一般商店", "Shop", 1, True, "GOLD", "0", always),
        (2, "鑽石商店", "Shop", 1, False, "GEM", "0", always),
        (3, "競技場商店", "LocalArena", 10, False, "PVP_COIN", "0", always),
        (4, "公會商店", "Guild", 26, False, "GUILD_COIN", "1005004", always),
        (5, "節慶兌換所", "Shop", 5, False, "ITEM", "1005001",
         {"timeSlotType": 1, "startTime": "2025-01-01T00:00:00Z", "endTime": "2099-01-01T00:00:00Z", "duration": 0}),
        # An exchange store (the store page lists the ids above 2) of the gems a player earns, from the first level.
        (6, "召喚兌換", "Shop", 1, False, "GEM", "0", always))])
table("StoreItemPoolSetting", [
    {"id": f"{sid}_{n}", "storeItemId": n, "storeId": sid, "level": 1, "cost": [cost(cur, cur_id, price)], "rewardList": [item(it, amt)],
     "isImportant": n == 1, "purchaseLimit": lim, "sorting": n, "score": 0, "resetDetail": daily}
    for sid, cur, cur_id in ((1, "GOLD", "0"), (2, "GEM", "0"), (3, "PVP_COIN", "0"), (4, "GUILD_COIN", "1005004"), (5, "ITEM", "1005001"))
    for n, (it, amt, price, lim) in enumerate((("1001001", 5, 2000, 5), ("1002001", 3, 3000, 5), ("1004001", 1, 50, 3)), 1)] + [
    # The draw's ticket for the gems a player earns (stages, chapters, quests): the way to draw after the tutorial's.
    {"id": "6_1", "storeItemId": 1, "storeId": 6, "level": 1, "cost": [cost("GEM", "0", 150)], "rewardList": [item("1008001", 1)],
     "isImportant": True, "purchaseLimit": 10, "sorting": 1, "score": 0, "resetDetail": daily}])
table("MallPackageSetting", [
    # Only triggered packages carry a banner (their popup's picture); the others show their first reward.
    {"id": str(pid), "packageId": pid, "packageType": pt, "name": name, "gameSystem": 11, "category": cat, "bannerPath": f"pkg_{pid}" if pt == 3 else "", "url": "",
     "description": f"{name}內容豐富。", "level": lv, "vipLevel": 0, "chapter": 0, "battleIndex": -1, "HChapter": 0, "HBattleIndex": -1,
     "afterServerDay": 0, "afterAccDay": 0, "groupId": pid, "unlockedBy": 0, "unlockedLimit": 0, "extraValue": 0,
     "rewardList": rewards, "isFree": free, "isDouble": False, "cost": [] if free else [cost(ctype, "0", price)], "purchaseLimit": lim,
     "timeSlotDetail": always, "resetDetail": reset, "resetStep": False, "minTransactionValue": 0, "maxTransactionValue": 0,
     "isImportant": pid == 101, "active": True, "sorting": pid}
    for pid, pt, name, cat, lv, rewards, free, ctype, price, lim, reset in (
        (101, 0, "每日免費禮包", 1, 1, [gold(5000)], True, "GEM", 0, 1, {"resetType": 1, "resetPeriod": 1, "resetMaxLimit": 1}),
        (102, 0, "成長禮包", 1, 5, [gems(300), item("1001002", 10)], False, "REAL_MONEY", 30, 1, {"resetType": 0, "resetPeriod": 0, "resetMaxLimit": 0}),
        (201, 1, "新手禮包", 1, 1, [item("1008001", 5)], False, "REAL_MONEY", 30, 1, {"resetType": 0, "resetPeriod": 0, "resetMaxLimit": 0}),
        (301, 3, "限時突破禮包", 1, 10, [item("1005001", 10)], False, "REAL_MONEY", 90, 1, {"resetType": 0, "resetPeriod": 0, "resetMaxLimit": 0}),
        (302, 3, "限時成長禮包", 1, 10, [gems(200), item("1008001", 3)], False, "REAL_MONEY", 30, 1, {"resetType": 0, "resetPeriod": 0, "resetMaxLimit": 0}),
        (401, 4, "一小袋鑽石", 0, 1, [gems(60)], False, "REAL_MONEY", 30, 0, {"resetType": 0, "resetPeriod": 0, "resetMaxLimit": 0}),
        (402, 4, "一箱鑽石", 0, 1, [gems(330)], False, "REAL_MONEY", 150, 0, {"resetType": 0, "resetPeriod": 0, "resetMaxLimit": 0}),
        (501, 2, "體力藥水", 1, 1, [item("1004001", 1)], False, "GEM", 30, 5, {"resetType": 1, "resetPeriod": 1, "resetMaxLimit": 5}))])
table("PackageOnceTriggerSetting", [
    {"id": "1", "triggerId": 1, "triggerType": 0, "name": "升級禮包", "gameSystem": 0, "subGameSystem": "LevelUp", "param1": 10, "param2": 0,
     "param3": 0, "totalConut": 1, "packageGroupList": [301, 302], "active": True}])
table("VipSetting", [
    {"id": str(lv), "vipLv": lv, "requireExp": [0, 60, 300, 1000, 3000][lv], "rewardList": [gems(50 * lv)] if lv else [], "iconPath": f"vip_{lv}"}
    for lv in range(0, 5)])
table("EnergyPurchaseSetting", [
    {"id": "1", "gameSystem": 0, "dailyFree": 1, "energy": reward(USER_ENERGY, "0", 60), "purchaseLimit": 5, "costs": [cost("GEM", "0", 50)]},
    {"id": "2", "gameSystem": 15, "dailyFree": 0, "energy": item("1004002", 5), "purchaseLimit": 3, "costs": [cost("GEM", "0", 80)]},
    {"id": "3", "gameSystem": 28, "dailyFree": 0, "energy": reward(27, "0", 5), "purchaseLimit": 3, "costs": [cost("GEM", "0", 30)]}])
# Twelve slots of the wheel; the two special ones open after two spins of the day.
table("DailyWishRewardSetting", [
    {"id": str(i), "rewardId": i, "rewards": [rs(t, it, amt)], "drawCountRequire": need, "rewardType": rt}
    for i, (t, it, amt, need, rt) in enumerate((
        (ITEM, "1001001", 3, 0, 0), (ITEM, "1005001", 1, 0, 0), (GOLD, "0", 5000, 0, 0), (ITEM, "1002001", 5, 0, 0),
        (ITEM, "1004001", 2, 0, 0), (ITEM, "1008001", 1, 2, 1), (ITEM, "1001002", 2, 0, 0), (GEM, "0", 20, 0, 0),
        (ITEM, "1003001", 10, 0, 0), (ITEM, "1005002", 2, 0, 0), (GOLD, "0", 10000, 0, 0), (ITEM, "1008002", 1, 2, 1)), 1)])
table("BattlePassSetting", [
    {"id": f"BP{pt}-{g}", "passType": pt, "grade": g, "requireLevel": g * (5 if pt < 2 else 3),
     "basicReward": rs(GOLD, "0", 2000 * g), "unlockReward": rs(GEM, "0", 30 * g)}
    for pt in (0, 1, 2) for g in range(1, 6)])
table("BattlePassBenefitSetting", [
    {"id": f"BB{pt}-{i}", "settingId": f"BB{pt}-{i}", "passType": pt, "requireCount": c, "rewards": [rs(GEM, "0", 50 * i)]}
    for pt in (0, 1, 2) for i, c in enumerate((5, 10, 20), 1)])
table("BattlePassProductSetting", [
    {"id": f"BPP{pt}-{g}", "passType": pt, "grade": g, "productId": f"battlepass_{pt}_{g}", "rewards": [rs(GEM, "0", 300)], "price": 150.0}
    for pt in (0, 1, 2) for g in (1,)])
table("MonthCardSetting", [
    {"id": "1", "monthCardId": "MC1", "cardType": "NORMAL", "purchaseRewards": [rs(GEM, "0", 300)], "cost": cost("REAL_MONEY", "0", 150),
     "duration": 30, "dailyRewards": [rs(GEM, "0", 100)]},
    {"id": "2", "monthCardId": "MC2", "cardType": "GOLD", "purchaseRewards": [rs(GEM, "0", 980)], "cost": cost("REAL_MONEY", "0", 490),
     "duration": 30, "dailyRewards": [rs(GEM, "0", 150), rs(USER_ENERGY, "0", 30)]}])
table("PaymentEventRewardSetting", [
    {"id": f"PE{step}-{day}", "eventName": "TopUp1", "step": step, "day": day, "amount": amount, "duration": 7,
     "rewards": [gems(amount), item("1008001", step)], "createTime": T0}
    for step, amount, days in ((1, 30, (1, 2, 3)), (2, 150, (1,)), (3, 490, (1, 2))) for day in days])

# ---------------------------------------------------------------------------------------------- levels, systems, events
# The first levels come after a few stages each (level 4 after the first chapter, 6 after the second), then slower.
exp = 0
levels = []
for lv in range(1, 61):
    levels.append({"level": lv, "totalExp": exp, "staminaMax": 60 + 2 * lv, "levelUpStamina": 0 if lv == 1 else 20 + lv})
    exp += 40 * lv + 10 * lv * lv
table("UserLevelSetting", levels)
table("GameSystemReqiureLevelSetting", [
    {"systemKey": k, "requireLevel": lv}
    for k, lv in (("LocalArena", 10), ("MonsterGod", 10), ("ClanTowerDailyTrial", 15), ("Guild", 26), ("Tower", 8), ("Maze", 18),
                  ("MultiBoss", 20), ("Horoscope", 22), ("GlobalArena", 30), ("Apostle", 12))])
# The levels table is the one rule of what opens when (the level-up popup announces it, every screen locks by it): the
# systems' own tables that name a level say the same.
SYSTEM_LEVELS = {r["systemKey"]: r["requireLevel"] for r in tables["GameSystemReqiureLevelSetting"]}
assert tables["ClanTowerSetting"][0]["requiredUserLevel"] == SYSTEM_LEVELS["ClanTowerDailyTrial"]
assert tables["GlobalArenaSystemSetting"][0]["levelLimit"] == SYSTEM_LEVELS["GlobalArena"]
assert next(r for r in tables["StoreSetting"] if r["gameSystem"] == "LocalArena")["level"] == SYSTEM_LEVELS["LocalArena"]
assert next(r for r in tables["StoreSetting"] if r["gameSystem"] == "Guild")["level"] == SYSTEM_LEVELS["Guild"]
assert next(r for r in tables["DailyQuestSettings"] if r["gameSystem"] == "Guild")["unlockParam"]["UserLv"] == SYSTEM_LEVELS["Guild"]
table("NewbieSkinEventSetting", [{"id": "1", "eventId": 1, "heroId": "1001", "requireUserLevel": 5, "duration": 604800, "mailSettingId": "mail_skin_1"}])
table("NewbieSkinEventRewardSetting", [
    {"id": str(i), "eventId": 1, "rewardId": i, "require": req, "avgId": "avg_skin_1" if i == 3 else "", "rewards": [rw]}
    for i, (req, rw) in enumerate(((1, rs(GOLD, "0", 10000)), (3, rs(ITEM, "1008001", 2)), (5, rs(SKIN, "1001::1", 1))), 1)])
table("UrEventQuestSettings", [
    {"id": f"UR1-{q}", "eventId": "UR1", "questId": q, "questName": f"UrQuest_Name_{q}", "questDesc": f"UrQuest_Desc_{q}", "questType": qt,
     "count": 1, "prarm1": "1202", "prarm2": p2, "rewardList": [rs(GEM, "0", 50)], "rewardPoint": 10, "eventType": "UR",
     "startTime": T0, "endTime": T_END, "expiryTime": 0, "orderId": int(q)}
    for q, qt, p2 in (("1", 0, "3"), ("2", 0, "5"), ("10", 1, "3"))])
table("UrEventQuestPointRewardSettings", [
    {"id": f"URP{i}", "eventId": "UR1", "targetPoint": pt, "rewardList": [rs(HERO_SHARD, "1202", 10 * i)], "expiryRewardList": [rs(GOLD, "0", 1000)]}
    for i, pt in enumerate((10, 20, 30), 1)])

# ---------------------------------------------------------------------------------------------- skins, poses, gadgets
table("CharacterSkinSetting", [
    {"id": f"{h}_{s}", "skinId": str(s), "characterId": h, "skinName": n, "skinIcon": f"skin_{h}_{s}", "rarity": r,
     "unlockCost": cost("GEM", "0", price), "showInShop": shop, "appearAfterServerDay": 0, "poseConversations": []}
    for h, s, n, r, price, shop in (("1001", 1, "夏日假期", SSR, 980, True), ("1101", 1, "星夜舞會", SR, 680, True), ("1002", 1, "守衛制服", SR, 0, False),
                                    ("1001", 2, "冬夜祭典", UR, 1280, True), ("1202", 1, "珊瑚禮服", SSR, 980, True), ("1207", 1, "浪花泳裝", SR, 680, True), ("2001", 1, "熔岩之翼", SSR, 0, False))])
table("CharacterPoseConversationSetting", [
    {"characterId": c, "poseId": p, "iconPath": f"pose_{c}_{p}", "poseConversations": [{"text": t, "voice": ""}]}
    for c, p, t in (("1001", 1, "準備出發！"), ("1001", 2, "今天也要加油。"), ("1001", 3, "休息一下也不錯。"), ("1101", 1, "森林在呼喚我。"),
                    ("1101", 2, "風會告訴我方向。"), ("2001", 1, "吼——！"), ("2001", 2, "……吼。"))])
table("CharacterPoseUnlockSetting", [
    {"id": str(i), "awakeningRequirement": aw, "characterType": ct, "originRarity": ori, "poseId": p, "rarityRequirement": req, "starRequirement": st,
     "unlockItemAmount": amt, "unlockItemId": it}
    for i, (ct, ori, p, aw, req, st, amt, it) in enumerate((
        (0, "SSR", 1, 0, "SSR", 1, 0, ""), (0, "SSR", 2, 0, "SSR", 5, 10, "1005001"), (0, "SR", 1, 0, "SR", 1, 0, ""),
        (0, "SR", 2, 0, "SSR", 3, 10, "1005001"), (1, "SR", 1, 0, "SR", 1, 0, ""), (0, "SSR", 3, 0, "SSR", 3, 5, "1005001"),
        (1, "SSR", 2, 0, "SSR", 3, 0, "")), 1)])
table("GadgetSetting", [
    {"id": str(i), "index": i, "rarity": r, "gadgetType": 0, "tag": tag} for i, r, tag in ((1, GREEN, 0), (2, BLUE, 0), (3, PURPLE, 1))])



def check_level_gates():
    """A player who wins every normal stage once, in order, reaches each level gate at the gate: the experience of the
    stages before it (the local server's grants, a stage's own row, else its chapter's) is at least the gate level's total."""
    with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "devserver", "world", "rules", "stages.json"), encoding="utf-8") as f:
        grants = json.load(f)
    total = {row["level"]: row["totalExp"] for row in tables["UserLevelSetting"]}
    gained = 0
    for cid, idx, diff, count in CHAPTERS:
        if diff:
            continue
        for b in range(1, count + 1):
            bid = f"{cid}-{b}"
            gate = next((r for r in tables["ChapterUnlockRequirement"] if r["chapterId"] == bid), None)
            if gate:
                assert gate["userLevel"] > 0 and gate["heroQuality"] == 0 and gate["eqLevel"] == 0, f"{bid}: a normal stage's gate is a player level"
                assert gained >= total[gate["userLevel"]], f"{bid} asks level {gate['userLevel']} ({total[gate['userLevel']]} exp); the stages before it give {gained}"
            gained += (grants["stages"].get(bid) or grants["chapters"].get(cid) or {"exp": 0})["exp"]


check_level_gates()


def main(out):
    os.makedirs(out, exist_ok=True)
    for old in os.listdir(out):
        if old.endswith(".json"):
            os.remove(os.path.join(out, old))
    for name, rows in tables.items():
        with open(os.path.join(out, name + ".json"), "w", encoding="utf-8", newline="\n") as f:
            json.dump(rows, f, ensure_ascii=False, indent=1)
            f.write("\n")
    print(f"{len(tables)} tables written to {out}")


if __name__ == "__main__":
    if len(sys.argv) > 2:
        sys.exit("usage: make_config_data.py [OUT_DIR]")
    main(sys.argv[1] if len(sys.argv) > 1 else OUT)
