#!/usr/bin/env bash
# Proves the release archives that scripts/package.sh wrote into dist/:
#   - every archive holds exactly what a player needs, no file more or less, the programs executable;
#     the Windows executable carries the icon, the macOS executables are of their processor and signed,
#     and every game is stamped with the checkout's version and commit;
#   - the Linux archive, unpacked into an empty folder and started with an environment that holds no .NET
#     (no dotnet on PATH, no DOTNET_ROOT; as root the installed SDK and the system's ICU libraries are also
#     hidden from it), names its
#     version, plays --headless --autoplay --difficulty 1 to the end and keeps the record in the player's
#     default folder, then opens its window on a virtual display for a few frames and pictures them.
# Usage: ./scripts/check-package.sh   (after ./scripts/package.sh; the window part needs Xvfb, which
# scripts/install-window-deps.sh installs). Prints one line per check; exits 1 at the first that fails.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/Goldline.App/Goldline.App.csproj -getProperty:Version)
. "$root/scripts/package/stamp.sh"
commit=$(build_commit)
short=${commit:0:12}${commit:40}
pack() { dotnet run --file "$root/scripts/package/pack.cs" -- "$@"; }

fail() { echo "check-package: FAILED: $*" >&2; exit 1; }
ok() { echo "check-package: ok: $*"; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The files of data/ as the archives must hold them (what the repository has, nothing else).
data_files=$(cd data && find . -type f | sed 's|^\./||' | sort)
licence_files="DejaVuSans-LICENSE.txt DroidSansFallbackFull-LICENSE.txt README.txt Raylib-cs-LICENSE.txt
StbSharp-LICENSE.txt dotnet-runtime-LICENSE.txt dotnet-runtime-THIRD-PARTY-NOTICES.txt raylib-LICENSE.txt"

# expect ARCHIVE DATA_PREFIX FILE... : the archive's files are exactly FILE... plus data/ under DATA_PREFIX
# and the licences, all under Goldline/.
expect_files() {
  local archive=$1 data_prefix=$2; shift 2
  local wanted found
  wanted=$( { printf '%s\n' "$@"
              for f in $data_files; do echo "$data_prefix/$f"; done
              for f in $licence_files; do echo "licenses/$f"; done; } | sed 's|^|Goldline/|' | sort)
  found=$(pack list "$archive" | awk '$3 !~ /\/$/ { print $3 }' | sort)
  if [ "$wanted" != "$found" ]; then
    diff <(echo "$wanted") <(echo "$found") | sed 's/^/  /' >&2 || true
    fail "$(basename "$archive") does not hold exactly the expected files (< missing, > extra)"
  fi
  for program in "$@"; do
    case $program in *.txt|*.plist|*.desktop|*.icns) continue ;; esac
    pack list "$archive" | grep -q "^0755 [0-9]* Goldline/$program\$" || fail "$program is not executable in $(basename "$archive")"
  done
  local size
  size=$(stat -c %s "$archive")
  [ "$size" -lt $((40 * 1024 * 1024)) ] || fail "$(basename "$archive") is $((size / 1024 / 1024)) MiB, over 40 MiB"
  ok "$(basename "$archive"): exactly the expected files, $((size / 1024)) KiB"
}

# The game in an archive says which build it is: the version and the commit are in its assembly.
expect_stamp() {
  local archive=$1 exe=$2
  [ "$commit" = unknown ] && return 0
  pack contains "$archive" "$exe" --text "$version+$commit" || fail "$exe in $(basename "$archive") is not stamped $version+$commit"
}

linux=dist/goldline-$version-linux-x64.tar.gz
windows=dist/goldline-$version-win-x64.zip
mac_intel=dist/goldline-$version-osx-x64.zip
mac_arm=dist/goldline-$version-osx-arm64.zip
for a in "$linux" "$windows" "$mac_intel" "$mac_arm"; do [ -f "$a" ] || fail "$a is missing; run ./scripts/package.sh first"; done

expect_files "$linux" data Goldline libraylib.so goldline.desktop install-desktop-entry.sh README.txt
expect_files "$windows" data Goldline.exe raylib.dll README.txt
pack contains "$windows" Goldline/Goldline.exe data/Icon/goldline.png || fail "Goldline.exe does not carry the icon"
ok "Goldline.exe carries the icon"
for a in "$mac_intel" "$mac_arm"; do
  expect_files "$a" Goldline.app/Contents/Resources/data Goldline.app/Contents/Info.plist \
    Goldline.app/Contents/MacOS/Goldline Goldline.app/Contents/MacOS/libraylib.dylib \
    Goldline.app/Contents/Resources/Goldline.icns README.txt
  pack cat "$a" Goldline/Goldline.app/Contents/Info.plist | grep -q "<string>$version</string>" || fail "the Info.plist of $(basename "$a") does not give version $version"
  # Mach-O, 64-bit: the processor type follows the magic number; arm64 is 0x0100000c, x86-64 0x01000007.
  cpu=$([ "$a" = "$mac_arm" ] && echo "cffaedfe0c000001" || echo "cffaedfe07000001")
  for binary in Goldline libraylib.dylib; do
    head=$(pack cat "$a" "Goldline/Goldline.app/Contents/MacOS/$binary" | head -c 8 | od -An -tx1 | tr -d ' \n')
    [ "$head" = "$cpu" ] || fail "$binary in $(basename "$a") is not a Mach-O binary for its processor ($head)"
    # Apple silicon runs only signed code: its binaries carry at least an ad-hoc signature (the blob of a
    # signature starts with the magic number 0xfade0cc0). Intel Macs run unsigned libraries.
    [ "$a" = "$mac_arm" ] || continue
    pack contains "$a" "Goldline/Goldline.app/Contents/MacOS/$binary" --hex fade0cc0 \
      || fail "$binary in $(basename "$a") carries no code signature"
  done
  ok "$(basename "$a"): Mach-O binaries for its processor$([ "$a" = "$mac_arm" ] && echo ", signed"); Info.plist names $version"
done
# No archive needs the system's culture data (ICU): the Windows and macOS games carry their runtime settings
# inside the one file; the Linux game, compiled to native code, is run without ICU below.
for a in "$windows:Goldline/Goldline.exe" "$mac_intel:Goldline/Goldline.app/Contents/MacOS/Goldline" "$mac_arm:Goldline/Goldline.app/Contents/MacOS/Goldline"; do
  pack contains "${a%%:*}" "${a#*:}" --text '"System.Globalization.Invariant": true' \
    || fail "${a#*:} in $(basename "${a%%:*}") is not published with invariant globalization"
done
ok "the Windows and macOS games are published with invariant globalization (no ICU needed)"
expect_stamp "$linux" Goldline/Goldline
expect_stamp "$windows" Goldline/Goldline.exe
expect_stamp "$mac_intel" Goldline/Goldline.app/Contents/MacOS/Goldline
expect_stamp "$mac_arm" Goldline/Goldline.app/Contents/MacOS/Goldline
ok "every game is stamped $version+$short…"

# ---- the Linux archive as a player gets it, on a machine without .NET ------------------------------------
player=$work/player
home=$work/home
mkdir -p "$player" "$home"
tar -xzf "$linux" -C "$player"
game=$player/Goldline

# No dotnet on PATH, no DOTNET_ROOT, nothing of the SDK's environment; as root, the installed SDK's folder
# is covered by an empty one for the run, so the game cannot be using it, and the system's ICU libraries are
# covered by empty files: the game needs no culture data (a build with globalization would stop at start).
covered=()
if [ "$(id -u)" -eq 0 ] && unshare --mount --propagation private true 2>/dev/null; then
  for d in /usr/share/dotnet /usr/lib/dotnet /usr/local/share/dotnet /opt/dotnet "$HOME/.dotnet"; do
    if [ -d "$d" ]; then covered+=("$d"); fi
  done
  icu=$( { ldconfig -p 2>/dev/null | awk '/libicu/ { print $NF }'; ls /usr/lib/*/libicu*.so* /usr/lib/libicu*.so* 2>/dev/null; } \
         | xargs -r realpath -e 2>/dev/null | sort -u | paste -sd ' ' || true)
  echo "check-package: the game runs with ${covered[*]:-nothing} covered by empty folders${icu:+, headless also with ICU ($icu) covered by empty files}"
else
  echo "check-package: the game runs without dotnet on PATH and without DOTNET_ROOT (not root: the installed SDK and ICU stay visible)"
fi
export COVERED="${covered[*]:-}" ICU="${icu:-}"
# The window run keeps ICU: the system's software OpenGL driver loads it (through LLVM), the game does not.
without_dotnet() {
  local cover=()
  if [ -n "$COVERED" ]; then read -r -a cover <<< "$COVERED"; fi
  if [ -n "$ICU" ] && [ -z "${KEEP_ICU:-}" ]; then local files; read -r -a files <<< "$ICU"; cover+=("${files[@]}"); fi
  local script='for d in "$@"; do [ "$d" = -- ] && break; if [ -d "$d" ]; then mount -t tmpfs none "$d"; else mount --bind /dev/null "$d"; fi; shift; done; shift
exec env -i HOME="$GAME_HOME" PATH=/nonexistent ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} ${LIBGL_ALWAYS_SOFTWARE:+LIBGL_ALWAYS_SOFTWARE=1} "$@"'
  if [ ${#cover[@]} -gt 0 ]; then
    unshare --mount --propagation private sh -c "$script" sh "${cover[@]}" -- "$@"
  else
    sh -c "$script" sh -- "$@"
  fi
}
export GAME_HOME=$home

out=$(cd "$player" && without_dotnet "$game/Goldline" --version)
[ "$out" = "Goldline $version ($short)" ] || fail "the unpacked game names itself '$out', expected 'Goldline $version ($short)'"
ok "the unpacked game, without .NET, says: $out"

out=$(cd "$player" && without_dotnet "$game/Goldline" --headless --autoplay --difficulty 1 --seed 1 2>&1) \
  || fail "the headless battle did not end well:"$'\n'"$out"
echo "$out" | grep -q "^Autoplay: " || fail "the headless battle printed no outcome:"$'\n'"$out"
record=$home/.local/share/goldline
[ -f "$record/prefs.json" ] && [ -f "$record/goldline.log" ] || fail "the record was not kept in $record"
ok "the unpacked game, without .NET, played a battle to the end: $(echo "$out" | grep '^Autoplay:')"

if command -v xvfb-run >/dev/null 2>&1 && command -v Xvfb >/dev/null 2>&1; then
  shot=$work/menu.png
  out=$(cd "$player" && LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" \
          env KEEP_ICU=1 bash -c "$(declare -f without_dotnet); without_dotnet \"\$@\"" bash \
          "$game/Goldline" --frames 240 --screenshot "$shot" 2>&1) || fail "the window run failed:"$'\n'"$out"
  [ -f "$shot" ] || fail "the window run wrote no screenshot"
  [ "$(stat -c %s "$shot")" -gt 20000 ] || fail "the window's screenshot is nearly empty"
  echo "$out" | grep -q "First frame shown" || fail "the window run never showed a frame"
  ok "the unpacked game, without .NET, opened its window: $(echo "$out" | grep -o 'First frame shown.*')"
  if [ -n "${GOLDLINE_KEEP_SCREENSHOT:-}" ]; then cp "$shot" "$GOLDLINE_KEEP_SCREENSHOT"; fi
elif [ "${GOLDLINE_REQUIRE_WINDOW_TESTS:-}" = 1 ]; then
  fail "xvfb-run/Xvfb are required here but not installed"
else
  echo "check-package: skipped: the window run (no xvfb-run; ./scripts/install-window-deps.sh installs it)"
fi
echo "check-package: all checks passed"
