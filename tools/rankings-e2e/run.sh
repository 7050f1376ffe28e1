#!/usr/bin/env bash
# End to end, in the real window under Xvfb: a local Redis with the game's ACL user and a local
# daytime server, both on loopback; a player whose name is stored wins one exchange in Endless and
# loses; then the score must be in the All, Daily and Weekly nodes under the day and week that the
# daytime server gives in the player's time zone (TZ, default America/Los_Angeles), with the send
# flags down and the pending score at 0. Needs redis-server, python3, sqlite3 and xvfb-run.
# Usage: [XVFB_ARGS="-n N"] run.sh [OUT_DIR] [GAME_DLL]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$(mktemp -d)}"
game="${2:-$root/src/Tavrik.Desktop/bin/Debug/net10.0/Tavrik.dll}"
export TZ="${TZ:-America/Los_Angeles}"
mkdir -p "$out/data" "$out/redis"
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
rport=$(free_port); dport=$(free_port)
admin="admin-$RANDOM$RANDOM"; game_pw="game-$RANDOM$RANDOM"
acl=$(sed -n 's/.*"\(resetchannels[^"]*\)".*/\1/p; s/^ *"\(+client[^"]*\)";/\1/p' "$root/src/Tavrik.Services/Ranking/RedisTreeDatabase.cs" | tr '\n' ' ')
cat >"$out/redis/redis.conf" <<CONF
port $rport
bind 127.0.0.1
save ""
appendonly no
dir $out/redis
user default on >$admin ~* &* +@all
user tavrik on >$game_pw ~tavrik:* $acl
CONF
redis-server "$out/redis/redis.conf" >"$out/redis.log" 2>&1 & rpid=$!
python3 "$here/daytime.py" "$dport" >"$out/daytime.log" 2>&1 & dpid=$!
trap 'kill $rpid $dpid 2>/dev/null || true' EXIT
cli() { redis-cli -p "$rport" --user default --pass "$admin" --no-auth-warning "$@"; }
for _ in $(seq 100); do cli ping 2>/dev/null | grep -q PONG && break; sleep 0.05; done
sqlite3 "$out/data/save.db" "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);
  INSERT INTO prefs VALUES ('showrule',0,1,NULL,NULL),('Name',2,NULL,NULL,'Kestrel'),('CountryCode',2,NULL,NULL,'FR');"
# XVFB_ARGS picks the display ("-n 11"); on a machine of its own -a finds a free one.
timeout 120 xvfb-run ${XVFB_ARGS:--a} -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$out/data" --seed 11 \
  --ranking-database "redis://tavrik:$game_pw@127.0.0.1:$rport" --time-server "127.0.0.1:$dport" \
  --autoplay "$here/endless.txt" --screenshot "32:$out/game-over.jpg" --quit-after 33 >"$out/game.log" 2>&1
day=$(date +%y-%m-%d); sunday=$(date -d "-$(date +%w) days" +%y-%m-%d); saturday=$(date -d "+$((6 - $(date +%w))) days" +%y-%m-%d)
id=$(sqlite3 "$out/data/save.db" "select sval from prefs where key='HighScoreHash'")
status=0
for node in "All/All" "Daily/$day" "Weekly/${sunday}_${saturday}"; do
  if cli hgetall "tavrik:{TavrikRanking/$node}" | grep -q "\"UHash\":\"$id\""; then echo "e2e: $node holds score $id"; else echo "e2e: $node lacks score $id"; status=1; fi
done
flags=$(sqlite3 "$out/data/save.db" "select coalesce(sum(ival),0) from prefs where key like 'SendRank%'")
pending=$(sqlite3 "$out/data/save.db" "select coalesce(max(ival),0) from prefs where key='HighScore'")
echo "e2e: send flags raised: $flags, pending score: $pending, screenshot: $out/game-over.jpg"
if [ "$flags" != 0 ] || [ "$pending" != 0 ] || [ -z "$id" ]; then status=1; fi
[ -z "$(cli acl log)" ] || { echo "e2e: the ACL refused something:"; cli acl log; status=1; }
exit $status
