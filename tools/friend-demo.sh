#!/usr/bin/env bash
# Two game windows on one virtual screen play a friend match by code against a game server on a free loopback
# port, each with its own data folder and a script that presses its own side's button in a rhythm. Each window
# saves a picture at the end: with a step cap (the first argument) both stop on that lockstep step, without one
# (0) they play to the end screen. Both logs' "friend match over" lines must agree.
#
#   tools/friend-demo.sh [STEPS] [OUT_DIR]      STEPS: cap in lockstep steps of 20 ms (default 1000; 0 plays it out)
#
# Environment: FRIEND_DEMO_AFTER (seconds of window time before each picture; default from STEPS),
# FRIEND_DEMO_SIZE (window size, default 640x360), MOLTRANE_NO_BUILD=1 (use the Release build as it is).
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
steps=${1:-1000}
out=$(realpath -m "${2:-$(mktemp -d "${TMPDIR:-/tmp}/moltrane-friend-demo.XXXXXX")}")
mkdir -p "$out"

# no display: run the whole demo under a virtual screen of its own
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1400x800x24" "$0" "$steps" "$out"
fi

if [ "${MOLTRANE_NO_BUILD:-}" != 1 ]; then
  dotnet build "$repo/Moltrane.sln" -c Release -v q -nologo >/dev/null
fi
game="$repo/src/Moltrane.Desktop/bin/Release/net10.0/moltrane.dll"
server="$repo/src/Moltrane.Server/bin/Release/net10.0/moltrane-server.dll"
size=${FRIEND_DEMO_SIZE:-640x360}
# the windows run slower than real time on a software renderer; the pictures wait well past the last step
if [ "$steps" -gt 0 ]; then after=${FRIEND_DEMO_AFTER:-$(( 40 + steps * 2 / 25 ))}; else after=${FRIEND_DEMO_AFTER:-420}; fi

pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

dotnet "$server" --urls http://127.0.0.1:0 --db "$out/server.db" --bots 0 --quiet >"$out/server.log" 2>&1 &
pids+=($!)
api=""
for _ in $(seq 1 120); do
  api=$(grep -o 'Moltrane server on http://[0-9.:]*' "$out/server.log" | awk '{print $4}' || true)
  [ -n "$api" ] && break
  sleep 0.5
done
[ -n "$api" ] || { echo "friend-demo: the server did not start (see $out/server.log)" >&2; exit 1; }
echo "server: $api"

# <key> <first press>: held 0.35 s every 0.9 s for as long as the pictures can take
rhythm() {
  awk -v key="$1" -v t0="$2" -v end="$after" 'BEGIN { for (t = t0; t < end; t += 0.9) printf "%.2f key down %s\n%.2f key up %s\n", t, key, t + 0.35, key }'
}

window() { # <name> <script> [env...]
  local name=$1 script=$2; shift 2
  env "$@" dotnet "$game" --api-url "$api" --data-dir "$out/$name" --script "$script" \
    --screenshot "$out/$name.png" --after "$after" --width "${size%x*}" --height "${size#*x}" >"$out/$name.out" 2>&1 &
  pids+=($!)
}

{ echo "2.0 call FriendPanelObj FriendLobby Open"; echo "2.2 call FriendPanelObj FriendLobby CreateRoom"; rhythm Space 3.0; } >"$out/blue.txt"
if [ "$steps" -gt 0 ]; then window blue "$out/blue.txt" MOLTRANE_FRIEND_STEP_LIMIT="$steps"; else window blue "$out/blue.txt"; fi
blue=${pids[-1]}

code=""
for _ in $(seq 1 240); do
  code=$(grep -ho 'friend room [A-Z0-9]\{6\}' "$out/blue/"*.log 2>/dev/null | head -1 | awk '{print $3}' || true)
  [ -n "$code" ] && break
  sleep 0.5
done
[ -n "$code" ] || { echo "friend-demo: the first window opened no room (see $out/blue.out)" >&2; exit 1; }
echo "room code: $code"

{ echo "2.0 call FriendPanelObj FriendLobby Open"; echo "2.2 call FriendPanelObj FriendLobby JoinRoom $code"; rhythm Enter 3.4; } >"$out/red.txt"
window red "$out/red.txt"
red=${pids[-1]}

status=0
wait "$blue" || status=1
wait "$red" || status=1
cat "$out/blue.out" "$out/red.out" | grep '^screenshot:' || true
over_blue=$(grep -ho 'friend match over: .*' "$out/blue/"*.log | tail -1 || true)
over_red=$(grep -ho 'friend match over: .*' "$out/red/"*.log | tail -1 || true)
echo "blue: ${over_blue:-no end}"
echo "red:  ${over_red:-no end}"
if [ "$status" -ne 0 ] || [ -z "$over_blue" ] || [ "$over_blue" != "$over_red" ]; then
  echo "friend-demo: the two windows did not end alike (outputs in $out)" >&2
  exit 1
fi
echo "pictures: $out/blue.png $out/red.png"
