#!/bin/sh
# The game server under wrk beside a bare ASP.NET Core endpoint (the same .NET and Kestrel
# settings, a constant text), interleaved in one run: ranking reads, run reports, and a 70/25/5 mix
# of reports, reads and logins, at each concurrency, as ratios to the bare endpoint; then ranking
# reads during a login flood against reads alone (p99). SQLite in a temporary folder.
#
#   bench/server-wrk.sh [ACCOUNTS] [ROUNDS] [SECONDS]
#
# The ACCOUNTS players (100 000 by default) are written straight into the database with a hash of
# 1 000 iterations, and the server hashes at that count too (Tambrix.Bench serve): at the
# production count of 600 000 each first verification costs about 0.25 s of a core, so verifying
# 100 000 players would take hours here. Every player then logs in once (warm-up), and reports,
# reads and the mix's logins pick among all of them evenly. The production derivation has its own
# case: the login flood logs in 1 000 players seeded at 600 000 iterations with a wrong password,
# so every one of its logins pays the full derivation.
# Needs wrk (apt-get install -y wrk) and python3.
set -eu
ACCOUNTS=${1:-100000}
ROUNDS=${2:-3}
SECONDS_EACH=${3:-5}
ITERATIONS=1000
FLOOD=1000
ROOT=$(cd "$(dirname "$0")/.." && pwd)
WORK=$(mktemp -d)
SERVER_PORT=5181
BARE_PORT=5182
SERVER_PID=
BARE_PID=
trap 'kill $SERVER_PID $BARE_PID 2>/dev/null || true; rm -rf "$WORK"' EXIT

dotnet build "$ROOT/bench/Tambrix.Bench" -c Release >/dev/null
BENCH_DLL="$ROOT/bench/Tambrix.Bench/bin/Release/net10.0/Tambrix.Bench.dll"
DB="$WORK/server.db"

start_server() {
    dotnet "$BENCH_DLL" serve --iterations $ITERATIONS --urls "http://127.0.0.1:$SERVER_PORT" --db "Data Source=$DB" \
        --limits:sign-ins 100000000 --limits:password-checks 100000000 --limits:writes 100000000 --metrics-urls none >"$WORK/server.log" 2>&1 &
    SERVER_PID=$!
    until curl -sf "http://127.0.0.1:$SERVER_PORT/healthz" >/dev/null 2>&1; do sleep 0.2; done
}

# The schema first, then the accounts straight into the file.
start_server
kill $SERVER_PID; wait $SERVER_PID 2>/dev/null || true
python3 - "$DB" "$ACCOUNTS" "$ITERATIONS" "$FLOOD" <<'PY'
import hashlib, os, sqlite3, sys
db, count, iterations, flood = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4])
# One hash for all: the derivation costs the same whatever the salt.
salt = os.urandom(16)
cheap = hashlib.pbkdf2_hmac("sha256", b"bench-pass-1", salt, iterations, 32)
full = hashlib.pbkdf2_hmac("sha256", b"bench-pass-1", salt, 600000, 32)
con = sqlite3.connect(db)
insert = "INSERT INTO accounts (name, pw_iterations, pw_salt, pw_hash, best, best_at, drops, created_at) VALUES (?, ?, ?, ?, ?, ?, 0, 0)"
con.executemany(insert, (("player%d" % i, iterations, salt, cheap, i % 5000, i) for i in range(count)))
con.executemany(insert, (("flood%d" % i, 600000, salt, full, 0, count + i) for i in range(flood)))
# The per-score counts the triggers keep, as the server's own writes would have left them.
con.execute("DELETE FROM best_counts")
con.execute("INSERT INTO best_counts (best, accounts) SELECT best, COUNT(*) FROM accounts GROUP BY best")
con.commit()
PY
start_server
dotnet "$BENCH_DLL" bare --urls "http://127.0.0.1:$BARE_PORT" >/dev/null 2>&1 &
BARE_PID=$!
until curl -sf -X POST "http://127.0.0.1:$BARE_PORT/bare" >/dev/null 2>&1; do sleep 0.2; done

cat >"$WORK/post.lua" <<'LUA'
-- WHAT: read | report | mix | login | warm | flood | bare.
local what = os.getenv("WHAT")
local accounts = tonumber(os.getenv("ACCOUNTS"))
local flood = tonumber(os.getenv("FLOOD"))
local threads = 0
function setup(thread)
  thread:set("id", threads)
  threads = threads + 1
end
function init(args)
  math.randomseed(os.time() * 100 + id)
  counter = id * 1000003
end
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
local function report()
  local n = math.random(0, accounts - 1)
  local s = math.random(0, 900)
  return "/Tambrix/leaderboard/users_update_record.php",
    "username=player" .. n .. "&password=bench-pass-1&death=time+elapsed&score=" .. s .. "&drops=" .. s .. "&best=" .. s .. "&timePlayed=30"
end
local function read() return "/Tambrix/leaderboard/get_leaderboard.php", "" end
local function login(n) return "/Tambrix/leaderboard/login.php", "username=player" .. n .. "&password=bench-pass-1" end
request = function()
  local path, body
  counter = counter + 1
  if what == "bare" then path, body = "/bare", "username=a&password=b"
  elseif what == "read" then path, body = read()
  elseif what == "report" then path, body = report()
  elseif what == "login" then path, body = login(math.random(0, accounts - 1))
  elseif what == "warm" then path, body = login(counter % accounts)
  elseif what == "flood" then path, body = "/Tambrix/leaderboard/login.php", "username=flood" .. math.random(0, flood - 1) .. "&password=wrong-pass"
  else
    local k = counter % 20
    if k < 14 then path, body = report() elseif k < 19 then path, body = read() else path, body = login(math.random(0, accounts - 1)) end
  end
  return wrk.format(nil, path, nil, body)
end
done = function(summary, latency, requests)
  io.write(string.format("RESULT %.1f %.2f %d %d %d\n", summary.requests / (summary.duration / 1e6), latency:percentile(99) / 1000,
    summary.errors.status, summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout, summary.requests))
end
LUA

run() { # WHAT PORT CONNECTIONS [SECONDS] -> "rate p99ms non2xx socketerrors requests"
    WHAT=$1 ACCOUNTS=$ACCOUNTS FLOOD=$FLOOD wrk -t4 -c"$3" -d"${4:-$SECONDS_EACH}s" -s "$WORK/post.lua" "http://127.0.0.1:$2" 2>/dev/null | sed -n 's/^RESULT //p'
}
spread() { sort -n | awk '{a[NR]=$1} END {printf "%.3f/%.3f/%.3f", a[1], a[int((NR+1)/2)], a[NR]}'; }

# Warm-up: every player logs in once, in order (sixteen at a time), until all of them have.
start=$(date +%s)
set -- $(WHAT=warm ACCOUNTS=$ACCOUNTS FLOOD=$FLOOD wrk -t1 -c16 -d"$(( ACCOUNTS / 2000 + 10 ))s" -s "$WORK/post.lua" "http://127.0.0.1:$SERVER_PORT" 2>/dev/null | sed -n 's/^RESULT //p')
echo "warm-up: $5 logins in $(( $(date +%s) - start )) s (every player at least once: $( [ "$5" -ge "$ACCOUNTS" ] && echo yes || echo NO)), non-2xx $3"

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
echo "accounts $ACCOUNTS, rounds $ROUNDS, ${SECONDS_EACH}s each; ratio to bare min/median/max (server req/s min/median/max; p99 ms min/median/max; non-2xx and socket errors in total)"
for c in 16 64 256; do
    for what in read report mix; do
        : >"$WORK/ratios"; : >"$WORK/rates"; : >"$WORK/p99"; bad=0; broken=0
        for round in $(seq "$ROUNDS"); do
            set -- $(run bare $BARE_PORT "$c"); bare=$1
            set -- $(run "$what" $SERVER_PORT "$c"); echo "$1 $bare" | awk '{print $1/$2}' >>"$WORK/ratios"
            echo "$1" >>"$WORK/rates"; echo "$2" >>"$WORK/p99"; bad=$((bad + $3)); broken=$((broken + $4))
        done
        printf "c=%-4s %-7s ratio %s  req/s %s  p99 %s  non-2xx %d  socket errors %d\n" "$c" "$what" "$(spread <"$WORK/ratios")" \
            "$(spread <"$WORK/rates")" "$(spread <"$WORK/p99")" "$bad" "$broken"
    done
done

# Ranking reads at c=16 alone, then with a flood of logins at the production cost beside them.
: >"$WORK/alone"; : >"$WORK/flood"; : >"$WORK/floodrate"
for round in $(seq "$ROUNDS"); do
    set -- $(run read $SERVER_PORT 16); echo "$2" >>"$WORK/alone"
    WHAT=flood ACCOUNTS=$ACCOUNTS FLOOD=$FLOOD wrk -t2 -c64 -d"$((SECONDS_EACH + 2))s" -s "$WORK/post.lua" "http://127.0.0.1:$SERVER_PORT" 2>/dev/null \
        | sed -n 's/^RESULT //p' >"$WORK/floodrun" &
    FLOOD_PID=$!
    sleep 1
    set -- $(run read $SERVER_PORT 16); echo "$2" >>"$WORK/flood"
    wait $FLOOD_PID
    cut -d' ' -f1 "$WORK/floodrun" >>"$WORK/floodrate"
done
echo "ranking-read p99 ms at c=16 min/median/max: alone $(spread <"$WORK/alone"), during a login flood $(spread <"$WORK/flood")"
echo "the flood's answers per second (wrong passwords at 600 000 iterations, busy answers among them): $(spread <"$WORK/floodrate")"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "server error lines: $(grep -c " fail: \|crit: " "$WORK/server.log" || true)"
