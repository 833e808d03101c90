#!/usr/bin/env bash
# Installs what the game's window needs on a Debian/Ubuntu machine that has only the .NET SDK: the X11
# and OpenGL libraries raylib loads at run time, Mesa's software renderer, and Xvfb for a virtual display.
# Prints what it does; exits 0 when everything is there afterwards, 1 when it could not install.
exec "$(dirname "$0")/install-debian-packages.sh" install-window-deps \
  xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1
