#!/usr/bin/env bash
# Installs Debian/Ubuntu packages that are missing, with apt-get, as root or with password-less sudo.
# Usage: scripts/install-debian-packages.sh WHO PACKAGE...   (WHO names the caller in the messages)
# Prints what it does; exits 0 when every package is installed afterwards, 1 when it could not install them.
set -u
who=$1; shift

missing=()
for p in "$@"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if ! command -v apt-get >/dev/null 2>&1; then
  echo "$who: apt-get is not available; install these yourself: ${missing[*]}" >&2
  exit 1
fi
sudo=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then sudo="sudo -n"
  else
    echo "$who: not root and no password-less sudo; install these yourself: ${missing[*]}" >&2
    exit 1
  fi
fi

echo "$who: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null || { echo "$who: apt-get update failed" >&2; exit 1; }
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
  || { echo "$who: apt-get install failed" >&2; exit 1; }
exit 0
