#!/usr/bin/env bash
# Installs the Debian packages the window needs (software OpenGL, X11; Xvfb with "--with-xvfb")
# when any is missing. Uses sudo when not run as root.
set -euo pipefail
packages=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2 libxrender1 libxext6)
if [ "${1:-}" = "--with-xvfb" ]; then packages+=(xvfb xauth); fi
command -v dpkg >/dev/null 2>&1 || exit 0
missing=()
for p in "${packages[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
[ ${#missing[@]} -eq 0 ] && exit 0
sudo=""
[ "$(id -u)" -ne 0 ] && sudo="sudo"
echo "Installing: ${missing[*]}"
$sudo apt-get update -qq
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}"
