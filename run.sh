#!/usr/bin/env bash
# Runs the app in a window. Extra arguments go to the app (see docs/automation.md).
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Nestora -c Release -- "$@"
