#!/usr/bin/env bash
# Measures what the release build buys, side by side, on this machine: the first frame a window shows (as
# the game logs it, counted from the start of its process, in a run of 10 frames: the frames that only build the
# start's scenes are not shown; and the whole command's time to quit after one frame) and the time of a headless
# battle (--headless --autoplay --difficulty 1 --seed 1), for
#   dotnet-run     dotnet run --project src/Goldline.App -c Release (built already: only the check runs)
#   build          dotnet src/Goldline.App/bin/Release/net10.0/Goldline.dll (the build output)
#   untrimmed      an untrimmed self-contained publish (files side by side, as before the archives)
#   archive        the game from dist/'s Linux archive, unpacked
# and prints the medians. The runs take turns, so a machine that slows down slows all of them alike.
# Usage: scripts/package/measure.sh [RUNS]   (default 9; after ./scripts/package.sh; needs xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
runs=${1:-9}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/Goldline.App/Goldline.App.csproj -getProperty:Version)
archive=$root/dist/goldline-$version-linux-x64.tar.gz
[ -f "$archive" ] || { echo "measure: $archive is missing; run ./scripts/package.sh first" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Goldline.App -c Release -v quiet -clp:NoSummary
dotnet publish src/Goldline.App -c Release -r linux-x64 --self-contained -p:DebugType=none \
  -o "$work/untrimmed" -v quiet -clp:NoSummary
tar -xzf "$archive" -C "$work"
echo "measure: untrimmed publish $(du -sm "$work/untrimmed" | cut -f1) MB in $(find "$work/untrimmed" -type f | wc -l) files;" \
     "archive $(du -sm "$work/Goldline" | cut -f1) MB in $(find "$work/Goldline" -type f | wc -l) files unpacked," \
     "$(( $(stat -c %s "$archive") / 1024 )) KiB packed"

variants="dotnet-run build untrimmed archive"
command_of() {
  case $1 in
    dotnet-run) echo "dotnet run --project $root/src/Goldline.App -c Release --" ;;
    build)      echo "dotnet $root/src/Goldline.App/bin/Release/net10.0/Goldline.dll" ;;
    untrimmed)  echo "$work/untrimmed/Goldline" ;;
    archive)    echo "$work/Goldline/Goldline" ;;
  esac
}
# One round: every variant once, one line each: name, first frame, one-frame command, battle (ms).
round() {
  local v cmd first t0 t1 t2
  for v in $variants; do
    cmd=$(command_of "$v")
    t0=$(date +%s%N)
    $cmd --frames 1 >/dev/null 2>&1
    t1=$(date +%s%N)
    $cmd --headless --autoplay --difficulty 1 --seed 1 >/dev/null 2>&1
    t2=$(date +%s%N)
    first=$($cmd --frames 10 2>/dev/null | sed -n 's/.*First frame shown \([0-9]*\) ms.*/\1/p')
    echo "$v ${first:-0} $(( (t1 - t0) / 1000000 )) $(( (t2 - t1) / 1000000 ))"
  done
}
export GOLDLINE_DATA_DIR=$work/data LIBGL_ALWAYS_SOFTWARE=1
# xvfb-run starts its command through sh, which passes no bash functions on: the rounds go in a script.
{ declare -p root work variants; declare -f command_of round; echo "for i in \$(seq $runs); do round; done"; } > "$work/rounds.sh"
xvfb-run -a -s "-screen 0 1280x720x24" bash "$work/rounds.sh" > "$work/times"

median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
printf '%-12s %14s %14s %14s\n' variant "first frame" "1-frame run" "battle"
for v in $variants; do
  first=$(awk -v v="$v" '$1 == v { print $2 }' "$work/times" | median)
  quit=$(awk -v v="$v" '$1 == v { print $3 }' "$work/times" | median)
  battle=$(awk -v v="$v" '$1 == v { print $4 }' "$work/times" | median)
  printf '%-12s %11s ms %11s ms %11s ms\n' "$v" "$first" "$quit" "$battle"
done
echo "(medians of $runs runs. first frame: the first frame shown, from the start of the game's process, as its log says;"
echo " 1-frame run: the whole command with --frames 1; battle: the whole command)"
