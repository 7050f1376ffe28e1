#!/usr/bin/env python3
"""Fills a data folder's reaction history for screenshots of the Stats screen: about 270 exchanges over
the last twelve days against the ladder's opponents, most of them won. Written in the history's
version-2 layout, which the game brings up to date when it opens the file.
Usage: seed-history.py DATA_DIR"""
import datetime, os, random, sqlite3, sys

data = sys.argv[1]
os.makedirs(data, exist_ok=True)
db = sqlite3.connect(os.path.join(data, "history.db"))
db.executescript("""
CREATE TABLE exchanges (id INTEGER PRIMARY KEY AUTOINCREMENT, played_at TEXT NOT NULL, local_day TEXT NOT NULL,
  mode INTEGER NOT NULL, stage INTEGER NOT NULL, opponent INTEGER NOT NULL, player_time REAL,
  opponent_time REAL NOT NULL, outcome INTEGER NOT NULL);
CREATE INDEX exchanges_by_day ON exchanges (local_day, id);
PRAGMA user_version = 2;
""")
rng = random.Random(11)
ladder = [(1, 0.82), (2, 0.75), (3, 0.68), (4, 0.6), (5, 0.52), (6, 0.45), (9, 0.38), (8, 0.31), (10, 0.25), (7, 0.2)]
today = datetime.date.today()
for day in range(12):
    date = today - datetime.timedelta(days=11 - day)
    for n in range(rng.randint(18, 27)):
        stage = min(9, int(rng.expovariate(0.35)))
        opponent, cpu = ladder[stage]
        t = max(0.15, rng.gauss(0.29 - day * 0.003, 0.045))
        outcome = 0 if t < cpu else 1
        at = datetime.datetime.combine(date, datetime.time(18, 0)) + datetime.timedelta(minutes=n * 3)
        db.execute("INSERT INTO exchanges (played_at, local_day, mode, stage, opponent, player_time, opponent_time, outcome) VALUES (?,?,?,?,?,?,?,?)",
                   (at.strftime("%Y-%m-%dT%H:%M:%S.0000000Z"), date.isoformat(), 0, stage + 1, opponent,
                    round(t, 3) if outcome == 0 else None, cpu, outcome))
db.commit()
