#!/usr/bin/env bash
# One-time machine set-up for building and testing: checks the .NET SDK, installs the system packages the window,
# its tests and the packaging checks use, restores the NuGet packages.
set -euo pipefail
[[ $0 == */* ]] && cd "${0%/*}"

# The SDK comes first: without it nothing below is of use, and the error should say what to install.
sdk_major=0
if command -v dotnet >/dev/null 2>&1; then
  while read -r version _; do
    major=${version%%.*}
    [[ $major =~ ^[0-9]+$ ]] && ((major > sdk_major)) && sdk_major=$major
  done < <(dotnet --list-sdks 2>/dev/null || true)
fi
if ((sdk_major < 10)); then
  if ((sdk_major == 0)); then found="no .NET SDK was found"; else found="the newest .NET SDK found is $sdk_major"; fi
  # Shell built-ins only up to here: the message must appear on a bare PATH too.
  printf '%s\n' "setup.sh: building Tint Vale needs the .NET 10 SDK, and $found." \
    "  Install the .NET 10 SDK (version 10.0 or later): https://dotnet.microsoft.com/download/dotnet/10.0" \
    "  (on Debian or Ubuntu: Microsoft's package feed, then apt-get install dotnet-sdk-10.0; or the dotnet-install.sh" \
    "  script), make sure 'dotnet' is on PATH, and run ./setup.sh again." \
    "  To play without building, take a release archive instead (tintvale-<version>-<platform>): it runs without .NET." >&2
  exit 1
fi

pkgs=(xvfb xauth libgl1-mesa-dri libgl1 xdotool x11-utils imagemagick openbox desktop-file-utils appstream libglib2.0-bin zip)
missing=()
for p in "${pkgs[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if [ ${#missing[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi
dotnet restore Tintvale.slnx
