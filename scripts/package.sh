#!/usr/bin/env bash
# Builds the release archives a player downloads, into dist/ (ignored by git; nothing is uploaded):
#   goldline-VERSION-linux-x64.tar.gz  Goldline/  Goldline, libraylib.so, data/, goldline.desktop,
#                                                 install-desktop-entry.sh, licenses/, README.txt
#   goldline-VERSION-win-x64.zip       Goldline/  Goldline.exe (carrying the icon), raylib.dll, data/,
#                                                 licenses/, README.txt
#   goldline-VERSION-osx-x64.zip       Goldline/  Goldline.app, licenses/, README.txt, where Goldline.app/
#   goldline-VERSION-osx-arm64.zip                Contents holds Info.plist, MacOS/Goldline,
#                                                 MacOS/libraylib.dylib, Resources/Goldline.icns and
#                                                 Resources/data/
# Each game is one self-contained executable beside the platform's native raylib library: compiled to native
# code on Linux, the .NET runtime with ReadyToRun code inside on Windows and macOS (see the publish settings in
# src/Goldline.App/Goldline.App.csproj).
#
# Usage: ./scripts/package.sh [PLATFORM ...]   (default: all four). Needs the .NET SDK (the runtime packs of
# the platforms and the native compiler are restored from NuGet) and, for the native Linux build, a C compiler to
# link it (gcc or clang, with the C library's development files): when none links, gcc and libc6-dev are installed
# with apt-get (as root or with password-less sudo), and where that cannot be done Linux gets the ReadyToRun build.
# The build is stamped with the commit of the checkout, marked "-modified" when the tree has changes that are not
# committed.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
here=$root/scripts/package

all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in
    *" $rid "*) ;;
    *) echo "package: unknown platform '$rid' (choose from ${all[*]})" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
app=src/Goldline.App/Goldline.App.csproj
version=$(dotnet msbuild "$app" -getProperty:Version)
. "$here/stamp.sh"
commit=$(build_commit)
revision=()
stamp=315532800   # 1980-01-01, the earliest time a zip can hold
if [ "$commit" != unknown ]; then
  revision=("-p:SourceRevisionId=$commit")
  stamp=$(git log -1 --format=%ct)
  case $commit in
    *-modified) echo "package: the tree has changes that are not committed; the build says $commit." >&2 ;;
  esac
fi

dist=$root/dist
work=$dist/.work
rm -rf "$work"
mkdir -p "$work"
trap 'rm -rf "$work"' EXIT

pack() { dotnet run --file "$here/pack.cs" -- "$@"; }

# The player's README for one platform: the shared text and that platform's block.
readme() {
  local block=$1 platform=$2 arch=$3
  awk -v want="$block" '/^@@/ { block = substr($0, 3); next } block == "" || block == want { print }' "$here/README.txt" \
    | sed -e "s|@VERSION@|$version|g" -e "s|@COMMIT@|${commit:0:12}${commit:40}|g" \
          -e "s|@PLATFORM@|$platform|g" -e "s|@ARCH@|$arch|g"
}

# What the publish step must produce, and nothing more: the executable, the native library, data/ and
# the runtime's licences (a new dependency that drags files in stops the packaging here).
expect_published() {
  local dir=$1; shift
  local found wanted
  found=$(cd "$dir" && ls -A | sort | tr '\n' ' ')
  wanted=$(printf '%s\n' "$@" | sort | tr '\n' ' ')
  if [ "$found" != "$wanted" ]; then
    echo "package: the publish output holds '$found', expected '$wanted'" >&2
    exit 1
  fi
}

licences() {
  local into=$1
  cp "$here"/licenses/*.txt "$into/"
  cp "$root"/data/Fonts/*-LICENSE.txt "$into/"
}

# Windows and macOS: one restore for the three (the project names them), then the first one's publish builds the
# libraries (stamped with the commit) and the others publish side by side on those libraries. Linux is compiled to
# native code, restored and published on its own after them (its compiler is restored for this system alone); with no
# C compiler to link it, it is published like the others, with ReadyToRun code.
publish() {
  dotnet publish "$app" -c Release -r "$1" -p:ReleaseArchive=true "${revision[@]}" -o "$work/$1/publish" \
    -warnaserror -v quiet -clp:NoSummary "${@:2}" > "$work/$1.log" 2>&1 \
    || { echo "package: publishing for $1 failed:" >&2; cat "$work/$1.log" >&2; return 1; }
}
others=()
linux=0
for rid in "${rids[@]}"; do
  if [ "$rid" = linux-x64 ]; then linux=1; else others+=("$rid"); fi
done
if [ ${#others[@]} -gt 0 ]; then
  dotnet restore "$app" -p:ReleaseArchive=true -v quiet -clp:NoSummary
  echo "package: publishing ${others[*]} (ReadyToRun, one file)"
  publish "${others[0]}" --no-restore
  pids=()
  for rid in "${others[@]:1}"; do
    publish "$rid" --no-restore --no-dependencies &
    pids+=($!)
  done
  failed=0
  for pid in "${pids[@]}"; do wait "$pid" || failed=1; done
  [ $failed -eq 0 ] || exit 1
fi
# The C compiler the native Linux build is linked with: the first of clang and gcc (the order the native compiler
# looks for them in) that links a program as that build does, with objcopy (or clang's own) to strip it; nothing
# when none does. A compiler without the C library's development files, for one, links nothing.
native_linker() {
  local cc
  printf 'int main(void) { return 0; }\n' > "$work/probe.c"
  for cc in clang gcc; do
    command -v "$cc" >/dev/null 2>&1 || continue
    "$cc" "$work/probe.c" -o "$work/probe" -pie -pthread -ldl -lrt -lm -gz=zlib >/dev/null 2>&1 || continue
    if command -v objcopy >/dev/null 2>&1 || { [ "$cc" = clang ] && command -v llvm-objcopy >/dev/null 2>&1; }; then
      echo "$cc"
      break
    fi
  done
  return 0
}
if [ $linux -eq 1 ]; then
  linker=$(native_linker)
  if [ -z "$linker" ] && "$root/scripts/install-debian-packages.sh" package gcc libc6-dev; then
    linker=$(native_linker)
  fi
  if [ -n "$linker" ]; then
    echo "package: publishing linux-x64 (native code, linked by $linker)"
    publish linux-x64 "-p:CppCompilerAndLinker=$linker"
  else
    echo "package: no C compiler links the native Linux build here (gcc or clang, with libc6-dev): linux-x64 gets ReadyToRun code in one file instead" >&2
    publish linux-x64 -p:PublishAot=false -p:PublishSingleFile=true -p:PublishReadyToRun=true
  fi
fi

for rid in "${rids[@]}"; do
  published=$work/$rid/publish
  stage=$work/$rid/Goldline
  mkdir -p "$stage"
  case $rid in
    linux-*)
      expect_published "$published" Goldline libraylib.so data licenses
      cp -a "$published"/. "$stage"/
      cp "$here/goldline.desktop" "$here/install-desktop-entry.sh" "$stage/"
      readme linux "Linux (64-bit)" "x64" > "$stage/README.txt"
      ;;
    win-*)
      expect_published "$published" Goldline.exe raylib.dll data licenses
      cp -a "$published"/. "$stage"/
      readme windows "Windows (64-bit)" "x64" | sed 's/$/\r/' > "$stage/README.txt"
      ;;
    osx-*)
      expect_published "$published" Goldline libraylib.dylib data licenses
      arch="Intel"; [ "$rid" = osx-arm64 ] && arch="Apple silicon"
      contents=$stage/Goldline.app/Contents
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp "$published/Goldline" "$published/libraylib.dylib" "$contents/MacOS/"
      cp -a "$published/data" "$contents/Resources/data"
      cp "$here/icon/goldline.icns" "$contents/Resources/Goldline.icns"
      sed "s|@VERSION@|$version|g" "$here/Info.plist" > "$contents/Info.plist"
      cp -a "$published/licenses" "$stage/licenses"
      readme macos "macOS ($arch)" "$arch" > "$stage/README.txt"
      ;;
  esac
  licences "$stage/licenses"
  # Whatever the packages came with: folders and programs rwxr-xr-x, other files rw-r--r--.
  find "$stage" -type d -exec chmod 755 {} +
  find "$stage" -type f -exec chmod 644 {} +
  for program in Goldline Goldline.exe install-desktop-entry.sh libraylib.so raylib.dll \
                 Goldline.app/Contents/MacOS/Goldline Goldline.app/Contents/MacOS/libraylib.dylib; do
    if [ -f "$stage/$program" ]; then chmod 755 "$stage/$program"; fi
  done

  case $rid in
    linux-*) archive=$dist/goldline-$version-$rid.tar.gz; pack tgz "$stage" "$archive" --time "$stamp" ;;
    *)       archive=$dist/goldline-$version-$rid.zip;    pack zip "$stage" "$archive" --time "$stamp" ;;
  esac
  echo "package: $(basename "$archive")  $(du -k "$archive" | cut -f1) KiB"
done
