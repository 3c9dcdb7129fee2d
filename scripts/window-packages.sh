#!/usr/bin/env bash
# Installs the Debian packages the window needs (software OpenGL, X11; Xvfb with "--with-xvfb")
# when any is missing, as root or through sudo. Where neither (or no apt) is at hand it names the
# missing packages and goes on: what needs no window still runs.
set -uo pipefail
packages=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2 libxrender1 libxext6)
if [ "${1:-}" = "--with-xvfb" ]; then packages+=(xvfb xauth); fi
command -v dpkg >/dev/null 2>&1 || exit 0
missing=()
for p in "${packages[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
[ ${#missing[@]} -eq 0 ] && exit 0
as_root=()
if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then as_root=(sudo -n); else as_root=(none); fi
fi
if [ "${as_root[*]}" = none ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "Missing packages (install them as root to open windows): ${missing[*]}" >&2
    exit 0
fi
echo "Installing: ${missing[*]}"
if ! { "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq &&
       "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}"; }; then
    echo "Could not install: ${missing[*]} (windows will not open)" >&2
fi
exit 0
