#!/usr/bin/env bash
# Installs what the game's window needs on a Debian/Ubuntu machine that has only the .NET SDK: the X11
# and OpenGL libraries raylib loads at run time, Mesa's software renderer, and Xvfb for a virtual display.
# Prints what it does; exits 0 when everything is there afterwards, 1 when it could not install.
set -u

packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if ! command -v apt-get >/dev/null 2>&1; then
  echo "install-window-deps: apt-get is not available; install these yourself: ${missing[*]}" >&2
  exit 1
fi
sudo=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then sudo="sudo -n"
  else
    echo "install-window-deps: not root and no password-less sudo; install these yourself: ${missing[*]}" >&2
    exit 1
  fi
fi

echo "install-window-deps: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null || { echo "install-window-deps: apt-get update failed" >&2; exit 1; }
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
  || { echo "install-window-deps: apt-get install failed" >&2; exit 1; }
exit 0
