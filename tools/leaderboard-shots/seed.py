#!/usr/bin/env python3
"""Fills a data folder with rankings for screenshots: 100 entries in each of today's Daily, Weekly and
All nodes of the embedded database (some with hostile names), and the player's own entry.
Usage: seed.py DATA_DIR [--no-name] [--japanese]"""
import datetime, json, os, random, sqlite3, sys, uuid

data = sys.argv[1]
no_name = "--no-name" in sys.argv
japanese = "--japanese" in sys.argv
os.makedirs(data, exist_ok=True)
today = datetime.datetime.now()
start = today - datetime.timedelta(days=(today.weekday() + 1) % 7)   # Sunday
end = start + datetime.timedelta(days=6)
nodes = {
    "Daily": today.strftime("%y-%m-%d"),
    "Weekly": f"{start:%y-%m-%d}_{end:%y-%m-%d}",
    "All": "All",
}
names = ["Rizoda", "Tort", "KungFuKen", "NinjaNeko", "ふくろう", "Sparrowhawk", "居合の達人", "BakerBob",
         "<color=red>ADMIN</color>", "evil\u202Egnp.exe", "AVeryLongNameThatNeverEnds", "<b>bold</b>", "Zed", "Mika",
         "たぬき侍", "Lune", "Ørjan", "José", "Ahmed", "李小龙", "🐸🐸🐸", "   ", "שלום", "أحمد", "Z\u0301\u0302\u0303\u0304\u0305\u0306ed",
         "\U0001F468\u200D\U0001F469\u200D\U0001F467 Fam"]
codes = ["JP", "FR", "US", "GB", "DE", "BR", "KR", "CN", "", "ZZ", "IN", "ES", "NO", "MX", "EG"]
shown = ["🐸🐸🐸", "שלום עולם", "أحمد 7", "Z\u0301\u0302\u0303\u0304\u0305\u0306ed", "\U0001F468\u200D\U0001F469\u200D\U0001F467 Fam", "\u200B  "]
rng = random.Random(7)
own_id = str(uuid.uuid4())
db = sqlite3.connect(os.path.join(data, "rankings.db"))
db.execute("CREATE TABLE IF NOT EXISTS nodes (parent TEXT NOT NULL, key TEXT NOT NULL, value TEXT, PRIMARY KEY (parent, key)) WITHOUT ROWID")
for t, (kind, period) in enumerate(nodes.items()):
    parent = f"TavrikRanking/{kind}/{period}"
    for i in range(100):
        score = 1_000_000 if i == 0 and kind == "All" else max(1, int(300 * (0.96 ** i)) + rng.randint(0, 3) - t * 7)
        own = i == 6 + t * 4
        name = rng.choice(names) + ("" if i % 3 else str(i))
        # Today's board shows in view the names that the fonts cannot draw, right to left, and empty.
        if kind == "Daily" and 7 <= i < 7 + len(shown): name = shown[i - 7]
        rec = {"UUID": "", "RankName": ("" if no_name else "Kaeru") if own else name,
               "RankScore": score, "UHash": own_id if own else str(uuid.uuid4()),
               "CountryCode": "JP" if own else rng.choice(codes)}
        db.execute("INSERT OR REPLACE INTO nodes VALUES (?, ?, ?)", (parent, f"-Seed{i:015d}", json.dumps(rec, ensure_ascii=False)))
db.commit()
prefs = sqlite3.connect(os.path.join(data, "save.db"))
prefs.execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT)")
def text(k, v): prefs.execute("INSERT OR REPLACE INTO prefs VALUES (?, 2, NULL, NULL, ?)", (k, v))
def integer(k, v): prefs.execute("INSERT OR REPLACE INTO prefs VALUES (?, 0, ?, NULL, NULL)", (k, v))
text("HighScoreHash", own_id)
text("CountryCode", "JP")
if not no_name: text("Name", "Kaeru")
else:
    # A score that waits for a name: the leaderboard asks for one.
    integer("HighScore", 42); integer("HasHighScore", 1)
    for k in ("SendRankDaily", "SendRankWeekly", "SendRankAll"): integer(k, 1)
if japanese: integer("LocalizeSetting", 2)
prefs.commit()
print(own_id)
