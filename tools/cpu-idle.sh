#!/usr/bin/env bash
# Measures the CPU seconds the game takes per minute in the menu, in play, paused, unfocused and minimised, one
# minute each, in a real-time window under a virtual display (software rendering, two threads) with a small window
# manager (twm, so that the window can really be minimised), steered with xdotool.
#   tools/cpu-idle.sh [PROGRAM] [SECONDS]
# PROGRAM defaults to the Release build; needs Xvfb, xdotool, twm and x11-utils (apt-get install -y xdotool twm x11-utils).
# SHOTS=DIR keeps a picture of the screen at the start of each state (needs ImageMagick's import).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
prog=${1:-$root/src/Zanbrook.Desktop/bin/Release/net10.0/Zanbrook.Desktop}
secs=${2:-60}
for tool in xdotool Xvfb twm xprop xmessage; do
  command -v "$tool" >/dev/null || { echo "needs $tool" >&2; exit 2; }
done
tmp=$(mktemp -d /tmp/zanbrook-cpu.XXXXXX)
cleanup() {
  for p in ${other:-} ${game:-} ${wm:-} ${xvfb:-}; do kill "$p" 2>/dev/null || true; done
  rm -rf "$tmp"
}
trap cleanup EXIT
# -displayfd hands back a display nobody else holds.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$tmp/display" >/dev/null 2>&1 & xvfb=$!
for _ in $(seq 1 50); do [ -s "$tmp/display" ] && break; sleep 0.1; done
[ -s "$tmp/display" ] || { echo "Xvfb did not start" >&2; exit 1; }
export DISPLAY=:$(cat "$tmp/display")
# Two rendering threads by default, as measured in the README; CPU_IDLE_THREADS= (empty) leaves the driver's own default.
threads=${CPU_IDLE_THREADS-2}
if [ -n "$threads" ]; then export LP_NUM_THREADS=$threads; else unset LP_NUM_THREADS; fi
printf 'RandomPlacement\nUsePPosition "on"\nNoTitle\n' >"$tmp/twmrc"
twm -f "$tmp/twmrc" >/dev/null 2>&1 & wm=$!
sleep 0.5
"$prog" --profile "$tmp/profile" --seed 5 >"$tmp/log" 2>&1 & game=$!
# The window shows once it stands in its place: focusing it before it is mapped fails (BadMatch).
win=""
for _ in $(seq 1 150); do
  win=$(xdotool search --onlyvisible --name '^Zanbrook$' 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.2
done
[ -n "$win" ] || { echo "no window" >&2; cat "$tmp/log" >&2; exit 1; }
tck=$(getconf CLK_TCK)
cpu() { awk '{print $14 + $15}' "/proc/$1/stat"; }
shot() { [ -n "${SHOTS:-}" ] && import -display "$DISPLAY" -window root "$SHOTS/$1.png" 2>/dev/null || true; }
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
xdotool windowfocus --sync "$win"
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
for _ in $(seq 1 50); do
  msg=$(xdotool search --onlyvisible --name '^xmessage$' 2>/dev/null | head -1 || true)
  [ -n "$msg" ] && break
  sleep 0.1
done
xdotool windowfocus --sync "$msg"
sleep 2
measure unfocused
xdotool windowminimize "$win"
for _ in $(seq 1 50); do xprop -id "$win" WM_STATE | grep -q Iconic && break; sleep 0.1; done
xprop -id "$win" WM_STATE | grep -q Iconic || { echo "the window manager did not minimise the window" >&2; exit 1; }
sleep 2
measure minimised
