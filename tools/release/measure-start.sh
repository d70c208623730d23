#!/usr/bin/env bash
# Start-up of the released game against the other ways to start it: time from the command to the
# game's "First frame" log line (the splash on screen), and the game's own figure from its process
# start. Builds the shipped linux-x64 archive with the release tool, and for comparison the same
# publish without trimming and without ReadyToRun. The variants take turns round after round.
# Usage: tools/release/measure-start.sh [ROUNDS]   (needs xvfb-run; run from anywhere in the repository)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-5}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build src/App -c Release -v quiet -nologo >/dev/null
dotnet run --project tools/release -c Release -- --rid linux-x64 --out "$work/release" >/dev/null
tar -xzf "$work"/release/CityFare-*-linux-x64.tar.gz -C "$work"
shipped=$(ls -d "$work"/CityFare-*-linux-x64)
publish() { dotnet publish src/App -c Release -r linux-x64 --self-contained -v quiet -nologo -p:SatelliteResourceLanguages=en -p:DebugType=none -o "$work/$1" "${@:2}" >/dev/null; }
publish untrimmed -p:PublishReadyToRun=true
publish plain

declare -A command=(
  [shipped]="$shipped/CityFare"
  [untrimmed]="$work/untrimmed/CityFare.App"
  [plain]="$work/plain/CityFare.App"
  [dotnet-run]="dotnet run --project src/App -c Release --no-launch-profile --"
)
order=(shipped untrimmed plain dotnet-run)

# One start under its own virtual screen; prints "WALL GAME": seconds from the command to the first
# frame line, and the game's own seconds from its process start.
one() {
  local data="$work/data-$RANDOM"
  timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" /bin/sh -c '
    start=$(date +%s.%N)
    $0 --exit-after 3 --data-dir "$1" 2>/dev/null | while IFS= read -r line; do
      case "$line" in "First frame after "*)
        now=$(date +%s.%N)
        game=${line#*(}; game=${game%% s from process start*}
        echo "$(awk "BEGIN { print $now - $start }") $game" ;;
      esac
    done' "${command[$1]}" "$data"
}

declare -A wall game
for round in $(seq "$rounds"); do
  for name in "${order[@]}"; do
    read -r w g < <(one "$name")
    wall[$name]+="$w "; game[$name]+="$g "
    printf 'round %d %-10s command to first frame %.3f s, game process start to first frame %s s\n' "$round" "$name" "$w" "$g"
  done
done
median() { tr ' ' '\n' | grep . | sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo
echo "medians over $rounds rounds (load average $(cut -d' ' -f1-3 /proc/loadavg)):"
for name in "${order[@]}"; do
  printf '  %-10s command to first frame %.3f s, game process start to first frame %.3f s\n' "$name" "$(median <<<"${wall[$name]}")" "$(median <<<"${game[$name]}")"
done
echo "archive sizes (tar.gz of the folder):"
for name in shipped untrimmed plain; do
  folder=$(dirname "${command[$name]}")
  printf '  %-10s %5.1f MiB (%s files)\n' "$name" "$(tar -czf - -C "$folder" . | wc -c | awk '{ print $1 / 1048576 }')" "$(find "$folder" -type f | wc -l)"
done
