#!/usr/bin/env bash
# F12 pressed in a real window must write nothing into the folder the game was started from:
# Raylib's own screen capture (built into its library) would write screenshotNNN.png there.
# Usage: .ci/f12_capture.sh PATH/TO/CityFare.App.dll
set -euo pipefail
app="$(realpath "$1")"
start="$(mktemp -d)"
data="$(mktemp -d)"
trap 'rm -rf "$start" "$data"' EXIT
cd "$start"
timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" /bin/sh -c '
  dotnet "$0" --data-dir "$1" --exit-after 14 >"$1/game.log" 2>&1 &
  game=$!
  window=""
  for _ in $(seq 1 40); do
    window="$(xdotool search --name CityFare 2>/dev/null | head -n 1)" && [ -n "$window" ] && break
    sleep 0.5
  done
  [ -n "$window" ] || { echo "no game window appeared"; kill "$game"; exit 1; }
  sleep 5
  xdotool windowactivate --sync "$window" 2>/dev/null || xdotool windowfocus --sync "$window"
  for press in 1 2; do
    xdotool keydown --window "$window" F12; sleep 0.2; xdotool keyup --window "$window" F12; sleep 1
  done
  wait "$game"
' "$app" "$data"
left="$(ls -A "$start")"
if [ -n "$left" ]; then
  echo "F12 wrote into the start folder: $left"
  exit 1
fi
# The tap says so in the run's log file.
grep -q "window events are queued" "$data"/logs/*.log || { echo "the window's key events were not tapped:"; cat "$data/game.log" "$data"/logs/*.log; exit 1; }
echo "F12 capture test passed: the start folder is still empty"
