#!/usr/bin/env bash
# One-time machine set-up: the system packages the window and its tests use.
set -euo pipefail
pkgs=(xvfb xauth libgl1-mesa-dri libgl1 xdotool x11-utils imagemagick)
missing=()
for p in "${pkgs[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if [ ${#missing[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi
dotnet restore Tintvale.slnx
