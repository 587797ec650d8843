#!/usr/bin/env bash
# Window smoke runs under Xvfb (Debian packages: xvfb, xauth). Expects a Release build (./test.sh builds one).
# Screenshots go to artifacts/smoke/.
set -euo pipefail
cd "$(dirname "$0")/.."
out="artifacts/smoke"
mkdir -p "$out"
rm -f "$out"/*.png
smoke="tests/Platform.Smoke/bin/Release/net10.0/platform-smoke.dll"
app="src/Nestora/bin/Release/net10.0/nestora.dll"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

# The engine's drawing, checked pixel by pixel.
xvfb-run -a dotnet "$smoke" "$out"

# The app driven by scripts (docs/automation.md); each run keeps its own data folder. The scripts save their
# screenshots under artifacts/smoke/, which must not be blank.
run_app() {
  local name="$1"; shift
  echo "app: $name"
  xvfb-run -a dotnet "$app" --data-dir "$data/$name" "$@"
}
run_app gallery --scene Gallery --script tools/smoke/gallery.txt
run_app content --scene ContentSheet --script tools/smoke/content.txt
run_app road --seed 7 --script tools/smoke/road.txt
# The selection screen's shot is kept but not checked: that screen is a backdrop and a home button so far.
dotnet "$smoke" --check "$out"/gallery-*.png "$out"/content-*.png "$out"/road-1-splash.png "$out"/road-2-home.png \
  "$out"/road-4-gate.png "$out"/road-5-loading.png
