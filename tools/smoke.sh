#!/usr/bin/env bash
# Window smoke runs under Xvfb (Debian packages: xvfb, xauth). Expects a Release build (./test.sh builds one).
# Screenshots go to artifacts/smoke/.
set -euo pipefail
cd "$(dirname "$0")/.."
out="artifacts/smoke"
mkdir -p "$out"
xvfb-run -a dotnet tests/Platform.Smoke/bin/Release/net10.0/platform-smoke.dll "$out"
