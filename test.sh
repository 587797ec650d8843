#!/usr/bin/env bash
# Installs what the tests need and runs every test: unit and scenario tests, then the window smoke runs under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
if ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq && apt-get install -y -qq xvfb xauth >/dev/null
  else
    sudo apt-get update -qq && sudo apt-get install -y -qq xvfb xauth >/dev/null
  fi
fi
dotnet build Nestora.sln -c Release -nologo -v q
dotnet test Nestora.sln -c Release --no-build -nologo
if [ -x tools/smoke.sh ]; then tools/smoke.sh; fi
