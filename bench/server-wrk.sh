#!/bin/sh
# The game server under wrk beside a bare ASP.NET Core endpoint (the same .NET and Kestrel
# settings, a constant text), interleaved in one run: ranking reads, run reports, and a 70/25/5 mix
# of reports, reads and logins, at each concurrency, as ratios to the bare endpoint; then ranking
# reads during a login flood against reads alone (p99). SQLite in a temporary folder.
#
#   bench/server-wrk.sh [ACCOUNTS] [WARM] [ROUNDS] [SECONDS]
#
# ACCOUNTS are made directly in the database with one production-strength hash (the derivation
# costs the same whatever the salt). WARM of them log in first, each paying its one derivation, and
# are the ones that report: at 600 000 iterations a cold account costs about 0.25 s of a core, so
# warming all of 100 000 takes about an hour on ten cores.
# Needs wrk (apt-get install -y wrk) and python3.
set -eu
ACCOUNTS=${1:-100000}
WARM=${2:-2000}
ROUNDS=${3:-3}
SECONDS_EACH=${4:-5}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
WORK=$(mktemp -d)
SERVER_PORT=5181
BARE_PORT=5182
trap 'kill $SERVER_PID $BARE_PID 2>/dev/null || true; rm -rf "$WORK"' EXIT

dotnet build "$ROOT/bench/Tambrix.Bench" -c Release >/dev/null
dotnet build "$ROOT/src/Tambrix.Server" -c Release >/dev/null
SERVER_DLL="$ROOT/src/Tambrix.Server/bin/Release/net10.0/Tambrix.Server.dll"
BENCH_DLL="$ROOT/bench/Tambrix.Bench/bin/Release/net10.0/Tambrix.Bench.dll"
DB="$WORK/server.db"
LIMITS="--limits:sign-ins 100000000 --limits:password-checks 100000000 --limits:writes 100000000 --metrics-urls none"

start_server() {
    # shellcheck disable=SC2086
    dotnet "$SERVER_DLL" --urls "http://127.0.0.1:$SERVER_PORT" --db "Data Source=$DB" $LIMITS >"$WORK/server.log" 2>&1 &
    SERVER_PID=$!
    until curl -sf "http://127.0.0.1:$SERVER_PORT/healthz" >/dev/null 2>&1; do sleep 0.2; done
}

# The schema first, then the accounts straight into the file.
start_server
kill $SERVER_PID; wait $SERVER_PID 2>/dev/null || true
python3 - "$DB" "$ACCOUNTS" <<'PY'
import hashlib, os, sqlite3, sys
db, count = sys.argv[1], int(sys.argv[2])
salt = os.urandom(16)
digest = hashlib.pbkdf2_hmac("sha256", b"bench-pass-1", salt, 600000, 32)
con = sqlite3.connect(db)
con.executemany("INSERT INTO accounts (name, pw_iterations, pw_salt, pw_hash, best, best_at, drops, created_at) VALUES (?, 600000, ?, ?, ?, ?, 0, 0)",
                (("player%d" % i, salt, digest, i % 5000, i) for i in range(count)))
con.commit()
PY
start_server
dotnet "$BENCH_DLL" bare --urls "http://127.0.0.1:$BARE_PORT" >/dev/null 2>&1 &
BARE_PID=$!
until curl -sf -X POST "http://127.0.0.1:$BARE_PORT/bare" >/dev/null 2>&1; do sleep 0.2; done

cat >"$WORK/post.lua" <<'LUA'
-- WHAT: read | report | mix | login | bare; reports and the mix's logins pick among the warm accounts.
local what = os.getenv("WHAT")
local warm = tonumber(os.getenv("WARM"))
local accounts = tonumber(os.getenv("ACCOUNTS"))
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
local counter = 0
local function report()
  local n = math.random(0, warm - 1)
  local s = math.random(0, 900)
  return "/Tambrix/leaderboard/users_update_record.php",
    "username=player" .. n .. "&password=bench-pass-1&death=time+elapsed&score=" .. s .. "&drops=" .. s .. "&best=" .. s .. "&timePlayed=30"
end
local function read() return "/Tambrix/leaderboard/get_leaderboard.php", "" end
local function login()
  local n = math.random(warm, accounts - 1)
  return "/Tambrix/leaderboard/login.php", "username=player" .. n .. "&password=bench-pass-1"
end
request = function()
  local path, body
  if what == "bare" then path, body = "/bare", "username=a&password=b"
  elseif what == "read" then path, body = read()
  elseif what == "report" then path, body = report()
  elseif what == "login" then path, body = login()
  else
    counter = counter + 1
    local k = counter % 20
    if k < 14 then path, body = report() elseif k < 19 then path, body = read() else path, body = login() end
  end
  return wrk.format(nil, path, nil, body)
end
done = function(summary, latency, requests)
  io.write(string.format("RESULT %.1f %.2f %d %d\n", summary.requests / (summary.duration / 1e6), latency:percentile(99) / 1000,
    summary.errors.status, summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout))
end
LUA

# Warm: each warm account logs in once (the derivations run in the server's pool).
python3 - "$SERVER_PORT" "$WARM" <<'PY'
import concurrent.futures, sys, urllib.request
port, warm = int(sys.argv[1]), int(sys.argv[2])
def login(i):
    data = ("username=player%d&password=bench-pass-1" % i).encode()
    for _ in range(50):
        try:
            with urllib.request.urlopen("http://127.0.0.1:%d/Tambrix/leaderboard/login.php" % port, data, timeout=60) as r:
                if r.status == 200: return
        except Exception:
            pass
with concurrent.futures.ThreadPoolExecutor(32) as pool: list(pool.map(login, range(warm)))
PY

run() { # WHAT PORT CONNECTIONS -> "rate p99ms non2xx socketerrors"
    WHAT=$1 WARM=$WARM ACCOUNTS=$ACCOUNTS wrk -t4 -c"$3" -d"${SECONDS_EACH}s" -s "$WORK/post.lua" "http://127.0.0.1:$2" 2>/dev/null | sed -n 's/^RESULT //p'
}
median() { sort -n | awk '{a[NR]=$1} END {printf "%.3f/%.3f/%.3f", a[1], a[int((NR+1)/2)], a[NR]}'; }

echo "accounts $ACCOUNTS, warm $WARM, rounds $ROUNDS, ${SECONDS_EACH}s each; ratio to bare min/median/max (server req/s median; p99 ms median; non-2xx total)"
for c in 16 64 256; do
    for what in read report mix; do
        : >"$WORK/ratios"; : >"$WORK/rates"; : >"$WORK/p99"; bad=0
        for round in $(seq "$ROUNDS"); do
            set -- $(run bare $BARE_PORT "$c"); bare=$1
            set -- $(run "$what" $SERVER_PORT "$c"); echo "$1 $bare" | awk '{print $1/$2}' >>"$WORK/ratios"
            echo "$1" >>"$WORK/rates"; echo "$2" >>"$WORK/p99"; bad=$((bad + $3))
        done
        printf "c=%-4s %-7s ratio %s  req/s %s  p99 %s  non-2xx %d\n" "$c" "$what" "$(median <"$WORK/ratios")" \
            "$(median <"$WORK/rates" | cut -d/ -f2)" "$(median <"$WORK/p99" | cut -d/ -f2)" "$bad"
    done
done

# Ranking reads at c=16 alone, then with a login flood of cold accounts beside them.
: >"$WORK/alone"; : >"$WORK/flood"
for round in $(seq "$ROUNDS"); do
    set -- $(run read $SERVER_PORT 16); echo "$2" >>"$WORK/alone"
    WHAT=login WARM=$WARM ACCOUNTS=$ACCOUNTS wrk -t2 -c64 -d"$((SECONDS_EACH + 2))s" -s "$WORK/post.lua" "http://127.0.0.1:$SERVER_PORT" >/dev/null 2>&1 &
    FLOOD=$!
    sleep 1
    set -- $(run read $SERVER_PORT 16); echo "$2" >>"$WORK/flood"
    wait $FLOOD
done
echo "ranking-read p99 ms at c=16 min/median/max: alone $(median <"$WORK/alone"), during a login flood $(median <"$WORK/flood")"
grep -c " fail: \|crit: " "$WORK/server.log" | sed 's/^/server error lines: /' || true
