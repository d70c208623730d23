#!/usr/bin/env bash
# The analytics report of the test fixture, opened in headless Chromium: it must render to a PNG
# with no console message at all (the page has no script, so any message is a fault: a blocked
# load, a parse error). Usage: check_report.sh OUT-DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1"
mkdir -p "$out"

if ! command -v chromium >/dev/null 2>&1; then
  apt-get update
  DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends chromium
fi

dotnet run --project tools/KitTool -c Release -- report tests/KitTool.Tests/Report/TwoSessions \
  --out "$out/report.html" --play-level-offset 1

profile="$(mktemp -d)"
sandbox=()
if [ "$(id -u)" -eq 0 ]; then
  sandbox=(--no-sandbox)
fi
timeout 120 chromium --headless --disable-gpu --disable-quic --no-first-run --disable-background-networking \
  --disable-component-update --disable-sync --user-data-dir="$profile" "${sandbox[@]}" \
  --enable-logging=stderr --v=0 --window-size=1000,2600 \
  --screenshot="$out/report.png" "file://$(realpath "$out/report.html")" 2>"$out/chromium.log" || {
  cat "$out/chromium.log" >&2
  rm -rf "$profile"
  exit 1
}
rm -rf "$profile"

if grep -F ':CONSOLE' "$out/chromium.log"; then
  echo "the report page wrote to the browser console" >&2
  exit 1
fi
size=$(stat -c %s "$out/report.png")
if [ "$size" -lt 20000 ]; then
  echo "the report's picture is only $size bytes" >&2
  exit 1
fi
echo "report page check passed ($size bytes of picture, no console messages)"
