#!/usr/bin/env bash
# The Linux release as a player gets it: built by the release tool, unpacked into a new folder and
# started under a virtual screen with no .NET on the PATH. Usage: release_smoke.sh WORK_DIR
# Leaves the unpacked game in WORK_DIR/game for the static-hosting test.
set -euo pipefail
cd "$(dirname "$0")/.."
work="$1"

# The repository's settings point at the local kit server, which a release refuses without the flag.
dotnet run --project tools/release -c Release -- --rid linux-x64 --out "$work/release" --allow-local-kit-server
archive=$(ls "$work"/release/CityFare-*-linux-x64.tar.gz)
mkdir -p "$work/unpack"
tar -xzf "$archive" -C "$work/unpack"
ln -sfn "$(ls -d "$work"/unpack/CityFare-*-linux-x64)" "$work/game"
game="$work/game"

# What the archive must hold for a player.
for file in CityFare appsettings.json README.txt THIRD-PARTY-NOTICES.txt Licenses/LICENSE-DejaVu.txt cityfare.desktop cityfare.png install-desktop-entry.sh; do
  [[ -e "$game/$file" ]] || { echo "release: $file missing from $(basename "$archive")"; exit 1; }
done
[[ -x "$game/CityFare" && -x "$game/install-desktop-entry.sh" ]] || { echo "release: the game or the script is not executable"; exit 1; }

# A clean environment: nothing on the PATH (so no dotnet), no .NET variables, a home of its own.
empty_bin="$work/empty-bin"
mkdir -p "$empty_bin" "$work/home"
clean=(env -i PATH="$empty_bin" HOME="$work/home" LANG=C.UTF-8)
if "${clean[@]}" /bin/sh -c 'command -v dotnet' >/dev/null; then
  echo "release: dotnet is still reachable in the clean environment"; exit 1
fi
version_line=$("${clean[@]}" "$game/CityFare" --version)
[[ "$version_line" =~ ^CityFare\ [0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "release: --version said '$version_line'"; exit 1; }
[[ "$archive" == *"-${version_line#CityFare }-linux-x64.tar.gz" ]] || { echo "release: archive name and --version disagree"; exit 1; }

# xvfb-run hands DISPLAY and XAUTHORITY to its command; the game gets those and nothing else.
timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" /bin/sh -c \
  'exec env -i PATH="$1" HOME="$2" LANG=C.UTF-8 DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$3/CityFare" \
     --screenshot "$4/release-window.png" --screenshot-after 3 --exit-after 5 --data-dir "$4/release-data"' \
  sh "$empty_bin" "$work/home" "$game" "$work" > "$work/release-run.log" 2>&1 || { cat "$work/release-run.log"; exit 1; }
python3 .ci/check_screenshot.py "$work/release-window.png"

# The terminal stays short (no kit server runs here: one warning of ours); the run's log file holds everything,
# with time stamps and levels, the kit's lines as the kit wrote them.
terminal_lines=$(grep -c . "$work/release-run.log" || true)
(( terminal_lines <= 5 )) || { cat "$work/release-run.log"; echo "release: the terminal got $terminal_lines lines"; exit 1; }
grep -q "kit server .* not reachable; using the packaged documents" "$work/release-run.log" || { cat "$work/release-run.log"; echo "release: no kit-server warning on the terminal"; exit 1; }
logs=("$work"/release-data/logs/cityfare-*.log)
(( ${#logs[@]} == 1 )) || { echo "release: expected one log file, found ${#logs[@]}"; exit 1; }
for line in " INF First frame after " " ERR RkLogsManager: AdMediationServerController: " " INF RkLogsManager: RkAdsManager: " " WRN kit server "; do
  grep -qF -- "$line" "${logs[0]}" || { cat "${logs[0]}"; echo "release: no '$line' in the log file"; exit 1; }
done
grep -qE '^[0-9]{4}-[0-9]{2}-[0-9]{2} [0-9:.]{12} [+-][0-9]{2}:[0-9]{2} (INF|WRN|ERR) ' "${logs[0]}" || { echo "release: the log's lines carry no time stamp and level"; exit 1; }
grep -h "First frame" "${logs[0]}"
echo "release log: ${logs[0]#$work/} ($(grep -c . "${logs[0]}") lines; terminal $terminal_lines)"

# The desktop entry the script installs points at this folder and passes the validator.
XDG_DATA_HOME="$work/xdg" "$game/install-desktop-entry.sh"
entry="$work/xdg/applications/cityfare.desktop"
desktop-file-validate "$entry"
exec_target=$(sed -n 's/^Exec="\(.*\)"$/\1/p' "$entry")
[[ -x "$exec_target" && -f "$work/xdg/icons/hicolor/256x256/apps/cityfare.png" ]] || { echo "release: desktop entry points at '$exec_target'"; exit 1; }

echo "release archive: $(basename "$archive"), $(du -h "$archive" | cut -f1)"
echo "release smoke test passed"
