#!/usr/bin/env bash
# Peak resident memory of the real game at its main menu for 45 s against a local kit server, once with
# the sample data and once with a list of 40 promoted apps whose icons and pictures are 2048² each.
# Usage: bench/promo-memory.sh [PATH/TO/CityFare.App.dll] (default: the Release build); ONLY_BIG=1 skips the sample run.
set -euo pipefail
cd "$(dirname "$0")/.."
app="$(realpath "${1:-src/App/bin/Release/net10.0/CityFare.App.dll}")"
server="tools/KitServer/bin/Release/net10.0/CityFare.KitServer.dll"
[ -f "$server" ] || dotnet build tools/KitServer -c Release >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The big list: the sample data with Group1 holding 40 other apps, each with its own 2048² pictures.
big="$work/big"
cp -r tools/KitServer/SampleData "$big"
apps=()
for i in $(seq 1 40); do apps+=("\"com.promo.big$i\""); done
printf '{ "Group1": [%s] }\n' "$(IFS=,; echo "${apps[*]}")" > "$big/CrossPromotion/MoreApps.json"
for i in $(seq 1 40); do
  convert -size 2048x2048 "gradient:#$(printf '%02x' $((i * 6)))4080-#f0c0$(printf '%02x' $((255 - i * 5)))" "$big/CrossPromotion/Icons/com.promo.big$i.png"
  convert -size 2048x2048 "gradient:#20$(printf '%02x' $((i * 6)))60-#$(printf '%02x' $((255 - i * 5)))e0a0" -quality 85 "$big/CrossPromotion/Interstitials/com.promo.big$i.jpg"
done
echo "40 apps, $(du -cb "$big"/CrossPromotion/Icons/com.promo.big* "$big"/CrossPromotion/Interstitials/com.promo.big* | tail -1 | cut -f1) bytes of images"

run() { # NAME DATA-DIR -> prints the peak resident memory in MiB
  local port=$((20000 + RANDOM % 20000))
  dotnet "$server" --port "$port" --data "$2" >"$work/$1-server.log" 2>&1 &
  local kit=$!
  sleep 2
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app" --kit-server "http://127.0.0.1:$port/" \
    --data-dir "$work/$1-data" --exit-after 45 >"$work/$1-game.log" 2>&1 &
  local game=$! pid="" peak=0
  while kill -0 "$game" 2>/dev/null; do
    pid="${pid:-$(pgrep -f -n "^dotnet $app" || true)}"
    if [ -n "$pid" ] && [ -r "/proc/$pid/status" ]; then
      hwm="$(awk '/VmHWM/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo 0)"
      [ "${hwm:-0}" -gt "$peak" ] && peak="$hwm"
    fi
    sleep 0.5
  done
  kill "$kit" 2>/dev/null || true
  wait "$kit" 2>/dev/null || true
  echo "$1: peak resident $((peak / 1024)) MiB ($(grep -c 'icon Loading start' "$work/$1-game.log" || true) icons fetched)"
}
[ "${ONLY_BIG:-}" ] || run sample tools/KitServer/SampleData
run big "$big"
