#!/usr/bin/env bash
# Installs what the tests need and runs every test: unit and scenario tests, then the window smoke runs under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
# Xvfb for the window runs, and the X, GL and sound libraries the window backend opens at run time.
packages=(xvfb xauth libx11-6 libx11-xcb1 libxext6 libxrender1 libxi6 libxrandr2 libxcursor1 libxinerama1
          libgl1 libgl1-mesa-dri libegl1 libasound2)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  sudo_cmd=""
  [ "$(id -u)" = 0 ] || sudo_cmd="sudo"
  export DEBIAN_FRONTEND=noninteractive
  $sudo_cmd apt-get update -qq
  $sudo_cmd apt-get install -y -qq "${missing[@]}" >/dev/null
fi
dotnet build Nestora.sln -c Release -nologo -v q
dotnet test Nestora.sln -c Release --no-build -nologo
if [ -x tools/smoke.sh ]; then tools/smoke.sh; fi
