#!/usr/bin/env bash
# End to end against the ranking service: a Redis Cluster of three masters on loopback, two service
# instances on it, four game windows under Xvfb (displays 41-44) each playing an Endless run against
# one of the instances (two each), then a fifth window (display 40) that opens the leaderboard, in
# English and in Japanese. Checks that every run's score is in the All, Daily and Weekly rankings
# exactly once, under the day and week of the player's time zone (TZ, default America/Los_Angeles)
# by the service's clock, that each game lowered its flags, and that the board listed them all.
# The service runs with its rate limits off (four players from one address in a minute would pass
# anyway, but the board's window reads three tabs at once); the play-time bound stays on.
# Needs redis-server, redis-cli, python3, sqlite3, curl, xvfb-run; builds nothing (dotnet build first).
# Usage: run.sh [OUT_DIR]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$(mktemp -d)}"
game="$root/src/Tavrik.Desktop/bin/Debug/net10.0/Tavrik.dll"
server="$root/src/Tavrik.Server/bin/Debug/net10.0/Tavrik.Server.dll"
export TZ="${TZ:-America/Los_Angeles}"
for f in "$game" "$server"; do [ -f "$f" ] || { echo "e2e: $f is missing; run dotnet build first" >&2; exit 2; }; done
mkdir -p "$out"
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
# A cluster node also takes its port + 10000 for the cluster bus, so both must be free and below 65536.
cluster_port() { python3 -c '
import random, socket
while True:
    p = random.randint(20000, 45000)
    try:
        for q in (p, p + 10000):
            s = socket.socket(); s.bind(("127.0.0.1", q)); s.close()
        print(p); break
    except OSError: pass'; }
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; }
trap cleanup EXIT

# ---- a cluster of three masters, with the service's own ACL user on every node --------------------
admin="admin-$RANDOM$RANDOM"; svc_pw="service-$RANDOM$RANDOM$RANDOM"
# The rankings' rights, as the service's code lists them (the duel's are not needed here).
acl=$(sed -n '/AclRights = /,/;/p' "$root/src/Tavrik.Server/Store/RedisRankingStore.cs" | grep -o '"[^"]*"' | tr -d '"' | tr '\n' ' ')
nodes=()
for i in 1 2 3; do
  port=$(cluster_port); dir="$out/redis-$port"; mkdir -p "$dir"
  cat >"$dir/redis.conf" <<CONF
port $port
bind 127.0.0.1
save ""
appendonly no
dir $dir
cluster-enabled yes
cluster-config-file nodes.conf
cluster-node-timeout 5000
user default on >$admin ~* &* +@all
user tavrik-server on >$svc_pw ~tavrik-service:* resetchannels $acl
CONF
  redis-server "$dir/redis.conf" >"$dir/redis.log" 2>&1 & pids+=($!)
  nodes+=("$port")
done
cli() { local port="$1"; shift; redis-cli -p "$port" --user default --pass "$admin" --no-auth-warning "$@"; }
for port in "${nodes[@]}"; do for _ in $(seq 100); do cli "$port" ping 2>/dev/null | grep -q PONG && break; sleep 0.05; done; done
cli "${nodes[0]}" --cluster create "${nodes[@]/#/127.0.0.1:}" --cluster-replicas 0 --cluster-yes >"$out/cluster-create.log" 2>&1
for _ in $(seq 200); do cli "${nodes[0]}" cluster info | grep -q cluster_state:ok && break; sleep 0.1; done
echo "e2e: Redis Cluster on ports ${nodes[*]}"

# ---- two service instances on it ----------------------------------------------------------------
redis="127.0.0.1:${nodes[0]},127.0.0.1:${nodes[1]},user=tavrik-server,password=$svc_pw"
services=()
for i in 1 2; do
  port=$(free_port)
  TAVRIK_SERVER_REDIS="$redis" dotnet "$server" --urls "http://127.0.0.1:$port" --store redis --RateLimits false \
    >"$out/service-$i.log" 2>&1 & pids+=($!)
  services+=("http://127.0.0.1:$port/")
done
for s in "${services[@]}"; do
  for _ in $(seq 300); do curl -fs "${s}health" >/dev/null 2>&1 && break; sleep 0.1; done
  curl -fs "${s}health" >/dev/null || { echo "e2e: the service at $s did not come up:"; tail -20 "$out"/service-*.log; exit 1; }
done
echo "e2e: services at ${services[*]}"

prefs() { # DATA NAME COUNTRY LANGUAGE
  mkdir -p "$1"
  sqlite3 "$1/save.db" "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);
    INSERT INTO prefs VALUES ('showrule',0,1,NULL,NULL),('Name',2,NULL,NULL,'$2'),('CountryCode',2,NULL,NULL,'$3'),('LocalizeSetting',0,$4,NULL,NULL);"
}

# ---- four Endless runs at once, two on each instance -------------------------------------------------
names=(Kestrel Ada Ren Mika); countries=(FR GB JP US)
runs=()
for i in 0 1 2 3; do
  data="$out/player-$i"; prefs "$data" "${names[$i]}" "${countries[$i]}" 1
  timeout 150 xvfb-run -n $((41 + i)) -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" --seed 11 --ad-fill-rate 0 \
    --ranking-database "${services[$((i % 2))]}" --autoplay "$root/tools/rankings-e2e/endless.txt" \
    --screenshot "32:$out/game-over-$i.jpg" --quit-after 36 >"$out/game-$i.log" 2>&1 & runs+=($!)
done
status=0
for r in "${runs[@]}"; do wait "$r" || { echo "e2e: a game window exited with $?"; status=1; }; done

# ---- every score in All, Daily and Weekly exactly once ---------------------------------------------------
day=$(date +%y-%m-%d); sunday=$(date -d "-$(date +%w) days" +%y-%m-%d); saturday=$(date -d "+$((6 - $(date +%w))) days" +%y-%m-%d)
for i in 0 1 2 3; do
  data="$out/player-$i"
  id=$(sqlite3 "$data/save.db" "select sval from prefs where key='HighScoreHash'")
  flags=$(sqlite3 "$data/save.db" "select coalesce(sum(ival),0) from prefs where key like 'SendRank%'")
  pending=$(sqlite3 "$data/save.db" "select coalesce(max(ival),0) from prefs where key='HighScore'")
  [ -n "$id" ] && [ "$flags" = 0 ] && [ "$pending" = 0 ] || { echo "e2e: player $i: score id '$id', flags raised $flags, pending $pending"; status=1; }
  for ranking in "all/All" "daily/$day" "weekly/${sunday}_${saturday}"; do
    # Asked of the other instance than the one the game sent to: they share one store.
    n=$(curl -fs "${services[$(((i + 1) % 2))]}v1/rankings/$ranking/top" | python3 -c 'import json,sys; d=json.load(sys.stdin); print(sum(1 for e in d["entries"] if e["scoreId"]==sys.argv[1]))' "$id")
    if [ "$n" = 1 ]; then echo "e2e: $ranking holds ${names[$i]}'s score $id once"; else echo "e2e: $ranking holds ${names[$i]}'s score $id $n times"; status=1; fi
  done
  if grep -q "$(sqlite3 "$data/save.db" "select sval from prefs where key like 'RankingServiceToken%'")" "$data/tavrik.log"; then echo "e2e: player $i's token is in its log"; status=1; fi
done

# ---- the leaderboard in a fifth window, in English and in Japanese -------------------------------------------
printf '1.0 tap 960 500\n' >"$out/board.txt"
for lang in en ja; do
  data="$out/board-$lang"; prefs "$data" "Viewer" "DE" "$([ "$lang" = ja ] && echo 2 || echo 1)"
  sfx=""; [ "$lang" = ja ] && sfx="-ja"
  timeout 100 xvfb-run -n 40 -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" --seed 11 --ad-fill-rate 0 \
    --ranking-database "${services[1]}" --autoplay "$out/board.txt" --screenshot "4:$out/leaderboard-service$sfx.jpg" --quit-after 4.5 \
    >"$out/board-$lang.log" 2>&1 || { echo "e2e: the board window ($lang) exited with $?"; status=1; }
  if grep -q "leaderboard: the Daily ranking shows 4 rows of 4 entries" "$data/tavrik.log"; then echo "e2e: the board ($lang) lists the four scores"; \
  else echo "e2e: the board ($lang) did not list the four scores:"; grep -i "leaderboard\|ranking" "$data/tavrik.log" | tail -5; status=1; fi
done
echo "e2e: screenshots in $out (game-over-0..3.jpg, leaderboard-service.jpg, leaderboard-service-ja.jpg)"
[ "$status" = 0 ] && echo "e2e: passed" || echo "e2e: FAILED"
exit $status
