#!/usr/bin/env bash
# Screenshots of every kit inspector page in the real window under a virtual screen, against the
# local kit server: once with its sample documents, once with fault rules (and the autopilot
# playing underneath). The pages are opened with real key presses and clicks (xdotool).
# Usage: tools/inspector-screenshots.sh OUT-DIR [PORT]   (needs xvfb, xdotool, imagemagick)
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(realpath -m "$1")"
port="${2:-8791}"
mkdir -p "$out"
dotnet build src/App/App.csproj -v q >/dev/null
dotnet build tools/KitServer/KitServer.csproj -v q >/dev/null

# Tab centres in window pixels at 1280 x 720 (the panel is 800 wide on the right).
declare -A tab=([mediation]=559 [analytics]=714 [crosspromo]=870 [log]=1026 [actions]=1181)

shoot() { # NAME [SERVER-ARGS...] -- [GAME-ARGS...]
  local name="$1"; shift
  local server_args=() game_args=()
  while [ "$#" -gt 0 ] && [ "$1" != "--" ]; do server_args+=("$1"); shift; done
  [ "$#" -gt 0 ] && shift
  game_args=("$@")
  local display=":$((port % 1000 + 100))" data
  data="$(mktemp -d)"
  dotnet tools/KitServer/bin/Debug/net10.0/CityFare.KitServer.dll --port "$port" "${server_args[@]}" >"$data/server.log" 2>&1 &
  local server=$!
  Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  local xvfb=$!
  sleep 2
  DISPLAY="$display" dotnet src/App/bin/Debug/net10.0/CityFare.App.dll --kit-server "http://127.0.0.1:$port/" \
    --data-dir "$data/game" --width 1280 --height 720 --kit-inspector "${game_args[@]}" >"$data/game.log" 2>&1 &
  local game=$!
  sleep 9
  export DISPLAY="$display"
  xdotool mousemove 200 200
  sleep 1
  for page in mediation analytics crosspromo log actions; do
    xdotool mousemove "${tab[$page]}" 70 mousedown 1; sleep 0.2; xdotool mouseup 1
    sleep 1
    import -window root "$out/inspector-$name-$page.png"
  done
  unset DISPLAY
  kill "$game" "$xvfb" "$server" 2>/dev/null || true
  wait "$game" "$xvfb" "$server" 2>/dev/null || true
  grep -h "threw" "$data/game.log" || true
  rm -rf "$data"
}

shoot good
shoot faults \
  --fault "AdsMediation/*=status:500" \
  --fault "RkAnalytics/*=status:200,empty" \
  --fault "CrossPromotion/Icons/com.cityfare.towtruck.png=status:404" \
  --fault "CrossPromotion/Interstitials/com.cityfare.busrush.jpg=truncate:200" \
  -- --autoplay
ls -1 "$out"/inspector-*.png
