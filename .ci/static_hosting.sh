#!/usr/bin/env bash
# The kit's documents exported for a static host and served by a stock nginx on a loopback port, with
# gzip on and gzip_static on: every address by curl, then the released game plays a short autoplay
# against it and the kit's log lines and analytics files are checked. A second round sends the
# compressed copies to every client (gzip_static always), asked for or not.
# Usage: static_hosting.sh WORK_DIR GAME_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
work="$1"
game="$2"
# nginx's workers drop to an unprivileged user when it starts as root: they must be able to read the export.
chmod 755 "$work"

# Sample data with markers only the served documents carry, so a fallback to the packaged ones shows.
data="$work/static-data"
cp -r tools/KitServer/SampleData "$data"
python3 - "$data" <<'PY'
import json, sys
root = sys.argv[1]
def edit(path, change):
    with open(path) as f:
        doc = json.load(f)
    change(doc)
    with open(path, "w") as f:
        json.dump(doc, f, indent=2)
edit(f"{root}/AdsMediation/com.cityfare.taxi.json", lambda d: d["AdIDs"].update(UnityAppID="cityfare-unity-static-host"))
edit(f"{root}/RkAnalytics/com.cityfare.taxi.json", lambda d: d["AnalyticsIDs"].update(FlurryID="CITYFARE-STATIC-HOST-FLURRY"))
PY

port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
site="$work/static-site"
dotnet run --project tools/KitServer -c Release -- --data "$data" --export-static "$site" --nginx-listen "127.0.0.1:$port" > "$work/export.log"
prefix="$site/nginx/"
base="http://127.0.0.1:$port"
stop_nginx() { [[ -f "$prefix/run/nginx.pid" ]] && nginx -p "$prefix" -c nginx.conf -e logs/error.log -s quit 2>/dev/null || true; }
trap stop_nginx EXIT
start_nginx() {
  nginx -p "$prefix" -c nginx.conf -e logs/error.log
  for _ in $(seq 50); do curl -s -o /dev/null "$base/CrossPromotion/MoreApps.json" && return; sleep 0.1; done
  echo "static: nginx did not answer"; cat "$prefix/logs/error.log"; exit 1
}
fail() { echo "static: $*"; exit 1; }

start_nginx
# Each kind of answer: status, type and body as the kit server gives them.
expect() { # URL STATUS TYPE [BODY_FILE|=TEXT]
  local got
  got=$(curl -s -o "$work/body" -w '%{http_code} %{content_type}' "$base/$1")
  [[ "$got" == "$2 $3" ]] || fail "$1 answered '$got', not '$2 $3'"
  if [[ $# -ge 4 && "$4" == =* ]]; then [[ "$(cat "$work/body")" == "${4#=}" ]] || fail "$1 body '$(cat "$work/body")'"; fi
  if [[ $# -ge 4 && "$4" != =* ]]; then cmp -s "$work/body" "$4" || fail "$1 body differs from $4"; fi
}
json="application/json; charset=utf-8"
text="text/plain; charset=utf-8"
expect AdsMediation/com.cityfare.taxi.json 200 "$json" "$data/AdsMediation/com.cityfare.taxi.json"
expect RkAnalytics/com.cityfare.taxi.json 200 "$json" "$data/RkAnalytics/com.cityfare.taxi.json"
expect CrossPromotion/MoreApps.json 200 "$json" "$data/CrossPromotion/MoreApps.json"
expect "CrossPromotion/GroupsController.php?unique_identifier=com.cityfare.taxi" 200 "$text" "=Group1"
expect "CrossPromotion/GroupsController.php?unique_identifier=com.cityfare.parkingpro" 200 "$text" "=Group3"
expect "CrossPromotion/GroupsController.php?unique_identifier=COM.CITYFARE.TAXI" 200 "$text" "=Unknown"
expect "CrossPromotion/EnableController.php?unique_identifier=com.cityfare.taxi" 200 "$text" "=1"
expect "CrossPromotion/EnableController.php?unique_identifier=com.cityfare.towtruck" 200 "$text" "=0"
expect "CrossPromotion/EnableController.php?unique_identifier=com.unknown.app" 200 "$text" "=0"
expect CrossPromotion/Icons/com.cityfare.busrush.png 200 image/png "$data/CrossPromotion/Icons/com.cityfare.busrush.png"
expect CrossPromotion/Interstitials/com.cityfare.busrush.jpg 200 image/jpeg "$data/CrossPromotion/Interstitials/com.cityfare.busrush.jpg"
expect AdsMediation/com.unknown.app.json 404 "text/html; charset=utf-8"
expect nginx/cityfare-kit.conf 404 "text/html; charset=utf-8"
expect AdsMediation/ 404 "text/html; charset=utf-8"
# A client that accepts gzip gets the .gz copy, which unpacks to the document.
headers=$(curl -s -H 'Accept-Encoding: gzip' -D - -o "$work/body.gz" "$base/AdsMediation/com.cityfare.taxi.json")
grep -qi '^Content-Encoding: gzip' <<<"$headers" || fail "no gzip answer to a client that accepts it"
grep -qi '^Vary: Accept-Encoding' <<<"$headers" || fail "no Vary: Accept-Encoding"
gunzip -c "$work/body.gz" | cmp -s - "$data/AdsMediation/com.cityfare.taxi.json" || fail "the gzip copy differs from the document"

# The released game against it: a short autoplay, then the kit's own account of what it fetched.
play() { # NAME
  local log="$work/static-$1.log" prefs="$work/static-$1-data"
  : > "$prefix/logs/access.log"
  timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" "$game/CityFare" --kit-server "$base/" --autoplay --exit-after 16 \
    --data-dir "$prefs" > "$log.terminal" 2>&1 || { cat "$log.terminal"; fail "$1: the game failed"; }
  # The kit's lines are in the run's log file (the terminal shows them only with --verbose).
  cat "$prefs"/logs/cityfare-*.log > "$log"
  for line in "RkAdsManager: Ads are enabled From Server Side" "initialised with game id cityfare-unity-static-host" \
              "RkAnalyticsManager: Analytics are enabled From Server Side" "API key CITYFARE-STATIC-HOST-FLURRY" \
              "AdMediationServerController: Document in force: kit server, $base/AdsMediation/com.cityfare.taxi.json" \
              "RkAnalyticsServerController: Document in force: kit server, $base/RkAnalytics/com.cityfare.taxi.json"; do
    grep -qF "$line" "$log" || { cat "$log"; fail "$1: no '$line' in the game's log"; }
  done
  # Group1 lists six other apps with images; the game skips itself.
  for app in busrush parkingpro towtruck ambulance streetracer cargoexpress; do
    grep -qF "icon Loading start For Package .... com.cityfare.$app" "$log" || fail "$1: no icon request for $app"
    grep -qF "\"GET /CrossPromotion/Interstitials/com.cityfare.$app.jpg HTTP/1.1\" 200" "$prefix/logs/access.log" || fail "$1: no interstitial image of $app served"
  done
  if grep -E "Load Cross Promo Icon Error|LoadInterstitials: |PackageName Missmatch|Cross Promotion Is Disabled" "$log"; then fail "$1: cross promotion failed"; fi
  for kind in "GroupsController.php?unique_identifier=com.cityfare.taxi" "EnableController.php?unique_identifier=com.cityfare.taxi" MoreApps.json; do
    grep -qF "\"GET /CrossPromotion/$kind HTTP/1.1\" 200" "$prefix/logs/access.log" || fail "$1: $kind not served"
  done
  for service in flurry engine; do
    grep -qF '"name":"GameLaunch-com.cityfare.taxi"' "$prefs/analytics/$service.jsonl" || fail "$1: no launch event in $service.jsonl"
  done
  grep -c '"GET /[^"]*" 200' "$prefix/logs/access.log" | sed "s/^/static $1: answers served: /"
}
play stock
if grep -q '" 200 [0-9]* "gzip"' "$prefix/logs/access.log"; then echo "static stock: the game asked for and read gzip answers"; fi

# gzip_static always: compressed bodies even to a client that did not ask for them.
stop_nginx
sed -i 's/gzip_static on;/gzip_static always;/' "$prefix/cityfare-kit.conf"
start_nginx
headers=$(curl -s -D - -o /dev/null "$base/AdsMediation/com.cityfare.taxi.json")
grep -qi '^Content-Encoding: gzip' <<<"$headers" || fail "gzip_static always sent a plain body"
play always
grep -q '"GET /AdsMediation/com.cityfare.taxi.json HTTP/1.1" 200 [0-9]* "gzip"' "$prefix/logs/access.log" || fail "always: the document did not go out compressed"
echo "static hosting test passed"
