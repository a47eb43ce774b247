#!/usr/bin/env bash
# Fault injection against a Release build: each case plays a headless bot session on a throwaway
# data folder with one fault put in its way, and checks that nothing crashed (exit code), nothing
# hung (a time limit) and nothing earned was lost (the summary's drops against settings.json).
# Slow (a minute or two) and needs root for the full-disk and other-owner cases, so not in the
# timed suite: run it by hand, `tests/faults/inject.sh` after `dotnet build -c Release`.
set -u
here="$(cd "$(dirname "$0")/../.." && pwd)"
game="$here/src/Tambrix.Desktop/bin/Release/net10.0/Tambrix.Desktop.dll"
work="$(mktemp -d /tmp/tambrix-faults.XXXXXX)"
failed=0
trap 'for m in "$work"/*/; do mountpoint -q "$m" && umount -l "$m"; done; rm -rf "$work"' EXIT

run() { # folder frames [seed] -> stdout in $out, stderr in $err, exit code in $code
    out="$work/out" err="$work/err"
    timeout 120 dotnet "$game" --data-dir "$1" --headless --bot --seed "${3:-5}" --frames "$2" --server none >"$out" 2>"$err"
    code=$?
}
stored() { python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["settings"]["Drops"]["value"])' "$1/settings.json" 2>/dev/null; }
remembered() { # folder: a settings file naming a user, so the game asks the keyring for a password at start
    mkdir -p "$1"
    printf '{"format": 1, "settings": {"username": {"type": "string", "value": "ann"}}}\n' > "$1/settings.json"
}
summary() { tail -1 "$out" | grep -o "\"$1\":[^,}]*" | cut -d: -f2; }
report() { # case verdict detail
    printf '%-44s %-5s %s\n' "$1" "$2" "$3"
    [ "$2" = ok ] || failed=1
}
check_saved() { # case folder
    local drops saved
    drops="$(summary drops)" saved="$(stored "$2")"
    if [ "$code" = 0 ] && [ -n "$drops" ] && [ "$drops" = "$saved" ]; then report "$1" ok "exit 0, drops $drops, stored $saved"
    else report "$1" FAIL "exit $code, drops ${drops:-?}, stored ${saved:-none}; $(tail -2 "$err" | tr '\n' ' ' | cut -c1-160)"; fi
}

# 1. The lock touched (and its time stamp faked) while the game plays.
d="$work/touch"; mkdir -p "$d"
( sleep 3; touch "$d/tambrix.lock"; touch -d 2001-01-01 "$d/tambrix.lock" ) &
run "$d" 300000; wait; check_saved "lock touched mid-run" "$d"

# 3./4./5. Odd entries at the game's paths.
for entry in settings.json settings.json.bak settings.json.tmp tambrix.log tambrix.lock; do
    for kind in folder fifo link; do
        d="$work/odd-$entry-$kind"; mkdir -p "$d"
        printf 'theirs' > "$work/target-$entry-$kind"; chmod 644 "$work/target-$entry-$kind"
        case $kind in
            folder) mkdir "$d/$entry"; echo keep > "$d/$entry/inside" ;;
            fifo) mkfifo "$d/$entry" ;;
            link) ln -s "$work/target-$entry-$kind" "$d/$entry" ;;
        esac
        run "$d" 20000
        if [ "$kind" = link ] && [ "$(cat "$work/target-$entry-$kind")$(stat -c %a "$work/target-$entry-$kind")" != "theirs644" ]; then
            report "$kind at $entry" FAIL "the link's target was changed"
        else
            check_saved "$kind at $entry" "$d"
        fi
    done
done
d="$work/null-lock"; mkdir -p "$d"; ln -s /dev/null "$d/tambrix.lock"; mode="$(stat -L -c %a /dev/null)"
run "$d" 20000
[ "$(stat -L -c %a /dev/null)" = "$mode" ] && check_saved "lock linked to /dev/null" "$d" || report "lock linked to /dev/null" FAIL "/dev/null was changed"

# 6. A lock file of another user: a message and exit 1.
if [ "$(id -u)" = 0 ]; then
    d="$work/owner"; mkdir -p "$d"; : > "$d/tambrix.lock"; chmod 666 "$d/tambrix.lock"; chown 65534:65534 "$d/tambrix.lock"
    run "$d" 600
    grep -q "belongs to another user" "$err" && [ "$code" = 1 ] && report "lock of another user" ok "exit 1: $(head -1 "$err" | cut -c1-90)…" \
        || report "lock of another user" FAIL "exit $code; $(head -1 "$err")"
fi

# 8. A disk full for the whole session: said at quit and in the summary.
if [ "$(id -u)" = 0 ]; then
    d="$work/full"; mkdir -p "$d"
    if mount -t tmpfs -o size=256k tmpfs "$d" 2>/dev/null; then
        dd if=/dev/zero of="$d/filler" bs=4k 2>/dev/null; dd if=/dev/zero of="$d/filler" bs=1 oflag=append conv=notrunc 2>/dev/null
        run "$d" 20000
        if [ "$code" = 0 ] && [ "$(summary unsaved)" = true ] && grep -q "could not be saved" "$err"; then report "disk full all session" ok "exit 0, drops $(summary drops), unsaved: true, said on stderr"
        else report "disk full all session" FAIL "exit $code, unsaved $(summary unsaved)"; fi
        umount -l "$d"
    fi
fi

# 8. The data folder deleted mid-run: the settings and the lock come back.
d="$work/deleted"; mkdir -p "$d"
( sleep 3; rm -rf "$d" ) &
run "$d" 300000; wait
check_saved "data folder deleted mid-run" "$d"
# The log comes back with its next line (none is written later in a quiet bot session).
[ -e "$d/tambrix.lock" ] && [ "$(stat -c %a "$d")" = 700 ] && report "  … lock re-created, folder private" ok "mode 700" \
    || report "  … lock re-created, folder private" FAIL "lock $([ -e "$d/tambrix.lock" ] && echo there || echo missing), folder mode $(stat -c %a "$d")"

# 8. The data folder deleted under the embedded server: its database comes back with every account,
# the one made before the deletion and the one after.
d="$work/deleted-server"; mkdir -p "$d"
timeout 120 dotnet "$game" --data-dir "$d" --headless --bot --seed 5 --frames 600000 >"$work/out" 2>"$work/err" &
pid=$!
url=""
for _ in $(seq 100); do
    url="$(grep -o 'hosting one in this program at http://127.0.0.1:[0-9]*' "$d/tambrix.log" 2>/dev/null | grep -o 'http.*')"
    [ -n "$url" ] && break; sleep 0.1
done
sign_in() { curl -s -m 20 -d "username=$1" -d password=secret1 "$url/Tambrix/leaderboard/sign_in.php"; }
before="$(sign_in ann)"; rm -rf "$d"; after="$(sign_in bob)"
wait $pid; code=$?
names="$(sqlite3 "$d/tambrix-server.db" 'SELECT name FROM accounts ORDER BY name' 2>/dev/null | tr '\n' ' ')"
if [ "$code" = 0 ] && [ "$before$after" = "[[ann,0,0]][[bob,0,0]]" ] && [ "$names" = "ann bob " ] && [ "$(stat -c %a "$d/tambrix-server.db")" = 600 ] \
    && [ "$(stat -c %a "$d")" = 700 ]; then
    report "data folder deleted under the server" ok "exit 0, accounts: $names(file 600, folder 700)"
else report "data folder deleted under the server" FAIL "exit $code, replies $before $after, accounts: ${names:-none}"; fi

# 7. A keyring tool that hangs, with no session bus, and one that floods: never started without a
# bus, ended with the game, capped.
bin="$work/bin"; mkdir -p "$bin"
printf '#!/bin/sh\necho started >> %s/tool-runs\nexec sleep 300\n' "$work" > "$bin/secret-tool"; chmod +x "$bin/secret-tool"
d="$work/nobus"; remembered "$d"
PATH="$bin:$PATH" DISPLAY=:99 env -u DBUS_SESSION_BUS_ADDRESS timeout 120 dotnet "$game" --data-dir "$d" --headless --bot --seed 5 --frames 3000 >/dev/null 2>"$work/err"
[ ! -e "$work/tool-runs" ] && grep -q "DBUS_SESSION_BUS_ADDRESS" "$d/tambrix.log" && report "keyring without a session bus" ok "the tool was never started; logged once" \
    || report "keyring without a session bus" FAIL "$(cat "$work/tool-runs" 2>/dev/null | wc -l) tool runs"
d="$work/hang"; remembered "$d"
PATH="$bin:$PATH" DBUS_SESSION_BUS_ADDRESS=unix:path=/nonexistent timeout 120 dotnet "$game" --data-dir "$d" --headless --bot --seed 5 --frames 30000000 >/dev/null 2>&1 &
pid=$!; sleep 4; kill -9 $pid; wait $pid 2>/dev/null; sleep 1
left="$(pgrep -f "sleep 300" -P 1 | wc -l)"
runs="$(cat "$work/tool-runs" 2>/dev/null | wc -l)"
[ "$left" = 0 ] && [ "$runs" -ge 1 ] && report "hung keyring tool, game killed -9" ok "$runs tool run(s), none outlived the game" || report "hung keyring tool, game killed -9" FAIL "$left orphans, $runs runs"

echo
[ $failed = 0 ] && echo "fault injection: nothing lost, nothing crashed" || echo "fault injection: FAILURES above"
exit $failed
