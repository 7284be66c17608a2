#!/usr/bin/env bash
# Installs what the game and its tests need on Debian: the X and GL libraries the window uses,
# a virtual display for headless screenshot runs, and a font. Does nothing when all is present.
set -euo pipefail
need=()
for pkg in libicu72 xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fonts-dejavu-core fonts-comfortaa; do
  dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || need+=("$pkg")
done
# Not every Debian release names the ICU package the same; take whichever libicu exists.
if printf '%s\n' "${need[@]:-}" | grep -qx libicu72 && ! apt-cache show libicu72 >/dev/null 2>&1; then
  need=("${need[@]/libicu72/}")
  ldconfig -p | grep -q libicuuc || need+=("$(apt-cache search --names-only '^libicu[0-9]+$' | awk '{print $1}' | sort -V | tail -1)")
fi
need=($(printf '%s\n' "${need[@]:-}" | grep -v '^$' || true))
if [ ${#need[@]} -gt 0 ]; then
  echo "setup: installing ${need[*]}"
  sudo=""; [ "$(id -u)" -eq 0 ] || sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
