#!/usr/bin/env bash
# Measures the CPU seconds the game takes per minute in the menu, in play, paused and unfocused, one minute each,
# in a real-time window under a virtual display (software rendering, two threads), steered with xdotool.
#   tools/cpu-idle.sh [PROGRAM] [SECONDS]
# PROGRAM defaults to the Release build; needs Xvfb and xdotool (apt-get install -y xdotool).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
prog=${1:-$root/src/Zanbrook.Desktop/bin/Release/net10.0/Zanbrook.Desktop}
secs=${2:-60}
command -v xdotool >/dev/null || { echo "needs xdotool" >&2; exit 2; }
command -v Xvfb >/dev/null || { echo "needs Xvfb" >&2; exit 2; }
tmp=$(mktemp -d /tmp/zanbrook-cpu.XXXXXX)
display=:$((200 + RANDOM % 500))
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
cleanup() { [ -n "${other:-}" ] && kill "$other" 2>/dev/null; [ -n "${game:-}" ] && kill "$game" 2>/dev/null; kill "$xvfb" 2>/dev/null; rm -rf "$tmp"; }
trap cleanup EXIT
sleep 1
export DISPLAY=$display LP_NUM_THREADS=2
"$prog" --profile "$tmp/profile" --seed 5 >"$tmp/log" 2>&1 & game=$!
win=""
for _ in $(seq 1 100); do
  win=$(xdotool search --name '^Zanbrook$' 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.2
done
[ -n "$win" ] || { echo "no window" >&2; cat "$tmp/log" >&2; exit 1; }
tck=$(getconf CLK_TCK)
cpu() { awk '{print $14 + $15}' "/proc/$1/stat"; }
shot() { [ -n "${SHOTS:-}" ] && import -display "$display" -window root "$SHOTS/$1.png" 2>/dev/null || true; }
# Held a moment: a press and release within one frame would be one event the game never sees.
press() { xdotool keydown --window "$win" "$1"; sleep 0.1; xdotool keyup --window "$win" "$1"; }
measure() {
  shot "$1"
  local a b xa xb
  a=$(cpu "$game"); xa=$(cpu "$xvfb")
  sleep "$secs"
  b=$(cpu "$game"); xb=$(cpu "$xvfb")
  awk -v n="$1" -v d=$((b - a)) -v x=$((xb - xa)) -v t="$tck" -v s="$secs" \
    'BEGIN { printf "%-10s game %6.2f s/min   display server %5.2f s/min\n", n, d / t * 60 / s, x / t * 60 / s }'
}
xdotool windowfocus --sync "$win" 2>/dev/null || xdotool windowfocus "$win"
sleep 8   # the splash and the title
measure menu
press Return; sleep 3
measure play
press Escape; sleep 2
measure paused
press Escape; sleep 2
shot resumed
# Another window takes the focus: the game loses it (and pauses itself).
xmessage -geometry 200x80+0+0 other >/dev/null 2>&1 & other=$!
sleep 1
xdotool windowfocus "$(xdotool search --name '^xmessage$' | head -1)"
sleep 2
measure unfocused
